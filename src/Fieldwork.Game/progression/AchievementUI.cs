/*
 * Ties one achievement to its row on the page. Start looks the achievement up by type and
 * subscribes UpdateUI to its progress event, so later changes redraw the text, bar and button.
 * UpdateUI picks the claimed, locked or claimable look and starts or stops the pulse to match. A
 * click claims first, then redraws the row and copies the reward to the menu's panel, where it
 * waits to be collected.
 */
using System.Numerics;

/// <summary>
/// One row of the achievement page: the progress as "current/target" with a filling bar, and a claim button
/// that pulses while the reward can be claimed. A claim fills the main menu's pending-reward panel.
/// </summary>
public class AchievementUI : Behaviour
{
    public AchievementType type;
    public Button? claimButton;
    public Text? progressText;
    public Image? claimButtonImage;
    public Image? progressBarFill;
    public Sprite? lockedSprite;
    public Sprite? claimSprite;
    public Sprite? claimedSprite;
    public float pulseScale = 1.2f;
    /// <summary>
    /// Seconds for one direction only; with the yoyo loop a full beat takes twice this, 1 second at
    /// 0.5.
    /// </summary>
    public float pulseDuration = 0.5f;
    public float fillTweenDuration = 0.3f;
    public GameObject? sparklePrefab;
    public Achievement? achievement;
    public Tween? pulseTween;

    protected override void Start()
    {
        var manager = AchievementManager.Instance;
        if (!manager.IsAlive())
        {
            Debug.LogError("AchievementManager not found in scene!");
            return;
        }
        achievement = manager.GetAchievement(type);
        if (achievement == null)
        {
            Debug.LogError($"Achievement not found for type {type}");
            return;
        }
        // Reached only when both lookups succeeded; otherwise the row has no subscription and no
        // click handler.
        achievement.OnProgressChanged += UpdateUI;
        claimButton?.onClick.AddListener(OnClaimClicked);
        UpdateUI(achievement);
    }

    protected override void OnDestroy()
    {
        // The event would otherwise keep calling into a destroyed row; the field is null when
        // Start gave up early.
        if (achievement != null) achievement.OnProgressChanged -= UpdateUI;
    }

    public void UpdateUI(Achievement ach)
    {
        // Caps only the display: 7 of 5 reads "5/5" with a full bar, while the state tests below
        // use the uncapped count.
        int shown = Math.Min(ach.current, ach.target);
        if (progressText != null) progressText.text = $"{shown}/{ach.target}";
        // The cast comes before the division, so 3 of 4 fills 0.75 where integer division would
        // give 0.
        if (progressBarFill != null) progressBarFill.DOFillAmount((float)shown / ach.target, fillTweenDuration);

        if (ach.permanentClaim && ach.isClaimed)
        {
            SetButton(claimedSprite, false);
            StopPulse();
        }
        else if (ach.current < ach.target || ach.isClaimed)
        {
            // A claimed permanent achievement was handled above, so a claimed one here looks
            // locked only if it resets for another round. Unclaimed at 2 of 5 is locked too;
            // claimed without a reset shows the claimed sprite.
            bool locked = !ach.isClaimed || (ach.resetOnClaim && !ach.permanentClaim);
            SetButton(locked ? lockedSprite : claimedSprite, false);
            StopPulse();
        }
        else
        {
            SetButton(claimSprite, true);
            StartPulse();
        }
    }

    private void SetButton(Sprite? sprite, bool interactable)
    {
        if (claimButtonImage != null) claimButtonImage.sprite = sprite;
        if (claimButton != null) claimButton.interactable = interactable;
    }

    public void StartPulse()
    {
        // UpdateUI calls this on each change while the reward is claimable, so a running pulse is
        // kept instead of stacking a second tween.
        if (pulseTween.IsActive() || claimButton == null) return;
        pulseTween = claimButton.transform.DOScale(pulseScale, pulseDuration)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.InOutSine);
    }

    public void StopPulse()
    {
        pulseTween.Kill();
        pulseTween = null;
        // Killing the tween leaves the button at whatever size it had reached, so the scale is put
        // back to 1.
        if (claimButton != null) claimButton.transform.localScale = Vector3.One;
    }

    public void PlaySparkle()
    {
        if (sparklePrefab == null) return;
        sparklePrefab.SetActive(true);
        Invoke(DisbaleParticles, 3f);
    }

    public void DisbaleParticles()
    {
        if (sparklePrefab != null) sparklePrefab.SetActive(false);
    }

    private void OnClaimClicked()
    {
        // Only a claim that took place fills the reward panel, so no reward is paid twice.
        if (achievement == null || !achievement.CanClaim()) return;
        // Must precede UpdateUI, which reads the state that the claim changes.
        achievement.Claim();
        PlaySparkle();
        StopPulse();
        UpdateUI(achievement);
        RewardClaimPanel(achievement);
    }

    public void RewardClaimPanel(Achievement ach)
    {
        // the main menu's pending-reward panel; outside the menu a claim fills no panel
        var menu = MenuManager.instance;
        var panel = menu.IsAlive() ? menu!.rewardSuccessPanel : null;
        if (!panel.IsAlive()) return;
        // Assigned, not added: the panel holds one pending reward at a time.
        panel.cash = ach.rewardCash;
        panel.xp = ach.rewardXP;
        if (panel.cashText != null) panel.cashText.text = ach.rewardCash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (panel.xpText != null) panel.xpText.text = ach.rewardXP.ToString(System.Globalization.CultureInfo.InvariantCulture);
        panel.gameObject.SetActive(true);

        var xp = XPSystem.instance;
        if (xp.IsAlive())
        {
            if (xp.xpPanel != null) xp.xpPanel.SetActive(true);
            xp.DefaultPosition();
        }
        if (ach.type == AchievementType.DailyReward && panel.cashIcon != null) panel.cashIcon.SetActive(false);
    }

    /// <summary>Sends <paramref name="stringValue"/> as a custom analytics event when the ad manager is present.</summary>
    public void GetfirbaseEvent(string stringValue)
    {
        var ads = MaxAdsManager.instance;
        if (ads.IsAlive()) ads.CustomAnalytics(stringValue);
    }
}
