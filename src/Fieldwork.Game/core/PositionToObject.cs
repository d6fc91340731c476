/// <summary>Carries two scene event lists; no code invokes them.</summary>
public class PositionToObject : Behaviour
{
    public SceneEvent OnEnabled = new();
    public SceneEvent OnDi = new();
}
