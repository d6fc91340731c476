// Class names are the ones the scene content refers to.
#pragma warning disable CS8981
using System.Collections;

/// <summary>Switches the banners for its panel when enabled: both hidden, then the chosen ones shown.</summary>
public class ChangeBanner : Behaviour
{
    public const string TopBannerBackground = "topbannerbg";

    public bool isBannerOne = true;
    public bool isBannerTow = true;

    protected override void OnEnable()
    {
        var ads = MaxAdsManager.instance;
        if (!ads.IsAlive()) return;
        ads.HideBannerTwo();
        ads.HideBannerOne();
        if (isBannerOne) ads.ShowBannerOne();
        if (isBannerTow)
        {
            ads.ShowBannerTwo();
            Invoke(nameof(ShowTopBannerBackground), 1f);
        }
    }

    public void ShowTopBannerBackground()
    {
        var bg = GameObject.Find(TopBannerBackground);
        var image = bg != null ? bg.GetComponent<Image>() : null;
        if (image != null) image.enabled = true;
    }
}

/// <summary>Counts down whole seconds on its label, then hides its own object.</summary>
public class CountdownAd : Behaviour
{
    public Text? countdownText;
    public float countdownTime = 3f;

    protected override void OnEnable() => StartCoroutine(StartCountdown());

    public IEnumerator StartCountdown()
    {
        float t = countdownTime;
        while (t > 0f)
        {
            Show(((int)MathF.Ceiling(t)).ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(1f);
            t -= 1f;
        }
        Show("0");
        gameObject.SetActive(false);
    }

    private void Show(string text)
    {
        if (countdownText != null) countdownText.text = text;
    }
}

/// <summary>Fills its image from empty to full over <see cref="sec"/> seconds of game time.</summary>
public class FillBarAd : Behaviour
{
    public Image? filler;
    public float sec = 2f;

    protected override void OnEnable()
    {
        if (filler != null) filler.fillAmount = 0f;
        StartCoroutine(FillBarOverTime(sec));
    }

    public IEnumerator FillBarOverTime(float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            if (filler != null) filler.fillAmount = Mathf.Clamp01(elapsed / duration);
            if (elapsed >= duration) break;
            yield return null;
        }
        if (filler != null) filler.fillAmount = 1f;
    }
}

/// <summary>Fills its slider over <see cref="fillDuration"/> seconds of game time, then fires its list and, when
/// <see cref="isADShown"/>, asks for an interstitial.</summary>
public class filler : Behaviour
{
    public bool isADShown = true;
    public Slider? slider;
    public float fillDuration = 2f;
    public SceneEvent OnCompleteFilledBar = new();

    protected override void OnEnable()
    {
        if (slider != null) slider.value = 0f;
        StartCoroutine(FillSliderOverTime(fillDuration));
    }

    public IEnumerator FillSliderOverTime(float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            if (slider != null) slider.value = Mathf.Clamp01(elapsed / duration);
            if (elapsed >= duration) break;
            yield return null;
        }
        if (slider != null) slider.value = 1f;
        OnCompleteFilledBar.Invoke();
        var ads = MaxAdsManager.instance;
        if (isADShown && ads.IsAlive()) ads.ShowInterstitial();
    }
}

/// <summary>Runs its slider up to full and back down to empty, for ever.</summary>
public class FillAmountLooper : Behaviour
{
    public Slider? slider;
    public float fillSpeed = 1f;

    protected override void Start()
    {
        if (slider != null) StartCoroutine(Loop());
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            while (slider!.value < 1f)
            {
                slider.value += fillSpeed * Time.deltaTime;
                yield return null;
            }
            while (slider.value > 0f)
            {
                slider.value -= fillSpeed * Time.deltaTime;
                yield return null;
            }
        }
    }
}

/// <summary>Once per run, on the first screen after the splash: banner one shown, banner two hidden, and the
/// splash marked as over.</summary>
public class ShowBannersAfterSplash : Behaviour
{
    public static bool bannersShown;

    protected override void OnEnable()
    {
        if (bannersShown) return;
        var ads = MaxAdsManager.instance;
        if (!ads.IsAlive()) return;
        ads.ShowBannerOne();
        ads.HideBannerTwo();
        bannersShown = true;
        ads.isSplashEnded = true;
    }
}

/// <summary>Shows the medium rectangle while its object is enabled.</summary>
public class MRECHandler : Behaviour
{
    protected override void OnEnable()
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.ShowMediumRect();
    }

    protected override void OnDisable()
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.HideMediumRect();
    }
}

/// <summary>Hides the medium rectangle when its object is enabled.</summary>
public class HiderMrec : Behaviour
{
    protected override void OnEnable()
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.HideMediumRect();
    }
}
