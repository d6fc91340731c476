using System.Collections;

/// <summary>
/// The scene's list of workers. When the last listed worker is hired the all-hired panel opens
/// <see cref="WinDelay"/> seconds later.
/// </summary>
public class EmployeeManager : Behaviour
{
    /// <summary>Seconds between the last hire and the all-hired panel.</summary>
    public const float WinDelay = 1.5f;

    public static EmployeeManager? Instance;

    public List<Employee> allEmployees = new();
    public Transform? winPanel;

    protected override void Awake()
    {
        Instance = this;
        winPanel?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void RegisterEmployee(Employee emp)
    {
        if (emp != null && !allEmployees.Contains(emp)) allEmployees.Add(emp);
    }

    public void CheckAllEmployeesHired()
    {
        foreach (var e in allEmployees)
            if (e != null && !e.isHired) return;
        StartCoroutine(OpenWinPanel());
    }

    private IEnumerator OpenWinPanel()
    {
        yield return new WaitForSeconds(WinDelay);
        if (winPanel == null) yield break;
        var gm = GameManager.instance;
        if (gm.IsAlive()) gm.PlayAnimPanel(winPanel);
        else winPanel.gameObject.SetActive(true);
    }
}
