/*
 * Checks how rectangles get their place and size from anchors, pivots and offsets, how a canvas
 * scaler turns the screen size into a scale factor, and how points map between the screen and a
 * canvas seen through a camera. Expected numbers start from an 800 × 600 screen unless a test
 * resizes it. Tests set the stored values, run Host.Step() where the layout has to catch up, and
 * then compare corners, sizes or screen points. Direct reads with no step between show which
 * properties must answer at once.
 */
namespace Fieldwork.Engine.Tests.UI;

public class LayoutTests : UiFixture
{
    /// <summary>
    /// Counts the resize callbacks sent to its own object, so a test can tell one notification from
    /// several.
    /// </summary>
    private sealed class ResizeProbe : Behaviour
    {
        public int Calls;
        protected override void OnRectTransformDimensionsChange() => Calls++;
    }

    /// <summary>
    /// Returns one corner without its depth; index 0 is the bottom-left and 2 the top-right. On the
    /// fixture's default canvas, world units match screen pixels, so the result compares directly
    /// with pixel numbers.
    /// </summary>
    private static Vector2 Corner(RectTransform rt, int i)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2(c[i].X, c[i].Y);
    }

    [Fact]
    public void Corner_anchored_and_stretched_children_follow_a_resized_screen()
    {
        var canvas = MakeCanvas();
        // Anchor and pivot share the parent's top-right corner, so the position is the margin: 800
        // - 10 = 790 and 600 - 10 = 590.
        var topRight = MakeRect("TopRight", canvas.transform, Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50));
        // On stretched axes the size is added to the anchor span: 800 - 20 = 780 and 600 - 40 =
        // 560. The centred pivot splits the difference, which puts the bottom-left corner at (10,
        // 20) and the nested child at (15, 25).
        var stretch = MakeRect("Stretch", canvas.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40));
        var nested = MakeRect("Nested", stretch, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 5), new(10, 10));
        var probe = stretch.gameObject.AddComponent<ResizeProbe>();
        Host.Step();

        Near(new(790, 590), Corner(topRight, 2));
        Near(new(10, 20), Corner(stretch, 0));
        Near(new(15, 25), Corner(nested, 0));
        Assert.Equal(new Vector2(780, 560), stretch.rect.size);
        // Taken after the first layout, because the number of calls during setup is not what is
        // being tested.
        int before = probe.Calls;

        Screen.SetSize(1000, 500);
        Host.Step();

        // The stored margins stay and the results move: 1000 - 10 = 990, 500 - 10 = 490, and the
        // stretched rect becomes 980 × 460. The nested child does not move, since its parent's
        // bottom-left corner is still at (10, 20).
        Near(new(990, 490), Corner(topRight, 2));
        Assert.Equal(new Vector2(-10, -10), topRight.anchoredPosition);
        Assert.Equal(new Vector2(980, 460), stretch.rect.size);
        Near(new(15, 25), Corner(nested, 0));
        // Width and height change together but must give one callback, not one per axis.
        Assert.Equal(before + 1, probe.Calls);
    }

    [Fact]
    public void Anchored_position_is_kept_across_anchor_and_pivot_changes_and_agrees_with_local_position()
    {
        var canvas = MakeCanvas();
        var rt = MakeRect("R", canvas.transform, new(30, 40), new(100, 100));
        Assert.Equal(new Vector3(30, 40, 0), rt.localPosition);

        // The new anchor lies at (-400, -300) from the canvas centre. The anchored position is
        // what is stored, so the local one is derived from it: -400 + 30 = -370 and -300 + 40 =
        // -260.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0);   // bottom-left of an 800 × 600 canvas
        Assert.Equal(new Vector2(30, 40), rt.anchoredPosition);
        Assert.Equal(new Vector3(-370, -260, 0), rt.localPosition);

        // The reverse direction: writing the local position recomputes the anchored one, -300 +
        // 400 = 100 and -200 + 300 = 100.
        rt.localPosition = new Vector3(-300, -200, 0);
        Assert.Equal(new Vector2(100, 100), rt.anchoredPosition);

        rt.position = new Vector3(400, 300, 0);              // the screen centre, in pixels
        Assert.Equal(new Vector2(400, 300), rt.anchoredPosition);

        // re-parenting without keeping the world position keeps the anchored position in the new parent
        var other = MakeRect("Other", canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 200));
        // The anchors now refer to the new parent, whose bottom-left corner is at (100, 100), so
        // the same (400, 300) lands at (500, 400) on the screen.
        rt.SetParent(other, false);
        Assert.Equal(new Vector2(400, 300), rt.anchoredPosition);
        Near(new(500, 400), new Vector2(rt.position.X, rt.position.Y));
    }

    [Fact]
    public void Offsets_and_size_helpers_match_the_stored_values()
    {
        var canvas = MakeCanvas();
        var rt = MakeRect("R", canvas.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // Each offset is the distance of a corner from its anchor, so the size is 800 - 10 - 30 =
        // 760 by 600 - 20 - 40 = 540. Reading both back shows that setting one corner leaves the
        // other where it was.
        Assert.Equal(new Vector2(760, 540), rt.rect.size);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);

        // The anchors stay stretched, so a width of 100 cannot be stored as it is; the size delta
        // has to become 100 - 800 = -700.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(100, rt.rect.width);
    }

    /// <summary>
    /// For 1600 × 600 against 800 × 600 the ratios are 2 for width and 1 for height. Match 0 takes
    /// the width, 1 takes the height, and 0.5 gives their geometric mean, √(2 × 1) ≈ 1.414, not the
    /// average 1.5. Expand takes the smaller ratio and Shrink the larger. The last row scales down:
    /// 1280 / 1920 ≈ 0.667.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 1600, 1200, 0f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 2f)]
    [InlineData(800, 600, 1600, 600, 0f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 2f)]
    [InlineData(800, 600, 1600, 600, 1f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f)]
    [InlineData(800, 600, 1600, 600, 0.5f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1.4142135f)]
    [InlineData(800, 600, 1600, 600, 0f, CanvasScaler.ScreenMatchMode.Expand, 1f)]
    [InlineData(800, 600, 1600, 600, 0f, CanvasScaler.ScreenMatchMode.Shrink, 2f)]
    [InlineData(1920, 1080, 1280, 720, 0.5f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.6666667f)]
    public void Canvas_scaler_factor_and_root_size(int refW, int refH, int w, int h, float match, CanvasScaler.ScreenMatchMode mode, float expected)
    {
        Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(refW, refH);
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;
        Host.Step();

        Assert.Equal(expected, canvas.scaleFactor, 4);
        var size = canvas.rectTransform.rect.size;
        Assert.Equal(w / expected, size.X, 2);
        Assert.Equal(h / expected, size.Y, 2);
        // a child at the canvas's top-right corner sits at the screen's top-right pixel
        var child = MakeRect("C", canvas.transform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(10, 10));
        // The child's centre lies 5 canvas units in from each edge, which is 5 × factor in pixels;
        // adding that back must reach the screen corner.
        Near(new(w, h), UISystem.ScreenCenterOf(child) + new Vector2(5, 5) * expected, 0.05f);
    }

    [Fact]
    public void Match_is_clamped_and_constant_pixel_size_uses_its_factor()
    {
        var canvas = MakeCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        // The clamp happens in the setter, so it shows before any step. The scale mode is left at
        // its default, where the factor is applied as given and the root becomes 800 / 2 by 600 /
        // 2.
        scaler.matchWidthOrHeight = 3f;
        Assert.Equal(1f, scaler.matchWidthOrHeight);
        scaler.scaleFactor = 2f;
        Host.Step();
        Assert.Equal(new Vector2(400, 300), canvas.rectTransform.rect.size);
    }

    [Fact]
    public void Screen_space_camera_canvas_maps_screen_points_through_its_camera()
    {
        var camGo = new GameObject("Cam");
        var cam = camGo.AddComponent<Camera>();
        // Moved and turned off the axes, so a mapping that ignores the camera's position or
        // rotation gives wrong numbers.
        camGo.transform.position = new Vector3(5, 2, -3);
        camGo.transform.rotation = Quaternion.Euler(10, 30, 0);
        var canvas = MakeCanvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 10;
        var rt = MakeRect("R", canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(40, 20));
        Host.Step();

        // The rect starts at (100, 50) and measures 40 × 20, so its centre is (120, 60). Its pivot
        // is the bottom-left corner, so screen point (110, 55) becomes local (10, 5).
        Near(new(120, 60), UISystem.ScreenCenterOf(rt), 0.05f);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(110, 55), cam, out var local));
        Near(new(10, 5), local, 0.05f);
        // The right edge is at 100 + 40 = 140, so one pixel to either side tells inside from
        // outside; y = 69 stays just under the top edge at 70.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(139, 69), cam));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(141, 69), cam));
        // The local origin is the pivot, so projecting it must return the bottom-left corner,
        // closing the round trip.
        var world = rt.TransformPoint(Vector3.Zero);
        Near(new(100, 50), RectTransformUtility.WorldToScreenPoint(cam, world), 0.05f);
    }
}
