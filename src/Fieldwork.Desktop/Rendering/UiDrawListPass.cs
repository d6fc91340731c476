/*
 * Turns the UI system's draw commands into painter calls. Both Draw overloads refill one shared
 * command list from the engine's UISystem and hand it to Paint, which walks it in order and keeps
 * the clip rectangle in step. DrawOne then draws a single command, applying its rotation, and
 * sends plain shapes on to Shape and Whole, which deal with partial fills and outlines. Because
 * the list is shared, its contents hold only until the next Draw on the same instance.
 */
using Fieldwork.Engine;
using Raylib_cs;
using ECamera = Fieldwork.Engine.Camera;
using EImage = Fieldwork.Engine.Image;

namespace Fieldwork.Desktop.Rendering;

/// <summary>
/// Draws the interface from the UI layer's draw lists: screen-space canvases and immediate labels after every
/// camera, world-space canvases after the camera that sees them. Commands arrive in window pixels with a
/// top-left origin and final colours, so this only turns each one into painter calls.
/// </summary>
public sealed class UiDrawListPass : IScreenPass, ICameraOverlayPass
{
    private readonly List<UIDrawCommand> _commands = new();

    /// <summary>
    /// Set by the screen-space Draw alone; world-space canvases leave it untouched, and it keeps
    /// its old value when no UISystem is found.
    /// </summary>
    public int LastCommandCount { get; private set; }

    /// <summary>Where the pictures of texture-drawing cameras are kept; without it raw images draw nothing.</summary>
    public RenderTargets? Targets { get; init; }

    public void Draw(Engine.Engine engine, UiPainter painter)
    {
        var ui = engine.FindSystem<UISystem>();
        if (ui == null) return;
        _commands.Clear();
        ui.BuildDrawList(_commands);
        LastCommandCount = _commands.Count;
        Paint(painter, _commands, Targets);
    }

    public void Draw(Engine.Engine engine, ECamera camera, UiPainter painter)
    {
        var ui = engine.FindSystem<UISystem>();
        if (ui == null) return;
        _commands.Clear();
        ui.BuildWorldDrawList(camera, _commands);
        Paint(painter, _commands, Targets);
    }

    /// <summary>Draws <paramref name="commands"/> in order, opening and closing clip rectangles as they change.</summary>
    public static void Paint(UiPainter painter, List<UIDrawCommand> commands, RenderTargets? targets = null)
    {
        bool clipOpen = false;
        Rect openClip = default;
        foreach (var cmd in commands)
        {
            // Clips follow one another rather than nest: the old one is popped before the next is
            // pushed. For commands clipped to A, A, B and then unclipped, this pushes A, does
            // nothing, pops A and pushes B, then pops B.
            if (cmd.clipped != clipOpen || (cmd.clipped && !SameRect(cmd.clipRect, openClip)))
            {
                if (clipOpen) painter.PopClip();
                clipOpen = cmd.clipped;
                openClip = cmd.clipRect;
                if (clipOpen) painter.PushClip(ToRect(cmd.clipRect));
            }
            DrawOne(painter, cmd, targets);
        }
        // The last command may have left its clip open.
        if (clipOpen) painter.PopClip();
    }

    private static void DrawOne(UiPainter painter, in UIDrawCommand cmd, RenderTargets? targets)
    {
        var r = ToRect(cmd.rect);
        bool rotated = MathF.Abs(cmd.rotation) > 0.01f;
        // The cases below must draw with the returned rectangle, not cmd.rect. EndRotation sits in
        // a finally because the renderer catches a pass's exceptions and carries on with the
        // frame.
        if (rotated) r = painter.BeginRotation(r, cmd.rotation);
        try
        {
            var color = RaylibSpace.ToRaylib(cmd.color);
            switch (cmd.kind)
            {
                case UIDrawKind.Rect:
                    Shape(painter, r, color, SpriteShape.Rectangle, 0f, cmd, rotated);
                    break;
                // Has to stand before the unguarded Sprite case, which matches glyphs too. The
                // text size is 80% of the height but at least 6: a height of 20 gives 16, a height
                // of 5 gives 6.
                case UIDrawKind.Sprite when cmd.shape == SpriteShape.Glyph:
                    if (!string.IsNullOrEmpty(cmd.glyph))
                        painter.Text(cmd.glyph, r, MathF.Max(6f, r.Height * 0.8f), UiAlign.Middle, UiAlign.Middle, color, wrap: false);
                    break;
                case UIDrawKind.Sprite:
                    Shape(painter, r, color, cmd.shape, cmd.roundness, cmd, rotated);
                    break;
                case UIDrawKind.Texture:
                    // TryGet neither creates a picture nor marks it used, so showing a texture
                    // here does not keep it alive; only a camera drawing into it does.
                    if (cmd.texture != null && targets != null && targets.TryGet(cmd.texture, out var target))
                    {
                        // render textures are stored bottom-up: a negative source height flips them upright
                        var tex = target.Texture;
                        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), r, System.Numerics.Vector2.Zero, 0f, color);
                    }
                    break;
                case UIDrawKind.Text:
                    if (string.IsNullOrEmpty(cmd.text)) break;
                    var (h, v) = Align(cmd.alignment);
                    painter.Text(cmd.text, r, cmd.fontSize > 0 ? cmd.fontSize : 14, h, v, color, wrap: true,
                        lineSpacing: cmd.lineSpacing > 0 ? cmd.lineSpacing : 1f,
                        bold: cmd.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic);
                    break;
            }
        }
        finally
        {
            if (rotated) painter.EndRotation();
        }
    }

    private static void Shape(UiPainter painter, Rectangle r, Raylib_cs.Color color, SpriteShape shape, float roundness,
        in UIDrawCommand cmd, bool rotated)
    {
        // A fill amount of 1 or more takes the plain path, whatever the fill method.
        bool filled = cmd.imageType == EImage.Type.Filled && cmd.fillAmount < 1f;
        if (!filled)
        {
            Whole(painter, r, color, shape, roundness);
            return;
        }
        var method = cmd.fillMethod switch
        {
            EImage.FillMethod.Horizontal => UiFill.Horizontal,
            EImage.FillMethod.Vertical => UiFill.Vertical,
            EImage.FillMethod.Radial90 => UiFill.Radial90,
            EImage.FillMethod.Radial180 => UiFill.Radial180,
            _ => UiFill.Radial360,
        };
        // The "or" belongs to the pattern, so the shape and rotation tests apply to both
        // directions. A clip rectangle carries no angle, hence rotated shapes go to
        // painter.Filled.
        if (method is UiFill.Horizontal or UiFill.Vertical && shape != SpriteShape.Rectangle && !rotated)
        {
            // a straight fill of a rounded or round shape: the whole shape, clipped to the filled part
            float a = Math.Clamp(cmd.fillAmount, 0f, 1f);
            if (a <= 0f) return;
            // With X 100, width 200 and a 0.25, origin 1 keeps the right quarter (X 250, width 50)
            // and other origins the left (X 100). Vertically, origin 1 keeps the top and others
            // the bottom, as Y grows downwards.
            var part = method == UiFill.Horizontal
                ? new Rectangle(cmd.fillOrigin == 1 ? r.X + r.Width * (1 - a) : r.X, r.Y, r.Width * a, r.Height)
                : new Rectangle(r.X, cmd.fillOrigin == 1 ? r.Y : r.Y + r.Height * (1 - a), r.Width, r.Height * a);
            // Paint may already have a clip open, so this one must be popped before returning, or
            // Paint's next PopClip would no longer match its own push.
            painter.PushClip(part);
            Whole(painter, r, color, shape, roundness);
            painter.PopClip();
            return;
        }
        painter.Filled(r, color, method, cmd.fillOrigin, cmd.fillAmount, cmd.fillClockwise, elliptical: shape == SpriteShape.Circle);
    }

    private static void Whole(UiPainter painter, Rectangle r, Raylib_cs.Color color, SpriteShape shape, float roundness)
    {
        switch (shape)
        {
            case SpriteShape.Rounded: painter.RoundedFraction(r, color, roundness); break;
            case SpriteShape.Circle: painter.Ellipse(r, color); break;
            default: painter.Rect(r, color); break;
        }
    }

    private static (UiAlign h, UiAlign v) Align(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (UiAlign.Start, UiAlign.Start),
        TextAnchor.UpperCenter => (UiAlign.Middle, UiAlign.Start),
        TextAnchor.UpperRight => (UiAlign.End, UiAlign.Start),
        TextAnchor.MiddleLeft => (UiAlign.Start, UiAlign.Middle),
        TextAnchor.MiddleCenter => (UiAlign.Middle, UiAlign.Middle),
        TextAnchor.MiddleRight => (UiAlign.End, UiAlign.Middle),
        TextAnchor.LowerLeft => (UiAlign.Start, UiAlign.End),
        TextAnchor.LowerCenter => (UiAlign.Middle, UiAlign.End),
        _ => (UiAlign.End, UiAlign.End),
    };

    private static Rectangle ToRect(Rect r) => new(r.x, r.y, r.width, r.height);
    /// <summary>
    /// Exact comparison is enough: a tiny difference only costs one more pop and push.
    /// </summary>
    private static bool SameRect(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;
}
