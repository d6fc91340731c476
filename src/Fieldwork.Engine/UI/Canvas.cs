using System.Numerics;

namespace Fieldwork.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a piece of user interface. A screen-space root canvas is sized to the screen divided by its
/// scale factor (a <see cref="CanvasScaler"/> on the same object computes it) and placed so that one canvas
/// unit times the scale factor is one pixel: an overlay canvas lies in the pixel plane (world x, y = screen
/// pixels, origin bottom-left); a screen-space-camera canvas with a camera lies in front of that camera at
/// <see cref="planeDistance"/> and fills its view (without a camera it acts as an overlay). A world-space
/// canvas is an ordinary object in the world. Overlay canvases draw above camera canvases; within each kind,
/// higher <see cref="sortingOrder"/> draws later (on top). A nested canvas draws with its root in hierarchy
/// order; disabling it hides its children.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public bool overrideSorting;
    /// <summary>The camera of a screen-space-camera canvas, the event camera of a world-space one.</summary>
    public Camera? worldCamera;
    public float planeDistance = 100f;
    public float referencePixelsPerUnit = 100f;
    public bool pixelPerfect;
    private float _scaleFactor = 1f;
    internal int _registration;

    /// <summary>Pixels per canvas unit of a screen-space canvas (a canvas scaler overrides it).</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set { if (value > 0f && !float.IsNaN(value)) _scaleFactor = value; }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                foreach (var c in t.gameObject._components)
                    if (c is Canvas cv && !cv._dead) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t != null; t = t.parent)
                foreach (var c in t.gameObject._components)
                    if (c is Canvas cv && !cv._dead) root = cv;
            return root;
        }
    }

    /// <summary>True when the canvas is drawn in the screen plane (overlay, or camera mode without a camera).</summary>
    internal bool InPixelPlane => renderMode == RenderMode.ScreenSpaceOverlay ||
                                  (renderMode == RenderMode.ScreenSpaceCamera && (worldCamera == null || !worldCamera.IsAlive()));

    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    internal override void OnAddedInternal()
    {
        if (gameObject.transform is not RectTransform) gameObject.AddComponent(typeof(RectTransform));
    }

    protected override void OnEnable() => Engine.Current.GetSystem<UISystem>().Register(this);
    protected override void OnDisable() => Engine.Current.FindSystem<UISystem>()?.Unregister(this);

    /// <summary>Layout is always current; kept for callers that ask for it.</summary>
    public static void ForceUpdateCanvases() => Engine.CurrentOrNull?.FindSystem<UISystem>()?.UpdateCanvases();
}

/// <summary>Computes the scale factor of the screen-space canvas on its object from the screen size.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize, ConstantPhysicalSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution = new(800, 600);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    private float _match;
    /// <summary>Constant-pixel-size factor.</summary>
    public float scaleFactor = 1f;
    public float referencePixelsPerUnit = 100f;
    /// <summary>Constant-physical-size: the dots per inch the layout was made for.</summary>
    public float defaultSpriteDPI = 96f;
    public float fallbackScreenDPI = 96f;

    /// <summary>0 matches the width, 1 the height, in between a logarithmic blend.</summary>
    public float matchWidthOrHeight { get => _match; set => _match = Mathf.Clamp01(value); }

    internal override void OnAddedInternal()
    {
        if (gameObject.transform is not RectTransform) gameObject.AddComponent(typeof(RectTransform));
    }

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                float rw = MathF.Max(1f, referenceResolution.X), rh = MathF.Max(1f, referenceResolution.Y);
                float w = MathF.Max(1, screenWidth), h = MathF.Max(1, screenHeight);
                switch (screenMatchMode)
                {
                    case ScreenMatchMode.Expand: return MathF.Min(w / rw, h / rh);
                    case ScreenMatchMode.Shrink: return MathF.Max(w / rw, h / rh);
                    default:
                        float lw = MathF.Log2(w / rw), lh = MathF.Log2(h / rh);
                        return MathF.Pow(2f, Mathf.Lerp(lw, lh, _match));
                }
            }
            case ScaleMode.ConstantPhysicalSize:
            {
                float dpi = Screen.dpi > 0 ? Screen.dpi : fallbackScreenDPI;
                return dpi / MathF.Max(1f, defaultSpriteDPI);
            }
            default:
                return scaleFactor > 0 ? scaleFactor : 1f;
        }
    }

    protected override void OnEnable() => Canvas.ForceUpdateCanvases();
    protected override void OnDisable() => Canvas.ForceUpdateCanvases();
}

/// <summary>Lets pointer events hit the graphics of its canvas. A root canvas without one is still hit;
/// disabling this component takes the canvas out of pointer hit-testing.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    public bool ignoreReversedGraphics = true;
}

/// <summary>
/// Fades and gates a subtree: alpha multiplies into every graphic below, and interactable / blocksRaycasts
/// are AND-ed with the groups above, up to a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }

    /// <summary>Whether the groups on and above <paramref name="t"/> allow interaction.</summary>
    internal static bool AllowsInteraction(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            var comps = x.gameObject._components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g._dead || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) return true;
        }
        return true;
    }
}

/// <summary>Clips the graphics below it to its rectangle (and pointer hits to it too).</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;
    internal override void OnAddedInternal()
    {
        if (gameObject.transform is not RectTransform) gameObject.AddComponent(typeof(RectTransform));
    }
}

/// <summary>Clips the graphics below it to its rectangle; its own graphic is drawn only with
/// <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
    public RectTransform rectTransform => (RectTransform)transform;
    internal override void OnAddedInternal()
    {
        if (gameObject.transform is not RectTransform) gameObject.AddComponent(typeof(RectTransform));
    }
}
