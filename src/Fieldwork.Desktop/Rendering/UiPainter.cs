using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Fieldwork.Desktop.Rendering;

/// <summary>How a filled image reveals itself as its fill amount grows.</summary>
public enum UiFill { None, Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Horizontal and vertical placement of text inside its rectangle.</summary>
public enum UiAlign { Start, Middle, End }

/// <summary>
/// Screen-space drawing for the interface: rectangles (plain, partially filled, rounded), circles, text and
/// nested clip rectangles. Coordinates are window pixels with the origin at the top left (Raylib's); the draw
/// list adapter converts from the UI's bottom-left origin.
/// </summary>
public sealed class UiPainter
{
    private readonly FontCache _fonts;
    private readonly Stack<Rectangle> _clips = new();
    private readonly List<string> _lines = new();
    // line breaks of the texts drawn lately, so an unchanged label is not split again (and allocates nothing) each frame
    private readonly Dictionary<(string text, float size, float width, bool builtIn), string[]> _breaks = new();
    private readonly Vector2[] _fan = new Vector2[66];
    private readonly Vector2[] _outline = new Vector2[4 * (MaxQuarter + 1)], _normals = new Vector2[4 * (MaxQuarter + 1)];

    public UiPainter(FontCache fonts) => _fonts = fonts;

    public FontCache Fonts => _fonts;

    public void Rect(Rectangle r, RColor c)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        Raylib.DrawRectangleRec(r, c);
    }

    public void Rounded(Rectangle r, RColor c, float radiusPixels)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        RoundedShape(r, c, Math.Clamp(radiusPixels, 0f, MathF.Min(r.Width, r.Height) * 0.5f));
    }

    /// <summary>A rounded rectangle whose corner radius is <paramref name="roundness"/> (0..1) of half its shorter side.</summary>
    public void RoundedFraction(Rectangle r, RColor c, float roundness)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        RoundedShape(r, c, Math.Clamp(roundness, 0f, 1f) * MathF.Min(r.Width, r.Height) * 0.5f);
    }

    /// <summary>An ellipse filling the rectangle.</summary>
    public void Ellipse(Rectangle r, RColor c)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        float a = r.Width * 0.5f, b = r.Height * 0.5f;
        var centre = new Vector2(r.X + a, r.Y + b);
        // a quarter at a time, as the rounded corners (an edge stays within a third of a pixel of the curve)
        int quarter = Segments(MathF.Max(a, b));
        var arc = Arc(quarter);
        int n = 0;
        for (int q = 0; q < 4; q++)
            for (int i = 0; i < quarter; i++)
            {
                var u = Turn(arc[i], q);
                _outline[n++] = centre + new Vector2(u.X * a, u.Y * b);
            }
        FillConvex(n, c);
    }

    private void RoundedShape(Rectangle r, RColor c, float radius)
    {
        if (radius < 0.5f)
        {
            Rect(r, c);
            return;
        }
        // quarter circles of the corners, clockwise on screen from the top-left one
        int perCorner = Segments(radius);
        var arc = Arc(perCorner);
        float x0 = r.X + radius, x1 = r.X + r.Width - radius, y0 = r.Y + radius, y1 = r.Y + r.Height - radius;
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            var centre = corner switch { 0 => new Vector2(x0, y0), 1 => new Vector2(x1, y0), 2 => new Vector2(x1, y1), _ => new Vector2(x0, y1) };
            for (int i = 0; i <= perCorner; i++) _outline[n++] = centre + Turn(arc[i], corner + 2) * radius;
        }
        FillConvex(n, c);
    }

    /// <summary>Segments of a quarter circle of <paramref name="radius"/> pixels: each chord within a third of a pixel
    /// of the arc, 2 to <see cref="MaxQuarter"/>.</summary>
    private static int Segments(float radius) =>
        Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / (2f * MathF.Acos(MathF.Max(0f, 1f - 0.33f / MathF.Max(radius, 0.34f))))), 2, MaxQuarter);

    private const int MaxQuarter = 16;
    private static readonly Vector2[][] Arcs = new Vector2[MaxQuarter + 1][];

    /// <summary>The points of a quarter circle from (1, 0) to (0, 1) in <paramref name="segments"/> steps (kept).</summary>
    private static Vector2[] Arc(int segments)
    {
        var arc = Arcs[segments];
        if (arc != null) return arc;
        arc = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float t = i * MathF.PI * 0.5f / segments;
            arc[i] = new Vector2(MathF.Cos(t), MathF.Sin(t));
        }
        return Arcs[segments] = arc;
    }

    /// <summary><paramref name="u"/> turned by <paramref name="quarters"/> quarter turns (clockwise on screen).</summary>
    private static Vector2 Turn(Vector2 u, int quarters) => (quarters & 3) switch
    {
        0 => u,
        1 => new Vector2(-u.Y, u.X),
        2 => new Vector2(-u.X, -u.Y),
        _ => new Vector2(u.Y, -u.X),
    };

    /// <summary>
    /// Fills the convex outline held in the first <paramref name="n"/> points of the outline buffer, with a fringe a
    /// pixel wide along its edge that fades from the colour to nothing: smooth edges in a window of one sample, as
    /// multisampling would give them.
    /// </summary>
    private void FillConvex(int n, RColor c)
    {
        if (n < 3) return;
        var centre = Vector2.Zero;
        for (int i = 0; i < n; i++) centre += _outline[i];
        centre /= n;
        // each point's outward direction: across the two edges that meet there
        for (int i = 0; i < n; i++)
        {
            var prev = _outline[(i + n - 1) % n];
            var next = _outline[(i + 1) % n];
            var along = next - prev;
            var normal = along.LengthSquared() > 1e-8f ? Vector2.Normalize(new Vector2(along.Y, -along.X)) : Vector2.Zero;
            if (Vector2.Dot(normal, _outline[i] - centre) < 0) normal = -normal;
            _normals[i] = normal * 0.5f;
        }
        var clear = new RColor(c.R, c.G, c.B, (byte)0);
        Rlgl.CheckRenderBatchLimit(n * 9);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = _outline[i] - _normals[i];
            var b = _outline[j] - _normals[j];
            Triangle(centre, c, a, c, b, c);
            var ao = _outline[i] + _normals[i];
            var bo = _outline[j] + _normals[j];
            Triangle(a, c, ao, clear, bo, clear);
            Triangle(a, c, bo, clear, b, c);
        }
        Rlgl.End();
    }

    /// <summary>One triangle of the current batch, wound the way Raylib's 2D drawing faces the viewer.</summary>
    private static void Triangle(Vector2 a, RColor ca, Vector2 b, RColor cb, Vector2 d, RColor cd)
    {
        if ((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X) > 0) (b, cb, d, cd) = (d, cd, b, cb);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cd.R, cd.G, cd.B, cd.A);
        Rlgl.Vertex2f(d.X, d.Y);
    }

    /// <summary>
    /// Draws the part of <paramref name="r"/> that a fill of <paramref name="amount"/> (0..1) shows. Origins follow the
    /// usual numbering: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 0..3 = bottom-left,
    /// top-left, top-right, bottom-right corner; radial 180 and 360 0..3 = bottom, left, top, right.
    /// </summary>
    public void Filled(Rectangle r, RColor c, UiFill method, int origin, float amount, bool clockwise, bool elliptical = false)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (c.A == 0 || amount <= 0f || r.Width <= 0 || r.Height <= 0) return;
        if (amount >= 1f || method == UiFill.None) { Rect(r, c); return; }
        switch (method)
        {
            case UiFill.Horizontal:
            {
                float w = r.Width * amount;
                Rect(new Rectangle(origin == 1 ? r.X + r.Width - w : r.X, r.Y, w, r.Height), c);
                return;
            }
            case UiFill.Vertical:
            {
                float h = r.Height * amount;
                // screen y grows downwards: "bottom" is the larger y
                Rect(new Rectangle(r.X, origin == 1 ? r.Y : r.Y + r.Height - h, r.Width, h), c);
                return;
            }
            default:
                Radial(r, c, method, origin, amount, clockwise, elliptical);
                return;
        }
    }

    private void Radial(Rectangle r, RColor c, UiFill method, int origin, float amount, bool clockwise, bool elliptical)
    {
        // work in a y-up frame (angles counter-clockwise from +x), then flip to screen
        float x0 = r.X, x1 = r.X + r.Width, yTop = r.Y, yBottom = r.Y + r.Height;
        Vector2 pivot;
        float start, sweep;
        origin &= 3;
        switch (method)
        {
            case UiFill.Radial90:
                pivot = origin switch { 0 => new(x0, yBottom), 1 => new(x0, yTop), 2 => new(x1, yTop), _ => new(x1, yBottom) };
                start = origin switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                sweep = 90f;
                // clockwise from a corner starts at the far side of the quarter
                if (clockwise) start += 90f;
                break;
            case UiFill.Radial180:
                pivot = origin switch { 0 => new((x0 + x1) / 2, yBottom), 1 => new(x0, (yTop + yBottom) / 2), 2 => new((x0 + x1) / 2, yTop), _ => new(x1, (yTop + yBottom) / 2) };
                start = origin switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                sweep = 180f;
                if (clockwise) start += 180f;
                break;
            default:
                pivot = new((x0 + x1) / 2, (yTop + yBottom) / 2);
                start = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                sweep = 360f;
                break;
        }
        float total = sweep * amount * (clockwise ? -1f : 1f);
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(total) / 6f), 1, _fan.Length - 2);
        // a fan around the pivot, each ray stopped at the rectangle's edge
        int n = 0;
        _fan[n++] = pivot;
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + total * i / steps) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            float reach = elliptical ? RayToEllipse(pivot, dir, r) : RayToEdge(pivot, dir, x0, x1, yTop, yBottom);
            _fan[n++] = pivot + dir * reach;
        }
        // Raylib's fans wind counter-clockwise on screen
        for (int i = 1; i + 1 < n; i++)
        {
            var a = _fan[0]; var b = _fan[i]; var d = _fan[i + 1];
            if ((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X) < 0) Raylib.DrawTriangle(a, b, d, c);
            else Raylib.DrawTriangle(a, d, b, c);
        }
    }

    /// <summary>Distance from <paramref name="p"/> (inside or on the ellipse inscribed in <paramref name="r"/>) along
    /// <paramref name="d"/> to that ellipse.</summary>
    private static float RayToEllipse(Vector2 p, Vector2 d, Rectangle r)
    {
        float a = r.Width * 0.5f, b = r.Height * 0.5f;
        if (a <= 0 || b <= 0) return 0f;
        var o = new Vector2((p.X - r.X - a) / a, (p.Y - r.Y - b) / b);
        var v = new Vector2(d.X / a, d.Y / b);
        float qa = Vector2.Dot(v, v), qb = 2f * Vector2.Dot(o, v), qc = Vector2.Dot(o, o) - 1f;
        float disc = qb * qb - 4f * qa * qc;
        if (disc < 0 || qa <= 0) return 0f;
        return MathF.Max(0f, (-qb + MathF.Sqrt(disc)) / (2f * qa));
    }

    private static float RayToEdge(Vector2 p, Vector2 d, float x0, float x1, float y0, float y1)
    {
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (x1 - p.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (x0 - p.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (y1 - p.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (y0 - p.Y) / d.Y);
        return t == float.MaxValue ? 0f : MathF.Max(t, 0f);
    }

    /// <summary>Text inside <paramref name="r"/>, wrapped at its width when <paramref name="wrap"/> is set.</summary>
    public void Text(string text, Rectangle r, float size, UiAlign horizontal, UiAlign vertical, RColor c, bool wrap = true,
        float lineSpacing = 1f, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || c.A == 0 || size <= 0) return;
        var font = _fonts.Get(size);
        float spacing = _fonts.Spacing(size);
        var lines = Lines(text, font, size, spacing, wrap ? r.Width : float.MaxValue);
        float lineHeight = size * 1.15f * lineSpacing;
        float blockHeight = lineHeight * (lines.Length - 1) + size;
        float y = vertical switch
        {
            UiAlign.Start => r.Y,
            UiAlign.End => r.Y + r.Height - blockHeight,
            _ => r.Y + (r.Height - blockHeight) * 0.5f,
        };
        foreach (var line in lines)
        {
            float w = Raylib.MeasureTextEx(font, line, size, spacing).X;
            float x = horizontal switch
            {
                UiAlign.Start => r.X,
                UiAlign.End => r.X + r.Width - w,
                _ => r.X + (r.Width - w) * 0.5f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            Raylib.DrawTextEx(font, line, at, size, spacing, c);
            // one regular face: bold is the same glyphs drawn again a pixel to the right
            if (bold) Raylib.DrawTextEx(font, line, at + new Vector2(MathF.Max(1f, size / 24f), 0), size, spacing, c);
            y += lineHeight;
        }
    }

    private string[] Lines(string text, Font font, float size, float spacing, float width)
    {
        var key = (text, size, width, spacing > 0f);
        if (_breaks.TryGetValue(key, out var known)) return known;
        if (_breaks.Count >= 2048) _breaks.Clear();
        BreakLines(text, font, size, spacing, width);
        var lines = _lines.ToArray();
        _breaks[key] = lines;
        return lines;
    }

    private void BreakLines(string text, Font font, float size, float spacing, float width)
    {
        _lines.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (width == float.MaxValue || Raylib.MeasureTextEx(font, paragraph, size, spacing).X <= width)
            {
                _lines.Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
                {
                    _lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            _lines.Add(current);
        }
    }

    /// <summary>
    /// Turns what is drawn until <see cref="EndRotation"/> by <paramref name="degreesClockwise"/> about the centre of
    /// <paramref name="r"/>; returns the rectangle to draw in (the same size, centred on the origin).
    /// </summary>
    public Rectangle BeginRotation(Rectangle r, float degreesClockwise)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f);
        // y grows downwards on the window, so a positive angle about +z turns clockwise on screen
        Rlgl.Rotatef(degreesClockwise, 0f, 0f, 1f);
        return new Rectangle(-r.Width * 0.5f, -r.Height * 0.5f, r.Width, r.Height);
    }

    public void EndRotation()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    /// <summary>The current clip rectangle, if any.</summary>
    public Rectangle? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>Restricts drawing to <paramref name="r"/> intersected with the current clip.</summary>
    public void PushClip(Rectangle r)
    {
        if (_clips.Count > 0) r = Intersect(_clips.Peek(), r);
        _clips.Push(r);
        Apply(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Apply(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    /// <summary>Drops any clip left open (a draw list that did not close what it opened).</summary>
    public void ResetClips()
    {
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }

    private static void Apply(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
