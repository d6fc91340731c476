/*
 * Maps between screen pixels and the plane of a UI rectangle by casting a ray and intersecting it.
 * ScreenPointToWorldPointInRectangle finds the hit, ScreenPointToLocalPointInRectangle turns it
 * into rectangle space, and RectangleContainsScreenPoint compares that local point with the
 * rectangle's edges. A failed intersection passes up this chain as false, with the out point left
 * at zero.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// Conversions between screen points (pixels, origin bottom-left) and UI rectangles. With no camera, a screen
/// point is taken as a point of the pixel plane (overlay canvases); with a camera, it is the ray through that
/// pixel (screen-space-camera and world-space canvases).
/// </summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        var origin = rect.position;
        var normal = rect.rotation * Vector3.UnitZ;
        // Without a camera the ray starts 10000 units below the rectangle's Z and runs along +Z,
        // so an untilted rectangle is hit at t = 10000.
        Ray ray = cam == null
            ? new Ray(new Vector3(screenPoint.X, screenPoint.Y, origin.Z - 10000f), Vector3.UnitZ)
            : cam.ScreenPointToRay(new Vector3(screenPoint.X, screenPoint.Y, 0));
        float denom = Vector3.Dot(ray.direction, normal);
        // A ray almost parallel to the plane would divide by nearly zero. The plane is unbounded,
        // so a hit beyond the rectangle's edges still succeeds.
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(origin - ray.origin, normal) / denom;
        if (t < 0f) return false;
        worldPoint = ray.GetPoint(t);
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var l = rect.InverseTransformPoint(world);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        RectangleContainsScreenPoint(rect, screenPoint, null);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var p)) return false;
        var r = rect.rect;
        // Points exactly on an edge count as inside.
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    public static Vector2 PixelAdjustPoint(Vector2 point, Transform elementTransform, Canvas canvas) => point;
    public static Rect PixelAdjustRect(RectTransform rectTransform, Canvas canvas) => rectTransform.rect;
}
