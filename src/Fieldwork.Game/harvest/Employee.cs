/// <summary>
/// A worker standing on the farm, waiting to be hired. It registers with the scene's <see cref="EmployeeManager"/>
/// a second after it starts; the hire panel flips <see cref="isHired"/>. Hiring is not stored: every visit of the
/// level starts with the worker unhired.
/// </summary>
public class Employee : Behaviour
{
    /// <summary>Seconds after the start before the worker joins the manager's list.</summary>
    public const float RegisterDelay = 1f;

    public EmployeeData? data;
    public bool isHired;

    public EmployeeData? GetData() => data;

    protected override void Start() => Invoke(Register, RegisterDelay);

    private void Register()
    {
        var manager = EmployeeManager.Instance;
        if (manager.IsAlive()) manager.RegisterEmployee(this);
    }
}
