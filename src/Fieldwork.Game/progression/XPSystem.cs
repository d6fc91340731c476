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

        currentXP = Prefs.GetInt(CurrentXPKey);
        level = Prefs.GetInt(LevelKey);
        prestigeCount = Prefs.GetInt(PrestigeCountKey);
        totalXPRequired = GetXPRequirement(level);
        while (currentXP >= totalXPRequired)
        {
            level++;
            totalXPRequired = GetXPRequirement(level);
        }
        SnapBar();

        if (resetButton != null) resetButton.onClick.AddListener(ResetProgress);
        CheckDailyLoginBonus();
    }

    /// <summary>XP needed to leave level <paramref name="lvl"/>: 1000, 2000, 4000, then 2000 per level.</summary>
    public int GetXPRequirement(int lvl) => lvl <= 2 ? 1000 * (1 << Math.Max(lvl, 0)) : 2000 * lvl;

    public void AddXP(int amount)
    {
        if (prestigeEnabled && prestigeCount >= 1)
            amount = (int)MathF.Round((prestigeBonusMultiplier * prestigeCount + 1f) * amount, MidpointRounding.ToEven);

        int oldXP = currentXP;
        currentXP += amount;
        while (currentXP >= totalXPRequired) LevelUp();

        Save();
        if (xpAnimation != null) StopCoroutine(xpAnimation);
        xpAnimation = StartCoroutine(AnimateBar());
        if (xpTextAnimation != null) StopCoroutine(xpTextAnimation);
        xpTextAnimation = StartCoroutine(AnimateNumber(oldXP, currentXP));
    }

    private void LevelUp()
    {
        if (currentlevelText != null) currentlevelText.text = level.ToString(CultureInfo.InvariantCulture);
        level++;
        totalXPRequired = GetXPRequirement(level);
        SnapBar();

        if (levelUpPopup != null)
        {
            if (levelUpPanelText != null) levelUpPanelText.text = level.ToString(CultureInfo.InvariantCulture);
            levelUpPopup.SetActive(true);
            Invoke(HidePopup, 6f);
        }
        if (levelUpSound != null) levelUpSound.Play();
        foreach (int milestone in achievementLevels)
            if (milestone == level && menuManager.IsAlive()) Invoke(HideAchievement, 3f);

        if (prestigeEnabled && level > 9) Prestige();

        Save();
        RefreshTexts();
        var achievements = AchievementManager.Instance;
        if (achievements.IsAlive()) achievements.OnXpLevelReached();
    }

    private void Prestige()
    {
        level = 0;
        currentXP = 0;
        prestigeCount++;
        totalXPRequired = 1000;
        SnapBar();
        Debug.Log("Prestiged! Total Prestiges: " + prestigeCount);
        Save();
        RefreshTexts();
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
