/*
 * Builds a hire manager, a hire panel and workers in code, then hires through the same calls the
 * game's button and trigger zones make. The constructor sets up the two managers, and each test
 * adds its workers with Worker and steps the host so that their start-up code runs. ShowEmployee,
 * or a player body entering a worker's zone, chooses the worker that OnHireButtonClicked then
 * hires. The wallet and the spend total live in the preferences store, so tests set the wallet
 * before hiring and read both back afterwards.
 */
namespace Fieldwork.Game.Tests.Animals;

/// <summary>Hiring workers through their trigger and the hire panel, and the all-hired panel.</summary>
public class WorkerTests : IDisposable
{
    private readonly AnimalsBed _bed = new();
    private readonly EmployeeManager _manager;
    private readonly EmployeeUIManager _ui;
    private readonly GameObject _winPanel;

    public WorkerTests()
    {
        // Created visible and not hidden here, so the later checks that it is closed also show
        // that the manager hides it.
        _winPanel = new GameObject("AllHiredPanel");
        var managerGo = new GameObject("Employees");
        // The object stays inactive while its fields are filled, because start-up code runs on
        // activation and would otherwise find them null. The hire panel's host below is handled
        // the same way.
        managerGo.SetActive(false);
        _manager = managerGo.AddComponent<EmployeeManager>();
        _manager.winPanel = _winPanel.transform;
        managerGo.SetActive(true);

        var uiGo = new GameObject("HirePanelHost");
        uiGo.SetActive(false);
        _ui = uiGo.AddComponent<EmployeeUIManager>();
        _ui.panel = new GameObject("HirePanel");
        _ui.nameText = AnimalsBed.Label("Name");
        _ui.priceText = AnimalsBed.Label("Price");
        _ui.salaryText = AnimalsBed.Label("Salary");
        uiGo.SetActive(true);
    }

    public void Dispose() => _bed.Dispose();

    private Employee Worker(string name, int price, int salary = 50, Vector3 at = default)
    {
        var trigger = AnimalsBed.Zone<EmployeeTrigger>(name, at);
        var data = trigger.gameObject.AddComponent<EmployeeData>();
        data.employeeName = name;
        data.hiringPrice = price;
        data.salary = salary;
        // The marker starts visible and the hired effect hidden, the reverse of what a hire must
        // leave behind, so both changes can be seen.
        data.triggerParticle = new GameObject(name + "Marker");
        data.hireParticle = new GameObject(name + "Hired");
        data.hireParticle.SetActive(false);
        var employee = trigger.gameObject.AddComponent<Employee>();
        employee.data = data;
        return employee;
    }

    /// <summary>
    /// Undoes the split of spending into whole points and a rest. At 1000 per point, for example, 1
    /// point with 800 left over stands for 1800 spent.
    /// </summary>
    private static int SpendCredited(AchievementPoints p) => p.currentspendPoints * p.cashSpendPerPoint + p.cashspendRemainder;

    [Theory]
    // price, wallet before, wallet after, spend credited to the achievements
    [InlineData(500, 300, 0, 300)]
    [InlineData(500, 500, 0, 500)]
    [InlineData(500, 2300, 1800, 500)]
    [InlineData(500, 0, 0, 0)]
    public void Hiring_takes_the_price_floors_the_wallet_and_credits_only_what_was_taken(int price, int before, int after, int credited)
    {
        var points = AnimalsBed.Achievements();
        AnimalsBed.Coins = before;
        var worker = Worker("Sam", price);
        _bed.Host.Step(2);

        _ui.ShowEmployee(worker);
        _ui.OnHireButtonClicked();

        Assert.True(worker.isHired);
        Assert.Equal(after, AnimalsBed.Coins);
        // The spend total grows by the full price even when the wallet falls short. With a price
        // of 500 and 300 in the wallet it records 500, while the achievements are credited with
        // 300.
        Assert.Equal(price, DataHandler.GetIntPrefs(DataHandler.totalSpendCash));
        Assert.Equal(credited, SpendCredited(points));
        Assert.False(_ui.panel!.activeSelf);
        Assert.False(worker.data!.triggerParticle!.activeSelf);
        Assert.True(worker.data.hireParticle!.activeSelf);

        // the button again for a hired worker changes nothing
        AnimalsBed.Coins = 1000;
        _ui.OnHireButtonClicked();
        Assert.Equal((1000, price, credited), (AnimalsBed.Coins, DataHandler.GetIntPrefs(DataHandler.totalSpendCash), SpendCredited(points)));
    }

    [Fact]
    public void Walking_up_to_a_worker_opens_the_panel_with_name_price_and_salary_and_shows_the_next_step()
    {
        var worker = Worker("Rosa", 1200, 80);
        var trigger = worker.gameObject.GetComponent<EmployeeTrigger>()!;
        var next = new GameObject("NextBox").AddComponent<BoxCollider>();
        // The next step's collider and marker start switched off, so finding them on later proves
        // that the trigger enabled them.
        next.enabled = false;
        trigger.nextboxCollider = next;
        trigger.nextcheckPoint = new GameObject("NextMarker");
        trigger.nextcheckPoint.SetActive(false);
        var card = worker.data!;
        card.priceText = AnimalsBed.Label("CardPrice");
        _bed.Host.Step(2);
        // The worker's own card shows the bare number, while the hire panel below puts a dollar
        // sign before it.
        Assert.Equal("1200", card.priceText.text);

        var player = AnimalsBed.Body();
        _bed.Enter(player);
        Assert.True(_ui.panel!.activeSelf);
        Assert.Equal(("Rosa", "$1200", "$80"), (_ui.nameText!.text, _ui.priceText!.text, _ui.salaryText!.text));
        Assert.True(next.enabled && trigger.nextcheckPoint.activeSelf);

        // a hired worker does not reopen the panel; other bodies are ignored
        AnimalsBed.Coins = 5000;
        _ui.OnHireButtonClicked();
        // The zone reacts to a body entering, so the player has to leave before a second entry can
        // be tested.
        _bed.Leave(player);
        _bed.Enter(player);
        Assert.False(_ui.panel.activeSelf);
        var cow = AnimalsBed.Body("Untagged");
        // Made hireable again, so that only the body's tag can explain why the panel stays shut.
        worker.isHired = false;
        _bed.Enter(cow);
        Assert.False(_ui.panel.activeSelf);
    }

    [Fact]
    public void Workers_register_a_second_after_start_and_the_last_hire_opens_the_win_panel_after_one_and_a_half_seconds()
    {
        var a = Worker("A", 100, at: new Vector3(0, 0, 0));
        var b = Worker("B", 100, at: new Vector3(10, 0, 0));
        _bed.Host.Step(1);
        Assert.Empty(_manager.allEmployees);
        _bed.Host.AdvanceGame(1.05f);
        Assert.Equal(new[] { a, b }, _manager.allEmployees);
        // Registering a worker again must not add a second entry, or the list would hold more
        // workers than there are to hire.
        _manager.RegisterEmployee(a);
        Assert.Equal(2, _manager.allEmployees.Count);
        Assert.False(_winPanel.activeSelf);

        AnimalsBed.Coins = 1000;
        _ui.ShowEmployee(a);
        _ui.OnHireButtonClicked();
        // Longer than the 1.5 s delay, so a closed panel here means that one hire out of two
        // doesn't start it.
        _bed.Host.AdvanceGame(2f);
        Assert.False(_winPanel.activeSelf);

        _ui.ShowEmployee(b);
        _ui.OnHireButtonClicked();
        // 1.45 s and then 1.55 s after the last hire lie on either side of the 1.5 s delay.
        _bed.Host.AdvanceGame(1.45f);
        Assert.False(_winPanel.activeSelf);
        _bed.Host.AdvanceGame(0.1f);
        Assert.True(_winPanel.activeSelf);
    }
}
