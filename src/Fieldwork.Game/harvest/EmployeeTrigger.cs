/// <summary>
/// A worker's trigger volume: the player walking in opens the hire panel for a worker not yet hired, and shows
/// the next step of the level's guided path (also for a worker already hired).
/// </summary>
public class EmployeeTrigger : Behaviour
{
    public Collider? nextboxCollider;
    public GameObject? nextcheckPoint;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        var employee = gameObject.GetComponent<Employee>();
        var ui = EmployeeUIManager.Instance;
        if (employee != null && !employee.isHired && ui.IsAlive()) ui.ShowEmployee(employee);
        if (nextboxCollider != null)
        {
            nextboxCollider.enabled = true;
            nextcheckPoint?.SetActive(true);
        }
    }
}
