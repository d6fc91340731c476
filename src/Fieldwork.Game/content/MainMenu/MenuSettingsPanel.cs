/// <summary>
/// The menu's settings panel: sound, music and vibration with their levels, the quality stepper and the reset of
/// all progress on the left; the graphics options on the right; the outbound links and quitting along the bottom.
/// Resetting and quitting each ask first on a card of their own. The card sits below the banner strip.
/// </summary>
public static class MenuSettingsPanel
{
    /// <summary>
    /// The two names identify the cards, and Confirmation also cuts "Panel" out of them to name
    /// each card's buttons, so renaming a constant renames those buttons too.
    /// </summary>
    public const string ResetConfirmName = "ResetConfirmPanel";
    public const string QuitConfirmName = "QuitConfirmPanel";

    /// <summary>
    /// Both sprites are shared by the sound, music and vibration switches, since
    /// SettingSoundsButton receives one on picture and one off picture for the lot.
    /// </summary>
    private static readonly Sprite SwitchOn = Sprite.Create("SwitchOn", SpriteShape.Rounded, Palette.Leaf);
    private static readonly Sprite SwitchOff = Sprite.Create("SwitchOff", SpriteShape.Rounded, new Color(0.62f, 0.60f, 0.56f));
    /// <summary>
    /// The pictures run from low to high and are handed over as an array, so their order carries
    /// the meaning and must stay in step with the quality steps.
    /// </summary>
    private static readonly Sprite[] QualityPictures =
    {
        Sprite.Create("QualityLow", SpriteShape.Rounded, new Color(0.62f, 0.48f, 0.30f)),
        Sprite.Create("QualityMedium", SpriteShape.Rounded, Palette.Azure),
        Sprite.Create("QualityHigh", SpriteShape.Rounded, Palette.Gold),
    };

    /// <summary>A switched-off arrow or button reads as unavailable, not merely darker.</summary>
    private static readonly Color Unavailable = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>Builds the panel (hidden), gliding in and out, with its two confirmation cards; returns the
    /// panel.</summary>
    public static WinPanel Build(Transform canvas, MenuManager menu, out GameObject resetConfirm, out GameObject quitConfirm)
    {
        // The root and the card get different components: the gliding and the panel sounds sit on
        // the root, the switch and graphics logic on the card.
        var (panel, card) = MenuScene.Panel(canvas, "SettingsPanel", new Vector2(1720, 900), "SETTINGS", Palette.Azure, Palette.AzureDark);
        // centred in the room below the banner
        card.anchoredPosition = new Vector2(0, -Ui.MenuBannerStrip / 2f);
        // The glide is created before the close button because that button's click captures it; it
        // is also what Build returns.
        var glide = panel.AddComponent<WinPanel>();
        panel.AddComponent<PanelSounds>().source = menu.soundSource;
        // Closing goes through the glide rather than switching the object off, so the panel can
        // move out before it is gone.
        Ui.CloseButton(card, () =>
        {
            menu.PlayVibration();
            glide.ClosePanelGlide();
        });
        // This component must exist before the rows are built: they take its methods as press
        // handlers and write their images and sliders back into its fields.
        var switches = card.gameObject.AddComponent<SettingSoundsButton>();
        switches.soundSource = menu.soundSource;
        switches.musicSource = menu.musicSource;
        switches.onSprite = SwitchOn;
        switches.offSprite = SwitchOff;

        Text RowLabel(RectTransform row, string label) =>
            Ui.Label(Ui.Rect("Label", row, new Vector2(0, 0), new Vector2(0, 1), new Vector2(230, 0), new Vector2(240, 0)), label, 42,
                Palette.Ink, TextAnchor.MiddleLeft, style: FontStyle.Bold);

        // an on/off switch whose background shows its state
        Image Switch(RectTransform row, string name, Action press)
        {
            // The switch hangs on the row's right edge, so it keeps its place there whatever the
            // row's width.
            var rect = Ui.Box(name, row, new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(150, 80));
            var image = rect.gameObject.AddComponent<Image>();
            // Every switch starts with the on picture, whatever the saved setting; the returned
            // image goes to SettingSoundsButton, which holds both pictures and can repaint it.
            image.sprite = SwitchOn;
            image.raycastTarget = true;
            var button = rect.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            button.onClick.AddPersistent(press);
            // The knob stays in the middle and nothing here moves it, so the background picture
            // alone tells on from off.
            Ui.Image(Ui.Centered("Knob", rect, Vector2.Zero, new Vector2(56, 56)), Palette.Cream, SpriteShape.Circle);
            return image;
        }

        Slider VolumeRow(string name, string label, float y, Color colour, string switchName, Action press, out Image background)
        {
            // A row 780 wide centred at -420 spans -810 to -30, which keeps it in the left half of
            // a card that reaches from -860 to 860.
            var row = Ui.Centered(name, card, new Vector2(-420, y), new Vector2(780, 96));
            var disc = Ui.Box("Icon", row, new Vector2(0, 0.5f), new Vector2(45, 0), new Vector2(86, 86));
            Ui.Image(disc, colour, SpriteShape.Circle);
            Ui.Label(Ui.Stretch("Note", disc), "♪", 54, Palette.Cream, style: FontStyle.Bold);
            RowLabel(row, label);
            background = Switch(row, switchName, press);
            // The slider stretches with the row and the negative width is taken off: 780 - 520
            // leaves 260 units, with the label to its left and the switch to its right.
            return Ui.Slider(Ui.Rect("Slider", row, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(90, 0), new Vector2(-520, 70)), colour);
        }

        // The call fills two owners at once: the slider is returned to the menu, while the
        // switch's background goes straight into SettingSoundsButton through the out argument.
        menu.soundSlider = VolumeRow("SoundRow", "Sound", 255, Palette.Red, "SoundSwitch", switches.soundVolunbyButton, out switches.buttonImgSound);
        // The listener drops the new level and calls soundVolum without arguments; the slider is
        // already stored in menu.soundSlider when this can first run.
        menu.soundSlider.onValueChanged.AddPersistent(_ => menu.soundVolum());
        menu.musicSlider = VolumeRow("MusicRow", "Music", 150, new Color(0.55f, 0.42f, 0.85f), "MusicSwitch", switches.musicVolunbyButton,
            out switches.buttonImgMusic);
        menu.musicSlider.onValueChanged.AddPersistent(_ => menu.musicVolum());
        // The menu and the switch component share the same two slider objects, so a level moved by
        // one is seen by the other.
        switches.soundLevelSlider = menu.soundSlider;
        switches.musicLevelSlider = menu.musicSlider;

        // Vibration has no level, so this row skips VolumeRow and uses only the label and the
        // switch.
        var vibrateRow = Ui.Centered("VibrationRow", card, new Vector2(-420, 45), new Vector2(780, 96));
        RowLabel(vibrateRow, "Vibration");
        switches.buttonImgVibrate = Switch(vibrateRow, "VibrationSwitch", switches.vibrateButton);

        // the three-step quality picker
        var qualityRow = Ui.Centered("QualityRow", card, new Vector2(-420, -70), new Vector2(780, 120));
        RowLabel(qualityRow, "Quality");
        // Measured from the row's right edge, the picture covers -330 to -130, the left arrow -438
        // to -342 and the right arrow -118 to -22, which leaves 12 units between them.
        var picture = Ui.Box("QualityPicture", qualityRow, new Vector2(1, 0.5f), new Vector2(-230, 0), new Vector2(200, 96));
        switches.graphicImg = picture.gameObject.AddComponent<Image>();
        switches.graphicsSprites = QualityPictures;
        // The text starts empty; it is passed to QualityCaption below together with the picker
        // whose step it accompanies.
        var pictureText = Ui.Label(Ui.Stretch("Label", picture), "", 34, Palette.Cream, style: FontStyle.Bold);
        Button Arrow(string name, string glyph, float x, Action press)
        {
            var rect = Ui.Box(name, qualityRow, new Vector2(1, 0.5f), new Vector2(x, 0), new Vector2(96, 96));
            var b = Ui.RaisedButton(rect, Palette.Azure, Palette.AzureDark, press, SpriteShape.Circle, 1f, 6f);
            // In Unity the colour block is a struct, so the changed copy has to be assigned back
            // before the button shows the new disabled colour.
            var colours = b.colors;
            colours.disabledColor = Unavailable;
            b.colors = colours;
            Ui.Label(Ui.Stretch("Arrow", rect), glyph, 48, Palette.Cream, style: FontStyle.Bold);
            return b;
        }
        // The arrows are kept in the picker's fields so that it can disable them; the greyed
        // colour set in Arrow appears only while a button is not interactable.
        switches.leftButton = Arrow("QualityLeftButton", "◀", -390, switches.LeftButton);
        switches.rightBtn = Arrow("QualityRightButton", "▶", -70, switches.RightButton);
        var caption = card.gameObject.AddComponent<QualityCaption>();
        caption.picker = switches;
        caption.text = pictureText;

        BuildGraphicsOptions(card);

        // The card is built on the canvas after the settings panel, not inside it, and later
        // siblings draw over earlier ones in Unity's interface. ResetProgress is reached only
        // through its ERASE button.
        resetConfirm = Confirmation(canvas, ResetConfirmName, "START OVER?", Palette.Red, Palette.RedDark,
            "Your coins, levels, achievements, daily rewards and settings are all erased and the game starts over.",
            "CANCEL", "ERASE", menu.ResetProgress);
        // This relies on Confirmation having put a UIPanelController on the card through
        // MenuScene.Animated; the button below captures the controller to open it.
        var confirmReset = resetConfirm.GetComponent<UIPanelController>()!;
        var reset = Ui.Centered("ResetProgressButton", card, new Vector2(-420, -210), new Vector2(480, 96));
        Ui.RaisedButton(reset, "RESET PROGRESS", 36, new Color(0.62f, 0.60f, 0.56f), new Color(0.42f, 0.40f, 0.37f), () =>
        {
            menu.PlayVibration();
            // The manager is looked up at the moment of the press, not while building, and without
            // one the press only vibrates.
            UIPanelManager.Instance?.OpenPanel(confirmReset);
        }, depth: 8f);

        quitConfirm = Confirmation(canvas, QuitConfirmName, "QUIT GAME?", Palette.Red, Palette.RedDark,
            "Your farm is saved. Come back soon!", "STAY", "QUIT", menu.Exit);
        var confirmQuit = quitConfirm.GetComponent<UIPanelController>()!;

        // The table comes after the quit card because its last entry captures confirmQuit. The
        // first three entries call the menu directly; quitting only opens the card, and menu.Exit
        // runs from there.
        var linkButtons = new (string name, string label, Action click, Color face, Color edge)[]
        {
            ("RateUsButton", "RATE US", menu.RateUs, Palette.Gold, Palette.GoldDark),
            ("PrivacyButton", "PRIVACY", menu.PrivacyPolicy, Palette.Azure, Palette.AzureDark),
            ("MoreGamesButton", "MORE GAMES", menu.moreGames, Palette.Leaf, Palette.LeafDark),
            ("QuitButton", "QUIT GAME", () => UIPanelManager.Instance?.OpenPanel(confirmQuit), Palette.Red, Palette.RedDark),
        };
        for (int i = 0; i < linkButtons.Length; i++)
        {
            var l = linkButtons[i];
            // The centres fall at -600, -200, 200 and 600, so buttons 360 wide stand 40 apart and
            // end at 780, inside the card's edge at 860. A fifth would be centred at 1000, off the
            // card.
            var rect = Ui.Centered(l.name, card, new Vector2(-600 + 400 * i, -385), new Vector2(360, 100));
            Ui.RaisedButton(rect, l.face, l.edge, l.click, SpriteShape.Rounded, 0.4f, 9f);
            Ui.Label(Ui.Stretch("Label", rect), l.label, 38, Palette.Cream, style: FontStyle.Bold);
        }
        return glide;
    }

    /// <summary>A card over everything that asks before something that cannot be undone: a message, a button
    /// that closes it ("…CancelButton") and one that goes ahead ("…ConfirmButton").</summary>
    private static GameObject Confirmation(Transform canvas, string name, string title, Color header, Color edge, string message,
        string cancel, string confirm, Action goAhead)
    {
        var (panel, card) = MenuScene.Panel(canvas, name, new Vector2(1000, 560), title, header, edge);
        var text = Ui.Label(Ui.Centered("Message", card, new Vector2(0, 40), new Vector2(840, 200)), message, 40, Palette.Ink,
            TextAnchor.MiddleCenter, FontStyle.Normal);
        // Wrapping breaks the long reset message into lines within the 840 units of its box
        // instead of letting it run past the card.
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        // For "ResetConfirmPanel" the stem is "ResetConfirm", which gives
        // "ResetConfirmCancelButton" and "ResetConfirmConfirmButton".
        string stem = name.Replace("Panel", "", StringComparison.Ordinal);
        // it pops out of the middle and back; the panel manager opens it
        var zoom = MenuScene.Animated(panel, UIPanelController.AnimationType.ZoomCenter, 0.3f);
        var no = Ui.Centered(stem + "CancelButton", card, new Vector2(-220, -185), new Vector2(360, 110));
        Ui.RaisedButton(no, cancel, 44, Palette.Azure, Palette.AzureDark, zoom.ClosePanel, depth: 9f);
        var yes = Ui.Centered(stem + "ConfirmButton", card, new Vector2(220, -185), new Vector2(360, 110));
        Ui.RaisedButton(yes, confirm, 44, Palette.Red, Palette.RedDark, () =>
        {
            // The card closes at once, without its zoom, and before the action runs, so the action
            // never starts with the question still open.
            zoom.ClosePanelImmediate();
            goAhead();
        }, depth: 9f);
        return panel;
    }

    /// <summary>The graphics options on the right half of the settings card; the scene's loader comes with its
    /// service objects.</summary>
    private static void BuildGraphicsOptions(RectTransform card)
    {
        // The component goes on the card first, since each option below binds one of its methods
        // and is then stored in one of its fields.
        var options = card.gameObject.AddComponent<Settings_Menu>();
        Toggle Option(string name, string label, int i, Action changed)
        {
            // The remainder picks the column and the whole division the row: option 5 gives column
            // 1, row 2, so x is 620 and y is 85.
            var row = Ui.Centered(name, card, new Vector2(220 + 400 * (i % 2), 255 - 85 * (i / 2)), new Vector2(380, 80));
            // The label stretches over the row less 100 units, shifted left by half of that, which
            // leaves the right end free for the tick box.
            Ui.Label(Ui.Rect("Label", row, Vector2.Zero, Vector2.One, new Vector2(-50, 0), new Vector2(-100, 0)), label, 32, Palette.Ink,
                TextAnchor.MiddleLeft, style: FontStyle.Bold);
            var box = Ui.Box("Box", row, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(70, 70));
            var back = Ui.Image(box, new Color(0.78f, 0.72f, 0.60f), SpriteShape.Rounded, 0.3f);
            back.raycastTarget = true;
            var check = Ui.Label(Ui.Stretch("Check", box), "✓", 54, Palette.LeafDark, style: FontStyle.Bold);
            var toggle = box.gameObject.AddComponent<Toggle>();
            toggle.targetGraphic = back;
            // Unity's Toggle shows this graphic only while it is on, so the tick needs no code of
            // its own.
            toggle.graphic = check;
            // The box starts unticked without raising an event, and the listener is attached only
            // afterwards, so building the panel changes no graphics setting.
            toggle.SetIsOnWithoutNotify(false);
            toggle.onValueChanged.AddPersistent(_ => changed());
            return toggle;
        }
        options.displayFPS = Option("DisplayFpsOption", "Show FPS", 0, options.Set_Display_FPS);
        options.bloomEffect = Option("BloomOption", "Bloom", 1, options.Set_Bloom_Effect);
        options.postEffects = Option("PostEffectsOption", "Post effects", 2, options.Set_Post_Effects);
        options.fogEffect = Option("FogOption", "Fog", 3, options.Set_Fog_Effect);
        options.dynamicResolution = Option("DynamicResolutionOption", "Dynamic res.", 4, options.Set_Dynamic_Resolution);
        options.vSync = Option("VSyncOption", "V-sync", 5, options.Set_vSync);
        // The seventh option stands alone in the fourth row at y 0. An eighth would fit beside it,
        // but a ninth would land at -85, on top of the first list.
        options.HDR = Option("HdrOption", "HDR", 6, options.Set_HDR);

        Dropdown List(string name, string label, int i, string[] choices, Action changed)
        {
            // The lists sit at -95, -185 and -275. The last ends at -315, just above the link
            // buttons, whose top is at -335, so a fourth would run into them.
            var row = Ui.Centered(name, card, new Vector2(420, -95 - 90 * i), new Vector2(780, 80));
            Ui.Label(Ui.Rect("Label", row, new Vector2(0, 0), new Vector2(0, 1), new Vector2(150, 0), new Vector2(300, 0)), label, 34,
                Palette.Ink, TextAnchor.MiddleLeft, style: FontStyle.Bold);
            var box = Ui.Box("List", row, new Vector2(1, 0.5f), new Vector2(-220, 0), new Vector2(420, 72));
            var back = Ui.Image(box, Palette.Cream, SpriteShape.Rounded, 0.3f);
            back.raycastTarget = true;
            var caption = Ui.Label(Ui.Stretch("Caption", box), "", 32, Palette.Ink, style: FontStyle.Bold);
            var list = box.gameObject.AddComponent<Dropdown>();
            list.targetGraphic = back;
            list.captionText = caption;
            // The choices go in before the listener is attached, so filling the list cannot call
            // the handler.
            list.AddOptions(choices);
            list.onValueChanged.AddPersistent(_ => changed());
            return list;
        }
        // These choices come from QualitySettings.names, so the list follows the configured
        // levels; the two lists below have fixed texts.
        options.qualityLevel = List("QualityLevelOption", "Detail", 0, QualitySettings.names, options.Set_Quality_Level);
        // A dropdown reports its choice as an index, so the order of the texts matters: "50 %" is
        // value 2.
        options.resolutionQuality = List("ResolutionOption", "Resolution", 1, new[] { "Full", "70 %", "50 %", "30 %" }, options.Set_Resolution_Quality);
        options.antiAliasing = List("AntiAliasingOption", "Anti-aliasing", 2, new[] { "Off", "2×", "4×", "8×" }, options.Set_Anti_Aliasing);
    }
}
