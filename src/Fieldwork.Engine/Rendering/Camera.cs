/*
 * Converts points between world, screen and viewport space for a view placed by its transform, and
 * holds the view, light, fog and ambient settings. WorldToScreenPoint moves a point into camera
 * space through worldToCameraMatrix, then projects it. ScreenPointToRay goes the other way, and
 * ScreenToWorldPoint walks along its ray to a depth. The viewport methods only rescale by the
 * window size and delegate. Both directions must keep the same fieldOfView, orthographicSize and
 * aspect formulas, or a round trip no longer returns to its starting point.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// Numbering starts at 1, so a zero-initialised value matches none of the named flags.
/// </summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;
    /// <summary>
    /// Normalising here makes the distance in GetPoint a world-space length. The fields stay
    /// writable, so code that assigns direction directly must keep it at unit length.
    /// </summary>
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = Vec.Normalize(direction); }
    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>A perspective (or orthographic) view rendered by the host in <see cref="depth"/> order.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.53f, 0.75f, 0.92f);
    public float depth;
    /// <summary>
    /// All 32 bits set, so every layer bit is included until one is cleared.
    /// </summary>
    public int cullingMask = ~0;
    public bool allowHDR;
    public bool allowMSAA = true;
    public bool allowDynamicResolution;
    /// <summary>Post-processing switch the renderer honours (a cheap effect or a record).</summary>
    public bool renderPostProcessing;
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>When set, the camera draws into this texture instead of the window (a picture shown by a
    /// <see cref="RawImage"/>); it is drawn before the cameras that draw to the window.</summary>
    public RenderTexture? targetTexture;

    /// <summary>
    /// A window height of zero yields 16:9 instead of a division by zero.
    /// </summary>
    public float aspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        // Searches the engine's objects on every read, so keep the result when using it
        // repeatedly. A tagged object whose camera is missing or disabled is passed over and the
        // search goes on; null means none qualified.
        get
        {
            foreach (var go in Engine.Current.AllObjects())
            {
                if (!go.activeInHierarchy || go.tag != "MainCamera") continue;
                var c = go.GetComponent<Camera>();
                if (c != null && c.enabled) return c;
            }
            return null;
        }
    }

    /// <summary>
    /// Builds a new array on each read; cameras of equal depth keep the order in which they were
    /// found, because OrderBy is stable.
    /// </summary>
    public static Camera[] allCameras =>
        EngineObject.FindObjectsOfType<Camera>().Where(c => c.enabled).OrderBy(c => c.depth).ToArray();

    /// <summary>View matrix of a left-handed camera looking along its +Z.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var pos = transform.position;
            var rot = transform.rotation;
            // Row-vector order: the translation applies first, putting the camera at the origin,
            // and the inverse rotation then turns the world. Swapping the factors would rotate
            // about the world origin. The transform's scale is not used.
            return Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        }
    }

    /// <summary>Screen point (pixels, origin bottom-left, z = distance along the view) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        if (orthographic)
        {
            float sx = v.X / (orthographicSize * aspect), sy = v.Y / orthographicSize;
            return new Vector3((sx * 0.5f + 0.5f) * Screen.width, (sy * 0.5f + 0.5f) * Screen.height, v.Z);
        }
        // t is half the view height at depth 1. With a 60 degree field of view it is about 0.577,
        // so a point 5.77 up at depth 10 gives ny = 1, the top edge.
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        // Keeps the division finite for a point level with the camera. The returned Z is still the
        // real depth, negative behind the camera, where X and Y come out mirrored; check its sign
        // before using them.
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X / (z * t * aspect), ny = v.Y / (z * t);
        return new Vector3((nx * 0.5f + 0.5f) * Screen.width, (ny * 0.5f + 0.5f) * Screen.height, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Screen.width, s.Y / Screen.height, s.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(screen);
        if (orthographic) return ray.origin + ray.direction * screen.Z;
        // screen.Z is depth along the view, but an off-centre ray is slanted, so the distance to
        // walk is depth divided by the cosine. At 60 degrees off axis the cosine is 0.5, and depth
        // 10 needs 20 units.
        float cos = Vector3.Dot(ray.direction, transform.forward);
        return ray.origin + ray.direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    public Vector3 ViewportToWorldPoint(Vector3 vp) => ScreenToWorldPoint(new Vector3(vp.X * Screen.width, vp.Y * Screen.height, vp.Z));

    public Ray ScreenPointToRay(Vector3 screen)
    {
        // Maps pixels to -1..1 across the window: at width 1920, X = 1440 gives 0.5. The Z of the
        // input is ignored.
        float nx = screen.X / Math.Max(1, Screen.width) * 2f - 1f;
        float ny = screen.Y / Math.Max(1, Screen.height) * 2f - 1f;
        var rot = transform.rotation;
        if (orthographic)
        {
            // Orthographic rays are parallel, so the pixel shifts the origin across the view plane
            // instead of tilting the direction.
            var o = transform.position + Vector3.Transform(new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, 0), rot);
            return new Ray(o, transform.forward);
        }
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var dir = new Vector3(nx * t * aspect, ny * t, 1f);
        return new Ray(transform.position, Vector3.Transform(dir, rot));
    }

    public Ray ViewportPointToRay(Vector3 vp) => ScreenPointToRay(new Vector3(vp.X * Screen.width, vp.Y * Screen.height, 0));
}

public enum LightType { Directional, Point, Spot }

public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
}

/// <summary>Scene-wide render values: fog and ambient light.</summary>
public static class RenderSettings
{
    public static bool fog;
    public static Color fogColor = new(0.75f, 0.8f, 0.85f);
    public static float fogDensity = 0.01f;
    public static float fogStartDistance = 60f;
    public static float fogEndDistance = 300f;
    public static Color ambientLight = new(0.45f, 0.45f, 0.5f);
}
