/// <summary>The lifter's on-screen buttons; each forwards to the current lifter or the silage stacker.</summary>
public class LifterUIManager : Behaviour
{
    /// <summary>The last lifter panel created.</summary>
    public static LifterUIManager? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void LiftUp() => Lifter()?.LiftUP();
    public void LiftDown() => Lifter()?.LiftDown();
    public void StopLift() => Lifter()?.StopLift();
    public void StartCutting(bool isStart) => Lifter()?.StartCutting(isStart);

    /// <summary>One request for a silage bundle.</summary>
    public void statStacking()
    {
        var stacker = SilageStackController.instance;
        if (stacker.IsAlive()) stacker!.SpawnAndStackBundle();
    }

    private static VehicleLifterController? Lifter()
    {
        var l = VehicleLifterController.instance;
        return l.IsAlive() ? l : null;
    }
}
