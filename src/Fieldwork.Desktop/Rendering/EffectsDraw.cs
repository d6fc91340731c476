using System.Numerics;
using Fieldwork.Engine;
using Raylib_cs;

namespace Fieldwork.Desktop.Rendering;

/// <summary>
/// Draws the effects the engine publishes in <see cref="EffectsSystem"/>: line renderers as camera-facing ribbons
/// (opaque ones with the opaque meshes, see-through ones later) and particles as soft camera-facing puffs after the
/// transparent meshes, without writing depth: each a disc that is densest in the middle and clear at its rim, growing
/// a little and fading out over its life. Unlit: the colours are drawn as they are.
/// Add it once to <see cref="RaylibRenderer.WorldPasses"/>.
/// </summary>
public sealed class EffectsDraw : IWorldPass
{
    public void Draw(Engine.Engine engine, in RenderView view, bool transparent)
    {
        var fx = engine.FindSystem<EffectsSystem>();
        if (fx == null) return;
        var cam = view.Raylib;
        var forward = Vector3.Normalize(cam.Target - cam.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, cam.Up));
        var up = Vector3.Cross(right, forward);

        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var line in fx.Lines)
            {
                bool see = line.startColor.a < 0.999f || line.endColor.a < 0.999f;
                if (see == transparent) DrawLine(line, view.Eye);
            }
            if (transparent && fx.Billboards.Count > 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                foreach (var b in fx.Billboards) DrawBillboard(b, right, up);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static void Colour(Engine.Color c)
    {
        var rc = RaylibSpace.ToRaylib(c);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
    }

    /// <summary>Segments of a puff's rim.</summary>
    private const int PuffSegments = 12;
    private static readonly Vector2[] PuffRim = BuildRim();

    private static Vector2[] BuildRim()
    {
        var rim = new Vector2[PuffSegments + 1];
        for (int i = 0; i <= PuffSegments; i++)
        {
            float a = i * MathF.Tau / PuffSegments;
            rim[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return rim;
    }

    private static void DrawBillboard(in BillboardDraw b, Vector3 right, Vector3 up)
    {
        if (b.size <= 0f || b.color.a <= 0f) return;
        float t = Math.Clamp(b.life, 0f, 1f);
        // full for the first part of its life, then thinning to nothing; a puff spreads a little as it ages
        float fade = t < 0.35f ? 1f : 1f - (t - 0.35f) / 0.65f;
        var centre = b.color;
        centre.a *= fade * fade;
        if (centre.a <= 0.002f) return;
        var rimColour = centre;
        rimColour.a = 0f;
        float radius = b.size * 0.5f * (1f + 0.4f * t);
        Rlgl.CheckRenderBatchLimit(PuffSegments * 3);
        var c = RaylibSpace.Point(b.position);
        var r = right * radius;
        var u = up * radius;
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < PuffSegments; i++)
        {
            var a0 = PuffRim[i];
            var a1 = PuffRim[i + 1];
            Colour(centre); Vertex(c);
            Colour(rimColour); Vertex(c + r * a0.X + u * a0.Y);
            Colour(rimColour); Vertex(c + r * a1.X + u * a1.Y);
        }
        Rlgl.End();
    }

    private static void DrawLine(in LineDraw line, Vector3 eye)
    {
        int n = line.count;
        if (n < 2) return;
        int segments = line.loop ? n : n - 1;
        Rlgl.CheckRenderBatchLimit(segments * 6);
        Rlgl.Begin((int)DrawMode.Triangles);
        bool dashed = line.source.dashed;
        for (int s = 0; s < segments; s++)
        {
            // a dashed line joins only the two ends of each pair
            if (dashed && (s & 1) == 1) continue;
            int i0 = s, i1 = (s + 1) % n;
            var a = RaylibSpace.Point(line.points[i0]);
            var b = RaylibSpace.Point(line.points[i1]);
            var along = b - a;
            if (along.LengthSquared() < 1e-12f) continue;
            float t0 = (float)i0 / (n - 1), t1 = line.loop && i1 == 0 ? 1f : (float)i1 / (n - 1);
            float w0 = Lerp(line.startWidth, line.endWidth, t0) * 0.5f, w1 = Lerp(line.startWidth, line.endWidth, t1) * 0.5f;
            var toEye = eye - (a + b) * 0.5f;
            var side = Vector3.Cross(along, toEye);
            if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(along, Vector3.UnitY);
            if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
            side = Vector3.Normalize(side);
            var c0 = Engine.Color.Lerp(line.startColor, line.endColor, t0);
            var c1 = Engine.Color.Lerp(line.startColor, line.endColor, t1);
            Colour(c0); Vertex(a - side * w0);
            Colour(c1); Vertex(b - side * w1);
            Colour(c1); Vertex(b + side * w1);
            Colour(c0); Vertex(a - side * w0);
            Colour(c1); Vertex(b + side * w1);
            Colour(c0); Vertex(a + side * w0);
        }
        Rlgl.End();
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
