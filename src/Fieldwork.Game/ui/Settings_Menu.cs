/*
 * Connects the menu's controls to the stored graphics preferences in GraphicsPrefs. Start fills
 * the controls from the store, and the public Set_ methods carry a changed control back to the
 * store and to the running game. Switches go through the shared coroutine StoreAtEndOfFrame, which
 * takes the key and an action that applies the value; the lists store and apply directly. While
 * enabled, the menu also listens for quality level changes, so its list follows other controls.
 */
using System.Collections;

/// <summary>
/// The graphics options menu: seven switches and three drop-down lists. Every choice is stored under its own
/// key and applied at once; the switches store theirs at the end of the frame they were pressed in.
/// </summary>
public class Settings_Menu : Behaviour
{
    public Toggle? displayFPS;
    public Toggle? bloomEffect;
    public Toggle? postEffects;
    public Toggle? fogEffect;
    public Toggle? dynamicResolution;
    public Toggle? vSync;
    public Toggle? HDR;
    public Dropdown? qualityLevel;
    public Dropdown? resolutionQuality;
    public Dropdown? antiAliasing;

    /// <summary>
    /// Values are set without notifying, so filling the controls does not trigger their change
    /// handlers and store or apply everything again.
    /// </summary>
    protected override void Start()
    {
        Show(displayFPS, GraphicsPrefs.DisplayFps);
        Show(bloomEffect, GraphicsPrefs.BloomEffect);
        Show(postEffects, GraphicsPrefs.PostEffects);
        Show(fogEffect, GraphicsPrefs.FogEffect);
        Show(dynamicResolution, GraphicsPrefs.DynamicResolution);
        Show(vSync, GraphicsPrefs.VSync);
        Show(HDR, GraphicsPrefs.Hdr);
        qualityLevel?.SetValueWithoutNotify(GraphicsPrefs.Get(GraphicsPrefs.QualityLevel));
        resolutionQuality?.SetValueWithoutNotify(GraphicsPrefs.Get(GraphicsPrefs.ResolutionQuality));
        antiAliasing?.SetValueWithoutNotify(GraphicsPrefs.Get(GraphicsPrefs.AntiAliasing));
    }

    protected override void OnEnable() => QualitySettings.activeQualityLevelChanged += ShowQuality;

    protected override void OnDisable() => QualitySettings.activeQualityLevelChanged -= ShowQuality;

    /// <summary>Another quality control changed the level: the list shows it.</summary>
    private void ShowQuality(int from, int to) => qualityLevel?.SetValueWithoutNotify(to);

    /// <summary>
    /// Only a stored 1 shows as on; any other number shows as off.
    /// </summary>
    private static void Show(Toggle? toggle, string key) => toggle?.SetIsOnWithoutNotify(GraphicsPrefs.Get(key) == 1);

    /// <summary>
    /// The value passed in is ignored: the loader is told to update only after the new flag has
    /// been stored.
    /// </summary>
    public void Set_Display_FPS() => StartCoroutine(StoreAtEndOfFrame(displayFPS, GraphicsPrefs.DisplayFps, _ =>
    {
        var loader = FindObjectOfType<Load_Settings>();
        if (loader != null) loader.Update_DisplayFPS();
    }));

    /// <summary>
    /// The volume is looked up when the value is applied, at the end of the frame, not at the
    /// press.
    /// </summary>
    public void Set_Bloom_Effect() => StartCoroutine(StoreAtEndOfFrame(bloomEffect, GraphicsPrefs.BloomEffect,
        v => GraphicsPrefs.ApplyBloom(FindObjectOfType<Volume>(), v)));

    public void Set_Post_Effects()
    {
        // the cameras of the moment of the press
        var cameras = GraphicsPrefs.SceneCameras();
        StartCoroutine(StoreAtEndOfFrame(postEffects, GraphicsPrefs.PostEffects, v => GraphicsPrefs.ApplyPostEffects(cameras, v)));
    }

    /// <summary>
    /// Unlike the post effects, the cameras are collected only when the value is applied.
    /// </summary>
    public void Set_Dynamic_Resolution() => StartCoroutine(StoreAtEndOfFrame(dynamicResolution, GraphicsPrefs.DynamicResolution,
        v => GraphicsPrefs.ApplyDynamicResolution(GraphicsPrefs.SceneCameras(), v)));

    public void Set_Fog_Effect() => StartCoroutine(StoreAtEndOfFrame(fogEffect, GraphicsPrefs.FogEffect, GraphicsPrefs.ApplyFog));

    public void Set_vSync() => StartCoroutine(StoreAtEndOfFrame(vSync, GraphicsPrefs.VSync, GraphicsPrefs.ApplyVSync));

    public void Set_HDR() => StartCoroutine(StoreAtEndOfFrame(HDR, GraphicsPrefs.Hdr, GraphicsPrefs.ApplyHdr));

    public void Set_Quality_Level()
    {
        if (qualityLevel == null) return;
        GraphicsPrefs.StoreQuality(qualityLevel.value);
        // Raises activeQualityLevelChanged when the level differs, which leads back to
        // ShowQuality; that sets the list without notifying, so no loop arises. The false asks the
        // engine to leave out expensive changes such as anti-aliasing.
        QualitySettings.SetQualityLevel(qualityLevel.value, false);
    }

    public void Set_Resolution_Quality()
    {
        if (resolutionQuality == null) return;
        GraphicsPrefs.ApplyResolution(resolutionQuality.value);
        GraphicsPrefs.Set(GraphicsPrefs.ResolutionQuality, resolutionQuality.value);
    }

    public void Set_Anti_Aliasing()
    {
        if (antiAliasing == null) return;
        GraphicsPrefs.Set(GraphicsPrefs.AntiAliasing, antiAliasing.value);
        GraphicsPrefs.ApplyAntiAliasing(antiAliasing.value);
    }

    public void Disable_Object(GameObject target) { if (target != null) target.SetActive(false); }

    /// <summary>
    /// Reads the switch after the wait, so the value used is the one it holds at the end of the
    /// frame. The coroutine runs on this menu, whose object must stay active until then.
    /// </summary>
    private static IEnumerator StoreAtEndOfFrame(Toggle? toggle, string key, Action<int> apply)
    {
        yield return new WaitForEndOfFrame();
        // With no switch assigned, nothing is stored or applied.
        if (toggle == null) yield break;
        int value = toggle.isOn ? 1 : 0;
        // Stored before applying, so an action that reads the store finds the new value.
        GraphicsPrefs.Set(key, value);
        apply(value);
    }
}
