/// <summary>Keeps its transform aimed at <see cref="Target"/>.</summary>
public class LookAtMyObject : Behaviour
{
    public Transform? Target;

    protected override void Update()
    {
        if (Target != null && Target.IsAlive()) transform.LookAt(Target);
    }
}
