using System.Collections;
using System.Globalization;

/// <summary>
/// A hit counter with a fill bar and a percentage. A reported hit counts while the counter is armed and disarms
/// it; every report re-arms it a second later. The hit that reaches <see cref="maxHits"/> raises
/// <see cref="onGameWin"/>, once; hits after that leave the bar full at "100%".
/// </summary>
public class DamageCar : Behaviour
{
    /// <summary>Seconds after a reported hit before the counter is armed again.</summary>
    public const float RearmDelay = 1f;

    public Image? damageFillBar;
    public Text? percentageText;
    public int maxHits = 3;
    public SceneEvent onGameWin = new();
    public int currentHits;
    public bool isHit = true;
    private bool _won;

    protected override void Start() => DrawBar();

    public void Trigger()
    {
        if (isHit)
        {
            isHit = false;
            GetTrigger();
        }
        StartCoroutine(WaitToHit());
    }

    private IEnumerator WaitToHit()
    {
        yield return new WaitForSeconds(RearmDelay);
        isHit = true;
    }

    public void GetTrigger()
    {
        currentHits++;
        DrawBar();
        if (currentHits >= maxHits && !_won)
        {
            _won = true;
            onGameWin.Invoke();
        }
    }

    /// <summary>The share of the hits counted, 0 to 1.</summary>
    public float fill => maxHits > 0 ? Math.Clamp((float)currentHits / maxHits, 0f, 1f) : 1f;

    private void DrawBar()
    {
        float f = fill;
        if (damageFillBar != null) damageFillBar.fillAmount = f;
        if (percentageText != null)
            percentageText.text = Math.Round(f * 100.0, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
