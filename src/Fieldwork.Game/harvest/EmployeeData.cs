using System.Globalization;

/// <summary>A worker's card: name, hiring price and salary (shown only), its texts and its two markers.</summary>
public class EmployeeData : Behaviour
{
    public string employeeName = "";
    public int hiringPrice;
    /// <summary>Shown on the card and the hire panel; nothing pays it.</summary>
    public int salary;
    /// <summary>Shown while the worker can be hired.</summary>
    public GameObject? triggerParticle;
    /// <summary>Shown once the worker is hired.</summary>
    public GameObject? hireParticle;
    public Text? nameText;
    public Text? salaryText;
    public Text? priceText;

    protected override void Start()
    {
        if (nameText != null) nameText.text = employeeName;
        if (salaryText != null) salaryText.text = salary.ToString(CultureInfo.InvariantCulture);
        if (priceText != null) priceText.text = hiringPrice.ToString(CultureInfo.InvariantCulture);
    }
}
