/// <summary>
/// The pieces every gameplay HUD is made of: the top strip (wallet, pause, objective, the way back to the menu),
/// the walking stick, and the panels that glide in over the game (pause, win, fail and the other result panels).
/// Laid out on a canvas of <see cref="Ui.HudResolution"/>.
/// </summary>
public static class Hud
{
    /// <summary>
    /// The height kept clear at the top of every HUD for the gameplay banner, in HUD canvas units. Everything the
    /// HUDs anchor to the top edge is placed below it through <see cref="TopBox"/>. The banner is 50 pixels high
    /// whatever the window; in HUD units that is 50 at 1280 × 720, 65 in a 900 × 600 window and 69 in an
    /// 800 × 600 one, so the strip clears it down to that size.
    /// </summary>
    public const float BannerStrip = 72f;

    /// <summary>A HUD canvas on <see cref="Ui.HudResolution"/>.</summary>
    public static GameObject Canvas(string name, int sortingOrder = 10) => Ui.Canvas(name, sortingOrder, Ui.HudResolution);

    /// <summary>A box anchored to the top edge at <paramref name="anchorX"/>, <paramref name="position"/> measured
    /// from the bottom of the banner strip.</summary>
    public static RectTransform TopBox(string name, Transform parent, float anchorX, Vector2 position, Vector2 size) =>
        Ui.Box(name, parent, new Vector2(anchorX, 1), position - new Vector2(0, BannerStrip), size);

    // ---- the top strip ----

    /// <summary>The wallet pill: a coin and the amount, at the top left unless placed elsewhere; returns the
    /// amount's text ("CoinsText").</summary>
    public static Text CoinsBar(Transform root, out RectTransform bar, float anchorX = 0f, Vector2? position = null)
    {
        bar = TopBox("CoinsBar", root, anchorX, position ?? new Vector2(150, -44), new Vector2(250, 58));
        Ui.Image(bar, Palette.Panel, SpriteShape.Rounded, 0.5f);
        Ui.Image(Ui.Box("CoinIcon", bar, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(42, 42)), Palette.Gold, SpriteShape.Circle);
        Ui.Label(Ui.Box("CoinMark", bar, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(42, 42)), "$", 26, Palette.Dark,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        return Ui.Label(Ui.Box("CoinsText", bar, new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(170, 50)),
            "0", 30, Palette.Cream, TextAnchor.MiddleLeft, FontStyle.Bold);
    }

    /// <summary>The pause button ("II") at the top right; the caller binds what it opens.</summary>
    public static Button PauseButton(Transform root) =>
        Ui.Button("PauseButton", root, new Vector2(1, 1), new Vector2(-50, -44 - BannerStrip), new Vector2(64, 58), Palette.Panel, "II", 28);

    /// <summary>The green "MENU" button at the top left that leaves the mode through <paramref name="leave"/>.</summary>
    public static Button MenuButton(Transform root, LeaveToMenu leave)
    {
        var home = TopBox("HomeButton", root, 0f, new Vector2(90, -60), new Vector2(140, 70));
        return Ui.RaisedButton(home, "MENU", 30, Palette.Leaf, Palette.LeafDark, leave.Home, depth: 6f);
    }

    /// <summary>The objective box at the top centre with its typer ("ObjectivePanel"), hidden until the
    /// level types its first line.</summary>
    public static TextTyper ObjectiveTyper(Transform root)
    {
        var objective = TopBox("ObjectivePanel", root, 0.5f, new Vector2(0, -52), new Vector2(720, 76));
        var box = Ui.Stretch("ObjectiveBox", objective);
        Ui.Image(box, Palette.Panel, SpriteShape.Rounded, 0.4f);
        Ui.Glyph(Ui.Box("ObjectiveIcon", box, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(40, 40)), "★", Palette.Gold);
        var typer = objective.gameObject.AddComponent<TextTyper>();
        typer.uiText = Ui.Label(Ui.Rect("ObjectiveText", box, Vector2.Zero, Vector2.One, new Vector2(30, 0), new Vector2(-100, -10)),
            "", 24, Palette.Cream, TextAnchor.MiddleLeft);
        typer.uiText.horizontalOverflow = HorizontalWrapMode.Wrap;
        typer.typingSound = objective.gameObject.AddComponent<AudioSource>();
        typer.typingSound.playOnAwake = false;
        typer.soundSource = objective.gameObject.AddComponent<AudioSource>();
        typer.soundSource.playOnAwake = false;
        typer.clip = ClipLibrary.Get("type_click");
        objective.gameObject.SetActive(false);
        return typer;
    }

    /// <summary>A one-line objective on a board at the top centre; returns its text ("ObjectiveText").</summary>
    public static Text ObjectiveLine(Transform root, out RectTransform panel, string text = "", float width = 640f)
    {
        panel = TopBox("ObjectivePanel", root, 0.5f, new Vector2(0, -52), new Vector2(width, 64));
        Ui.Image(panel, Palette.Panel, SpriteShape.Rounded, 0.4f);
        return Ui.Label(Ui.Stretch("ObjectiveText", panel), text, 26, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
    }

    /// <summary>A one-line hint in small light text.</summary>
    public static Text HintLine(string name, Transform parent, Vector2 anchor, Vector2 position, float width, string text) =>
        Ui.Label(Ui.Box(name, parent, anchor, position, new Vector2(width, 26)), text, 18, Palette.Hint);

    // ---- walking ----

    /// <summary>The on-screen walking stick at the bottom left ("WalkStick" with its "Knob"), dragged by the pointer.</summary>
    public static TouchStick WalkStick(Transform parent)
    {
        var stickBase = Ui.Box("WalkStick", parent, new Vector2(0, 0), new Vector2(170, 170), new Vector2(200, 200));
        Ui.Image(stickBase, Palette.Faint, SpriteShape.Circle).raycastTarget = true;
        var knob = Ui.Box("Knob", stickBase, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        Ui.Image(knob, new Color(1, 1, 1, 0.7f), SpriteShape.Circle);
        var stick = stickBase.gameObject.AddComponent<TouchStick>();
        var drag = stickBase.gameObject.AddComponent<StickDragInput>();
        drag.walkStick = stick;
        drag.knob = knob;
        return stick;
    }

    // ---- panels ----

    /// <summary>
    /// A panel that glides in: a hidden full-screen parent named <paramref name="name"/> whose first child
    /// (<paramref name="name"/>"Content", a board with a canvas group) is the part that moves and fades. With
    /// <paramref name="dim"/> the parent veils the game and takes the pointer; without, only the board does.
    /// </summary>
    public static GameObject GlidePanel(string name, Transform root, Vector2 size, out RectTransform content, bool dim = true)
    {
        var parent = Ui.Stretch(name, root);
        if (dim) Ui.Image(parent, Palette.Dim).raycastTarget = true;
        content = Ui.Box(name + "Content", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.Image(content, Palette.Panel, SpriteShape.Rounded, 0.12f).raycastTarget = !dim;
        content.gameObject.AddComponent<CanvasGroup>();
        parent.gameObject.SetActive(false);
        return parent.gameObject;
    }

    /// <summary>A panel's title across its top ("Title").</summary>
    public static Text Title(RectTransform box, string text, Color color) =>
        Ui.Label(Ui.Box("Title", box, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(500, 56)), text, 40, color,
            TextAnchor.MiddleCenter, FontStyle.Bold);

    /// <summary>A row of <paramref name="n"/> star glyphs under a panel's title ("Stars"), the middle one raised.</summary>
    public static RectTransform Stars(RectTransform box, int n)
    {
        var stars = Ui.Box("Stars", box, new Vector2(0.5f, 1), new Vector2(0, -106), new Vector2(260, 60));
        for (int i = 0; i < n; i++)
            Ui.Glyph(Ui.Box("Star" + i, stars, new Vector2(0.5f, 0.5f), new Vector2((i - (n - 1) / 2f) * 76, i == 1 ? 8 : 0),
                new Vector2(60, 60)), "★", Palette.Gold);
        return stars;
    }

    /// <summary>A "label   value" line of a result panel; returns the value's text.</summary>
    public static Text Row(RectTransform box, string label, float y, string value)
    {
        Ui.Label(Ui.Box(label + "Label", box, new Vector2(0.5f, 0.5f), new Vector2(-100, y), new Vector2(180, 40)), label, 26,
            Palette.Caption, TextAnchor.MiddleRight);
        return Ui.Label(Ui.Box(label + "Value", box, new Vector2(0.5f, 0.5f), new Vector2(100, y), new Vector2(180, 40)), value, 28,
            Palette.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
    }

    /// <summary>A line of plain text across a panel.</summary>
    public static Text Line(string name, RectTransform box, float y, string text, int fontSize = 22, float width = 460f) =>
        Ui.Label(Ui.Box(name, box, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(width, 40)), text, fontSize, Palette.Cream);

    /// <summary>A button of the bottom row of a panel, <paramref name="x"/> from its centre.</summary>
    public static Button BottomButton(RectTransform box, string name, string label, Color color, float x, Action onClick,
        float width = 170f, int fontSize = 28)
    {
        var b = Ui.Button(name, box, new Vector2(0.5f, 0), new Vector2(x, 56), new Vector2(width, 60), color, label, fontSize);
        b.onClick.AddPersistent(onClick);
        return b;
    }

    /// <summary>A wide button of a panel's middle column, <paramref name="y"/> from its centre.</summary>
    public static Button ColumnButton(RectTransform box, string name, string label, Color color, float y, Action onClick,
        float x = 0f, float width = 260f)
    {
        var b = Ui.Button(name, box, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, 60), color, label, 28);
        b.onClick.AddPersistent(onClick);
        return b;
    }

    /// <summary>The parts a result panel reveals one after another: its title, its stars and its bars.</summary>
    public static void Reveal(GameObject panel, Transform header, Transform? stars, Transform bars)
    {
        var data = panel.AddComponent<PanelData>();
        data.headerBarParent = header;
        data.starsParent = stars;
        data.barsParent = bars;
    }

    /// <summary>
    /// A result panel (win, fail, a hand-over): a glide panel with a title, <paramref name="stars"/> stars and a
    /// "Bars" layer for its rows and buttons, revealed in that order.
    /// </summary>
    public static ResultPanel Result(string name, Transform root, Vector2 size, string title, Color titleColor, int stars = 3,
        bool dim = true)
    {
        var panel = GlidePanel(name, root, size, out var content, dim);
        var header = Title(content, title, titleColor);
        var starRow = Stars(content, stars);
        var bars = Ui.Stretch("Bars", content);
        Reveal(panel, header.transform, stars > 0 ? starRow : null, bars);
        return new ResultPanel(panel, content, header, bars);
    }

    /// <summary>
    /// The pause panel: "Paused" over Resume, Restart and Home ("ResumeButton", "PauseRestartButton",
    /// "PauseHomeButton"), the first at <paramref name="firstButtonY"/> from the board's centre and the others
    /// below it; a mode that cannot be restarted passes no <paramref name="restart"/> and has no Restart.
    /// <paramref name="resume"/> receives the panel, for the controllers that close it themselves.
    /// </summary>
    public static GameObject PausePanel(Transform root, Action<GameObject> resume, Action? restart, Action home,
        Vector2? size = null, float firstButtonY = 40f, bool dim = true) =>
        PausePanel(root, resume, restart, home, out _, size, firstButtonY, dim);

    public static GameObject PausePanel(Transform root, Action<GameObject> resume, Action? restart, Action home, out RectTransform content,
        Vector2? size = null, float firstButtonY = 40f, bool dim = true)
    {
        var pause = GlidePanel("PausePanel", root, size ?? new Vector2(480, 380), out content, dim);
        Title(content, "Paused", Palette.Cream);
        float y = firstButtonY;
        ColumnButton(content, "ResumeButton", "Resume", Palette.Green, y, () => resume(pause));
        if (restart != null) ColumnButton(content, "PauseRestartButton", "Restart", Palette.Orange, y -= 74f, restart);
        ColumnButton(content, "PauseHomeButton", "Home", Palette.Blue, y - 74f, home);
        QualityPicker(content);
        // the medium rectangle shows at the bottom left while the game is paused
        pause.AddComponent<MRECHandler>();
        return pause;
    }

    private static readonly Sprite QualityOn = Sprite.Create("QualityOn", SpriteShape.Rounded, Palette.Gold);
    private static readonly Sprite QualityOff = Sprite.Create("QualityOff", SpriteShape.Rounded, Palette.Blue);

    /// <summary>
    /// The quality picker on a strip under a board ("QualityPicker"): "Quality" and one button per level
    /// ("QualityLowButton", "QualityMediumButton", "QualityHighButton"), the level on in gold. It moves and fades
    /// with the board; what it changes shows at once in the game behind the panel.
    /// </summary>
    public static Settings QualityPicker(RectTransform board)
    {
        var strip = Ui.Rect("QualityPicker", board, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -12), new Vector2(460, 64),
            new Vector2(0.5f, 1));
        Ui.Image(strip, Palette.Panel, SpriteShape.Rounded, 0.4f);
        Ui.Label(Ui.Box("Label", strip, new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(110, 40)), "Quality", 20, Palette.Caption,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var picker = strip.gameObject.AddComponent<Settings>();
        picker.white = QualityOn;
        picker.blue = QualityOff;
        var names = QualitySettings.names;
        picker.buttons = new Button?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            int level = i;
            var b = Ui.Button("Quality" + names[i] + "Button", strip, new Vector2(0, 0.5f), new Vector2(175 + 108 * i, 0), new Vector2(100, 46),
                Color.white, names[i].ToUpperInvariant(), 17);
            b.image!.sprite = QualityOff;
            b.onClick.AddPersistent(() => picker.SetQuality(level));
            picker.buttons[i] = b;
        }
        return picker;
    }

    /// <summary>A full-screen black veil that fades in, holds and fades out each time it is shown.</summary>
    public static GameObject Flash(string name, Transform root, float startAlpha, float fadeIn, float hold, float fadeOut)
    {
        var rect = Ui.Stretch(name, root);
        Ui.Image(rect, new Color(0f, 0f, 0f, 1f));
        rect.gameObject.AddComponent<CanvasGroup>().alpha = startAlpha;
        var fade = rect.gameObject.AddComponent<FadeOverlay>();
        fade.startAlpha = startAlpha;
        fade.fadeIn = fadeIn;
        fade.hold = hold;
        fade.fadeOut = fadeOut;
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }
}

/// <summary>A result panel as built: the hidden parent to show, its board, its title and its "Bars" layer.</summary>
public sealed record ResultPanel(GameObject panel, RectTransform content, Text title, RectTransform bars);
