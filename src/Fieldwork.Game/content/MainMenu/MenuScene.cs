/*
 * Builds the whole main menu in code: Build runs from top to bottom and creates the backdrop, the
 * canvases, the pages and the panels, with small helpers for the parts they share. MenuManager is
 * the hub: the builders store their texts, buttons and panels in its fields, and the buttons call
 * its methods. Other links go through object names, since later steps find earlier objects by
 * paths such as "Pager/Pages/HomePage/HomeContent", so a rename has to be made in the paths too.
 * The order of the steps counts: the footer needs the pager, the star effects need the buttons
 * they attach to, and the panel manager and the Esc steps need finished panels.
 */
using System.Globalization;

/// <summary>
/// The main menu: the farmyard behind a canvas with the wallet and settings at the top, the three-page pager
/// (achievements, home with the game modes, daily rewards) with its footer tabs, and the settings, sheep-event
/// and reward panels.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// LevelThreeScene spells this name out as a literal in its own loading list, so the two have
    /// to change together.
    /// </summary>
    public const string Name = "MainMenu";

    /// <summary>The menu's loading list; entry 3 is not used by the menu.</summary>
    public static readonly string[] LoadingList =
        { "Gameplay", "FeedTheSheeps", "CropChallenge", Name, "HarvestMode", "Race", "DeliveryChallenge" };

    public static void Build()
    {
        // a run started here (rather than at the splash) still gets its cross-scene managers
        PersistentManagers.EnsureCreated();
        ServiceObjects.AddToScene(ServiceObjects.SceneKind.MainMenu);
        MenuCountryside.Build();

        var managerGo = new GameObject("MenuManager");
        var menu = managerGo.AddComponent<MenuManager>();
        // Load gives back an object with empty strings when the file is missing or unreadable, and
        // turns a null entry into an empty string, so the three fields can be copied without a
        // check.
        var links = MenuLinks.Load(Engine.Current.ConfigDir);
        menu.rateUsLink = links.rateUs;
        menu.policyLink = links.privacyPolicy;
        menu.moreGameLink = links.moreGames;
        menu.soundSource = Source(managerGo, "MenuSounds", null);
        // what the panels play when they open (PanelSounds plays the source's own clip)
        menu.soundSource.clip = ClipLibrary.Get("panel slide");
        menu.musicSource = Source(managerGo, "MenuMusic", "menu music");

        var achievementsGo = new GameObject("AchievementManager");
        var achievements = achievementsGo.AddComponent<AchievementManager>();
        achievements.achievementPoints = achievementsGo.AddComponent<AchievementPoints>();

        var canvas = Ui.MenuCanvas("MenuCanvas").transform;
        // the panels that ask or offer something sit over everything of the menu, the XP widget included
        var dialogs = Ui.MenuCanvas(DialogsCanvasName, PersistentManagers.XpCanvasOrder + 5).transform;

        // The top bar is built before the settings panel exists, so it gets a function that reads
        // this variable when the gear is pressed. Passing the value itself would hand over null
        // for good.
        WinPanel? settingsPanel = null;
        var daily = BuildPager(canvas, menu);
        BuildTopBar(canvas, menu, () => settingsPanel);
        BuildFooter(canvas, menu);
        settingsPanel = MenuSettingsPanel.Build(dialogs, menu, out var resetConfirm, out var quitConfirm);
        menu.sheepEventPanel = BuildSheepEventPanel(dialogs, menu);
        // This panel sits on the menu's own canvas, not on the dialogs' one, and the Esc steps and
        // the star effects look it up there. Built after the pager and the footer, it is drawn
        // over both.
        menu.rewardSuccessPanel = BuildRewardPanel(canvas, menu);
        // The daily rewards and the menu share this one panel, which is why BuildPager hands back
        // the daily interface: the panel does not exist yet while the pages are being built.
        daily.rewardSuccessPanel = menu.rewardSuccessPanel.gameObject;
        // The list is made when the showroom asks for it, not here, so it reflects what exists at
        // that moment. An entry that is not found, such as the XP widget when there is no XP
        // system, is dropped by the filter at the end.
        var openGarage = MenuShowroom.Build(canvas, menu, () => new[]
        {
            canvas.Find("Pager")!.gameObject, canvas.Find("Footer")!.gameObject,
            // the farmyard's own tractor stands where the turntable shows the cars
            GameObject.Find("Farmyard/Tractor"),
            // the XP widget sits where the garage shows its ratings
            XPSystem.instance.IsAlive() ? XPSystem.instance!.xpPanel : null,
        }.Where(o => o != null)!);
        // The button is added here and not in BuildHomePage because its action comes from the
        // showroom. As a child of the home content it moves along with that page.
        var garage = Ui.Box("GarageButton", canvas.Find("Pager/Pages/HomePage/HomeContent")!, new Vector2(0, 1),
            new Vector2(180, -MenuLayout.SecondRowY), new Vector2(240, 120));
        Ui.RaisedButton(garage, Palette.Wood, new Color(0.40f, 0.25f, 0.12f), openGarage, SpriteShape.Rounded, 0.4f, 10f);
        Ui.Label(Ui.Stretch("Label", garage), "GARAGE", 44, Palette.Cream, style: FontStyle.Bold);

        BuildLinkNotice(dialogs);
        // This has to follow the pages, the showroom and the reward panel, because it searches for
        // their buttons once and attaches to those it finds.
        BuildEffects(canvas, menu);
        menu.loading = LoadingScreen.Create(LoadingList);
        // one animated panel at a time (the sheep event offer and the two questions); made after the panels,
        // which it gathers when it is created
        new GameObject(nameof(UIPanelManager)).AddComponent<UIPanelManager>();

        // Esc closes the open panel, top-most first, as its own close button does; with none open it asks
        // whether to quit
        var back = canvas.gameObject.AddComponent<BackKey>();
        // The path is relative to the panel. The close button is looked up now, while the scene is
        // being built, so a path that matches nothing fails here and not at the first press of
        // Esc.
        BackStep Step(GameObject panel, string closePath) =>
            new() { panel = panel, close = panel.transform.Find(closePath)!.GetComponent<Button>() };
        var showroom = canvas.Find("ShowroomPanel")!.gameObject;
        // A panel that can lie over another comes before it. The "not enough" message is inside
        // the showroom, for example, so with the showroom listed first Esc would close the garage
        // under an open message.
        back.steps = new List<BackStep>
        {
            Step(quitConfirm, "Content/Card/QuitConfirmCancelButton"),
            // the reward's only way out is its claim: the reward is the player's already
            Step(canvas.Find("RewardPanel")!.gameObject, "Content/Card/ClaimRewardButton"),
            Step(resetConfirm, "Content/Card/ResetConfirmCancelButton"),
            Step(showroom.transform.Find("NotEnoughPanel")!.gameObject, "Card/NotEnoughOkButton"),
            Step(showroom, "ShowroomCloseButton"),
            Step(settingsPanel.gameObject, "Content/Card/CloseButton"),
            Step(menu.sheepEventPanel, "Content/Card/CloseButton"),
            Step(canvas.Find("Pager/Pages/DailyRewardsPage/DailyClaimMessage")!.gameObject, "DailyClaimClose"),
        };
        // The question is opened through the panel manager so that it counts as the one animated
        // panel that is open. Without a manager the key does nothing here.
        back.onNothingOpen.AddPersistent(() => UIPanelManager.Instance?.OpenPanel(quitConfirm.GetComponent<UIPanelController>()!));
        back.loadingScreen = menu.loading.gameObject;
        menu.onStart.AddPersistent(menu.SetScaleForIpad);
    }

    /// <summary>
    /// The pool's tag, the template's name and the spawn request use this one constant, so a
    /// request matches its pool.
    /// </summary>
    public const string SparkleTag = "Sparkle";

    /// <summary>
    /// The menu's pooled effect: a small burst of stars where a claim or a purchase is pressed, four of them
    /// handed out in turn from the pool, each hiding itself when its burst is over.
    /// </summary>
    private static void BuildEffects(Transform canvas, MenuManager menu)
    {
        // Added after the other children of the canvas, this layer is drawn over them. The
        // template below makes its bursts as children of it.
        var layer = Ui.Stretch("Effects", canvas);
        var pooler = layer.gameObject.AddComponent<ObjectPooler>();
        pooler.pools.Add(new ObjectPooler.Pool
        {
            tag = SparkleTag,
            size = 4,
            itemTemplate = new Prefab(SparkleTag, () =>
            {
                var burst = Ui.Centered(SparkleTag, layer, Vector2.Zero, new Vector2(10, 10));
                // The eight stars start on the same point, the middle of a small holder, and the
                // burst component on that holder is given the radius and the time for spreading
                // them.
                for (int i = 0; i < 8; i++)
                    Ui.Label(Ui.Centered("Star" + i, burst, Vector2.Zero, new Vector2(56, 56)), "★", 48, Palette.Gold, style: FontStyle.Bold);
                var stars = burst.gameObject.AddComponent<ClaimBurst>();
                stars.radius = 150f;
                stars.seconds = 0.45f;
                // The holder is hidden after 0.6 seconds, longer than the 0.45 of the burst. A
                // shorter time would cut the burst off.
                burst.gameObject.AddComponent<AutoDisableObject>().DisableTime = 0.6f;
                return burst.gameObject;
            }),
        });
        // The search includes inactive objects, so rows on hidden parts of the menu are found as
        // well. The other three buttons are looked up by path, and a path without a match yields
        // null, which the loop skips.
        var presses = EngineObject.FindObjectsOfType<AchievementUI>(true).Select(a => a.claimButton)
            .Append(canvas.Find("Pager/Pages/DailyRewardsPage/DailyRewardListBoard/DailyRewardList/Content/DailyClaimSlot/DailyClaimButton")?.GetComponent<Button>())
            .Append(canvas.Find("ShowroomPanel/BuyCarButton")?.GetComponent<Button>())
            .Append(canvas.Find("RewardPanel/Content/Card/ClaimRewardButton")?.GetComponent<Button>());
        foreach (var button in presses)
        {
            if (button == null) continue;
            var at = button.transform;
            // The position is read at the press and not when the handler is attached, because
            // lists and pages move: a claim button may have scrolled far from where it was built.
            button.onClick.AddPersistent(() => pooler.SpawnFromPool(SparkleTag, at.position, Quaternion.Identity));
        }
    }

    /// <summary>The notice shown when an outbound link could not be opened, over the menu's panels.</summary>
    private static void BuildLinkNotice(Transform canvas)
    {
        var box = Ui.Box("LinkNotice", canvas, new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(1300, 170));
        Ui.Image(box, new Color(0.08f, 0.12f, 0.06f, 0.9f), SpriteShape.Rounded, 0.4f);
        var text = Ui.Label(Ui.Rect("Message", box, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, -20)), "", 40,
            Palette.Cream, style: FontStyle.Bold);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The component sits on the canvas and not on the box, because the box is switched off
        // until a message is due and a component on it would be switched off with it.
        var notice = canvas.gameObject.AddComponent<LinkFailureNotice>();
        notice.notice = box.gameObject;
        notice.text = text;
        box.gameObject.SetActive(false);
    }

    /// <summary>
    /// The clip name decides the kind of source. With a name it loops and starts by itself, as the
    /// menu music does; with null it has no clip, does not loop and stays silent until something
    /// plays through it.
    /// </summary>
    private static AudioSource Source(GameObject owner, string name, string? music)
    {
        var go = new GameObject(name);
        go.transform.SetParent(owner.transform, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = music != null;
        source.loop = music != null;
        if (music != null) source.clip = ClipLibrary.Get(music);
        return source;
    }

    // ---- top bar: wallet with a get-coins button, and settings ----

    private static void BuildTopBar(Transform canvas, MenuManager menu, Func<WinPanel?> settingsPanel)
    {
        // Positions count from the top right corner, so both values are negative. The wallet
        // covers 200 to 640 units from the right edge, and the settings button covers 55 to 165,
        // which leaves 35 between them.
        var wallet = Ui.Box("Wallet", canvas, new Vector2(1, 1), new Vector2(-420, -MenuLayout.TopRowY), new Vector2(440, 104));
        Ui.Image(Ui.Rect("Pill", wallet, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, -16)),
            new Color(0.06f, 0.12f, 0.05f, 0.62f), SpriteShape.Rounded, 1f);
        Ui.Coin("CoinIcon", wallet, new Vector2(0, 0.5f), new Vector2(30, 0), 116);
        menu.coinText = Ui.Label(Ui.Rect("CoinText", wallet, Vector2.Zero, Vector2.One, new Vector2(10, 0), new Vector2(-150, 0)),
            "0", 52, Palette.Cream, style: FontStyle.Bold);
        menu.coinText.gameObject.AddComponent<WalletLabel>();
        var plus = Ui.Box("GetCoinsButton", wallet, new Vector2(1, 0.5f), new Vector2(-44, 2), new Vector2(84, 84));
        Ui.RaisedButton(plus, Palette.Leaf, Palette.LeafDark, menu.WatchToGetCoins, SpriteShape.Circle, 1f, 6f);
        Ui.Label(Ui.Rect("Plus", plus, Vector2.Zero, Vector2.One, new Vector2(0, 3)), "+", 70, Palette.Cream, style: FontStyle.Bold);

        var gear = Ui.Box("SettingsButton", canvas, new Vector2(1, 1), new Vector2(-110, -MenuLayout.TopRowY), new Vector2(110, 110));
        Ui.RaisedButton(gear, Palette.Azure, Palette.AzureDark, () =>
        {
            menu.Settings();
            menu.PlayVibration();
            // The getter is called at each press. If it returned null, the press would still run
            // the two calls above and open nothing.
            settingsPanel()?.OpenPanelGlide();
        }, SpriteShape.Circle, 1f, 8f);
        MenuIcons.Gear(gear, new Vector2(0, 2), 78, Palette.Cream, Palette.Azure);
    }

    // ---- the pager and its pages ----

    private static DailyRewardsInterface BuildPager(Transform canvas, MenuManager menu)
    {
        var viewport = Ui.Stretch("Pager", canvas);
        // The strip is wider than the window, and this mask cuts off the pages to the left and
        // right of the current one.
        viewport.gameObject.AddComponent<RectMask2D>();
        // the strip of pages, from the viewport's left edge; the resizer below makes it three pages wide
        var strip = Ui.Rect("Pages", viewport, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        // The pages are created from left to right in the same order as the footer's tabs. Keep
        // the two orders the same, or the tabs will no longer mirror the layout of the pages.
        var achievementsPage = Ui.Stretch("AchievementsPage", strip);
        var homePage = Ui.Stretch("HomePage", strip);
        var dailyPage = Ui.Stretch("DailyRewardsPage", strip);

        // The pages sit in a scroll view that only holds them (the pager moves them, a drag does not) and are
        // sized to the window side by side by its resizer, again at every change of the window's size; the
        // pager comes after it, so it realigns on pages already resized.
        ScrollView(viewport, strip, vertical: false, ScrollRect.MovementType.Unrestricted);
        viewport.gameObject.AddComponent<ScrollRectResizer>();
        var pager = viewport.gameObject.AddComponent<PanelSliderController>();
        pager.panelContainer = strip;
        pager.viewport = viewport;
        // BuildFooter takes the pager from this field without a null check and binds its tabs to
        // it, so the pager has to be built before the footer.
        menu.panelSliderController = pager;

        menu.scrollRectHintAchievement = BuildAchievementsPage(achievementsPage);
        BuildHomePage(homePage, menu);
        // The home page is passed in as well, because the countdown to the next daily reward is
        // also shown there and belongs to the same daily interface.
        menu.scrollRectHintDailyRew = BuildDailyRewardsPage(dailyPage, homePage, menu, out var daily);
        return daily;
    }

    /// <summary>
    /// The title hangs from the top edge, while the mode cards and the play buttons stand on the
    /// bottom edge. A change in the window's height therefore alters the space between the two
    /// groups, not their distance from the edges.
    /// </summary>
    private static void BuildHomePage(RectTransform page, MenuManager menu)
    {
        var home = Ui.Stretch("HomeContent", page);
        menu.targetPanel = home;

        Ui.ShadowedLabel("Title", home, new Vector2(0.5f, 1), new Vector2(0, -MenuLayout.TitleY), new Vector2(760, 150), "Fieldwork", 132,
            Palette.Cream, offset: 7f);
        Ui.ShadowedLabel("Tagline", home, new Vector2(0.5f, 1), new Vector2(0, -MenuLayout.TitleY - 106), new Vector2(640, 56),
            "Farm  ·  Ranch  ·  Harvest", 40, Palette.Cream, offset: 4f);

        var bottom = new Vector2(0.5f, 0f);
        // The icon is given as a function because it needs its parent, the round well, which the
        // loop below creates for each card. The name becomes the object's name, and the race
        // progress bar further down looks its card up by it.
        var cards = new (string name, string label, Color face, Color edge, Action click, Func<Transform, RectTransform> icon)[]
        {
            ("SheepEventButton", "SHEEP EVENT", new Color(0.55f, 0.42f, 0.85f), new Color(0.36f, 0.26f, 0.62f), menu.SheepEventPanel,
                t => MenuIcons.Sheep(t, Vector2.Zero, 150)),
            ("ChallengeButton", "CHALLENGE", new Color(0.95f, 0.55f, 0.16f), new Color(0.70f, 0.36f, 0.08f), menu.PlayChallengeMode,
                t => MenuIcons.Trophy(t, Vector2.Zero, 150)),
            ("HarvestButton", "HARVEST", new Color(0.86f, 0.70f, 0.18f), new Color(0.62f, 0.48f, 0.08f), menu.PlayHarvestMode,
                t => MenuIcons.HayBale(t, Vector2.Zero, 150)),
            ("RaceButton", "RACE", new Color(0.90f, 0.28f, 0.24f), new Color(0.62f, 0.15f, 0.12f), menu.PlayRaceChallenge,
                t => MenuIcons.CheckeredFlag(t, Vector2.Zero, 150)),
        };
        for (int i = 0; i < cards.Length; i++)
        {
            var c = cards[i];
            // Card centres are 300 apart, at -790, -490, -190 and 110, and a card is 270 wide, so
            // 30 units stay free between them. The last one ends at 245, and the play buttons'
            // column starts at 590 - 270 = 320.
            var rect = Ui.Box(c.name, home, bottom, new Vector2(-790 + 300 * i, 345), new Vector2(270, 290));
            Ui.RaisedButton(rect, c.face, c.edge, c.click, SpriteShape.Rounded, 0.18f, 12f);
            var well = Ui.Box("IconWell", rect, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(176, 176));
            Ui.Image(well, new Color(1f, 1f, 1f, 0.30f), SpriteShape.Circle);
            c.icon(well);
            Ui.Label(Ui.Rect("Label", rect, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 48), new Vector2(-16, 60)),
                c.label, 38, Palette.Cream, style: FontStyle.Bold);
        }

        var world = Ui.Box("OpenWorldButton", home, bottom, new Vector2(590, 488), new Vector2(540, 120));
        Ui.RaisedButton(world, Palette.Azure, Palette.AzureDark, menu.PlayOpenWorld, SpriteShape.Rounded, 0.45f, 10f);
        MenuIcons.Globe(world, new Vector2(-190, 2), 90);
        Ui.Label(Ui.Rect("Label", world, Vector2.Zero, Vector2.One, new Vector2(50, 2)), "OPEN WORLD", 50, Palette.Cream, style: FontStyle.Bold);

        // The button covers 200 to 410 units above the bottom edge. It shares its lower edge with
        // the cards and stays 20 above the footer, which is 180 high, and the open world button
        // begins at 428.
        var play = Ui.Box("PlayButton", home, bottom, new Vector2(590, 305), new Vector2(540, 210));
        Ui.RaisedButton(play, new Color(0.40f, 0.78f, 0.20f), Palette.LeafDark, menu.Play, SpriteShape.Rounded, 0.4f, 14f);
        var arrowDisc = Ui.Box("PlayDisc", play, new Vector2(0, 0.5f), new Vector2(110, 4), new Vector2(130, 130));
        Ui.Image(arrowDisc, new Color(1f, 1f, 1f, 0.28f), SpriteShape.Circle);
        Ui.Label(Ui.Rect("Arrow", arrowDisc, Vector2.Zero, Vector2.One, new Vector2(6, 0)), "▶", 74, Palette.Cream, style: FontStyle.Bold);
        Ui.Label(Ui.Rect("Label", play, Vector2.Zero, Vector2.One, new Vector2(70, 14)), "PLAY", 96, Palette.Cream, style: FontStyle.Bold);
        Progress(play, "StoryProgress", 0, LevelTemplates.All.Length, new Vector2(0.5f, 0), new Vector2(70, 34), 300f);
        // The total is one more than the number of the last race level, since the count includes
        // level 0. The card is found by the name given in the table above.
        Progress(home.Find("RaceButton")!, "RaceProgress", 3, RaceManager.LastRaceLevel + 1, new Vector2(0.5f, 1), new Vector2(0, -14), 220f);
    }

    /// <summary>A mode's stored progress under its button: a thin bar and "done / total".</summary>
    private static void Progress(Transform button, string name, int modeNo, int total, Vector2 anchor, Vector2 at, float width)
    {
        var box = Ui.Box(name, button, anchor, at, new Vector2(width, 30));
        // The track is 90 narrower than the box and moved 45 to the left, so it starts at the left
        // edge and leaves room for the count. With a width of 300 the bar covers 0 to 210 and the
        // count 220 to 300.
        var track = Ui.Rect("Track", box, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-45, 0), new Vector2(-90, 12));
        Ui.Image(track, new Color(0f, 0f, 0f, 0.25f), SpriteShape.Rounded, 1f);
        var bar = new GameObject("Fill", typeof(RectTransform)).AddComponent<StoryProgressBar>();
        // The bar is switched off while its fields are filled and on again at the end, so that
        // enabling it finds the fill, the text, the mode and the total in place.
        bar.gameObject.SetActive(false);
        bar.transform.SetParent(track, false);
        var fill = Ui.FillBar(Ui.Rect("Bar", track, Vector2.Zero, Vector2.One), Palette.Cream, 1f);
        bar.progressBar = fill;
        bar.progressText = Ui.Label(Ui.Box("Count", box, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(80, 30)), "", 24, Palette.Cream,
            style: FontStyle.Bold);
        bar.modeNo = modeNo;
        bar.totalLevels = total;
        bar.gameObject.SetActive(true);
    }

    /// <summary>Display names of the achievements, in the order of their type.</summary>
    private static readonly Dictionary<AchievementType, string> AchievementTitles = new()
    {
        [AchievementType.PurchaseForm] = "Buy the farm",
        [AchievementType.CompleteWoolEvent] = "Finish a sheep event",
        [AchievementType.WinCropChallenge] = "Win a crop challenge",
        [AchievementType.WatchAds] = "Watch videos",
        [AchievementType.ReachXpLevel] = "Reach new XP levels",
        [AchievementType.ImportAnimalsFromPort] = "Import animals from the port",
        [AchievementType.DliverFood] = "Deliver food",
        [AchievementType.PurchaseAnimals] = "Buy animals",
        [AchievementType.SaleMilk] = "Sell milk",
        [AchievementType.SaleEggs] = "Sell eggs",
        [AchievementType.CowRescue] = "Rescue a cow",
        [AchievementType.CatchThief] = "Catch the thief",
        [AchievementType.EmployeeHirring] = "Hire a worker",
        [AchievementType.UnlockSheep] = "Unlock the sheep",
        [AchievementType.UnlockHorse] = "Unlock the horse",
        [AchievementType.SpendCash_10000] = "Spend 10,000 coins",
        [AchievementType.SpendCash_20000] = "Spend 20,000 coins",
        [AchievementType.SpendCash_30000] = "Spend 30,000 coins",
        [AchievementType.EarnCash_5000] = "Earn 5,000 coins",
        [AchievementType.EarnCash_10000] = "Earn 10,000 coins",
        [AchievementType.EarnCash_15000] = "Earn 15,000 coins",
        [AchievementType.DailyReward] = "Claim a daily reward",
        [AchievementType.CompleteRaceChallenge] = "Win races",
        [AchievementType.CompleteDeliveryMode] = "Finish a delivery",
    };

    /// <summary>
    /// One sprite for each state of a claim button, shared by the rows of the list. A row starts
    /// with the locked one, and its AchievementUI receives all three.
    /// </summary>
    private static readonly Sprite ClaimLocked = Sprite.Create("ClaimLocked", SpriteShape.Rounded, new Color(0.62f, 0.60f, 0.56f));
    private static readonly Sprite ClaimReady = Sprite.Create("ClaimReady", SpriteShape.Rounded, new Color(0.36f, 0.74f, 0.20f));
    private static readonly Sprite ClaimDone = Sprite.Create("ClaimDone", SpriteShape.Rounded, Palette.Gold);

    /// <summary>
    /// Makes one row for each value of AchievementType, in the order of the enum, and not one for
    /// each record of the table. The table only supplies the reward, and a type without a title is
    /// shown by its own name.
    /// </summary>
    private static ScrollRectHint BuildAchievementsPage(RectTransform page)
    {
        var (list, hint) = ListBoard(page, "ACHIEVEMENTS", "AchievementList", Palette.Gold, Palette.GoldDark);
        const float rowHeight = 150f, gap = 16f;
        // Building a dictionary throws on a repeated key, so the table may hold a type only once.
        var rewards = AchievementManager.BuildTable().ToDictionary(a => a.type);
        var types = Enum.GetValues<AchievementType>();
        // Each row takes its height and one gap, and one more gap closes the list. 24 types would
        // give 24 × 166 + 16 = 4000 units.
        float contentHeight = types.Length * (rowHeight + gap) + gap;
        list.content!.sizeDelta = new Vector2(0, contentHeight);
        // the hint nudges the long list by a row and a half and back, so it opens on the first rows instead of
        // whipping down to the last one
        float scrollRange = MathF.Max(1f, contentHeight - ListViewHeight);
        // The scroll position is 1 at the top and 0 at the bottom, so the distance of 249 units is
        // divided by the scrollable length and taken from 1. A range of 3500 gives about 0.93. The
        // minimum of 1 for the range avoids a division by zero when the list fits its view, and
        // the clamp keeps the result between 0 and 1.
        hint.scrollDownValue = Math.Clamp(1f - 1.5f * (rowHeight + gap) / scrollRange, 0f, 1f);
        for (int i = 0; i < types.Length; i++)
        {
            var type = types[i];
            // Rows hang from the top of the content by their upper edge: the first at -16, the
            // second at -182. The -40 leaves a margin of 20 on either side.
            var row = Ui.Rect(type.ToString(), list.content, new Vector2(0, 1), new Vector2(1, 1),
                new Vector2(0, -gap - i * (rowHeight + gap)), new Vector2(-40, rowHeight), new Vector2(0.5f, 1));
            Ui.Image(row, new Color(1f, 1f, 1f, 0.75f), SpriteShape.Rounded, 0.25f);
            var badge = Ui.Box("Badge", row, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(110, 110));
            Ui.Image(badge, Palette.Gold, SpriteShape.Circle);
            Ui.Label(Ui.Stretch("Star", badge), "★", 64, Palette.GoldDark, style: FontStyle.Bold);
            Ui.Label(Ui.Rect("Title", row, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(160, 0), new Vector2(-500, 0), new Vector2(0, 0.5f)),
                AchievementTitles.GetValueOrDefault(type, type.ToString()), 40, Palette.Ink, TextAnchor.MiddleLeft, style: FontStyle.Bold);

            var track = Ui.Rect("Bar", row, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(160, -32), new Vector2(-620, 34), new Vector2(0, 0.5f));
            Ui.Image(track, new Color(0.80f, 0.74f, 0.62f), SpriteShape.Rounded, 1f);
            var fill = Ui.FillBar(Ui.Rect("Fill", track, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-6, -6)), Palette.Leaf, 1f);
            var progress = Ui.Label(Ui.Stretch("Progress", track), "0/1", 26, Palette.Ink, style: FontStyle.Bold);

            // A type that is missing from the table gets a row without an amount, and its bar and
            // claim button are still made.
            if (rewards.TryGetValue(type, out var record))
            {
                var reward = Ui.Rect("Reward", row, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-330, 0), new Vector2(150, 70));
                Ui.Coin("Coin", reward, new Vector2(0, 0.5f), new Vector2(24, 0), 50);
                Ui.Label(Ui.Rect("Amount", reward, Vector2.Zero, Vector2.One, new Vector2(32, 0)),
                    record.rewardCash.ToString(CultureInfo.InvariantCulture), 36, Palette.Ink, style: FontStyle.Bold);
            }

            var claim = Ui.Box("ClaimButton", row, new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(190, 90));
            // The image is added by hand instead of through the raised button helper, because its
            // sprite has to stand for the state of the claim and is handed to the row's component
            // for that.
            var claimImage = claim.gameObject.AddComponent<Image>();
            claimImage.sprite = ClaimLocked;
            var button = claim.gameObject.AddComponent<Button>();
            Ui.Label(Ui.Stretch("Label", claim), "CLAIM", 34, Palette.Cream, style: FontStyle.Bold);

            // The component gets its parts only here, once the children exist. BuildEffects later
            // collects these components and attaches the star burst to claimButton, so that field
            // has to be set by then.
            var ui = row.gameObject.AddComponent<AchievementUI>();
            ui.type = type;
            ui.claimButton = button;
            ui.claimButtonImage = claimImage;
            ui.progressText = progress;
            ui.progressBarFill = fill;
            ui.lockedSprite = ClaimLocked;
            ui.claimSprite = ClaimReady;
            ui.claimedSprite = ClaimDone;
        }
        return hint;
    }

    /// <summary>Coins on odd days, XP on even days.</summary>
    private static readonly int[] DailyRewardValues = { 500, 100, 1000, 200, 1500, 300, 3000 };

    /// <summary>
    /// Builds the day tiles, the slot with the claim button and countdown, the message over the
    /// page and the second countdown on the home page, all served by one DailyRewardsInterface.
    /// That interface is handed out so Build can give it the reward panel later.
    /// </summary>
    private static ScrollRectHint BuildDailyRewardsPage(RectTransform page, RectTransform homePage, MenuManager menu,
        out DailyRewardsInterface ui)
    {
        var (list, hint) = ListBoard(page, "DAILY REWARDS", "DailyRewardList", Palette.Red, Palette.RedDark);
        const float tile = 230f, gap = 24f;
        int days = DailyRewardValues.Length;
        const int perRow = 4;
        // Whole division plus one leaves room for the days and the claim slot in each case. Seven
        // days give 7 / 4 + 1 = 2 rows with the claim in the eighth slot; eight days would give 3
        // rows with the claim first in the third.
        int rows = days / perRow + 1; // the claim button takes the slot after the last day
        list.content!.sizeDelta = new Vector2(0, rows * (tile + gap) + gap);
        // The remainder picks the column and the quotient the row, measured from the top centre.
        // The columns stand at -381, -127, 127 and 381, and slot 7 is at (381, -278). The factor
        // -1.5 centres four columns, so it has to change along with perRow.
        Vector2 Slot(int i) => new(-1.5f * (tile + gap) + i % perRow * (tile + gap), -gap - i / perRow * (tile + gap));

        var calendar = new GameObject("DailyRewards").AddComponent<DailyRewards>();
        calendar.menuManager = menu;
        calendar.rewards = DailyRewardValues.ToList();
        ui = list.gameObject.AddComponent<DailyRewardsInterface>();
        ui.dailyRewards = calendar;
        // The tiles are stored by day index, so entry 0 is day 1, in step with the list of
        // rewards.
        ui.dailyRewardPrefab = new GameObject?[days];

        var top = new Vector2(0.5f, 1);
        for (int d = 0; d < days; d++)
        {
            // The index starts at 0, so an even index is an odd day: day 1 pays 500 coins and day
            // 2 pays 100 XP.
            bool coins = d % 2 == 0;
            int value = DailyRewardValues[d];
            string amount = value.ToString(CultureInfo.InvariantCulture), kind = coins ? "COINS" : "XP";

            // The glow is created before the tile, so it lies behind it. It is 24 larger and
            // raised by 12, which leaves a border of 12 on each side.
            var glow = Ui.Rect($"Day{d + 1}Highlight", list.content, top, top, Slot(d) + new Vector2(0, 12), new Vector2(tile + 24, tile + 24), top);
            Ui.Image(glow, Palette.Gold, SpriteShape.Rounded, 0.22f);
            var cell = Ui.Rect($"Day{d + 1}", list.content, top, top, Slot(d), new Vector2(tile, tile), top);
            Ui.Image(cell, new Color(1f, 1f, 1f, 0.85f), SpriteShape.Rounded, 0.2f);
            var day = cell.gameObject.AddComponent<DailyRewardUI>();
            day.modeHighlighter = glow.gameObject;
            day.rewardVal = value;
            day.claimImg = Ui.Image(Ui.Centered("ClaimImage", cell, new Vector2(0, 14), new Vector2(128, 128)),
                coins ? new Color(1f, 0.86f, 0.35f, 0.45f) : new Color(0.55f, 0.42f, 0.85f, 0.30f), SpriteShape.Circle);
            if (coins) Ui.Coin("Icon", cell, new Vector2(0.5f, 0.5f), new Vector2(0, 14), 100);
            else Ui.XpGem("Icon", cell, new Vector2(0.5f, 0.5f), new Vector2(0, 14), 100);
            day.txtDay = Ui.Label(Ui.Rect("DayText", cell, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -30), new Vector2(0, 46)),
                $"Day {d + 1}", 34, Palette.Ink, style: FontStyle.Bold);
            day.txtReward = Ui.Label(Ui.Rect("RewardText", cell, Vector2.Zero, new Vector2(0.5f, 0), new Vector2(-6, 30), new Vector2(20, 46)),
                amount, 34, Palette.Ink, TextAnchor.MiddleRight, style: FontStyle.Bold);
            day.txtRewardName = Ui.Label(Ui.Rect("RewardName", cell, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(8, 30), new Vector2(-8, 46)),
                kind, 26, Palette.Ink, TextAnchor.MiddleLeft, FontStyle.Normal);

            // the tile's titles are data for the claim message, not shown on the tile itself
            var data = Ui.Rect("Titles", cell, Vector2.Zero, Vector2.One);
            day.rewardTitle = Ui.Label(Ui.Stretch("RewardTitle", data), amount, 10, Palette.Ink, style: FontStyle.Bold);
            day.rewardTitleValue = Ui.Label(Ui.Stretch("RewardTitleValue", data), kind, 10, Palette.Ink, style: FontStyle.Bold);
            day.rewardCategory = Ui.Label(Ui.Stretch("RewardCategory", data), coins ? "Coins" : "XP", 10, Palette.Ink, style: FontStyle.Bold);
            // The labels keep their text while their holder is switched off, so it can still be
            // read from them.
            data.gameObject.SetActive(false);

            // The grey cover comes after the tile's contents and dims them, and the tick comes
            // after the cover, so it stays bright. Both start hidden.
            var off = Ui.Stretch("BackgroundOff", cell);
            day.imgBackgroundOff = Ui.Image(off, new Color(0.35f, 0.35f, 0.35f, 0.55f), SpriteShape.Rounded, 0.2f);
            off.gameObject.SetActive(false);
            var tick = Ui.Centered("ClaimedImage", cell, new Vector2(0, 14), new Vector2(120, 120));
            day.claimedImg = Ui.Image(tick, Palette.Leaf, SpriteShape.Circle);
            Ui.Label(Ui.Stretch("Tick", tick), "✓", 80, Palette.Cream, style: FontStyle.Bold);
            tick.gameObject.SetActive(false);

            glow.gameObject.SetActive(false);
            ui.dailyRewardPrefab[d] = cell.gameObject;
        }

        // the claim button and the countdown to the next claim share the slot after the last day
        var slot = Ui.Rect("DailyClaimSlot", list.content, top, top, Slot(days), new Vector2(tile, tile), top);
        // The button fills 5 to 135 units below the top of the slot and the countdown 160 to 220,
        // so the two fit into the 230 of a tile without overlapping.
        var claim = Ui.Rect("DailyClaimButton", slot, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), new Vector2(0, 130));
        ui.btnClaim = Ui.RaisedButton(claim, new Color(0.40f, 0.78f, 0.20f), Palette.LeafDark, ui.OnClaimClick, SpriteShape.Rounded, 0.4f, 10f);
        Ui.Label(Ui.Stretch("Label", claim), "CLAIM", 48, Palette.Cream, style: FontStyle.Bold);
        ui.txtTimeDue = Ui.Label(Ui.Rect("DailyTimeDue", slot, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 40), new Vector2(0, 60)),
            "00:00:00", 40, Palette.Ink, style: FontStyle.Bold);

        // the claim message over the page
        var message = Ui.Rect("DailyClaimMessage", page, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -MenuLayout.BoardTop - 170),
            new Vector2(1000, 110));
        // The message belongs to the page and not to the list, so it neither scrolls with the
        // tiles nor gets cut off by the list's mask.
        Ui.Raised(message, Palette.Gold, Palette.GoldDark, SpriteShape.Rounded, 0.5f, 8f);
        ui.txtReward = Ui.Label(Ui.Rect("DailyClaimText", message, Vector2.Zero, Vector2.One, new Vector2(-40, 0), new Vector2(-100, 0)),
            "", 44, Palette.Ink, style: FontStyle.Bold);
        var close = Ui.Box("DailyClaimClose", message, new Vector2(1, 0.5f), new Vector2(-55, 0), new Vector2(80, 80));
        Ui.RaisedButton(close, Palette.Red, Palette.RedDark, ui.OnCloseRewardsClick, SpriteShape.Circle, 1f, 6f);
        Ui.Label(Ui.Stretch("Cross", close), "✕", 44, Palette.Cream, style: FontStyle.Bold);
        // The Esc steps find this box and its close button by their names, and that button calls
        // the same method as a click on the cross.
        ui.panelReward = message.gameObject;
        message.gameObject.SetActive(false);

        // the countdown on the home page, under the wallet
        var homeDue = Ui.Box("HomeDailyTimeDue", homePage, new Vector2(1, 1), new Vector2(-420, -MenuLayout.TopRowY - 110), new Vector2(300, 64));
        MenuIcons.Gift(homeDue, new Vector2(-112, 2), 60);
        // The image is on the box itself and the gift is a child of it, so the background stays
        // behind the icon although it is added later.
        Ui.Image(homeDue, new Color(0.06f, 0.12f, 0.05f, 0.55f), SpriteShape.Rounded, 1f);
        ui.mainMenuTextTimeDue = Ui.Label(Ui.Rect("Text", homeDue, Vector2.Zero, Vector2.One, new Vector2(30, 0), new Vector2(-60, 0)),
            "", 40, Palette.Cream, style: FontStyle.Bold);
        return hint;
    }

    /// <summary>A scroll view on <paramref name="view"/> over <paramref name="content"/>, never sideways.</summary>
    private static ScrollRect ScrollView(RectTransform view, RectTransform content, bool vertical, ScrollRect.MovementType movement)
    {
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = false;
        scroll.vertical = vertical;
        scroll.movementType = movement;
        return scroll;
    }

    /// <summary>Height of a list board's scroll view on the 1080 units of the reference layout.</summary>
    private const float ListViewHeight = 1080f - MenuLayout.BoardTop - MenuLayout.BoardBottom - 160f;

    /// <summary>A board between the top bar and the footer holding a vertical scroll list, with its scroll hint.</summary>
    private static (ScrollRect list, ScrollRectHint hint) ListBoard(RectTransform page, string title, string name, Color header, Color edge)
    {
        // from above the footer to below the top bar
        var board = Ui.Rect(name + "Board", page, new Vector2(0.5f, 0), new Vector2(0.5f, 1),
            new Vector2(0, (MenuLayout.BoardBottom - MenuLayout.BoardTop) / 2f), new Vector2(1500, -(MenuLayout.BoardTop + MenuLayout.BoardBottom)));
        // Drawn first and 12 units lower, the shadow is hidden by the board except for an edge at
        // the bottom.
        Ui.Image(Ui.Rect("Shadow", board, Vector2.Zero, Vector2.One, new Vector2(0, -12), Vector2.Zero), Palette.Shade, SpriteShape.Rounded, 0.08f);
        Ui.Image(Ui.Stretch("Back", board), Palette.Board, SpriteShape.Rounded, 0.08f);
        var strip = Ui.Rect("Header", board, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -62), new Vector2(-40, 100));
        Ui.Raised(strip, header, edge, SpriteShape.Rounded, 0.5f, 8f);
        Ui.Label(Ui.Stretch("Title", strip), title, 56, Palette.Cream, style: FontStyle.Bold);

        // The view is 160 shorter than the board and moved down by 60, which leaves 140 for the
        // header at the top and 20 at the bottom. ListViewHeight subtracts the same 160, so change
        // both together.
        var view = Ui.Rect(name, board, Vector2.Zero, Vector2.One, new Vector2(0, -60), new Vector2(-40, -160));
        var hit = Ui.Image(view, Palette.Clear);
        // The invisible image gives the pointer something to hit, so the list can also be dragged
        // by the gaps between its rows.
        hit.raycastTarget = true;
        view.gameObject.AddComponent<RectMask2D>();
        // The content is pinned to the top edge and has no height yet. Each page sets it once it
        // knows its rows; until then there is nothing to scroll.
        var content = Ui.Rect("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var scroll = ScrollView(view, content, vertical: true, ScrollRect.MovementType.Clamped);
        var hint = view.gameObject.AddComponent<ScrollRectHint>();
        hint.scrollRect = scroll;

        // a soft whirr that rises with the scrolling speed (silent while sound effects are off)
        var whirr = new GameObject("ScrollSound").AddComponent<AudioSource>();
        whirr.transform.SetParent(view, false);
        whirr.clip = ClipLibrary.Get("scroll whirr");
        whirr.playOnAwake = false;
        var speed = view.gameObject.AddComponent<ScrollSpeedSound>();
        speed.forwardSource = whirr;
        speed.maxVolume = DataHandler.SoundOn ? 0.5f : 0f;
        return (scroll, hint);
    }

    // ---- footer tabs ----

    private static readonly Sprite TabSelected = Sprite.Create("TabSelected", SpriteShape.Rounded, Palette.Gold);
    private static readonly Sprite TabNormal = Sprite.Create("TabNormal", SpriteShape.Rounded, new Color(0.30f, 0.56f, 0.18f));

    private static void BuildFooter(Transform canvas, MenuManager menu)
    {
        var bar = Ui.Rect("Footer", canvas, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 90), new Vector2(0, 180));
        // The lighter bar is 6 units higher and lies behind the dark one, so only a thin line
        // shows along the top of the footer.
        Ui.Image(Ui.Rect("Edge", bar, Vector2.Zero, Vector2.One, new Vector2(0, 6), Vector2.Zero), new Color(0.52f, 0.80f, 0.30f));
        Ui.Image(Ui.Stretch("Back", bar), Palette.LeafDark);

        menu.selected = TabSelected;
        menu.norma = TabNormal;
        // This list and menu.buttons are filled in the same loop, so entry i of both belongs to
        // tab i, the number that is passed to changeButtonSprite.
        menu.iconButtons = new List<Transform>();
        var pager = menu.panelSliderController!;
        var tabs = new (string name, string label, Action page, Func<Transform, RectTransform> icon)[]
        {
            ("AchievementsTab", "AWARDS", pager.OnAchievementButton, t => Ui.Label(Ui.Centered("StarIcon", t, Vector2.Zero, new Vector2(120, 120)), "★", 110, Palette.Cream, style: FontStyle.Bold).rectTransform),
            ("HomeTab", "HOME", pager.OnHomeButton, t => MenuIcons.House(t, Vector2.Zero, 110, Palette.Cream)),
            ("DailyRewardsTab", "DAILY", pager.OnDailyRewardButton, t => MenuIcons.Gift(t, Vector2.Zero, 110)),
        };
        var whoosh = ClipLibrary.Get("tab slide");
        for (int i = 0; i < tabs.Length; i++)
        {
            // A for loop has one variable for all its passes, so handlers that used i would see
            // its final value, 3, on any tab. The copy keeps 0, 1 or 2 for each.
            int index = i;
            var t = tabs[i];
            // Tab centres are at -440, 0 and 440. With a width of 380, 60 units stay free between
            // neighbours.
            var rect = Ui.Box(t.name, bar, new Vector2(0.5f, 0.5f), new Vector2(-440 + 440 * i, 4), new Vector2(380, 140));
            var image = rect.gameObject.AddComponent<Image>();
            image.sprite = TabNormal;
            var button = rect.gameObject.AddComponent<Button>();
            button.onClick.AddPersistent(() => menu.changeButtonSprite(index));
            button.onClick.AddPersistent(t.page);
            button.onClick.AddPersistent(() => menu.ScrollSound(whoosh));
            menu.buttons.Add(button);

            var iconHolder = Ui.Box("Icon", rect, new Vector2(0.5f, 0.5f), new Vector2(-70, 0), new Vector2(130, 130));
            t.icon(iconHolder);
            menu.iconButtons.Add(iconHolder);
            Ui.Label(Ui.Rect("Label", rect, Vector2.Zero, Vector2.One, new Vector2(70, 0), new Vector2(-160, 0)), t.label, 40, Palette.Cream, style: FontStyle.Bold);
        }
    }

    // ---- panels ----

    /// <summary>A hidden panel whose first child (the gliding content) holds a dimmed cover and a card.</summary>
    public const string DialogsCanvasName = "MenuDialogs";

    /// <summary>Makes <paramref name="panel"/> (hidden) an animated panel of <paramref name="kind"/>: it waits
    /// hidden in its closed pose until the panel manager opens it.</summary>
    internal static UIPanelController Animated(GameObject panel, UIPanelController.AnimationType kind, float seconds)
    {
        // The panel has to come in switched off, as Panel returns it. The controller then wakes
        // only at the activation below, with its kind and duration already set.
        var controller = panel.AddComponent<UIPanelController>();
        controller.animationType = kind;
        controller.duration = seconds;
        panel.SetActive(true);   // takes its closed pose and hides itself
        return controller;
    }

    /// <summary>
    /// Builds the tree that the panels share: the root, its "Content", and inside that the cover
    /// and the "Card". The Esc steps use these names in their paths. The panel comes back hidden,
    /// so callers can add components and children before it is first shown.
    /// </summary>
    internal static (GameObject panel, RectTransform card) Panel(Transform canvas, string name, Vector2 size, string title, Color header, Color edge)
    {
        var panel = Ui.Stretch(name, canvas);
        var content = Ui.Stretch("Content", panel);
        content.gameObject.AddComponent<CanvasGroup>();
        // the cover reaches past the screen so the glide's drop never uncovers an edge
        var cover = Ui.Rect("Cover", content, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(400, 400));
        // The cover takes the pointer over the whole screen, so the buttons behind an open panel
        // cannot be pressed.
        Ui.Image(cover, new Color(0.03f, 0.06f, 0.02f, 0.6f)).raycastTarget = true;
        var card = Ui.Card("Card", content, size, title, header, edge);
        panel.gameObject.SetActive(false);
        return (panel.gameObject, card);
    }

    private static GameObject BuildSheepEventPanel(Transform canvas, MenuManager menu)
    {
        var (panel, card) = Panel(canvas, "SheepEventPanel", new Vector2(1100, 720), "SHEEP EVENT",
            new Color(0.55f, 0.42f, 0.85f), new Color(0.36f, 0.26f, 0.62f));
        // it pops out of the middle and back (the menu opens it through the panel manager)
        var zoom = Animated(panel, UIPanelController.AnimationType.ZoomCenter, 0.45f);
        // Closing goes through the controller and not by switching the panel off, so that it plays
        // its way out.
        Ui.CloseButton(card, () =>
        {
            menu.PlayVibration();
            zoom.ClosePanel();
        });
        // Uses the menu's sound source with the clip it carries, so Build has to set both before
        // it builds the panels.
        panel.AddComponent<PanelSounds>().source = menu.soundSource;
        var well = Ui.Centered("IconWell", card, new Vector2(-300, 20), new Vector2(300, 300));
        Ui.Image(well, new Color(0.55f, 0.42f, 0.85f, 0.25f), SpriteShape.Circle);
        MenuIcons.Sheep(well, Vector2.Zero, 260);
        var text = Ui.Label(Ui.Centered("Description", card, new Vector2(180, 30), new Vector2(560, 300)),
            "Herd the flock into the ranch with your dog, shear the sheep and deliver the wool.", 40, Palette.Ink, TextAnchor.MiddleLeft,
            FontStyle.Normal);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var start = Ui.Centered("StartButton", card, new Vector2(0, -250), new Vector2(440, 130));
        Ui.RaisedButton(start, new Color(0.40f, 0.78f, 0.20f), Palette.LeafDark, menu.PlayFeedingMode, SpriteShape.Rounded, 0.4f, 10f);
        Ui.Label(Ui.Stretch("Label", start), "START", 56, Palette.Cream, style: FontStyle.Bold);
        return panel;
    }

    /// <summary>
    /// Unlike the sheep event panel, this one gets no animation controller and no close button; the
    /// claim is the way out. The amounts are placeholders until the returned component fills them.
    /// </summary>
    private static RewardSuccessPanel BuildRewardPanel(Transform canvas, MenuManager menu)
    {
        var (panel, card) = Panel(canvas, "RewardPanel", new Vector2(980, 760), "REWARD", Palette.Gold, Palette.GoldDark);
        var reward = panel.AddComponent<RewardSuccessPanel>();

        var walletRow = Ui.Centered("Wallet", card, new Vector2(0, 200), new Vector2(380, 84));
        Ui.Image(walletRow, new Color(0.06f, 0.12f, 0.05f, 0.55f), SpriteShape.Rounded, 1f);
        Ui.Coin("WalletCoin", walletRow, new Vector2(0, 0.5f), new Vector2(20, 0), 90);
        menu.coinTextRewardPanel = Ui.Label(Ui.Rect("WalletText", walletRow, Vector2.Zero, Vector2.One, new Vector2(30, 0)), "0", 44, Palette.Cream, style: FontStyle.Bold);
        menu.coinTextRewardPanel.gameObject.AddComponent<WalletLabel>();

        // each slot is its icon with its amount, hidden as one when the reward pays nothing of that kind
        var cashRow = Ui.Centered("CashReward", card, new Vector2(-200, 10), new Vector2(300, 240));
        Ui.Coin("CashIcon", cashRow, new Vector2(0.5f, 1), new Vector2(0, -80), 150);
        reward.cashIcon = cashRow.gameObject;
        reward.cashText = Ui.Label(Ui.Rect("CashText", cashRow, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 30), new Vector2(0, 70)), "0", 60, Palette.Ink, style: FontStyle.Bold);

        var xpRow = Ui.Centered("XpReward", card, new Vector2(200, 10), new Vector2(300, 240));
        Ui.XpGem("XpIcon", xpRow, new Vector2(0.5f, 1), new Vector2(0, -80), 150);
        reward.xpIcon = xpRow.gameObject;
        reward.xpText = Ui.Label(Ui.Rect("XpText", xpRow, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 30), new Vector2(0, 70)), "0", 60, Palette.Ink, style: FontStyle.Bold);

        var claim = Ui.Centered("ClaimRewardButton", card, new Vector2(0, -250), new Vector2(440, 130));
        // The handler needs the very button it is attached to, which does not exist while the
        // handler is being written. It captures the variable, which is assigned as soon as the
        // helper returns and so before a click can come.
        Button? claimButton = null;
        claimButton = Ui.RaisedButton(claim, new Color(0.40f, 0.78f, 0.20f), Palette.LeafDark, () => menu.ClaimReward(claimButton!),
            SpriteShape.Rounded, 0.4f, 10f);
        Ui.Label(Ui.Stretch("Label", claim), "CLAIM", 56, Palette.Cream, style: FontStyle.Bold);

        // The order counts: entry 0 is the coins, to which the repeating clink is added below, and
        // entry 1 the XP gems.
        reward.coinParticles = new[]
        {
            Burst(card, "CoinParticles", new Vector2(-200, 60), (t, i) => Ui.Coin("Coin" + i, t, new Vector2(0.5f, 0.5f), Vector2.Zero, 60)),
            Burst(card, "XpParticles", new Vector2(200, 60), (t, i) => Ui.XpGem("Gem" + i, t, new Vector2(0.5f, 0.5f), Vector2.Zero, 56)),
        };
        // the coins clink in one after another as they fly out
        var clink = reward.coinParticles[0]!.AddComponent<SoundRepeater>();
        clink.audioSource = menu.soundSource;
        clink.clip = ClipLibrary.Get("coin clink");
        panel.AddComponent<PanelSounds>().source = menu.soundSource;
        return reward;
    }

    /// <summary>
    /// Stacks ten pieces on one point for ClaimBurst to spread, with the component's own radius and
    /// time, as none are set here. The index gives each piece its own name. The holder is left
    /// hidden until the reward panel needs it.
    /// </summary>
    private static GameObject Burst(RectTransform card, string name, Vector2 at, Func<Transform, int, RectTransform> piece)
    {
        var burst = Ui.Centered(name, card, at, new Vector2(10, 10));
        for (int i = 0; i < 10; i++) piece(burst, i);
        burst.gameObject.AddComponent<ClaimBurst>();
        burst.gameObject.SetActive(false);
        return burst.gameObject;
    }
}
