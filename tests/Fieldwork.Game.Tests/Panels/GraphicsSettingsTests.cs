/*
 * Checks how graphics options travel between the stored preferences, the options menu and the
 * engine's settings. Loader builds the component that writes first-run defaults or applies stored
 * values at a start, and Menu builds the controls whose Set_ methods store and apply a choice. The
 * tests fill Prefs or the controls first, run a frame with Host.Step, and then read Screen,
 * QualitySettings, RenderSettings and the scene's components. The frame-time overlay, which the
 * display switch adds to the loader's object, is tested on its own at the end.
 */
namespace Fieldwork.Game.Tests.Panels;

using Engine = Fieldwork.Engine.Engine;

public sealed class GraphicsSettingsTests : PanelBed
{
    public GraphicsSettingsTests() : base(1080, 2400) { }

    private Load_Settings Loader(bool firstScene = true)
    {
        var loader = new GameObject("Loader").AddComponent<Load_Settings>();
        // The flag is set after the component is added, so it must be in place before the first
        // Host.Step, where the loader acts on it.
        loader.isFirstScene = firstScene;
        return loader;
    }

    private Settings_Menu Menu()
    {
        var menu = new GameObject("Options").AddComponent<Settings_Menu>();
        Toggle T(string n) => Ui(n).gameObject.AddComponent<Toggle>();
        Dropdown D(string n)
        {
            var d = Ui(n).gameObject.AddComponent<Dropdown>();
            // Four options make the indices 0 to 3 selectable, which the resolution and
            // anti-aliasing tests need.
            d.AddOptions(new[] { "a", "b", "c", "d" });
            return d;
        }
        menu.displayFPS = T("fps"); menu.bloomEffect = T("bloom"); menu.postEffects = T("post"); menu.fogEffect = T("fog");
        menu.dynamicResolution = T("dyn"); menu.vSync = T("vsync"); menu.HDR = T("hdr");
        menu.qualityLevel = D("quality"); menu.resolutionQuality = D("res"); menu.antiAliasing = D("aa");
        return menu;
    }

    [Fact]
    public void The_first_run_writes_the_defaults_and_the_resolution_steps_are_fractions_of_that_size()
    {
        Loader();
        var menu = Menu();
        Host.Step();
        Assert.Equal(1080, Prefs.GetInt("OriginalX"));
        Assert.Equal(2400, Prefs.GetInt("OriginalY"));
        Assert.Equal(1, Prefs.GetInt("The First Run"));
        foreach (var key in new[] { "Display FPS", "Bloom Effect", "Post Effects", "Fog Effect", "Dynamic Resolution", "vSync", "HDR", "Quality Level" })
        {
            // GetInt also gives 0 for a missing key, so HasKey is what proves that the default was
            // really written.
            Assert.True(Prefs.HasKey(key), key);
            Assert.Equal(0, Prefs.GetInt(key));
        }
        Assert.Equal(0, QualitySettings.vSyncCount);
        Assert.False(QualitySettings.GetRenderPipelineAssetAt(2)!.supportsHDR);

        // Step 1 takes 0.7 of the first-run size (1080 x 0.7 = 756), step 2 takes half, and step 3
        // takes 0.3 of the width and 0.4 of the height. The mixed order shows that the steps don't
        // build on each other: step 1 after step 3 still gives 756, not 0.7 of 324.
        foreach (var (step, w, h) in new[] { (3, 324, 960), (1, 756, 1680), (2, 540, 1200), (0, 1080, 2400) })
        {
            menu.resolutionQuality!.value = step;
            menu.Set_Resolution_Quality();
            Assert.Equal(new Resolution(w, h), Screen.requestedResolution);
            Assert.False(Screen.fullScreen, "a window is not sent to full screen by a resolution step");
            Assert.Equal(step, Prefs.GetInt("Resolution Quality"));
        }
        Screen.fullScreen = true;
        menu.resolutionQuality!.value = 1;
        menu.Set_Resolution_Quality();
        Assert.True(Screen.fullScreen, "a full screen stays full");
    }

    /// <summary>
    /// A null width means that no resolution request is expected at all.
    /// </summary>
    [Theory]
    [InlineData(true, 3, null)]           // the smallest step is not applied at a start
    [InlineData(true, 1, 756)]
    [InlineData(false, 1, null)]          // nor anything of the kind outside the first scene
    [InlineData(true, 0, 1080)]
    public void A_later_start_applies_the_stored_resolution_only_in_the_first_scene(bool firstScene, int step, int? width)
    {
        // Marks the first run as done, so the loader reads the values below and doesn't replace
        // them with defaults.
        Prefs.SetInt("The First Run", 1);
        Prefs.SetInt("OriginalX", 1080);
        Prefs.SetInt("OriginalY", 2400);
        Prefs.SetInt("Resolution Quality", step);
        Prefs.SetInt("Anti Aliasing", 2);
        Prefs.SetInt("Quality Level", 1);
        Prefs.SetInt("Fog Effect", 1);
        Prefs.SetInt("HDR", 1);
        Prefs.SetInt("vSync", 1);
        Loader(firstScene);
        Host.Step();
        Assert.Equal(width, Screen.requestedResolution?.width);
        Assert.False(Screen.fullScreen, "re-applying the stored size keeps the window a window");
        // Stored index 2 stands for 4 samples. Outside the first scene neither this nor the
        // quality level is applied, so the checks find the values already in place, 1 sample and
        // level 2.
        Assert.Equal(firstScene ? 4 : 1, QualitySettings.GetRenderPipelineAssetAt(0)!.msaaSampleCount);
        Assert.Equal(firstScene ? 1 : 2, QualitySettings.GetQualityLevel());
        // the rest applies everywhere
        Assert.True(RenderSettings.fog);
        Assert.True(QualitySettings.GetRenderPipelineAssetAt(0)!.supportsHDR);
        Assert.Equal(1, QualitySettings.vSyncCount);
    }

    [Fact]
    public void A_store_without_the_first_run_size_uses_the_screen_instead_of_nothing()
    {
        // No loader runs here, so OriginalX and OriginalY are never stored. The menu has to fall
        // back on the 1080 by 2400 screen, and half of that is 540 by 1200.
        var menu = Menu();
        Host.Step();
        menu.resolutionQuality!.value = 2;
        menu.Set_Resolution_Quality();
        Assert.Equal(new Resolution(540, 1200), Screen.requestedResolution);
    }

    [Fact]
    public void Switches_store_at_the_end_of_the_frame_and_apply_to_the_scene()
    {
        var loader = Loader();
        var menu = Menu();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var volume = new GameObject("Volume").AddComponent<Volume>();
        volume.sharedProfile = new VolumeProfile();
        var bloom = volume.sharedProfile.Add<Bloom>();
        Host.Step();
        // This frame also ran the first-run defaults, so bloom is off before the switch is tried.
        Assert.False(bloom.active);

        foreach (var t in new[] { menu.displayFPS, menu.bloomEffect, menu.postEffects, menu.fogEffect, menu.dynamicResolution })
            t!.isOn = true;
        menu.Set_Display_FPS(); menu.Set_Bloom_Effect(); menu.Set_Post_Effects(); menu.Set_Fog_Effect(); menu.Set_Dynamic_Resolution();
        // The store still holds the old value right after the calls; the new one is written during
        // the frame that follows.
        Assert.Equal(0, Prefs.GetInt("Display FPS"));
        Host.Step();
        Assert.Equal(1, Prefs.GetInt("Display FPS"));
        Assert.NotNull(loader.GetComponent<Display_FPS>());
        Assert.True(bloom.active);
        Assert.True(cam.renderPostProcessing);
        Assert.True(cam.allowDynamicResolution);
        Assert.True(RenderSettings.fog);

        menu.displayFPS!.isOn = false;
        menu.Set_Display_FPS();
        // Two frames leave room for the delayed switch and for the removal of the overlay
        // component.
        Host.Step(2);
        Assert.Null(loader.GetComponent<Display_FPS>());

        menu.antiAliasing!.value = 3;
        menu.Set_Anti_Aliasing();
        // Unlike the switches, this applies without a frame in between. Index 3 gives 8 samples,
        // as index 2 gives 4 at a start.
        Assert.Equal(8, QualitySettings.GetRenderPipelineAssetAt(1)!.msaaSampleCount);
        menu.qualityLevel!.value = 0;
        menu.Set_Quality_Level();
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.False(QualitySettings.lastApplyExpensiveChanges);
    }

    [Fact]
    public void The_overlay_smooths_the_frame_time_and_sizes_its_text_by_the_screen_height()
    {
        Screen.SetSize(1280, 720);
        var fps = new GameObject("Fps").AddComponent<Display_FPS>();
        // Before any frame is measured the label must show zeros, although a rate taken from a
        // zero frame time would be a division by zero.
        Assert.Equal("0.0 ms (0 fps)", fps.Label());
        // The smoothed time starts at 0 and needs many frames to settle at the host's 1/60 s,
        // which is 16.7 ms.
        Host.Step(300);
        Assert.Equal("16.7 ms (60 fps)", fps.Label());
        var text = Host.Engine.GetSystem<UISystem>().ImmediateCommands.Single(c => c.text == fps.Label());
        // The font size and the height of the text's box are both a fifteenth of the screen
        // height: 720 / 15 = 48.
        Assert.Equal(48, text.fontSize);
        Assert.Equal(new Rect(0, 0, 1280, 48), text.rect);
        Assert.Equal(TextAnchor.UpperRight, text.alignment);
    }
}
