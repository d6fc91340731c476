using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// The UI layer of an engine: keeps screen-space canvases sized to the screen, routes pointers to UI handlers
/// (in <see cref="EarlyUpdate"/>, before any Update), runs colour cross-fades, records immediate-mode labels
/// and produces the draw list the host renders.
/// <para>Pointers: every touch of the frame's input (the mouse's left button is pointer 0) plus the mouse's
/// hover position once it has moved. Each pointer is tracked by id, so a held button and a swipe elsewhere
/// work together. The top-most graphic under a pointer is the hit (overlay canvases above camera canvases,
/// higher sorting order above lower, later in the hierarchy above earlier); a graphic counts when it is
/// enabled, a raycast target, not under a fade group that blocks raycasts off, and inside every mask above
/// it. Press goes to the first object from the hit upwards with a down handler (else a click handler); up and
/// drag go to the pressed / drag object found at press time; a click fires only when the release is over the
/// pressed object. Once a drag starts on another object than the pressed one, the press is cancelled (up is
/// sent, no click). World-space canvases are drawn but not hit.</para>
/// </summary>
public sealed partial class UISystem : EngineSystem
{
    public override int Order => -100;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Graphic> _fades = new();
    private readonly List<UIDrawCommand> _gui = new();
    private readonly Vector3[] _corners = new Vector3[4];
    private int _registration;

    /// <summary>Pixels a pointer must travel from its press before a drag begins.</summary>
    public float dragThreshold = 10f;

    public static UISystem Current => Engine.Current.GetSystem<UISystem>();

    // ---- canvases ----

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            c._registration = ++_registration;
            _canvases.Add(c);
        }
        UpdateCanvas(c);
        MarkRaycastDirty();
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        MarkRaycastDirty();
    }

    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void Unregister(Selectable s) => _selectables.Remove(s);

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Sizes every screen-space root canvas to the current screen.</summary>
    public void UpdateCanvases()
    {
        for (int i = 0; i < _canvases.Count; i++) UpdateCanvas(_canvases[i]);
    }

    private void UpdateCanvas(Canvas c)
    {
        if (c._dead || c.renderMode == RenderMode.WorldSpace || !c.isRootCanvas) return;
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var scaler = c.GetComponent<CanvasScaler>();
        if (scaler != null && scaler.enabled) c.scaleFactor = scaler.ComputeScaleFactor(w, h);
        float s = c.scaleFactor;
        var size = new Vector2(w / s, h / s);
        var rt = c.rectTransform;
        if (c.InPixelPlane)
        {
            rt.DriveRoot(size, new Vector3(w * 0.5f, h * 0.5f, 0f), Quaternion.Identity, new Vector3(s, s, s));
            return;
        }
        var cam = c.worldCamera!;
        float d = c.planeDistance;
        float worldPerPixel = cam.orthographic
            ? 2f * cam.orthographicSize / h
            : 2f * d * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad) / h;
        var ct = cam.transform;
        float k = worldPerPixel * s;
        rt.DriveRoot(size, ct.position + ct.forward * d, ct.rotation, new Vector3(k, k, k));
    }

    /// <summary>Active, enabled screen-space root canvases in drawing order (back to front).</summary>
    private List<Canvas> SortedScreenCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (!c._dead && c.isActiveAndEnabled && c.renderMode != RenderMode.WorldSpace && c.isRootCanvas) _sorted.Add(c);
        _sorted.Sort(static (a, b) =>
        {
            int ka = a.InPixelPlane ? 1 : 0, kb = b.InPixelPlane ? 1 : 0;
            if (ka != kb) return ka.CompareTo(kb);
            if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
            return a._registration.CompareTo(b._registration);
        });
        return _sorted;
    }

    // ---- frame hooks ----

    protected internal override void EarlyUpdate()
    {
        _gui.Clear();
        UpdateCanvases();
        MarkRaycastDirty();
        ProcessPointers();
    }

    protected internal override void TweenUpdate()
    {
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            var g = _fades[i];
            var cr = g.canvasRenderer;
            if (g._dead || !cr._fading) { cr._fading = false; _fades.RemoveAt(i); continue; }
            cr._fadeElapsed += cr._fadeRealtime ? Time.unscaledDeltaTime : Time.deltaTime;
            float t = cr._fadeDuration <= 0 ? 1f : Mathf.Clamp01(cr._fadeElapsed / cr._fadeDuration);
            cr.SetColor(Color.Lerp(cr._fadeFrom, cr._fadeTo, t));
            if (t >= 1f) { cr._fading = false; _fades.RemoveAt(i); }
        }
    }

    protected internal override void PreRender()
    {
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (!s._dead) s.RefreshState();
        }
    }

    protected internal override void SceneUnloaded()
    {
        _pointers.Clear();
        _toRemove.Clear();
        _fades.Clear();
        MarkRaycastDirty();
    }

    internal void AddFade(Graphic g) => _fades.Add(g);

    // ---- immediate mode ----

    internal void AddImmediate(in UIDrawCommand cmd) => _gui.Add(cmd);

    /// <summary>This frame's immediate-mode labels (already in the draw list after the canvases).</summary>
    public IReadOnlyList<UIDrawCommand> ImmediateCommands => _gui;

    // ---- walking the canvases ----

    private struct Frame
    {
        public float alpha;
        public bool blocks;
        public bool clipped;
        public Rect clip;
    }

    internal struct RayEntry
    {
        public Graphic graphic;
        public Vector2 q0, q1, q2, q3;
        public bool clipped;
        public Rect clip;
        public int sortingOrder;
        public Camera? camera;
    }

    private sealed class WalkContext
    {
        public Canvas canvas = null!;
        public Camera? camera;
        public bool pixel;
        public List<UIDrawCommand>? draw;
        public List<RayEntry>? rays;
        public float depth;
    }

    private readonly WalkContext _ctx = new();

    /// <summary>Projects a world point of a canvas to window pixels (origin top-left). False when behind the
    /// camera.</summary>
    private static bool ToWindow(WalkContext ctx, Vector3 world, out Vector2 p)
    {
        int h = Screen.height;
        if (ctx.pixel) { p = new Vector2(world.X, h - world.Y); return true; }
        var s = ctx.camera!.WorldToScreenPoint(world);
        p = new Vector2(s.X, h - s.Y);
        return s.Z > 1e-4f;
    }

    private bool Quad(WalkContext ctx, RectTransform rt, out Vector2 q0, out Vector2 q1, out Vector2 q2, out Vector2 q3)
    {
        rt.GetWorldCorners(_corners);
        bool ok = ToWindow(ctx, _corners[0], out q0);
        ok &= ToWindow(ctx, _corners[1], out q1);
        ok &= ToWindow(ctx, _corners[2], out q2);
        ok &= ToWindow(ctx, _corners[3], out q3);
        return ok;
    }

    private static Rect Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private void WalkCanvas(Canvas canvas, Camera? camera, bool pixel, List<UIDrawCommand>? draw, List<RayEntry>? rays, float depth = 0f)
    {
        var ctx = _ctx;
        ctx.canvas = canvas; ctx.camera = camera; ctx.pixel = pixel; ctx.draw = draw; ctx.rays = rays; ctx.depth = depth;
        Walk(ctx, canvas.transform, new Frame { alpha = 1f, blocks = true });
    }

    private void Walk(WalkContext ctx, Transform t, Frame f)
    {
        var go = t.gameObject;
        if (go._dead || !go._activeInHierarchy) return;
        var comps = go._components;
        bool mask = false;
        Mask? hiddenMaskGraphic = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas nc when nc != ctx.canvas:
                    if (!nc.enabled || nc._dead) return;
                    break;
                case CanvasGroup g when g.enabled && !g._dead:
                    if (g.ignoreParentGroups) { f.alpha = g.alpha; f.blocks = g.blocksRaycasts; }
                    else { f.alpha *= g.alpha; f.blocks &= g.blocksRaycasts; }
                    break;
                case RectMask2D m when m.enabled && !m._dead:
                    mask = true;
                    break;
                case Mask m when m.enabled && !m._dead:
                    mask = true;
                    if (!m.showMaskGraphic) hiddenMaskGraphic = m;
                    break;
            }
        }
        if (f.alpha <= 0f && ctx.rays == null) return;

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || gr._dead || !gr.enabled || !gr._awoken || t is not RectTransform grt) continue;
            if (ctx.draw != null && hiddenMaskGraphic == null) Emit(ctx, gr, grt, f);
            if (ctx.rays != null && gr.raycastTarget && f.blocks && Quad(ctx, grt, out var q0, out var q1, out var q2, out var q3))
                ctx.rays.Add(new RayEntry
                {
                    graphic = gr, q0 = q0, q1 = q1, q2 = q2, q3 = q3, clipped = f.clipped, clip = f.clip,
                    sortingOrder = ctx.canvas.sortingOrder, camera = ctx.pixel ? null : ctx.camera,
                });
        }

        if (mask && t is RectTransform mrt && Quad(ctx, mrt, out var m0, out var m1, out var m2, out var m3))
        {
            var b = Bounds(m0, m1, m2, m3);
            f.clip = f.clipped ? Intersect(f.clip, b) : b;
            f.clipped = true;
        }

        var children = t._children;
        for (int i = 0; i < children.Count; i++) Walk(ctx, children[i], f);
    }

    private void Emit(WalkContext ctx, Graphic gr, RectTransform rt, Frame f)
    {
        var color = gr.color * gr.canvasRenderer.GetColor();
        color.a *= f.alpha;
        if (color.a <= 0.001f) return;
        if (!Quad(ctx, rt, out var q0, out var q1, out var q2, out var q3)) return;
        float w = Vector2.Distance(q0, q3), h = Vector2.Distance(q0, q1);
        if (w < 0.01f || h < 0.01f) return;
        var centre = (q0 + q2) * 0.5f;
        var d = q3 - q0;
        float rot = MathF.Abs(d.Y) < 1e-4f * w && d.X > 0 ? 0f : MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;

        var cmd = new UIDrawCommand
        {
            kind = UIDrawKind.Rect,
            rotation = rot,
            clipped = f.clipped,
            clipRect = f.clip,
            sortingOrder = ctx.canvas.sortingOrder,
            depth = ctx.depth,
            source = gr.gameObject,
            fillAmount = 1f,
            fillClockwise = true,
            lineSpacing = 1f,
        };

        switch (gr)
        {
            case Image im:
            {
                var sp = im.activeSprite;
                if (sp != null)
                {
                    cmd.kind = UIDrawKind.Sprite;
                    cmd.shape = sp.shape;
                    cmd.roundness = sp.roundness;
                    cmd.spriteName = sp.name;
                    cmd.glyph = sp.glyph;
                    color *= sp.color;
                    if (im.preserveAspect && sp.rect.width > 0 && sp.rect.height > 0)
                    {
                        float aspect = sp.rect.width / sp.rect.height;
                        if (w / h > aspect) w = h * aspect; else h = w / aspect;
                    }
                }
                cmd.imageType = im.type;
                if (im.type == Image.Type.Filled)
                {
                    if (im.fillAmount <= 0f) return;
                    cmd.fillMethod = im.fillMethod;
                    cmd.fillOrigin = im.fillOrigin;
                    cmd.fillAmount = im.fillAmount;
                    cmd.fillClockwise = im.fillClockwise;
                }
                break;
            }
            case RawImage raw:
                if (raw.texture == null) return;
                cmd.kind = UIDrawKind.Texture;
                cmd.texture = raw.texture;
                break;
            case Text tx:
            {
                var plain = tx.Plain;
                if (plain.Length == 0) return;
                var lr = rt.rect;
                float pxPerUnit = lr.height > 1e-5f ? h / lr.height : 1f;
                cmd.kind = UIDrawKind.Text;
                cmd.text = plain;
                cmd.fontSize = Math.Max(1, (int)MathF.Round(tx.FittedSize(lr.width, lr.height) * pxPerUnit));
                cmd.alignment = tx.alignment;
                cmd.fontStyle = tx.fontStyle;
                cmd.lineSpacing = tx.lineSpacing;
                break;
            }
        }
        if (color.a <= 0.001f) return;
        cmd.color = color;
        cmd.rect = new Rect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h);
        if (f.clipped && !Overlaps(Bounds(q0, q1, q2, q3), f.clip)) return;
        ctx.draw!.Add(cmd);
    }

    // ---- draw lists ----

    /// <summary>Appends the screen-space canvases (camera canvases, then overlays, each by sorting order,
    /// back to front) and then this frame's immediate-mode labels to <paramref name="into"/>.</summary>
    public void BuildDrawList(List<UIDrawCommand> into)
    {
        UpdateCanvases();
        foreach (var c in SortedScreenCanvases())
        {
            bool pixel = c.InPixelPlane;
            WalkCanvas(c, pixel ? null : c.worldCamera, pixel, into, null);
        }
        into.AddRange(_gui);
    }

    private readonly List<(Canvas canvas, float depth)> _world = new();

    /// <summary>Appends the world-space canvases as seen by <paramref name="camera"/>, far to near; elements
    /// with a corner behind the camera are left out.</summary>
    public void BuildWorldDrawList(Camera camera, List<UIDrawCommand> into)
    {
        _world.Clear();
        var ct = camera.transform;
        var camPos = ct.position;
        var fwd = ct.forward;
        foreach (var c in _canvases)
        {
            if (c._dead || !c.isActiveAndEnabled || c.renderMode != RenderMode.WorldSpace || !c.isRootCanvas) continue;
            float depth = Vector3.Dot(c.transform.position - camPos, fwd);
            if (depth <= camera.nearClipPlane || depth > camera.farClipPlane) continue;
            _world.Add((c, depth));
        }
        _world.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        foreach (var (c, depth) in _world) WalkCanvas(c, camera, false, into, null, depth);
    }

    // ---- hit testing ----

    private readonly List<RayEntry> _rays = new();
    private bool _raysDirty = true;

    internal void MarkRaycastDirty() => _raysDirty = true;

    private void EnsureRays()
    {
        if (!_raysDirty) return;
        _raysDirty = false;
        _rays.Clear();
        foreach (var c in SortedScreenCanvases())
        {
            var gr = c.GetComponent<GraphicRaycaster>();
            if (gr != null && !gr.enabled) continue;
            bool pixel = c.InPixelPlane;
            WalkCanvas(c, pixel ? null : c.worldCamera, pixel, null, _rays);
        }
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static bool InQuad(in RayEntry e, Vector2 p)
    {
        float c0 = Cross(e.q0, e.q1, p), c1 = Cross(e.q1, e.q2, p), c2 = Cross(e.q2, e.q3, p), c3 = Cross(e.q3, e.q0, p);
        return (c0 >= 0 && c1 >= 0 && c2 >= 0 && c3 >= 0) || (c0 <= 0 && c1 <= 0 && c2 <= 0 && c3 <= 0);
    }

    private bool Hits(in RayEntry e, Vector2 window, Vector2 screen)
    {
        if (e.graphic._dead || !e.graphic.isActiveAndEnabled) return false;
        if (e.clipped && !(window.X >= e.clip.xMin && window.X <= e.clip.xMax && window.Y >= e.clip.yMin && window.Y <= e.clip.yMax)) return false;
        return InQuad(e, window) && e.graphic.Raycast(screen, e.camera);
    }

    /// <summary>The top-most graphic at <paramref name="screen"/> (pixels, origin bottom-left), as the
    /// interface stands now.</summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        MarkRaycastDirty();
        return RaycastCached(screen);
    }

    /// <summary>Hit test against the graphics gathered since the last change made by an event.</summary>
    internal RaycastResult RaycastCached(Vector2 screen)
    {
        EnsureRays();
        var window = new Vector2(screen.X, Screen.height - screen.Y);
        for (int i = _rays.Count - 1; i >= 0; i--)
        {
            var e = _rays[i];
            if (!Hits(e, window, screen)) continue;
            return new RaycastResult { gameObject = e.graphic.gameObject, graphic = e.graphic, depth = i, sortingOrder = e.sortingOrder, screenPosition = screen, eventCamera = e.camera };
        }
        return default;
    }

    /// <summary>Every graphic at <paramref name="screen"/>, top-most first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        MarkRaycastDirty();
        EnsureRays();
        var window = new Vector2(screen.X, Screen.height - screen.Y);
        for (int i = _rays.Count - 1; i >= 0; i--)
        {
            var e = _rays[i];
            if (!Hits(e, window, screen)) continue;
            results.Add(new RaycastResult { gameObject = e.graphic.gameObject, graphic = e.graphic, depth = i, sortingOrder = e.sortingOrder, screenPosition = screen, eventCamera = e.camera });
        }
    }

    // ---- finding elements (test host, script driver) ----

    /// <summary>The active UI element whose object is named <paramref name="nameOrPath"/>, or whose path ends
    /// with "A/B/C". Elements on an enabled canvas win over others; among those the first in creation order.</summary>
    public RectTransform? FindUIElement(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var parts = nameOrPath.Trim('/').Split('/');
        RectTransform? fallback = null;
        foreach (var go in Engine.AllObjects())
        {
            if (!go.activeInHierarchy || go.name != parts[^1] || go.transform is not RectTransform rt) continue;
            var t = go.transform.parent;
            bool match = true;
            for (int i = parts.Length - 2; i >= 0 && match; i--, t = t?.parent)
                match = t != null && t.gameObject.name == parts[i];
            if (!match) continue;
            if (OnEnabledCanvas(rt)) return rt;
            fallback ??= rt;
        }
        return fallback;
    }

    private static bool OnEnabledCanvas(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            var comps = x.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c._dead && !c.enabled) return false;
        }
        return RootCanvasOf(t) != null;
    }

    internal static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? root = null;
        for (var x = t; x != null; x = x.parent)
        {
            var comps = x.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c._dead) root = c;
        }
        return root;
    }

    /// <summary>The camera through which a canvas is seen (null for the pixel plane).</summary>
    internal static Camera? ViewCamera(Canvas? root)
    {
        if (root == null || root.InPixelPlane) return null;
        if (root.worldCamera.IsAlive()) return root.worldCamera;
        return Camera.main;
    }

    /// <summary>Screen point (pixels, origin bottom-left) of the centre of <paramref name="rt"/>.</summary>
    public static Vector2 ScreenCenterOf(RectTransform rt)
    {
        var r = rt.rect;
        var world = rt.TransformPoint(new Vector3(r.center.X, r.center.Y, 0));
        var cam = ViewCamera(RootCanvasOf(rt));
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
