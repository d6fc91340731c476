using System.Globalization;

/// <summary>Relays the player entering and leaving to scene event lists, at every entry and exit.</summary>
public class TrafficEnableTrigger : Behaviour
{
    public SceneEvent onTriggerEnter = new();
    public SceneEvent onTriggerExit = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Player")) onTriggerEnter.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag("Player")) onTriggerExit.Invoke();
    }
}

/// <summary>Hides its object <see cref="DisableTime"/> seconds after each time it is shown.</summary>
public class AutoDisableObject : Behaviour
{
    public float DisableTime = 2f;

    protected override void OnEnable()
    {
        // a hide still pending from an earlier showing would cut this one short
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), DisableTime);
    }

    public void Hide() => gameObject.SetActive(false);
}

/// <summary>A pad that swells while the player stands on it.</summary>
public class ScaleFbx : Behaviour
{
    public Vector3 scaleSize = new(1.3f, 1f, 1.3f);
    public Vector3 nomalSize = new(1f, 1f, 1f);

    private const float Duration = 0.21f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        transform.DOKill();
        transform.DOScale(scaleSize, Duration);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        transform.DOKill();
        transform.DOScale(nomalSize, Duration);
    }
}

/// <summary>The countdown label driven by the countdown animation's events.</summary>
public class StartTimer : Behaviour
{
    public Text? timerText;

    public void typeText(float num)
    {
        if (timerText != null) timerText.text = ((int)num).ToString(CultureInfo.InvariantCulture);
    }

    public void Go()
    {
        if (timerText != null) timerText.text = "Move";
    }
}

/// <summary>The pause panel's texts: the level reward and the wallet, filled each time the panel opens.</summary>
public class PauseHandler : Behaviour
{
    public bool isGameManager = true;
    public Text? levelRewardText;
    public Text? totalRewardText;

    protected override void OnEnable()
    {
        if (levelRewardText != null)
        {
            if (!isGameManager) levelRewardText.text = "500";
            else if (GameManager.instance.IsAlive())
                levelRewardText.text = GameManager.instance!.levelrewardValue.ToString(CultureInfo.InvariantCulture);
        }
        if (totalRewardText != null)
            totalRewardText.text = Prefs.GetInt(DataHandler.coins).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Spins its object about its local axes.</summary>
public class Rotator : Behaviour
{
    public Vector3 AxisOfRotation;
    public float Speed;

    protected override void Update() => transform.Rotate(AxisOfRotation * Speed * Time.deltaTime, Space.Self);
}

/// <summary>Carries two scene event lists; no code invokes them.</summary>
public class PositionToObject : Behaviour
{
    public SceneEvent OnEnabled = new();
    public SceneEvent OnDi = new();
}

/// <summary>Marks a traffic holder in the scene.</summary>
public class TrafficData : Behaviour { }

/// <summary>Marks a level holder in the scene.</summary>
public class LevelManager : Behaviour { }
