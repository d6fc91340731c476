/// <summary>
/// The managers that live for the whole run: the ad manager (its unit ids and SDK key from the shipped
/// configuration), the interstitial cool-down and the XP system with its widget. Built by the first scene;
/// later calls find them alive and build nothing.
/// </summary>
public static class PersistentManagers
{
    /// <summary>Shown over every scene's interface, under the loading screen.</summary>
    public const int XpCanvasOrder = 50;

    public static void EnsureCreated()
    {
        if (!MaxAdsManager.instance.IsAlive()) CreateAdManager();
        if (!TimerChecker.instance.IsAlive()) new GameObject("TimerChecker").AddComponent<TimerChecker>();
        if (!XPSystem.instance.IsAlive()) CreateXpSystem();
    }

    private static void CreateAdManager()
    {
        var go = new GameObject("MaxAdsManager");
        var ads = go.AddComponent<MaxAdsManager>();
        var services = SimulatedServices.Current;
        var units = services.AdsConfig;
        Fill(ref ads.SdkKey, services.Config.Mediation.SdkKey);
        Fill(ref ads.BannerOneAdUnitId, units.UnitId("bannerOne"));
        Fill(ref ads.BannerTwoAdUnitId, units.UnitId("bannerTwo"));
        Fill(ref ads.mrecAdUnitId, units.UnitId("mrec"));
        Fill(ref ads.AppOpenAdUnitId, units.UnitId("appOpen"));
        Fill(ref ads.Interstitial_id, units.UnitId("interstitial"));
        Fill(ref ads.Forced_Interstitial_id, units.UnitId("forcedInterstitial"));
        Fill(ref ads.Resume_Interstitial_id, units.UnitId("resumeInterstitial"));
        Fill(ref ads.RewardedVideo_id, units.UnitId("rewarded"));
        Fill(ref ads.mediationPlatformName, services.Config.Attribution.MediationPlatform);
        // gameplay scenes force an interstitial every minute: its unit is loaded at start, so the first one is
        // ready when its warning has counted down (unloaded, the warning ran and nothing followed)
        ads.isForcedInterstitial = true;

        // "No video right now" and "ad loading" notices on the manager's own canvas, so they travel with it.
        var canvas = Ui.MenuCanvas("AdNotices", XpCanvasOrder + 1);
        canvas.transform.SetParent(go.transform, false);
        ads.NoVideo = Notice(canvas.transform, "NoVideo", "No video available right now. Try again later.");
        ads.isNoVideoPanel = true;
        // a thin bar along the notice empties the time until it goes
        var timeLeft = Ui.FillBar(Ui.Rect("TimeLeft", ads.NoVideo.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 12),
            new Vector2(-80, 8)), Palette.Gold, 1f);
        var noVideoBar = ads.NoVideo.AddComponent<FillBarAd>();
        noVideoBar.filler = timeLeft;
        noVideoBar.sec = ads.NoVideo.GetComponent<AutoDisableObject>()!.DisableTime;

        // the forced interstitial's two seconds of warning: a bar filling up and the seconds counting down
        ads.AdLoadingPanel = Notice(canvas.transform, "AdLoading", "Ad loading…", autoHide: false);
        var message = (RectTransform)ads.AdLoadingPanel.transform.Find("Message")!;
        message.anchoredPosition = new Vector2(0, 18);
        var track = Ui.Rect("AdLoadingBar", ads.AdLoadingPanel.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(-40, 28),
            new Vector2(-200, 22));
        var slider = Ui.BarSlider(track, new Color(1f, 1f, 1f, 0.18f), Palette.Gold);
        var bar = ads.AdLoadingPanel.AddComponent<filler>();
        bar.slider = slider;
        bar.fillDuration = 2f;
        // the manager shows the forced ad itself when the two seconds are up; the bar asks for no second one
        bar.isADShown = false;
        var seconds = Ui.Label(Ui.Box("AdCountdown", ads.AdLoadingPanel.transform, new Vector2(1, 0), new Vector2(-70, 39), new Vector2(80, 50)),
            "2", 40, Palette.Gold, style: FontStyle.Bold);
        var countdown = seconds.gameObject.AddComponent<CountdownAd>();
        countdown.countdownText = seconds;
        countdown.countdownTime = 2f;
    }

    private static void Fill(ref string field, string? configured)
    {
        if (!string.IsNullOrEmpty(configured)) field = configured;
    }

    private static GameObject Notice(Transform canvas, string name, string message, bool autoHide = true)
    {
        var box = Ui.Box(name, canvas, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(1100, 150));
        Ui.Image(box, new Color(0.08f, 0.12f, 0.06f, 0.88f), SpriteShape.Rounded, 0.4f);
        Ui.Label(Ui.Stretch("Message", box), message, 46, Palette.Cream, style: FontStyle.Bold);
        if (autoHide) box.gameObject.AddComponent<AutoDisableObject>().DisableTime = 2.5f;
        box.gameObject.SetActive(false);
        return box.gameObject;
    }

    /// <summary>The XP system on its own object, with the widget on a canvas under it so both persist.</summary>
    private static void CreateXpSystem()
    {
        var go = new GameObject("XPSystem");
        var xp = go.AddComponent<XPSystem>();
        var canvas = Ui.MenuCanvas("XpCanvas", XpCanvasOrder);
        canvas.transform.SetParent(go.transform, false);
        var root = canvas.transform;

        // the widget: a level badge and a bar with "current / required", at the menu's top left below the banner.
        // The animator moves the widget within a corner point of its own, which follows the window's size.
        var corner = Ui.Box("XpCorner", root, new Vector2(0, 1), new Vector2(330, -MenuLayout.TopRowY), Vector2.Zero);
        var panel = Ui.Box("XpPanel", corner, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 110));
        Ui.Image(Ui.Rect("Pill", panel, Vector2.Zero, Vector2.One, new Vector2(30, 0), new Vector2(-60, -20)),
            new Color(0.06f, 0.12f, 0.05f, 0.62f), SpriteShape.Rounded, 1f);
        var badge = Ui.XpGem("LevelBadge", panel, new Vector2(0, 0.5f), new Vector2(62, 0), 124);
        badge.GetComponentInChildren<Text>()!.text = "";
        xp.levelText = Ui.Label(Ui.Rect("LevelText", badge, Vector2.Zero, Vector2.One, new Vector2(0, 2)), "0", 50, Palette.Cream, style: FontStyle.Bold);
        var track = Ui.Rect("XpBarTrack", panel, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(40, 0), new Vector2(-190, 46));
        Ui.Image(track, new Color(0.05f, 0.08f, 0.04f, 0.75f), SpriteShape.Rounded, 1f);
        xp.xpBar = Ui.FillBar(Ui.Rect("XpBar", track, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8, -8)),
            new Color(0.55f, 0.86f, 0.25f), 1f);
        xp.xpText = Ui.Label(Ui.Stretch("XpText", track), "0 / 1000", 30, Palette.Cream, style: FontStyle.Bold);
        xp.xpPanel = panel.gameObject;

        // beside the bar, moving with the widget
        var stars = Ui.Box("StarsImage", panel, new Vector2(1, 0.5f), new Vector2(60, 0), new Vector2(180, 80));
        for (int i = 0; i < 3; i++)
            Ui.Label(Ui.Box("Star", stars, new Vector2(0.5f, 0.5f), new Vector2(-56 + 56 * i, i == 1 ? 10 : 0), new Vector2(60, 60)),
                "★", i == 1 ? 64 : 52, Palette.Gold, style: FontStyle.Bold);
        stars.gameObject.SetActive(false);
        xp.starsImg = stars.gameObject;

        var popup = Ui.Card("LevelUpPopup", root, new Vector2(760, 420), "LEVEL UP!", Palette.Leaf, Palette.LeafDark);
        popup.anchoredPosition = new Vector2(0, 60);
        xp.currentlevelText = Ui.Label(Ui.Centered("From", popup, new Vector2(-170, -40), new Vector2(160, 140)), "0", 96, Palette.Ink, style: FontStyle.Bold);
        Ui.Label(Ui.Centered("Arrow", popup, new Vector2(0, -40), new Vector2(120, 140)), "→", 96, Palette.GoldDark, style: FontStyle.Bold);
        var to = Ui.XpGem("ToBadge", popup, new Vector2(0.5f, 0.5f), new Vector2(170, -40), 170);
        to.GetComponentInChildren<Text>()!.text = "";
        xp.levelUpPanelText = Ui.Label(Ui.Stretch("To", to), "1", 80, Palette.Cream, style: FontStyle.Bold);
        popup.gameObject.SetActive(false);
        xp.levelUpPopup = popup.gameObject;

        xp.xpTickSound = Sound(go, "xp tick");
        xp.levelUpSound = Sound(go, "level up");

        // "up" is the menu's corner, "down" the gameplay spot at the bottom middle, clear of the gameplay HUD's
        // wallet and objective box at the top
        var moves = new AnimatorController();
        moves.AddState("up", 0.5f);
        moves.AddState("down", 0.5f);
        var down = new Vector3(630f, -(960f - MenuLayout.TopRowY), 0f);
        moves.AddPose(new PoseChannel { target = "XpCorner/XpPanel", kind = PoseKind.StatePose, state = "down", offset = down });
        xp.xpObject = canvas.AddComponent<Animator>();
        xp.xpObject.runtimeAnimatorController = moves;
    }

    private static AudioSource Sound(GameObject owner, string clip)
    {
        var go = new GameObject(clip);
        go.transform.SetParent(owner.transform, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = ClipLibrary.Get(clip);
        return source;
    }
}
