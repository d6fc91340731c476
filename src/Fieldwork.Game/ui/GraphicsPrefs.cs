/// <summary>The graphics options' stored keys (all int) and how each is applied to the engine.</summary>
public static class GraphicsPrefs
{
    public const string FirstRun = "The First Run";
    public const string DisplayFps = "Display FPS";
    public const string BloomEffect = "Bloom Effect";
    public const string PostEffects = "Post Effects";
    public const string FogEffect = "Fog Effect";
    public const string DynamicResolution = "Dynamic Resolution";
    public const string VSync = "vSync";
    public const string Hdr = "HDR";
    public const string QualityLevel = "Quality Level";
    public const string ResolutionQuality = "Resolution Quality";
    public const string AntiAliasing = "Anti Aliasing";
    public const string OriginalX = "OriginalX";
    public const string OriginalY = "OriginalY";

    /// <summary>The switches whose defaults the first run writes, with "Quality Level".</summary>
    public static readonly string[] FirstRunZeroes =
        { DisplayFps, BloomEffect, PostEffects, FogEffect, DynamicResolution, VSync, Hdr, QualityLevel };

    public static int Get(string key) => Prefs.GetInt(key, 0);

    /// <summary>
    /// Stores a chosen quality level under both keys that hold one: the settings panel's "setting" and the
    /// graphics options' "Quality Level". Each control still applies its own key, but the two never disagree,
    /// so every quality control shows the level the game runs at and a later launch starts at it.
    /// </summary>
    public static void StoreQuality(int level)
    {
        DataHandler.SetIntPrefs(DataHandler.settings, level);
        Set(QualityLevel, level);
    }
    public static void Set(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    /// <summary>The screen size for a resolution step as a fraction of the first-run size, each product
    /// truncated: 0 full, 1 seven tenths, 2 half, 3 three tenths wide and four tenths high.</summary>
    public static (int width, int height) ResolutionFor(int quality, int originalX, int originalY)
    {
        // integer fractions, so 1080 × 0.7 is 756 and not 755.99…
        return quality switch
        {
            1 => (originalX * 7 / 10, originalY * 7 / 10),
            2 => (originalX / 2, originalY / 2),
            3 => (originalX * 3 / 10, originalY * 4 / 10),
            _ => (originalX, originalY),
        };
    }

    /// <summary>Sets the resolution for a step. The screen keeps its mode: a desktop window stays a window (full
    /// screen is the player's own switch), and a screen that is full already stays full. A store without the
    /// first-run size (the loader never ran) uses the current screen size, so the screen is never set to
    /// nothing.</summary>
    public static void ApplyResolution(int quality)
    {
        int x = Get(OriginalX), y = Get(OriginalY);
        if (x <= 0 || y <= 0) (x, y) = (Screen.width, Screen.height);
        var (w, h) = ResolutionFor(quality, x, y);
        Screen.SetResolution(w, h, Screen.fullScreen);
    }

    /// <summary>Multisample count 0, 2, 4 or 8 for the stored values 0 to 3 on the three pipeline settings.</summary>
    public static void ApplyAntiAliasing(int value)
    {
        int samples = value switch { 1 => 2, 2 => 4, 3 => 8, _ => 0 };
        for (int i = 0; i < 3; i++)
            if (QualitySettings.GetRenderPipelineAssetAt(i) is { } asset) asset.msaaSampleCount = samples;
        QualitySettings.antiAliasing = samples;
    }

    /// <summary>HDR of the three pipeline settings: on at 1, off at 0, other values leave it.</summary>
    public static void ApplyHdr(int value)
    {
        if (value != 0 && value != 1) return;
        for (int i = 0; i < 3; i++)
            if (QualitySettings.GetRenderPipelineAssetAt(i) is { } asset) asset.supportsHDR = value == 1;
    }

    public static void ApplyBloom(Volume? volume, int value)
    {
        if (volume == null) return;
        if (volume.sharedProfile is { } profile && profile.TryGet<Bloom>(out var bloom)) bloom.active = value == 1;
    }

    public static void ApplyPostEffects(IEnumerable<Camera> cameras, int value)
    {
        foreach (var c in cameras)
            if (c.IsAlive()) c.renderPostProcessing = value == 1;
    }

    public static void ApplyDynamicResolution(IEnumerable<Camera> cameras, int value)
    {
        foreach (var c in cameras)
            if (c.IsAlive()) c.allowDynamicResolution = value == 1;
    }

    public static void ApplyFog(int value) => RenderSettings.fog = value == 1;

    public static void ApplyVSync(int value) => QualitySettings.vSyncCount = value != 0 ? 1 : 0;

    public static Camera[] SceneCameras() => EngineObject.FindObjectsOfType<Camera>(true);
}
