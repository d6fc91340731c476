using System.Collections;
using System.Globalization;

/// <summary>
/// The player's experience: a cumulative XP total, the level it reaches by fixed thresholds, an optional
/// prestige that restarts the levels with a growing XP bonus, and a once-a-day login bonus. Lives across scene
/// loads and owns the XP widget the scene controllers show in their win flows.
/// </summary>
public class XPSystem : Behaviour, SceneHelpers.IXpSystem
{
    public static XPSystem? instance;

    /// <summary>The main menu's controller, taken at the first update when a menu is running.</summary>
    public MenuManager? menuManager;
    public GameObject? xpPanel;
    public GameObject? starsImg;
    public Animator? xpObject;
    public AudioSource? xpTickSound;
    public int currentXP;
    public int totalXPRequired = 1000;
    public int level;
    public bool prestigeEnabled;
    public int prestigeCount;
    public float prestigeBonusMultiplier = 0.1f;
    public Image? xpBar;
    public Text? xpText;
    public Text? levelText;
    public Text? levelUpPanelText;
    public Text? currentlevelText;
    public Button? resetButton;
    public GameObject? levelUpPopup;
    public AudioSource? levelUpSound;
    public int[] achievementLevels = { 1, 5, 10 };
    public int dailyBonusXP = 100;
    public Coroutine? xpAnimation;
    public Coroutine? xpTextAnimation;
    public int displayedXP;

    internal const string CurrentXPKey = "CurrentXP";
    internal const string LevelKey = "Level";
    internal const string PrestigeCountKey = "PrestigeCount";
    internal const string LastLoginDateKey = "LastLoginDate";

    /// <summary>The highest level: the first whose requirement no longer fits an int (it saturates), so it is never
    /// left. XP saturates at int.MaxValue.</summary>
    public const int MaxLevel = int.MaxValue / 2000 + 1;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        SceneHelpers.xpSystem = this;
        DontDestroyOnLoad(gameObject);
    }

    public void SetXpPanelVisible(bool visible)
    {
        if (xpPanel != null) xpPanel.SetActive(visible);
    }

    public void ShowStarsImage()
    {
        if (starsImg != null) starsImg.SetActive(true);
    }

    protected override void Start()
    {
        // in the main menu a milestone level-up sends its pager home; elsewhere there is no menu to move
        var menu = MenuManager.instance;
        if (menu.IsAlive()) menuManager = menu;
        if (xpPanel != null) xpPanel.SetActive(true);

        LoadClamped();
        totalXPRequired = GetXPRequirement(level);
        while (currentXP >= totalXPRequired && level < MaxLevel)
        {
            level++;
            totalXPRequired = GetXPRequirement(level);
        }
        SnapBar();

        if (resetButton != null) resetButton.onClick.AddListener(ResetProgress);
        CheckDailyLoginBonus();
    }

    /// <summary>The stored XP, level and prestige count; values outside their range (a damaged or edited save) are
    /// brought into it, with one warning.</summary>
    private void LoadClamped()
    {
        int storedXP = Prefs.GetInt(CurrentXPKey), storedLevel = Prefs.GetInt(LevelKey), storedPrestige = Prefs.GetInt(PrestigeCountKey);
        currentXP = Math.Max(0, storedXP);
        level = Math.Clamp(storedLevel, 0, MaxLevel);
        prestigeCount = Math.Max(0, storedPrestige);
        if (currentXP != storedXP || level != storedLevel || prestigeCount != storedPrestige)
            Debug.LogWarning($"Stored XP {storedXP}, level {storedLevel} and prestige count {storedPrestige} are out of range; loaded as {currentXP}, {level} and {prestigeCount}.");
    }

    /// <summary>XP needed to leave level <paramref name="lvl"/>: 1000, 2000, 4000, then 2000 per level (at most
    /// int.MaxValue).</summary>
    public int GetXPRequirement(int lvl) => lvl <= 2 ? 1000 * (1 << Math.Max(lvl, 0)) : Saturate(2000L * lvl);

    /// <summary>A sum or product brought into 0..int.MaxValue.</summary>
    private static int Saturate(double value) => value >= int.MaxValue ? int.MaxValue : value <= 0 ? 0 : (int)value;

    public void AddXP(int amount)
    {
        CreditXP(amount);
        ShowCreditedXP();
    }

    // XP credited and saved but not yet shown: where the count-up starts and the levels reached meanwhile
    private int? _unshownFrom;
    private readonly List<int> _unshownLevelUps = new();

    /// <summary>
    /// Adds XP (with the prestige bonus) and its level-ups, and saves them at once, without showing anything yet:
    /// for a reward decided now and shown a little later, so a quit or a crash in between keeps it.
    /// <see cref="ShowCreditedXP"/> shows it.
    /// </summary>
    public void CreditXP(int amount)
    {
        if (prestigeEnabled && prestigeCount >= 1)
            amount = Saturate(MathF.Round((prestigeBonusMultiplier * prestigeCount + 1f) * amount, MidpointRounding.ToEven));

        _unshownFrom ??= currentXP;
        currentXP = Saturate((long)currentXP + amount);
        while (currentXP >= totalXPRequired && level < MaxLevel) LevelUp();
        Save();
    }

    /// <summary>Shows what <see cref="CreditXP"/> added: the level-up popups and sounds, the bar and the count-up.</summary>
    public void ShowCreditedXP()
    {
        if (_unshownFrom is not int oldXP) return;
        _unshownFrom = null;
        var reached = _unshownLevelUps.ToArray();
        _unshownLevelUps.Clear();
        foreach (int newLevel in reached) ShowLevelUp(newLevel);
        if (reached.Length > 0) SnapBar();

        if (xpAnimation != null) StopCoroutine(xpAnimation);
        xpAnimation = StartCoroutine(AnimateBar());
        if (xpTextAnimation != null) StopCoroutine(xpTextAnimation);
        xpTextAnimation = StartCoroutine(AnimateNumber(oldXP, currentXP));
    }

    private void LevelUp()
    {
        level++;
        totalXPRequired = GetXPRequirement(level);
        _unshownLevelUps.Add(level);
        if (prestigeEnabled && level > 9) Prestige();

        Save();
        var achievements = AchievementManager.Instance;
        if (achievements.IsAlive()) achievements.OnXpLevelReached();
    }

    private void ShowLevelUp(int newLevel)
    {
        if (currentlevelText != null) currentlevelText.text = (newLevel - 1).ToString(CultureInfo.InvariantCulture);
        if (levelUpPopup != null)
        {
            if (levelUpPanelText != null) levelUpPanelText.text = newLevel.ToString(CultureInfo.InvariantCulture);
            levelUpPopup.SetActive(true);
            Invoke(HidePopup, 6f);
        }
        if (levelUpSound != null) levelUpSound.Play();
        foreach (int milestone in achievementLevels)
            if (milestone == newLevel && menuManager.IsAlive()) Invoke(HideAchievement, 3f);
    }

    private void Prestige()
    {
        level = 0;
        currentXP = 0;
        if (prestigeCount < int.MaxValue) prestigeCount++;
        totalXPRequired = 1000;
        Debug.Log("Prestiged! Total Prestiges: " + prestigeCount);
        Save();
    }

    public void GamePlayPosition()
    {
        if (xpObject != null) xpObject.Play("down");
    }

    public void DefaultPosition()
    {
        if (xpObject != null) xpObject.Play("up");
    }

    public void HidePopup()
    {
        if (levelUpPopup != null) levelUpPopup.SetActive(false);
    }

    public void HideAchievement()
    {
        if (menuManager.IsAlive()) menuManager!.panelSliderController?.MoveToPanel(1, false);
    }

    /// <summary>Erases every stored key of the game and starts again at level 0.</summary>
    public void ResetProgress()
    {
        Prefs.DeleteAll();
        // The scene's achievement records and points still hold the erased values in memory; put them back
        // to their starting values so the next save on pause, quit or scene end does not write them back.
        var achievements = AchievementManager.Instance;
        if (achievements.IsAlive()) achievements.ResetToTable();
        foreach (var points in FindObjectsOfType<AchievementPoints>(includeInactive: true)) points.ResetCounters();

        if (xpAnimation != null) StopCoroutine(xpAnimation);
        if (xpTextAnimation != null) StopCoroutine(xpTextAnimation);
        xpAnimation = xpTextAnimation = null;
        _unshownFrom = null;
        _unshownLevelUps.Clear();
        currentXP = 0;
        level = 0;
        prestigeCount = 0;
        totalXPRequired = 1000;
        displayedXP = 0;
        SnapBar();
        Save();
        Debug.Log("Progress Reset!");
    }

    private void CheckDailyLoginBonus()
    {
        string today = Clock.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (Prefs.GetString(LastLoginDateKey) == today) return;
        AddXP(dailyBonusXP);
        Prefs.SetString(LastLoginDateKey, today);
        Prefs.Save();
    }

    private void Save()
    {
        Prefs.SetInt(CurrentXPKey, currentXP);
        Prefs.SetInt(LevelKey, level);
        Prefs.SetInt(PrestigeCountKey, prestigeCount);
        Prefs.Save();
    }

    private float BarTarget() => totalXPRequired > 0 ? Math.Clamp(currentXP / (float)totalXPRequired, 0f, 1f) : 0f;

    private void SnapBar()
    {
        if (xpBar != null) xpBar.fillAmount = BarTarget();
        RefreshTexts();
    }

    private void RefreshTexts()
    {
        if (xpText != null) xpText.text = XPLabel(currentXP);
        if (levelText != null)
        {
            levelText.text = prestigeEnabled && prestigeCount > 0
                ? $"{level} (P{prestigeCount})"
                : level.ToString(CultureInfo.InvariantCulture);
        }
    }

    private string XPLabel(int shown) => $"{shown} / {totalXPRequired}";

    private IEnumerator AnimateBar()
    {
        float target = BarTarget();
        while (xpBar != null && MathF.Abs(xpBar.fillAmount - target) > 0.001f)
        {
            xpBar.fillAmount += (target - xpBar.fillAmount) * Math.Clamp(Time.deltaTime * 5f, 0f, 1f);
            yield return null;
        }
        if (xpBar != null) xpBar.fillAmount = target;
        RefreshTexts();
        xpAnimation = null;
    }

    private IEnumerator AnimateNumber(int start, int end)
    {
        float elapsed = 0f, tick = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            tick += Time.deltaTime;
            if (elapsed >= 1f) break;
            int shown = (int)Math.Round(start + (end - (double)start) * Math.Clamp(elapsed, 0f, 1f), MidpointRounding.ToEven);
            if (shown != displayedXP)
            {
                displayedXP = shown;
                if (xpText != null) xpText.text = XPLabel(shown);
                if (xpTickSound != null && tick >= 0.05f)
                {
                    xpTickSound.Play();
                    tick = 0f;
                }
            }
            yield return null;
        }
        displayedXP = end;
        if (xpText != null) xpText.text = XPLabel(end);
        xpTextAnimation = null;
    }
}
