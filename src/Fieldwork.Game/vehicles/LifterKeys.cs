/// <summary>
/// Keyboard twins of the lifter buttons while the panel shows: hold T to lift and G to lower (releasing stops),
/// C toggles the cutter and holding Q (or the Stack button) asks for bundles.
/// </summary>
public class LifterKeys : Behaviour
{
    public LifterUIManager? panel;
    public KeyCode upKey = KeyCode.T;
    public KeyCode downKey = KeyCode.G;
    public KeyCode cutKey = KeyCode.C;
    public KeyCode stackKey = KeyCode.Q;
    public bool cutting;
    /// <summary>Set while the on-screen Stack button is held: bundles are asked for every frame (the stacker
    /// spaces them out).</summary>
    public bool stackHeld;

    /// <summary>Letting go of Up or Down holds the fork where it is and re-reads what it carries.</summary>
    public void Release()
    {
        if (panel == null) return;
        panel.StopLift();
        var lifter = VehicleLifterController.instance;
        if (!lifter.IsAlive()) return;
        lifter!.Picked();
        // a load just set down leaves the forks empty: the lifter is light again at once
        if (lifter.Load == null) lifter.Picked();
    }

    public void ToggleCutting()
    {
        if (panel == null) return;
        cutting = !cutting;
        panel.StartCutting(cutting);
    }

    protected override void Update()
    {
        if (panel == null || !panel.isActiveAndEnabled) return;
        if (Input.GetKeyDown(upKey)) panel.LiftUp();
        else if (Input.GetKeyDown(downKey)) panel.LiftDown();
        if ((Input.GetKeyUp(upKey) && !Input.GetKey(downKey)) || (Input.GetKeyUp(downKey) && !Input.GetKey(upKey))) Release();
        if (Input.GetKeyDown(cutKey)) ToggleCutting();
        if (stackHeld || Input.GetKey(stackKey)) panel.statStacking();
    }
}
