/// <summary>The look shared by the gameplay HUDs: the palette, the wallet pill and the result-panel pieces.</summary>
public static class HudKit
{
    public static readonly Color Panel = new(0.10f, 0.16f, 0.08f, 0.86f);
    public static readonly Color Cream = new(0.98f, 0.95f, 0.86f);
    public static readonly Color Green = new(0.30f, 0.62f, 0.20f);
    public static readonly Color Orange = new(0.93f, 0.55f, 0.15f);
    public static readonly Color Red = new(0.78f, 0.22f, 0.18f);
    public static readonly Color Blue = new(0.22f, 0.48f, 0.80f);
    public static readonly Color Dark = new(0.12f, 0.14f, 0.12f);
    public static readonly Color Gold = new(1f, 0.80f, 0.22f);
    public static readonly Color Faint = new(1f, 1f, 1f, 0.22f);

    /// <summary>The wallet pill at the top left: a coin and the amount; returns the amount's text.</summary>
    public static Text CoinsBar(Transform root, out RectTransform bar)
    {
        bar = Ui.Box("CoinsBar", root, new Vector2(0, 1), new Vector2(150, -44), new Vector2(250, 58));
        Ui.Image(bar, Panel, SpriteShape.Rounded, 0.5f);
        Ui.Image(Ui.Box("CoinIcon", bar, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(42, 42)), Gold, SpriteShape.Circle);
        Ui.Label(Ui.Box("CoinMark", bar, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(42, 42)), "$", 26, Dark,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        return Ui.Label(Ui.Box("CoinsText", bar, new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(170, 50)),
            "0", 30, Cream, TextAnchor.MiddleLeft, FontStyle.Bold);
    }

    public static Text Title(RectTransform box, string text, Color color) =>
        Ui.Label(Ui.Box("Title", box, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(500, 56)), text, 40, color,
            TextAnchor.MiddleCenter, FontStyle.Bold);

    /// <summary>A row of <paramref name="n"/> star glyphs under a panel's title, the middle one raised.</summary>
    public static RectTransform Stars(RectTransform box, int n)
    {
        var stars = Ui.Box("Stars", box, new Vector2(0.5f, 1), new Vector2(0, -106), new Vector2(260, 60));
        for (int i = 0; i < n; i++)
        {
            var s = Ui.Image(Ui.Box("Star" + i, stars, new Vector2(0.5f, 0.5f), new Vector2((i - (n - 1) / 2f) * 76, i == 1 ? 8 : 0),
                new Vector2(60, 60)), Gold, SpriteShape.Glyph);
            s.sprite = new Sprite("star", SpriteShape.Glyph, glyph: "★");
        }
        return stars;
    }

    /// <summary>A "label   value" line of a result panel; returns the value's text.</summary>
    public static Text Row(RectTransform box, string label, float y, string value)
    {
        Ui.Label(Ui.Box(label + "Label", box, new Vector2(0.5f, 0.5f), new Vector2(-100, y), new Vector2(180, 40)), label, 26,
            new Color(1, 1, 1, 0.75f), TextAnchor.MiddleRight);
        return Ui.Label(Ui.Box(label + "Value", box, new Vector2(0.5f, 0.5f), new Vector2(100, y), new Vector2(180, 40)), value, 28,
            Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
    }

    /// <summary>A result or pause panel: a hidden full-screen parent whose first child is the boxed content that
    /// glides and fades in (with its canvas group).</summary>
    public static GameObject GlidePanel(string name, Transform root, Vector2 size, out RectTransform content)
    {
        var parent = Ui.Stretch(name, root);
        content = Ui.Box(name + "Content", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.Image(content, Panel, SpriteShape.Rounded, 0.12f).raycastTarget = true;
        content.gameObject.AddComponent<CanvasGroup>();
        parent.gameObject.SetActive(false);
        return parent.gameObject;
    }

    /// <summary>A steer button that counts as held while the pointer is down.</summary>
    public static VehicleButton HoldButton(string name, Transform parent, Vector2 pos, string label)
    {
        var b = CampaignHudBuilder.MakeButton(name, parent, new Vector2(0, 0), pos, new Vector2(130, 130), Faint, label, 48);
        var vb = b.gameObject.AddComponent<VehicleButton>();
        b.gameObject.AddComponent<HoldToPress>().target = vb;
        return vb;
    }

    /// <summary>
    /// The driving controls of the challenge scenes onto <paramref name="mb"/>: left and right steer buttons, the
    /// swipe steering area with its wheel (and, with <paramref name="angleBar"/>, the angle bar), and the gas and
    /// brake pedals that latch through <paramref name="gas"/> and <paramref name="brake"/>.
    /// </summary>
    public static SwipeSteeringController DrivingControls(Transform veh, MobileButtons mb, Action gas, Action brake,
        bool angleBar = false, string? hint = null)
    {
        mb.leftButton = HoldButton("SteerLeft", veh, new Vector2(90, 120), "<");
        mb.rightButton = HoldButton("SteerRight", veh, new Vector2(260, 120), ">");
        var swipe = Ui.Box("SwipeSteering", veh, new Vector2(0, 0), new Vector2(260, 170), new Vector2(480, 300));
        Ui.Image(swipe, new Color(1, 1, 1, 0.06f), SpriteShape.Rounded, 0.2f).raycastTarget = true;
        var wheel = Ui.Box("SwipeWheel", swipe, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(170, 170));
        Ui.Image(wheel, new Color(0.15f, 0.15f, 0.15f, 0.8f), SpriteShape.Circle);
        Ui.Image(Ui.Box("Hub", wheel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56)), Blue, SpriteShape.Circle);
        var ssc = swipe.gameObject.AddComponent<SwipeSteeringController>();
        ssc.swipeImageArea = swipe;
        ssc.steeringWheelImage = wheel;
        ssc.steeringWheelImageToScale = wheel;
        if (angleBar)
        {
            var bar = Ui.Box("AngleBar", swipe, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(300, 10));
            Ui.Image(bar, new Color(1, 1, 1, 0.35f), SpriteShape.Rounded, 0.5f);
            var arrow = Ui.Box("AngleArrow", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 30));
            Ui.Image(arrow, Gold, SpriteShape.Rounded, 0.5f);
            ssc.angleArrow = arrow;
            ssc.angleBarRect = bar;
        }
        mb.swipeSteeringController = swipe.gameObject;

        // the pedals latch: gas stays down until brake is pressed, and the other way round
        var gasButton = CampaignHudBuilder.MakeButton("GasPedal", veh, new Vector2(1, 0), new Vector2(-110, 150), new Vector2(130, 200),
            Green, "GAS", 28);
        mb.gasButton = gasButton.gameObject.AddComponent<VehicleButton>();
        gasButton.onClick.AddPersistent(gas);
        var brakeButton = CampaignHudBuilder.MakeButton("BrakePedal", veh, new Vector2(1, 0), new Vector2(-260, 120), new Vector2(130, 140),
            Red, "BRAKE", 24);
        mb.brakeButton = brakeButton.gameObject.AddComponent<VehicleButton>();
        brakeButton.onClick.AddPersistent(brake);
        if (hint != null)
            Ui.Label(Ui.Box("DriveHint", veh, new Vector2(1, 0), new Vector2(-200, 24), new Vector2(400, 26)), hint, 18,
                new Color(1, 1, 1, 0.8f));
        return ssc;
    }
}
