using System.Numerics;
using Fieldwork.Engine;
using Raylib_cs;
using ECamera = Fieldwork.Engine.Camera;
using EMaterial = Fieldwork.Engine.Material;
using EMesh = Fieldwork.Engine.Mesh;

namespace Fieldwork.Desktop.Rendering;

/// <summary>What a world pass is drawing for: one camera, in Raylib space, with 3D mode active.</summary>
public readonly struct RenderView
{
    public readonly ECamera Camera;
    /// <summary>Camera position in Raylib space (distance sorting, billboards).</summary>
    public readonly Vector3 Eye;
    public readonly Camera3D Raylib;
    public RenderView(ECamera camera, Vector3 eye, Camera3D raylib) { Camera = camera; Eye = eye; Raylib = raylib; }
}

/// <summary>
/// Extra world drawing (particles, lines, billboards, terrain detail): called once per camera inside its 3D mode,
/// after opaque meshes (<paramref name="transparent"/> false) and again after transparent ones (true).
/// </summary>
public interface IWorldPass
{
    void Draw(Engine.Engine engine, in RenderView view, bool transparent);
}

/// <summary>Window-space drawing right after one camera's 3D pass (world-space canvases seen by it).</summary>
public interface ICameraOverlayPass
{
    void Draw(Engine.Engine engine, ECamera camera, UiPainter painter);
}

/// <summary>Screen-space drawing after every camera (the interface, overlays).</summary>
public interface IScreenPass
{
    void Draw(Engine.Engine engine, UiPainter painter);
}

/// <summary>
/// Draws the engine's scene: every enabled camera in depth order (clear, opaque meshes, world passes, transparent
/// meshes back to front), then the screen passes. Called by the engine at its render step; it owns the whole
/// BeginDrawing/EndDrawing of the frame so that a screenshot can read the finished back buffer.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private struct DrawItem
    {
        public EMesh Mesh;
        public EMaterial Material;
        public Matrix4x4 World;
        public int Layer;
        public bool Primitive;
        public float SortKey;
    }

    private MeshCache? _meshes;
    private LitShader? _shader;
    private FontCache? _fonts;
    private UiPainter? _painter;
    private readonly List<ECamera> _cameras = new();
    private readonly List<ECamera> _textureCameras = new();
    private readonly List<DrawItem> _items = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<DrawItem> _grass = new();
    private readonly List<string> _screenshotRequests = new();
    private readonly ScaledScene _scaled = new();
    private readonly MultisampleTarget _multisampled = new();
    private Light? _sun;
    private bool _depthClearWarned;

    /// <summary>World passes, drawn in list order.</summary>
    public List<IWorldPass> WorldPasses { get; } = new();
    /// <summary>Passes drawn in window space after each camera, in list order.</summary>
    public List<ICameraOverlayPass> CameraOverlays { get; } = new();
    /// <summary>Screen passes, drawn in list order after every camera (the UI pass is added by the host).</summary>
    public List<IScreenPass> ScreenPasses { get; } = new();

    public long FramesRendered { get; private set; }
    private readonly System.Diagnostics.Stopwatch _frameClock = new();
    /// <summary>Wall time spent issuing draw calls (up to EndDrawing) and up to the end of EndDrawing, summed
    /// over all frames: the difference is buffer swap and waiting for the GL to finish.</summary>
    public double SubmitSeconds { get; private set; }
    public double PresentSeconds { get; private set; }
    public double CollectSeconds { get; private set; }
    /// <summary>Meshes drawn in the last frame, over all cameras.</summary>
    public int LastDrawCount { get; private set; }
    /// <summary>Whether the world may be drawn multisampled when the quality level asks for it (the host's
    /// anti-aliasing switch). The window has one sample; the samples live in a picture of their own.</summary>
    public bool Multisampling { get; set; } = true;
    public FontCache Fonts => _fonts ??= new FontCache();
    public UiPainter Painter => _painter ??= new UiPainter(Fonts);
    /// <summary>The pictures that cameras with a target texture draw into (the UI shows them).</summary>
    public RenderTargets Targets { get; } = new();

    /// <summary>Writes a PNG of the next frame drawn to <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path)
    {
        lock (_screenshotRequests) _screenshotRequests.Add(path);
    }

    /// <summary>Paths whose PNG could not be written (the host reports them).</summary>
    public List<string> FailedScreenshots { get; } = new();

    public void Render(Engine.Engine engine)
    {
        _meshes ??= new MeshCache();
        _shader ??= new LitShader();
        _frameClock.Restart();
        Raylib.BeginDrawing();
        try
        {
            _meshes.BeginFrame();
            Collect(engine);
            CollectSeconds += _frameClock.Elapsed.TotalSeconds;
            if (_cameras.Count == 0) Raylib.ClearBackground(Raylib_cs.Color.Black);
            int draws = 0;
            foreach (var cam in _textureCameras)
            {
                Raylib.BeginTextureMode(Targets.Acquire(cam.targetTexture!));
                try { draws += DrawCamera(engine, cam); }
                finally { Raylib.EndTextureMode(); }
            }
            draws += DrawScreenCameras(engine);
            LastDrawCount = draws;
            DrawScreen(engine);
            CaptureRequested();
            Targets.EndFrame();
            SubmitSeconds += _frameClock.Elapsed.TotalSeconds;
        }
        finally
        {
            Raylib.EndDrawing();
            PresentSeconds += _frameClock.Elapsed.TotalSeconds;
            FramesRendered++;
        }
    }

    /// <summary>
    /// The cameras that draw to the window, with the quality level's look: its render scale (below 1 the world is
    /// drawn smaller and stretched over the window) and its multisample count (1: edges without anti-aliasing;
    /// above 1 the world is drawn into a multisampled picture and resolved into the window).
    /// The interface over each camera is drawn at the window's full size.
    /// </summary>
    private int DrawScreenCameras(Engine.Engine engine)
    {
        var pipeline = QualitySettings.renderPipeline;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int draws = 0;
        bool scaled = _cameras.Count > 0 && _scaled.Begin(w, h, pipeline.renderScale);
        // the samples are the world's only: the interface over it is drawn into the window after the resolve
        bool multisampled = !scaled && _cameras.Count > 0 && Multisampling && _multisampled.Begin(w, h, pipeline.msaaSampleCount);
        bool offscreen = scaled || multisampled;
        GlNative.SetMultisample(pipeline.msaaSampleCount > 1);
        try
        {
            foreach (var cam in _cameras)
            {
                draws += DrawCamera(engine, cam);
                if (!offscreen) DrawOverlays(engine, cam);
            }
        }
        finally
        {
            GlNative.SetMultisample(true);
            if (scaled) _scaled.End(w, h);
            if (multisampled) _multisampled.End();
        }
        if (offscreen)
            foreach (var cam in _cameras) DrawOverlays(engine, cam);
        return draws;
    }

    private void DrawOverlays(Engine.Engine engine, ECamera cam)
    {
        foreach (var pass in CameraOverlays)
        {
            SafePass(() => pass.Draw(engine, cam, Painter));
            Painter.ResetClips();
        }
    }

    /// <summary>Draws the current state again without running a frame (a screenshot of the last frame at exit).</summary>
    public void RenderAgain(Engine.Engine engine) => Render(engine);

    private void Collect(Engine.Engine engine)
    {
        _cameras.Clear();
        _textureCameras.Clear();
        _items.Clear();
        _sun = null;
        foreach (var go in engine.AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            var cam = go.GetComponent<ECamera>();
            if (cam != null && cam.enabled) (cam.targetTexture != null ? _textureCameras : _cameras).Add(cam);
            if (_sun == null)
            {
                var light = go.GetComponent<Light>();
                if (light != null && light.enabled && light.type == LightType.Directional) _sun = light;
            }
            var mr = go.GetComponent<MeshRenderer>();
            if (mr == null || !mr.enabled) continue;
            var mesh = go.GetComponent<MeshFilter>()?.mesh;
            if (mesh == null) continue;
            var mats = mr.materials;
            if (mats.Length == 0 || mats[0] == null) continue;
            _items.Add(new DrawItem
            {
                Mesh = mesh,
                Material = mats[0],
                World = go.transform.localToWorldMatrix,
                Layer = go.layer,
                Primitive = mesh.primitive.HasValue,
            });
        }
        // stable: equal depths keep creation order
        if (_cameras.Count > 1)
        {
            var ordered = _cameras.Select((c, i) => (c, i)).OrderBy(t => t.c.depth).ThenBy(t => t.i).Select(t => t.c).ToList();
            _cameras.Clear();
            _cameras.AddRange(ordered);
        }
    }

    private int DrawCamera(Engine.Engine engine, ECamera cam)
    {
        var t = cam.transform;
        var pos = t.position;
        var rc = new Camera3D
        {
            Position = RaylibSpace.Point(pos),
            Target = RaylibSpace.Point(pos + t.forward),
            Up = RaylibSpace.Direction(t.up),
            FovY = cam.orthographic ? cam.orthographicSize * 2f : Math.Clamp(cam.fieldOfView, 1f, 179f),
            Projection = cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };

        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(RaylibSpace.ToRaylib(new Engine.Color(cam.backgroundColor.r, cam.backgroundColor.g, cam.backgroundColor.b, 1f)));
                break;
            case CameraClearFlags.Depth:
                if (!GlNative.ClearDepth() && !_depthClearWarned)
                {
                    _depthClearWarned = true;
                    Engine.Debug.LogWarning("Depth-only camera clear is not available; the camera draws over the previous depth");
                }
                break;
        }

        float near = MathF.Max(cam.nearClipPlane, 1e-3f);
        float far = MathF.Max(cam.farClipPlane, near + 1e-2f);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(rc);
        int draws = 0;
        try
        {
            Vector3 lightDir, lightColor;
            if (_sun != null)
            {
                lightDir = RaylibSpace.Direction(_sun.transform.forward);
                lightColor = RaylibSpace.Rgb(_sun.color) * _sun.intensity;
            }
            else
            {
                lightDir = RaylibSpace.Direction(Vector3.Transform(Vector3.UnitZ, Quat.Euler(50f, -30f, 0f)));
                lightColor = Vector3.One;
            }
            _shader!.SetFrame(lightDir, lightColor, RaylibSpace.Rgb(RenderSettings.ambientLight), rc.Position,
                RenderSettings.fog, RaylibSpace.Rgb(RenderSettings.fogColor), RenderSettings.fogDensity);

            var forward = t.forward;
            var view = Frustum.Of(cam, t, far, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _transparent.Clear();
            Rlgl.SetCullFace(RaylibSpace.CullFaceForWorld);
            _grass.Clear();
            foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items))
            {
                if ((cam.cullingMask & (1 << item.Layer)) == 0) continue;
                if (!InView(item, pos, in view)) continue;
                var c = item.Material.color;
                if (item.Material.transparent || c.a < 0.999f)
                {
                    var copy = item;
                    copy.SortKey = Vector3.DistanceSquared(item.World.Translation, pos);
                    _transparent.Add(copy);
                    continue;
                }
                if (item.Material.name == Terrain.GrassMaterialName)
                {
                    var copy = item;
                    copy.SortKey = Vector3.DistanceSquared(item.World.Translation + item.Mesh.bounds.center, pos);
                    _grass.Add(copy);
                    continue;
                }
                if (Draw(item)) draws++;
            }
            draws += DrawGrass();
            foreach (var pass in WorldPasses) SafePass(() => pass.Draw(engine, new RenderView(cam, rc.Position, rc), false));

            if (_transparent.Count > 0)
            {
                _transparent.Sort(static (a, b) => b.SortKey.CompareTo(a.SortKey));
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                foreach (var item in _transparent) if (Draw(item)) draws++;
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            foreach (var pass in WorldPasses) SafePass(() => pass.Draw(engine, new RenderView(cam, rc.Position, rc), true));
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(RaylibSpace.CullFaceDefault);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }
        return draws;
    }

    /// <summary>The camera's view volume as its eye-space axes and the inward normals of its side planes.</summary>
    private readonly struct Frustum
    {
        public readonly Vector3 Right, Up, Forward;
        public readonly float Far, CosH, SinH, CosV, SinV;
        public readonly bool Sides;

        private Frustum(Vector3 right, Vector3 up, Vector3 forward, float far, float halfH, float halfV, bool sides)
        {
            Right = right; Up = up; Forward = forward; Far = far; Sides = sides;
            CosH = MathF.Cos(halfH); SinH = MathF.Sin(halfH); CosV = MathF.Cos(halfV); SinV = MathF.Sin(halfV);
        }

        public static Frustum Of(ECamera cam, Fieldwork.Engine.Transform t, float far, int width, int height)
        {
            if (cam.orthographic || height <= 0) return new Frustum(t.right, t.up, t.forward, far, 0f, 0f, false);
            float halfV = Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f;
            float halfH = MathF.Atan(MathF.Tan(halfV) * width / height);
            return new Frustum(t.right, t.up, t.forward, far, halfH, halfV, halfH < 1.5f && halfV < 1.5f);
        }
    }

    /// <summary>Whether the mesh's bounding sphere reaches into the camera's view (in front of it, before its far
    /// plane and inside its four sides), so meshes off to the side or behind are not drawn.</summary>
    private static bool InView(in DrawItem item, Vector3 eye, in Frustum f)
    {
        var b = item.Mesh.bounds;
        var centre = Vector3.Transform(b.center, item.World);
        var e = b.extents;
        var m = item.World;
        // radius of the transformed box: the lengths of its scaled axes
        float radius = MathF.Sqrt(
            new Vector3(m.M11, m.M12, m.M13).LengthSquared() * e.X * e.X * 3f +
            new Vector3(m.M21, m.M22, m.M23).LengthSquared() * e.Y * e.Y * 3f +
            new Vector3(m.M31, m.M32, m.M33).LengthSquared() * e.Z * e.Z * 3f);
        var d = centre - eye;
        float z = Vector3.Dot(d, f.Forward);
        if (z + radius < 0f || z - radius > f.Far) return false;
        if (!f.Sides) return true;
        float x = Vector3.Dot(d, f.Right), y = Vector3.Dot(d, f.Up);
        // inward normals of the side planes in eye space: (±cos, 0, sin) and (0, ±cos, sin)
        if (f.CosH * x + f.SinH * z < -radius || -f.CosH * x + f.SinH * z < -radius) return false;
        if (f.CosV * y + f.SinV * z < -radius || -f.CosV * y + f.SinV * z < -radius) return false;
        return true;
    }

    /// <summary>
    /// Terrain grass after the other opaque meshes and nearest first, so that what stands in front of it and its
    /// own nearer blades hide the rest before it is shaded; without multisampling, which on a software rasteriser
    /// costs more than the blades themselves and shows little on grass.
    /// </summary>
    private int DrawGrass()
    {
        if (_grass.Count == 0) return 0;
        _grass.Sort(static (a, b) => a.SortKey.CompareTo(b.SortKey));
        // back to what the camera draws with afterwards (the quality's anti-aliasing may have it off)
        bool after = GlNative.MultisampleState ?? true;
        bool single = GlNative.SetMultisample(false);
        int draws = 0;
        foreach (var item in _grass) if (Draw(item)) draws++;
        if (single) GlNative.SetMultisample(after);
        return draws;
    }

    private bool Draw(in DrawItem item)
    {
        if (!_meshes!.TryGet(item.Mesh, out var gpu)) return false;
        var mat = item.Material;
        _shader!.SetDiffuse(RaylibSpace.ToRaylib(mat.color));
        var em = mat.emissionColor;
        _shader.SetEmission(new Vector3(em.r, em.g, em.b));
        // procedural meshes are drawn from both sides: content may wind them either way
        if (!item.Primitive) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(gpu, _shader.Material, RaylibSpace.Model(item.World));
        if (!item.Primitive) Rlgl.EnableBackfaceCulling();
        return true;
    }

    private void DrawScreen(Engine.Engine engine)
    {
        if (ScreenPasses.Count == 0) return;
        var painter = Painter;
        foreach (var pass in ScreenPasses)
        {
            SafePass(() => pass.Draw(engine, painter));
            painter.ResetClips();
        }
    }

    private static void SafePass(Action draw)
    {
        try { draw(); }
        catch (Exception e) { Engine.Debug.LogException(e, "render pass"); }
    }

    private void CaptureRequested()
    {
        string[] paths;
        lock (_screenshotRequests)
        {
            if (_screenshotRequests.Count == 0) return;
            paths = _screenshotRequests.ToArray();
            _screenshotRequests.Clear();
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var p in paths)
            {
                if (!ScreenCapture.Export(image, p)) FailedScreenshots.Add(p);
            }
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Procedural meshes held on the GPU now.</summary>
    internal int CachedMeshCount => _meshes?.ProceduralCount ?? 0;

    /// <summary>Called when a scene was loaded: lets go of what only the old scene drew.</summary>
    public void SceneChanged() => _meshes?.SceneChanged();

    public void Dispose()
    {
        _meshes?.Dispose();
        _shader?.Dispose();
        _fonts?.Dispose();
        Targets.Dispose();
        _scaled.Dispose();
        _multisampled.Dispose();
        GlNative.ForgetState();
        _meshes = null;
        _shader = null;
        _fonts = null;
    }
}
