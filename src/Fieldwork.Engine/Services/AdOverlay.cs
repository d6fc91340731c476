/*
 * Mirrors the state of the ad services in UI objects. Each Sync reads which ads are showing,
 * creates the root canvas when needed, removes objects whose ad is gone, builds missing ones and
 * refreshes layout, countdown and close button. The overlay decides nothing about the ads
 * themselves: taps go back through ClickBanner, Click and CloseByPlayer, and their effect is seen
 * at a later Sync.
 */
using System.Numerics;

namespace Fieldwork.Engine.Services;

/// <summary>
/// Draws the simulated ads over the game on a canvas above every other: banner strips and the medium rectangle
/// while shown and loaded, and a full-screen "Test ad" with its countdown and close button. The canvas is built
/// the first time something is on screen and lives across scene loads.
/// </summary>
public sealed class AdOverlay
{
    public const int SortingOrder = 30000;
    public const string RootName = "SimulatedAds";
    public const string FullScreenName = "FullScreenAd";
    public const string CloseButtonName = "AdCloseButton";
    public const string CountdownName = "AdCountdown";

    private static readonly Color Backdrop = new(0.08f, 0.09f, 0.11f, 0.88f);
    private static readonly Color AdFace = new(0.95f, 0.95f, 0.93f, 1f);
    private static readonly Color Ink = new(0.15f, 0.15f, 0.17f, 1f);
    private static readonly Color Accent = new(0.98f, 0.78f, 0.2f, 1f);

    private readonly SimulatedServices _services;
    private GameObject? _root;
    /// <summary>
    /// Objects built for each banner. The key is the view, not the unit id, so that a banner
    /// destroyed and created again under the same id can be told apart from the old one.
    /// </summary>
    private readonly Dictionary<BannerView, (GameObject strip, RectTransform face)> _banners = new();
    private readonly List<BannerView> _stale = new();
    /// <summary>
    /// The ad that _full was built for; Sync compares it with FullScreen to notice a change.
    /// </summary>
    private FullScreenAd? _shown;
    private GameObject? _full;
    /// <summary>
    /// This and _close are parts of _full, set together in BuildFullScreen and used only while
    /// _full is set.
    /// </summary>
    private Text? _countdown;
    private GameObject? _close;

    internal AdOverlay(SimulatedServices services) => _services = services;

    /// <summary>The full-screen ad on screen, of either network.</summary>
    public FullScreenAd? FullScreen => _services.Ads.Showing ?? _services.AppOpen.Showing;

    /// <summary>
    /// Null before the first build and also after the object was destroyed, even though the field
    /// still refers to it.
    /// </summary>
    public GameObject? Root => _root.IsAlive() ? _root : null;

    internal void Sync()
    {
        var full = FullScreen;
        bool anyBanner = false;
        foreach (var b in _services.Ads.Banners) if (b.IsVisible) { anyBanner = true; break; }
        // Nothing to draw and nothing left to remove, so no canvas is made. The last two tests let
        // one more pass through after an ad goes away, to clear its objects.
        if (full == null && !anyBanner && _banners.Count == 0 && _full == null) return;
        if (!EnsureRoot()) return;

        SyncBanners();

        // Rebuilds when the ad changes, and also when its objects were destroyed from elsewhere
        // while it is still showing.
        if (full != _shown || (_full != null && !_full.IsAlive()))
        {
            if (_full.IsAlive()) EngineObject.DestroyImmediate(_full);
            _full = null;
            _shown = full;
            if (full != null) BuildFullScreen(full);
        }
        if (_shown != null && _full != null)
        {
            _countdown!.text = _shown.CountdownText;
            // The button appears once the ad may be closed; the comparison avoids setting an
            // unchanged state at each Sync.
            if (_close!.activeSelf != _shown.CanClose) _close.SetActive(_shown.CanClose);
        }
    }

    private bool EnsureRoot()
    {
        if (_root.IsAlive()) return true;
        // The old children went with the old root, so the records of them are dropped and
        // SyncBanners and Sync build everything again.
        _banners.Clear();
        _full = null;
        _shown = null;
        var root = new GameObject(RootName, typeof(RectTransform));
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
        // Needed for the buttons on this canvas to receive taps.
        root.AddComponent<GraphicRaycaster>();
        EngineObject.DontDestroyOnLoad(root);
        _root = root;
        return true;
    }

    // ---- banners ----

    private void SyncBanners()
    {
        _stale.Clear();
        // A banner's objects are stale when it is hidden or has no ad, when its id now belongs to
        // no view or another one, or when the strip was destroyed. They are collected first so
        // that _banners is not changed while it is walked.
        foreach (var (b, shown) in _banners)
            if (!b.IsVisible || _services.Ads.BannerFor(b.UnitId) != b || !shown.strip.IsAlive()) _stale.Add(b);
        foreach (var b in _stale)
        {
            if (_banners[b].strip.IsAlive()) EngineObject.DestroyImmediate(_banners[b].strip);
            _banners.Remove(b);
        }
        _stale.Clear();
        float density = _services.Ads.ScreenDensity;
        bool tablet = _services.Ads.IsTablet;
        foreach (var b in _services.Ads.Banners)
        {
            if (!b.IsVisible) continue;
            if (!_banners.TryGetValue(b, out var view)) _banners[b] = view = BuildBanner(b);
            // Laid out at each Sync, not just when built, so changes of position, width or density
            // show up without a rebuild.
            Layout(b, view.strip, view.face, b.SizeDp(tablet) * density);
            var bg = view.strip.GetComponent<Image>()!;
            bg.color = b.BackgroundColor;
        }
    }

    private (GameObject strip, RectTransform face) BuildBanner(BannerView b)
    {
        bool mrec = b.Format == AdFormatKind.MRec;
        var strip = Make(mrec ? "MRecAd" : "BannerAd", _root!.transform);
        // The strip may span the screen; letting taps through keeps the area beside the ad usable
        // by the game. Only the face takes them.
        strip.AddComponent<Image>().raycastTarget = false;
        var face = Make("Face", strip.transform);
        var faceImage = face.AddComponent<Image>();
        faceImage.color = AdFace;
        var tap = face.AddComponent<Button>();
        tap.transition = Selectable.Transition.None;
        tap.targetGraphic = faceImage;
        // The tap passes the id, so ClickBanner looks the banner up again and ignores the tap if
        // it is no longer visible.
        string unit = b.UnitId;
        tap.onClick.AddListener(() => _services.Ads.ClickBanner(unit));
        var label = Label(face.transform, "Label", $"Test ad\n{(mrec ? "Medium rectangle" : "Banner")} · {b.Ad?.NetworkName}", mrec ? 26 : 18, Ink);
        Stretch(label.rectTransform, 4);
        return (strip, (RectTransform)face.transform);
    }

    /// <summary>
    /// Anchors the strip to its place on screen and centres the face in it. A banner of 480 by 75
    /// at BottomCenter gets a strip from the left to the right edge, 75 high, with the 480 wide
    /// face in its middle; at BottomLeft strip and face are the same size.
    /// </summary>
    private static void Layout(BannerView b, GameObject strip, RectTransform face, Vector2 size)
    {
        var (anchor, fullWidth) = b.Position switch
        {
            AdViewPosition.TopLeft => (new Vector2(0, 1), false),
            AdViewPosition.TopCenter => (new Vector2(0.5f, 1), true),
            AdViewPosition.TopRight => (new Vector2(1, 1), false),
            AdViewPosition.CenterLeft => (new Vector2(0, 0.5f), false),
            AdViewPosition.Centered => (new Vector2(0.5f, 0.5f), false),
            AdViewPosition.CenterRight => (new Vector2(1, 0.5f), false),
            AdViewPosition.BottomLeft => (new Vector2(0, 0), false),
            AdViewPosition.BottomCenter => (new Vector2(0.5f, 0), true),
            _ => (new Vector2(1, 0), false),
        };
        // A medium rectangle keeps its own width even in a centred position.
        fullWidth &= b.Format == AdFormatKind.Banner;
        var rt = (RectTransform)strip.transform;
        // A centred banner's background colour fills the width of the screen behind the ad.
        rt.anchorMin = fullWidth ? new Vector2(0, anchor.Y) : anchor;
        rt.anchorMax = fullWidth ? new Vector2(1, anchor.Y) : anchor;
        // With the pivot equal to the anchor, a zero offset puts the ad flush against its screen
        // edge or corner.
        rt.pivot = anchor;
        // With the anchors at both side edges, a width of 0 means exactly as wide as the parent.
        rt.sizeDelta = fullWidth ? new Vector2(0, size.Y) : size;
        rt.anchoredPosition = Vector2.Zero;
        face.anchorMin = face.anchorMax = face.pivot = new Vector2(0.5f, 0.5f);
        face.sizeDelta = size;
        face.anchoredPosition = Vector2.Zero;
    }

    // ---- full-screen ads ----

    private void BuildFullScreen(FullScreenAd ad)
    {
        var full = Make(FullScreenName, _root!.transform);
        Stretch((RectTransform)full.transform, 0);
        var backdrop = full.AddComponent<Image>();
        backdrop.color = Backdrop;
        // The backdrop is one large button, so a tap anywhere outside the close button counts as a
        // click on the ad.
        var body = full.AddComponent<Button>();
        body.transition = Selectable.Transition.None;
        body.targetGraphic = backdrop;
        body.onClick.AddListener(ad.Click);

        var title = Label(full.transform, "AdTitle", "Test ad", 72, Accent);
        title.fontStyle = FontStyle.Bold;
        Place(title.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(900, 100));
        string kind = ad.Format switch
        {
            AdFormatKind.Rewarded => "Rewarded video",
            AdFormatKind.AppOpen => "App-open ad",
            _ => "Interstitial",
        };
        var sub = Label(full.transform, "AdKind", $"{kind} · {ad.NetworkName}", 30, Color.white);
        Place(sub.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(900, 50));
        _countdown = Label(full.transform, CountdownName, ad.CountdownText, 30, new Color(0.8f, 0.8f, 0.82f, 1f));
        Place(_countdown.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(900, 50));

        // Made after the backdrop and texts, so it lies above them and gets its own taps.
        var close = Make(CloseButtonName, full.transform);
        // The offset is to the button's centre: 56 in from each edge less half of 72 leaves a
        // margin of 20.
        Place((RectTransform)close.transform, new Vector2(1, 1), new Vector2(-56, -56), new Vector2(72, 72));
        var face = close.AddComponent<Image>();
        face.sprite = new Sprite("ad-close", SpriteShape.Circle);
        face.color = new Color(1, 1, 1, 0.9f);
        var button = close.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(() => ad.CloseByPlayer());
        var x = Label(close.transform, "Label", "X", 34, Ink);
        x.fontStyle = FontStyle.Bold;
        Stretch(x.rectTransform, 0);
        close.SetActive(ad.CanClose);

        _full = full;
        _close = close;
    }

    // ---- building blocks ----

    private static GameObject Make(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        // Passing false keeps the local values, so the new object follows the parent's scale and
        // position.
        go.transform.SetParent(parent, false);
        return go;
    }

    private static Text Label(Transform parent, string name, string text, int size, Color color)
    {
        var go = Make(name, parent);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        // Labels let taps through to the button they lie on.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Fills the parent less an inset on each side: an inset of 4 in a parent of 480 by 75 gives
    /// 472 by 67.
    /// </summary>
    private static void Stretch(RectTransform rt, float inset)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(-2 * inset, -2 * inset);
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Sets a fixed size with the rectangle's centre at the given offset from the anchor point,
    /// whichever corner or middle that is.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
    }
}
