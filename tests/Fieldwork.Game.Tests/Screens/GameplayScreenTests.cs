/*
 * Opens gameplay scenes from the menu as a player would and checks what they have in common: the
 * banner and the HUD around it, the XP widget, music, stored graphics options, the pause panel's
 * quality picker and the zone labels. Open does the shared set-up and keeps the host in a field so
 * that Dispose can end it. Layout checks compare the boxes of what is drawn, and some repeat them
 * after resizing the window.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Game.Tests.Screens;

/// <summary>What every gameplay scene shares, met as a player opens it from the menu: the gameplay banner alone,
/// its HUD clear of it in a 1280 × 720 and a 900 × 600 window, and the stored graphics options.</summary>
public sealed class GameplayScreenTests : IDisposable
{
    private GameTestHost? _host;

    public static TheoryData<string> Scenes => new()
    {
        CampaignScene.Name, SheepScene.Name, CropScene.Name, DeliveryScene.Name, HarvestScene.Name, RaceScene.Name,
        LevelThreeScene.Name, OpenWorldScene.Name,
    };

    /// <summary>
    /// The host is null if a test ended before creating one. The window size is static and some
    /// tests leave it at 900 × 600, so it is put back for whichever test comes next.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        Screen.SetSize(1280, 720);
    }

    /// <summary>
    /// The preferences are written after the host exists but before the scene is loaded, so the
    /// scene finds them already stored when its graphics options are applied.
    /// </summary>
    private GameTestHost Open(string scene, bool fog)
    {
        Screen.SetSize(1280, 720);
        _host = new GameTestHost(GameContent.RegisterScenes, MenuScene.Name);
        Prefs.SetInt(GraphicsPrefs.FirstRun, 1);
        Prefs.SetInt(GraphicsPrefs.FogEffect, fog ? 1 : 0);
        Prefs.SetInt(GraphicsPrefs.DisplayFps, 1);
        _host.Step(2);
        SceneManager.LoadScene(scene);
        // the ad manager makes its placements 5 s after it starts, and a banner takes a moment to load
        _host.AdvanceGame(8f);
        return _host;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Banner_two_is_shown_alone_with_the_hud_clear_of_it_and_the_graphics_options_apply(string scene)
    {
        // Fog is switched by whether the scene name has an even length, so the expectation further
        // down can be worked out again from the name without another test parameter.
        var host = Open(scene, fog: scene.Length % 2 == 0);
        var ads = MaxAdsManager.instance!;
        var banners = SimulatedServices.Current.Ads;
        Assert.True(banners.BannerFor(ads.BannerTwoAdUnitId)!.IsVisible, "banner two");
        Assert.False(banners.BannerFor(ads.BannerOneAdUnitId)!.Shown, "banner one");
        Assert.True(host.Get(ChangeBanner.TopBannerBackground).GetComponent<Image>()!.enabled);

        var loader = host.Get(GraphicsLoader.Name).GetComponent<Load_Settings>()!;
        // The scene was reached through the menu, so its loader must not act as the one of the
        // launch scene.
        Assert.False(loader.isFirstScene);
        Assert.NotNull(loader.GetComponent<Display_FPS>());
        Assert.Equal(scene.Length % 2 == 0, RenderSettings.fog);

        foreach (var (w, h) in new[] { (1280, 720), (900, 600) })
        {
            Screen.SetSize(w, h);
            // Gives the layout time to follow the new window size before boxes are measured.
            host.Step(2);
            var banner = Assert.Single(ScreenProbe.AdFaces());
            // Collects every overlapping element with its path instead of stopping at the first,
            // so a failure names all that need moving.
            var under = ScreenProbe.Drawn().Where(d => d.box.Overlaps(banner.box)).Select(d => $"{d.path} {d.box}").ToList();
            Assert.True(under.Count == 0, $"{w}×{h}, banner {banner.box}:\n" + string.Join('\n', under));
        }
        Assert.Empty(host.Errors);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_xp_widget_of_a_win_moves_down_clear_of_the_huds_wallet_and_objective(string scene)
    {
        var host = Open(scene, fog: false);
        var xp = XPSystem.instance!;
        var panel = (RectTransform)xp.xpPanel!.transform;
        // The place before the move, kept only for the failure message.
        var corner = ScreenProbe.BoxOf(panel);
        xp.SetXpPanelVisible(true);
        xp.ShowStarsImage();
        xp.GamePlayPosition();
        host.AdvanceGame(1f);

        var widget = ScreenProbe.BoxOf(panel);
        Assert.True(widget.yMax < Screen.height / 2f, $"{scene}: the widget stays at {widget}, was {corner}");
        string own = ScreenProbe.Path(panel);
        // An element whose path is a prefix of the widget's own is one of its parents and may well
        // contain it, so it does not count as a collision. Of the rest, only wallet and objective
        // elements matter here.
        var under = ScreenProbe.Drawn(own).Where(d => d.box.Overlaps(widget) && !own.StartsWith(d.path, StringComparison.Ordinal))
            .Where(d => d.path.Contains("CoinsBar") || d.path.Contains("Objective") || d.path.Contains("Wallet"))
            .Select(d => $"{d.path} {d.box}").ToList();
        Assert.True(under.Count == 0, $"{scene}, widget {widget}:\n" + string.Join('\n', under));
    }

    /// <summary>
    /// The stored value is an off flag. Switching music off works through the volume: the clip is
    /// expected to play and loop in both rows, and only the volume tells them apart.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void The_sheep_events_music_plays_once_herding_starts_unless_music_is_switched_off(float musicOff, bool heard)
    {
        Screen.SetSize(1280, 720);
        _host = new GameTestHost(GameContent.RegisterScenes, MenuScene.Name);
        DataHandler.SetFloatPrefs(DataHandler.music, musicOff);
        _host.Step(2);
        SceneManager.LoadScene(SheepScene.Name);
        _host.Step(3);
        var music = SoundManager.Instance!.musicSource!;
        Assert.False(music.isPlaying, "no music before the herding");

        // Hands control from the dog to the character and then places the character in the herd
        // zone, which is what starts the herding and with it the music.
        var hub = AllManagers.instance!;
        hub.EnableDisableDogControles(false);
        hub.EnableDisableCharacterControles(true);
        hub.characterPlayer!.transform.position = _host.Get("HerdZone").transform.position + new Vector3(0f, 0.1f, 0f);
        _host.AdvanceGame(1f);
        Assert.True(music.isPlaying);
        Assert.Equal("bg_farm_music", music.clip!.name);
        Assert.True(music.loop);
        Assert.Equal(heard, music.volume > 0f);
    }

    [Fact]
    public void The_launch_scene_re_applies_the_stored_size_anti_aliasing_and_quality_without_going_full_screen()
    {
        Screen.SetSize(1280, 720);
        // No starting scene is given, so the preferences can be stored before the first scene
        // loads and reads them.
        _host = new GameTestHost(GameContent.RegisterScenes);
        Prefs.SetInt(GraphicsPrefs.FirstRun, 1);
        Prefs.SetInt(GraphicsPrefs.OriginalX, 1280);
        Prefs.SetInt(GraphicsPrefs.OriginalY, 720);
        Prefs.SetInt(GraphicsPrefs.ResolutionQuality, 1);
        Prefs.SetInt(GraphicsPrefs.AntiAliasing, 2);
        Prefs.SetInt(GraphicsPrefs.QualityLevel, 1);
        _host.Engine.Scenes.LoadNow(_host.Engine.Scenes.Names.First());
        Assert.True(_host.Get(GraphicsLoader.Name).GetComponent<Load_Settings>()!.isFirstScene);
        _host.Step(2);
        // Both sides are 0.7 of the stored size: 1280 × 0.7 = 896 and 720 × 0.7 = 504.
        Assert.Equal(new Resolution(896, 504), Screen.requestedResolution);
        Assert.False(Screen.fullScreen);
        Assert.Equal(4, QualitySettings.GetRenderPipelineAssetAt(2)!.msaaSampleCount);
        Assert.Equal(1, QualitySettings.GetQualityLevel());

        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().name == MenuScene.Name, 15f));
        _host.Step(2);
        Assert.False(_host.Get(GraphicsLoader.Name).GetComponent<Load_Settings>()!.isFirstScene);
        // Inactive objects are counted too, so a loader carried over from the launch scene, even a
        // disabled one, would fail this.
        Assert.Single(EngineObject.FindObjectsOfType<Load_Settings>(includeInactive: true));
    }

    public static TheoryData<string> PausedScenes => new()
    {
        CampaignScene.Name, SheepScene.Name, CropScene.Name, DeliveryScene.Name, RaceScene.Name, LevelThreeScene.Name,
        OpenWorldScene.Name,
    };

    [Theory]
    [MemberData(nameof(PausedScenes))]
    public void The_pause_panel_carries_the_quality_picker_on_screen_and_a_level_picked_there_is_the_games(string scene)
    {
        var host = Open(scene, fog: false);
        var pause = host.Get("PausePanel");
        pause.SetActive(true);
        host.AdvanceGame(1f);
        var picker = host.Get("PausePanel/PausePanelContent/QualityPicker").GetComponent<Settings>()!;
        // Nothing in this test has stored a level yet, so the highlight on the third button is the
        // starting state that the click below has to change.
        Assert.Same(picker.white, picker.buttons[2]!.image!.sprite);   // the stored level is highlighted

        foreach (var (w, h) in new[] { (1280, 720), (900, 600) })
        {
            Screen.SetSize(w, h);
            host.Step(2);
            var box = ScreenProbe.BoxOf((RectTransform)picker.transform);
            Assert.True(box.yMin >= 0 && box.xMin >= 0 && box.xMax <= w, $"{w}×{h}: the picker {box} leaves the window");
        }

        // One click must change four things together: the active quality level, the render scale,
        // both stored keys and the highlighted button.
        host.Click("QualityLowButton");
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.True(QualitySettings.renderPipeline.renderScale < 1f);
        Assert.Equal((0, 0), (Prefs.GetInt("setting"), Prefs.GetInt(GraphicsPrefs.QualityLevel)));
        Assert.Same(picker.white, picker.buttons[0]!.image!.sprite);
        Assert.Same(picker.blue, picker.buttons[2]!.image!.sprite);
    }

    /// <summary>
    /// The last argument tells which of two components turns the label: one holds a camera of its
    /// own, the other is checked against the main camera. A label must carry exactly one of them.
    /// </summary>
    [Theory]
    [InlineData(HarvestScene.Name, "BarnZone/Label", true)]
    [InlineData(HarvestScene.Name, "WoodSellZone/Label", true)]
    [InlineData(DeliveryScene.Name, "PickupZone/Label", false)]
    [InlineData(OpenWorldScene.Name, "DropZone/Label", false)]
    public void Zone_labels_float_over_their_zones_turned_to_the_camera(string scene, string label, bool ownCamera)
    {
        var host = Open(scene, fog: false);
        var go = host.Get(label);
        Assert.Equal(RenderMode.WorldSpace, go.GetComponent<Canvas>()!.renderMode);
        Assert.Equal(ownCamera, go.GetComponent<CamraFacing>() != null);
        Assert.Equal(!ownCamera, go.GetComponent<BillboardUI>() != null);
        var cam = ownCamera ? go.GetComponent<CamraFacing>()!.m_Camera! : Camera.main!;
        host.Step(2);
        // The label copies the camera's viewing direction instead of pointing at the camera, so
        // the two forward vectors have to match.
        Assert.True(Vector3.Distance(cam.transform.forward, go.transform.forward) < 0.01f, $"{go.transform.forward} vs {cam.transform.forward}");
        Assert.True(go.transform.position.Y > go.transform.parent!.position.Y + 2f, "above its zone");
    }
}
