/*
 * Runs the event's screen on stored preferences: a change to the coins is written first, and the
 * labels are then refilled from the stored value. Start zeroes the event's wool cash, deposits add
 * to it and to the wallet, and Win reads it for the reward panel. Delayed steps are coroutines on
 * this object, so AddCoins returns before anything is credited. The buttons that leave the event
 * go through SceneLoader, while the switch itself and the panel motion are handed to a
 * SceneHelpers made on first use.
 */
using System.Collections;
using System.Globalization;

/// <summary>
/// The sheep event's screen controller: the first objective, the wallet, the coins each dropped wool bundle
/// earns, the event's win (progress, reward, XP, achievement, analytics) and the scene switches. The ranch hub
/// holds it; it acts only when called.
/// </summary>
public class UIManager : Behaviour, ISheepEventScreen
{
    public GameObject? winPanel;
    public GameObject? pausePanel;
    public GameObject? nextBtn;
    public GameObject? storyBtn;
    public Text? levelCash;
    public Text? totalCoins;
    public Text? xpText;
    public Text? winCoinText;
    public Text? woolRewardText;
    public GameObject? coinAnimation;
    public GameObject? fadePanel;
    public GameObject? halfFade;
    public TextTyper? Objective;
    public int eventReward = 5000;
    public int xpOnlevel = 300;

    private SceneHelpers? _helpers;
    private bool _leaving;

    /// <summary>
    /// Created on first access, so the forwarding properties below work even before Start and share
    /// one set of values.
    /// </summary>
    public SceneHelpers helpers => _helpers ??= new SceneHelpers(this, SceneHelperSettings.SheepEvent);

    public Loading? loading { get => helpers.loading; set => helpers.loading = value; }
    public float duration { get => helpers.duration; set => helpers.duration = value; }
    public float moveDistance { get => helpers.moveDistance; set => helpers.moveDistance = value; }
    public Vector3 originalPos { get => helpers.originalPos; set => helpers.originalPos = value; }

    /// <summary>
    /// Implemented explicitly because the typer field already takes the name Objective; callers
    /// reach this through the interface.
    /// </summary>
    void ISheepEventScreen.Objective(int index) => Objective?.GetString(index);

    protected override void OnEnable() => halfFade?.SetActive(true);

    protected override void Start()
    {
        var xp = XPSystem.instance;
        if (xp.IsAlive()) xp.xpPanel?.SetActive(false);
        ShowWallet(totalCoins);
        StartCoroutine(waitToobjective());
        // Wool cash is stored, so without this reset the total of an earlier event would carry
        // over into this one.
        DataHandler.SetIntPrefs(DataHandler.woolCash, 0);
        // Exactly one of the two buttons is offered: a stored value other than 0 shows nextBtn,
        // and 0 shows storyBtn.
        bool fromCampaign = DataHandler.GetFloatPrefs(DataHandler.buttons) != 0f;
        storyBtn?.SetActive(!fromCampaign);
        nextBtn?.SetActive(fromCampaign);
    }

    private IEnumerator waitToobjective()
    {
        yield return new WaitForSeconds(0.5f);
        Objective?.GetString(0);
    }

    // ---- wool coins ----

    /// <summary>Credits one deposit a second later to this event's wool cash and the wallet.</summary>
    public void AddCoins(int coins) => StartCoroutine(WaitToAddcoins(coins));

    private IEnumerator WaitToAddcoins(int coins)
    {
        yield return new WaitForSeconds(1f);
        // The total is read after the wait, not before it, so overlapping deposits add up: two of
        // 50 from 0 give 50 and then 100.
        DataHandler.SetIntPrefs(DataHandler.woolCash, DataHandler.SaturatingAdd(DataHandler.GetIntPrefs(DataHandler.woolCash), coins));
        DataHandler.AddCoins(coins);
        ShowWallet(totalCoins, winCoinText);
        yield return new WaitForSeconds(0.1f);
        coinAnimation?.SetActive(true);
    }

    /// <summary>Takes <paramref name="coins"/> from the wallet, never below 0.</summary>
    public void GetCoins(int coins)
    {
        // Worked out as long so the subtraction cannot overflow before the clamp: 100 - 250 gives
        // -150, which is stored as 0.
        long left = (long)DataHandler.GetIntPrefs(DataHandler.coins) - coins;
        DataHandler.SetIntPrefs(DataHandler.coins, (int)Math.Clamp(left, 0, int.MaxValue));
        ShowWallet(totalCoins);
    }

    // ---- the win ----

    public void Win()
    {
        // The stored level alternates: 0 becomes 1, and 1 would become 2, which wraps to 0.
        int woolLevel = DataHandler.GetIntPrefs(DataHandler.woolLevel) + 1;
        DataHandler.SetIntPrefs(DataHandler.woolLevel, woolLevel > 1 ? 0 : woolLevel);
        DataHandler.SetIntPrefs(DataHandler.eventPoint, 3);
        DataHandler.AddCoins(eventReward);

        SetText(levelCash, eventReward);
        SetText(xpText, xpOnlevel);
        // Must follow the AddCoins above, since the labels are filled from the stored wallet and
        // would otherwise miss the reward.
        ShowWallet(totalCoins, winCoinText);
        SetText(woolRewardText, DataHandler.GetIntPrefs(DataHandler.woolCash));
        winPanel?.SetActive(true);
        StartCoroutine(WaitToCall());

        var achievements = AchievementManager.Instance;
        if (achievements.IsAlive())
        {
            achievements.OnCompleteWoolEvent();
            achievements.achievementPoints?.EarnCash(eventReward);
        }
        Event("completed_sheepevent");
    }

    private IEnumerator WaitToCall()
    {
        yield return new WaitForSeconds(1f);
        var xp = XPSystem.instance;
        if (!xp.IsAlive()) yield break;
        xp.xpPanel?.SetActive(true);
        xp.GamePlayPosition();
        yield return new WaitForSeconds(1f);
        // Checked again because the XP object may have been destroyed during the second wait.
        if (!xp.IsAlive()) yield break;
        xp.AddXP(xpOnlevel);
        xp.starsImg?.SetActive(true);
    }

    // ---- buttons ----

    public void Next()
    {
        Event("gotostory_from_sheepevent");
        SceneLoader(2);
    }

    public void Restart()
    {
        // The time scale is global; left at 0 by a pause, it would also hold up waits such as
        // WaitForSeconds.
        Time.timeScale = 1f;
        ShowAd();
        SceneLoader(1);
    }

    public void Home()
    {
        Time.timeScale = 1f;
        SceneLoader(0);
    }

    public void Pause() => pausePanel?.SetActive(true);

    public void Resume(GameObject? panel)
    {
        panel?.SetActive(false);
        Time.timeScale = 1f;
    }

    public void ShowAd()
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.ShowInterstitial();
    }

    public void PlayAnimPanel(Transform panel) => helpers.PlayAnimPanel(panel);
    public void OpenPanelGlide(GameObject parent) => helpers.OpenPanelGlide(parent);
    public void ClosePanelGlide(GameObject parent) => helpers.ClosePanelGlide(parent);
    public void PlayVibration() => helpers.PlayVibration();

    /// <summary>Switches to entry <paramref name="sceneNo"/> of the loading list; only the first switch counts.</summary>
    public void SceneLoader(int sceneNo)
    {
        // The flag is not cleared in this class, so a second button press cannot start a competing
        // load.
        if (_leaving) return;
        _leaving = true;
        StartCoroutine(helpers.SceneLoader(sceneNo));
    }

    // ---- helpers ----

    private static void Event(string name)
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.CustomAnalytics(name);
    }

    private static void ShowWallet(params Text?[] labels)
    {
        int coins = DataHandler.GetIntPrefs(DataHandler.coins);
        foreach (var l in labels) SetText(l, coins);
    }

    private static void SetText(Text? label, int value)
    {
        // Invariant culture keeps the digits the same under any device language: 5000 shows as
        // "5000".
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
