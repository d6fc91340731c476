/// <summary>
/// The campaign's interface: wallet, pause, objective box, the walking and driving controls, and the win, fail,
/// pause, purchase, challenge, sheep-herding and reward panels, and the hire panels. The component keeps the references the level
/// templates bind to (their buttons are wired when a level is built).
/// </summary>
public class CampaignHud : Behaviour
{
    public static CampaignHud? current;

    public Button? getInButton;
    public Button? buyButton;
    public Button? purchaseCloseButton;
    public Text? purchaseTitle;
    public Text? purchasePrice;
    public Button? challengeLaterButton;
    public Button? sheepLaterButton;
    public GameObject? pausePanel;
    public TouchStick? walkStick;
    public MobileButtons? mobileButtons;
    public EmployeeUIManager? employeeUI;
    public GameObject? allHiredPanel;
    public Button? allHiredContinue;
    public GameObject? notEnoughPanel;
    public Button? chaseButton;
    public Text? failText;

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }
}
