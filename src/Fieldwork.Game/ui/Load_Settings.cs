/// <summary>
/// Applies the stored graphics options when its scene starts, writing the defaults on the very first run, and
/// owns the frame-time overlay. One per scene; <see cref="isFirstScene"/> also applies the resolution, the
/// anti-aliasing and the quality level.
/// </summary>
public class Load_Settings : Behaviour
{
    public bool isFirstScene = true;
    public Color fpsColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public TextAnchor alignment = TextAnchor.UpperRight;
    public FontStyle fontStyle = FontStyle.Bold;
    public Volume? globalVolume;

    private Camera[] _cameras = Array.Empty<Camera>();

    protected override void Start()
    {
        if (GraphicsPrefs.Get(GraphicsPrefs.FirstRun) != 1)
        {
            foreach (var key in GraphicsPrefs.FirstRunZeroes) GraphicsPrefs.Set(key, 0);
            GraphicsPrefs.Set(GraphicsPrefs.OriginalX, Screen.width);
            GraphicsPrefs.Set(GraphicsPrefs.OriginalY, Screen.height);
            GraphicsPrefs.Set(GraphicsPrefs.FirstRun, 1);
        }

        _cameras = GraphicsPrefs.SceneCameras();
        Update_DisplayFPS();
        var volume = globalVolume != null ? globalVolume : FindObjectOfType<Volume>();
        GraphicsPrefs.ApplyBloom(volume, GraphicsPrefs.Get(GraphicsPrefs.BloomEffect));
        GraphicsPrefs.ApplyPostEffects(_cameras, GraphicsPrefs.Get(GraphicsPrefs.PostEffects));
        GraphicsPrefs.ApplyFog(GraphicsPrefs.Get(GraphicsPrefs.FogEffect));
        GraphicsPrefs.ApplyDynamicResolution(_cameras, GraphicsPrefs.Get(GraphicsPrefs.DynamicResolution));

        if (isFirstScene)
        {
            // the smallest step is applied only when chosen, never again at a start
            int resolution = GraphicsPrefs.Get(GraphicsPrefs.ResolutionQuality);
            if (resolution is >= 0 and <= 2) GraphicsPrefs.ApplyResolution(resolution);
            int aa = GraphicsPrefs.Get(GraphicsPrefs.AntiAliasing);
            if (aa is >= 0 and <= 3) GraphicsPrefs.ApplyAntiAliasing(aa);
            QualitySettings.SetQualityLevel(GraphicsPrefs.Get(GraphicsPrefs.QualityLevel), false);
        }

        GraphicsPrefs.ApplyVSync(GraphicsPrefs.Get(GraphicsPrefs.VSync));
        GraphicsPrefs.ApplyHdr(GraphicsPrefs.Get(GraphicsPrefs.Hdr));
    }

    /// <summary>Shows the overlay on this object when "Display FPS" is 1, else removes it.</summary>
    public void Update_DisplayFPS()
    {
        var overlay = GetComponent<Display_FPS>();
        if (GraphicsPrefs.Get(GraphicsPrefs.DisplayFps) == 1)
        {
            overlay ??= gameObject.AddComponent<Display_FPS>();
            overlay.color = fpsColor;
            overlay.fontStyle = fontStyle;
            overlay.alignment = alignment;
        }
        else if (overlay != null)
        {
            Destroy(overlay);
        }
    }

    public void Enable_Object(GameObject target) { if (target != null) target.SetActive(true); }
    public void Disable_Object(GameObject target) { if (target != null) target.SetActive(false); }
    public void Toggle_Object(GameObject target) { if (target != null) target.SetActive(!target.activeSelf); }
}
