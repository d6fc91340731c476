/// <summary>
/// The harvest mode's HUD: the start panel that chooses grass or wood (<see cref="GamPlayManager"/>) with its
/// loading cover, the cut progress bar, the menu button, the hint line for the chosen work and the field-cleared
/// panel; and the scene's bindings of the floating stick (hidden behind the panels, faded and released while
/// loading, put back in place after it).
/// </summary>
public static class HarvestHud
{
    public const string GrassHint = "Mow the field, then unload the bales at the barn or sell them at the factory";
    public const string WoodHint = "Drive up to the grove and fell trees; unload the logs at the saw mill or the wood yard";

    /// <summary>
    /// Expects grass and grove still switched on: hooks are attached to them here, and the caller
    /// switches both off afterwards. Enabling one later through the start panel then runs its hook
    /// and sets up the HUD for that mode.
    /// </summary>
    public static void Build(Transform canvas, GameObject hudGo, LeaveToMenu leave, MowGrassCutManager field, FloatingJoystick stick,
        GameObject grass, GameObject grove)
    {
        // ---- the cut progress, shown in the grass mode ----
        var frame = Hud.TopBox("CutProgress", canvas, 0.5f, new Vector2(0, -57.6f), new Vector2(500, 40));
        Ui.Image(frame, Palette.BarFrame, SpriteShape.Rounded, 1f);
        // The track is 12 smaller than its 500 by 40 frame in both directions, which leaves a
        // border of 6 on each side.
        var track = Ui.Box("Track", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(488, 28));
        Ui.Image(track, Palette.BarTrack, SpriteShape.Rounded, 1f);
        var fill = Ui.FillBar(Ui.Stretch("Fill", track), Palette.Wheat, 1f);
        var percent = hudGo.AddComponent<GrassCutPercent>();
        percent.percent = Ui.Label(Ui.Stretch("Percent", frame), "Grass cut 0%", 24, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        percent.bar = fill;
        // The same fill is handed to both the percent display and the field, so a replacement bar
        // has to be assigned in both places.
        field.grassCutProgressBar = fill;
        field.barParent = frame.gameObject;
        frame.gameObject.SetActive(false);

        Hud.MenuButton(canvas, leave);

        // ---- the hint for the chosen work ----
        var hint = Ui.Label(Ui.Box("WorkHint", canvas, new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(1000, 32)), "", 22,
            Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The bar and hint follow the grass root's own activation, so whatever switches the field
        // on also brings up its HUD.
        var grassOn = grass.AddComponent<EnableDisable>();
        grassOn.onEnabled.AddPersistent(() =>
        {
            frame.gameObject.SetActive(true);
            hint.text = GrassHint;
        });
        // The wood hook leaves the progress bar alone; it stays hidden because only the grass hook
        // shows it.
        grove.AddComponent<EnableDisable>().onEnabled.AddPersistent(() => hint.text = WoodHint);

        // ---- the field-cleared result ----
        var result = Ui.Stretch("FieldClearedPanel", canvas);
        // As a raycast target the full-screen dim takes the touches that would otherwise reach the
        // stick's area beneath it.
        Ui.Image(result, Palette.DimDeep).raycastTarget = true;
        var card = Ui.Card("Card", result, new Vector2(760, 420), "FIELD CLEARED", Palette.Gold, Palette.GoldDark);
        // The amount is written into the label once, while the HUD is built; showing the panel
        // pays nothing by itself.
        Ui.Label(Ui.Centered("Reward", card, new Vector2(0, 40), new Vector2(700, 90)),
            $"+{MowGrassCutManager.FullCutReward} coins", 64, Palette.Ink, style: FontStyle.Bold);
        Ui.RaisedButton(Ui.Centered("MenuButton", card, new Vector2(0, -110), new Vector2(360, 110)), "MAIN MENU", 44,
            Palette.Leaf, Palette.LeafDark, leave.Home);
        // Input is reset so that a stick held at the moment of clearing does not keep steering.
        // This panel has no hook to give the stick back, as its one button leaves for the menu.
        result.gameObject.AddComponent<EnableDisable>().onEnabled.AddPersistent(() =>
        {
            stick.HideAndResetInput();
            stick.DisableJoystick();
        });
        result.gameObject.SetActive(false);
        field.resultObj = result.gameObject;

        BuildStartPanel(canvas, hudGo, stick, grass, grove);
    }

    /// <summary>The start panel: GRASS or WOOD, and a restart of the game; a short loading cover after the choice.</summary>
    private static void BuildStartPanel(Transform canvas, GameObject hudGo, FloatingJoystick stick, GameObject grass, GameObject grove)
    {
        var loading = Ui.Stretch("HarvestLoading", canvas);
        Ui.Image(loading, Palette.DimDeep).raycastTarget = true;
        Ui.Label(Ui.Centered("LoadingText", loading, Vector2.Zero, new Vector2(600, 80)), "Loading…", 44, Palette.Cream, style: FontStyle.Bold);
        loading.gameObject.AddComponent<AutoDisableObject>().DisableTime = 1f;
        var cover = loading.gameObject.AddComponent<EnableDisable>();
        cover.onEnabled.AddPersistent(() =>
        {
            stick.HideAndResetInput();
            stick.MakeTransparent();
        });
        // The cover's disappearance is what returns the stick after a choice, so the cover must be
        // switched off again for driving to start. Disabling can also come from the scene being
        // torn down, when the stick may already be gone, hence the check.
        cover.onDisabled.AddPersistent(() =>
        {
            if (!stick.IsAlive()) return;
            stick.EnableJoystick();
            stick.MoveStick();
        });
        loading.gameObject.SetActive(false);

        var panel = Ui.Stretch("StartPanel", canvas);
        Ui.Image(panel, Palette.Dim).raycastTarget = true;
        var card = Ui.Card("StartCard", panel, new Vector2(820, 470), "HARVEST", Palette.Gold, Palette.GoldDark);
        Ui.Label(Ui.Centered("Question", card, new Vector2(0, 70), new Vector2(760, 60)), "What will you harvest today?", 36, Palette.Ink,
            style: FontStyle.Bold);
        // The manager has to exist before the buttons, which bind its methods; its object
        // references are filled in at the end, before anyone can click.
        var manager = hudGo.AddComponent<GamPlayManager>();
        // Centres at -180 and 180 with widths of 320 put the inner edges at -20 and 20, a gap of
        // 40 between the two choices.
        Ui.RaisedButton(Ui.Centered("GrassButton", card, new Vector2(-180, -40), new Vector2(320, 120)), "GRASS", 48, Palette.Leaf,
            Palette.LeafDark, manager.OnGrassCutter);
        Ui.RaisedButton(Ui.Centered("WoodButton", card, new Vector2(180, -40), new Vector2(320, 120)), "WOOD", 48, Palette.Orange,
            new Color(0.62f, 0.36f, 0.10f), manager.OnWoodCutter);
        Ui.RaisedButton(Ui.Centered("RestartButton", card, new Vector2(0, -160), new Vector2(320, 70)), "Restart game", 28, Palette.Blue,
            Palette.AzureDark, manager.Restart, depth: 6f);
        // Closing this panel does not re-enable the stick; that is left to the loading cover's
        // disable hook.
        panel.gameObject.AddComponent<EnableDisable>().onEnabled.AddPersistent(stick.DisableJoystick);

        manager.Panel = panel.gameObject;
        manager.Loading = loading.gameObject;
        manager.GrassTerrain = grass;
        manager.TreePlane = grove;
    }
}
