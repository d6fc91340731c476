using System.Globalization;

/// <summary>
/// The hire panel: the worker's name, "$" price and "$" salary, and the hire and close buttons. Hiring takes the
/// price from the wallet without a funds check; a wallet that would go below zero is left at zero.
/// </summary>
public class EmployeeUIManager : Behaviour
{
    public static EmployeeUIManager? Instance;

    public GameObject? panel;
    public Text? nameText;
    public Text? priceText;
    public Text? salaryText;
    public Employee? currentEmployee;
    public int price;

    protected override void Awake()
    {
        Instance = this;
        panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowEmployee(Employee employee)
    {
        currentEmployee = employee;
        var data = employee.GetData();
        price = data?.hiringPrice ?? 0;
        if (nameText != null) nameText.text = data?.employeeName ?? "";
        if (priceText != null) priceText.text = "$" + price.ToString(CultureInfo.InvariantCulture);
        if (salaryText != null) salaryText.text = "$" + (data?.salary ?? 0).ToString(CultureInfo.InvariantCulture);
        if (panel == null) return;
        var gm = GameManager.instance;
        if (gm.IsAlive()) gm.PlayAnimPanel(panel.transform);
        else panel.SetActive(true);
    }

    public void OnHireButtonClicked()
    {
        var employee = currentEmployee;
        if (employee == null || employee.isHired) return;

        employee.isHired = true;
        var manager = EmployeeManager.Instance;
        if (manager.IsAlive()) manager.CheckAllEmployeesHired();
        panel?.SetActive(false);
        var data = employee.GetData();
        data?.triggerParticle?.SetActive(false);
        data?.hireParticle?.SetActive(true);

        int taken = Charge(price);

        var gm = GameManager.instance;
        if (gm.IsAlive() && gm.totalCoins != null)
            gm.totalCoins.text = DataHandler.GetIntPrefs(DataHandler.coins).ToString(CultureInfo.InvariantCulture);

        // only what actually left the wallet counts as spent for the achievements
        var achievements = AchievementManager.Instance;
        if (taken > 0 && achievements.IsAlive()) achievements.achievementPoints?.SpendCash(taken);
    }

    public void ClosePanel() => panel?.SetActive(false);

    /// <summary>Takes <paramref name="amount"/> from the wallet, leaving it at 0 rather than below, and adds the
    /// price to the spend total. Returns the coins actually taken.</summary>
    private static int Charge(int amount)
    {
        int before = DataHandler.GetIntPrefs(DataHandler.coins);
        long left = (long)before - amount;
        int after = left <= 0 ? 0 : (int)Math.Min(left, int.MaxValue);
        DataHandler.SetIntPrefs(DataHandler.coins, after);
        DataHandler.SetIntPrefs(DataHandler.totalSpendCash,
            DataHandler.SaturatingAdd(DataHandler.GetIntPrefs(DataHandler.totalSpendCash), amount));
        return Math.Max(0, before - after);
    }
}
