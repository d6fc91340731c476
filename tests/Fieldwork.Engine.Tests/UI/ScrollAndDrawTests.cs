/*
 * Covers scrolling with drag, inertia and elastic return, and the draw lists built for screen and
 * world canvases. The scroll tests share MakeList, which leaves a laid-out list of ten rows in a
 * masked view; the drawing tests build their own scene, step once and read the commands. Pointer
 * positions and anchored positions count upwards, while the rectangles in draw commands are in
 * pixels from the top-left corner, so y is flipped between the two.
 */
namespace Fieldwork.Engine.Tests.UI;

public class ScrollAndDrawTests : UiFixture
{
    /// <summary>
    /// Makes a 200 × 200 view in the screen centre over 1000 units of content, which leaves 1000 -
    /// 200 = 800 units to scroll. Several expected values below rest on that 800.
    /// </summary>
    private (ScrollRect scroll, RectTransform content, Button item) MakeList()
    {
        var canvas = MakeCanvas();
        var view = MakeImage("View", canvas.transform, Vector2.Zero, new(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Anchored and pivoted at the top edge, so an anchored y of 0 shows the first row and a
        // larger y moves the content up to reveal later rows.
        var content = MakeRect("Content", view.transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1000));
        scroll.content = content;
        var item = MakeButton("Item", content, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 100));
        // Row 0 is the "Item" button above; these nine follow at 100-unit steps and fill the
        // content's height exactly.
        for (int i = 1; i < 10; i++) MakeButton($"Row{i}", content, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100 * i), new(0, 100));
        Host.Step();
        return (scroll, content, item);
    }

    /// <summary>
    /// Takes anchors and a pivot, which the rows need to stretch across the content; the fixture's
    /// shorter form used elsewhere takes just a position and a size.
    /// </summary>
    private static Button MakeButton(string name, Transform parent, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = MakeRect(name, parent, amin, amax, pivot, pos, size);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    [Fact]
    public void Dragging_moves_the_content_cancels_the_press_and_inertia_decays()
    {
        var (scroll, content, item) = MakeList();
        int clicks = 0;
        item.onClick.AddListener(() => clicks++);
        var positions = new List<Vector2>();
        scroll.onValueChanged.AddListener(positions.Add);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 4);

        // The first row covers y from 0 to 100, so the press lands on it. The moves end at 150,
        // above the view's top edge at 100: a drag has to keep going outside the view.
        Down(0, Px(0, 50));
        for (int i = 1; i <= 5; i++) Move(0, Px(0, 50 + 20 * i));
        // the first move only passes the drag threshold; the four after it carry the content
        Assert.Equal(80f, content.anchoredPosition.Y, 2);
        Up(0, Px(0, 150));
        // The scroll view took the drag over from the button, so the release is not a click, even
        // though the press began on the row.
        Assert.Equal(0, clicks);
        Assert.NotEmpty(positions);

        float v0 = scroll.velocity.Y;
        float y0 = content.anchoredPosition.Y;
        Assert.True(v0 > 100f, $"velocity after release {v0}");
        Host.Advance(1f);
        // Speed decays exponentially and keeps about 13.5 % after one second. The tolerance, 5 %
        // of the starting speed, absorbs the error of frame-by-frame steps.
        Assert.Equal(v0 * 0.135f, scroll.velocity.Y, v0 * 0.05f);
        Assert.True(content.anchoredPosition.Y > y0);
        Host.Advance(5f);
        // Pure decay would never reach zero, so the velocity has to be cut to exactly 0 once it is
        // small; otherwise the content would creep on and the rest check below would fail.
        Assert.Equal(0f, scroll.velocity.Y);
        float rest = content.anchoredPosition.Y;
        Host.Step(10);
        Assert.Equal(rest, content.anchoredPosition.Y);
        // The normalized position runs from 1 at the top to 0 at the bottom, so it falls by the
        // distance scrolled over 800.
        Assert.Equal(1f - rest / 800f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0f, content.anchoredPosition.X);
    }

    [Fact]
    public void Elastic_content_springs_back_and_normalized_position_can_be_set()
    {
        var (scroll, content, _) = MakeList();
        // Leaves a 100-unit gap above the first row. No pointer is involved, so the spring must
        // act on position alone.
        content.anchoredPosition = new Vector2(0, -100);   // pulled past the top
        Host.Advance(1f);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);

        // Setting the position takes effect at once, without a step: 0 means the full 800 units
        // and 0.5 means 400.
        scroll.verticalNormalizedPosition = 0f;               // the bottom
        Assert.Equal(800f, content.anchoredPosition.Y, 2);
        scroll.normalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(400f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Masked_content_is_clipped_in_drawing_and_hit_testing()
    {
        // The view shows y from 100 down to -100. The first two rows fill that exactly, and the
        // third only touches the lower edge, which does not count as overlap.
        var (_, _, _) = MakeList();
        var list = new List<UIDrawCommand>();
        Ui.BuildDrawList(list);
        // the view, and the rows that overlap it (rows 0 and 1); the rest are culled
        Assert.Equal(new[] { "View", "Item", "Row1" }, list.Select(c => c.source!.name));
        var row1 = list[2];
        Assert.True(row1.clipped);
        // The clip rectangle is the view itself in top-left pixels: 400 - 100 = 300 across and 300
        // - 100 = 200 down.
        Assert.Equal(new Rect(300, 200, 200, 200), row1.clipRect);
        // a row below the view is not hit where it lies outside the mask
        Assert.Null(Ui.Raycast(Px(0, -150)).gameObject);
        // Row1 covers y from 0 to -100, so this point is inside both the row and the mask.
        Assert.Equal("Row1", Ui.Raycast(Px(0, -50)).gameObject!.name);
    }

    /// <summary>
    /// Draws a label in immediate mode, with no UI object behind it, so its draw command has a null
    /// source; the test below finds it that way.
    /// </summary>
    private sealed class FrameLabel : Behaviour
    {
        public bool show = true;
        protected override void OnGUI()
        {
            if (show) GUI.Label(new Rect(0, 0, Screen.width, 40), "16.7 ms (60 fps)", new GUIStyle { fontSize = 40, alignment = TextAnchor.UpperRight });
        }
    }

    [Fact]
    public void Draw_list_is_in_sorting_order_with_top_left_pixels_scaled_text_and_group_alpha()
    {
        var front = MakeCanvas("Front", sortingOrder: 1);
        var back = MakeCanvas("Back", sortingOrder: 0);
        var scaler = back.gameObject.AddComponent<CanvasScaler>();
        // Text and image sizes on this canvas double in pixels, while the front canvas stays at 1,
        // so a factor applied to the wrong canvas shows up.
        scaler.scaleFactor = 2f;
        MakeImage("FrontImage", front.transform, new(0, 100), new(100, 50));
        var group = MakeRect("Group", back.transform, Vector2.Zero, new(400, 300));
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var text = MakeRect("Label", group, new(10, 0), new(100, 20)).gameObject.AddComponent<Text>();
        text.text = "<b>Coins</b> 120";
        text.fontSize = 12;
        text.color = new Color(1, 1, 0, 0.8f);
        var spun = MakeImage("Spun", back.transform, Vector2.Zero, new(40, 10));
        spun.sprite = Sprite.Create("arrow", SpriteShape.Glyph, new Color(0, 1, 0, 1), glyph: "➤");
        spun.transform.localRotation = Quaternion.Euler(0, 0, 90);
        var fill = MakeImage("Fill", front.transform, new(0, -100), new(100, 20));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0.3f;
        var empty = MakeImage("Empty", front.transform, new(0, -150), new(100, 20));
        empty.type = Image.Type.Filled;
        // Nothing is left to draw at 0, so this image must be missing from the list rather than
        // appear as an empty command.
        empty.fillAmount = 0f;
        var overlay = new GameObject("Overlay").AddComponent<FrameLabel>();
        Host.Step();

        var list = new List<UIDrawCommand>();
        Ui.BuildDrawList(list);
        // The back canvas comes first although it was created second, then the front one, and the
        // immediate-mode label last. The group has no graphic and so no entry of its own.
        Assert.Equal(new[] { "Label", "Spun", "FrontImage", "Fill", null }, list.Select(c => c.source?.name));

        var label = list[0];
        Assert.Equal(UIDrawKind.Text, label.kind);
        // The markup tags are removed from the text. The font size becomes 12 × 2 = 24 and the
        // alpha 0.8 × 0.5 = 0.4.
        Assert.Equal("Coins 120", label.text);
        Assert.Equal(24, label.fontSize);
        Assert.Equal(0.4f, label.color.a, 4);
        // The label's centre is 10 × 2 = 20 pixels right of the screen centre and its size is 200
        // × 40, so the rect starts at (320, 280).
        Assert.Equal(new Rect(400 + 20 - 100, 300 - 20, 200, 40), label.rect);

        var arrow = list[1];
        Assert.Equal(UIDrawKind.Sprite, arrow.kind);
        Assert.Equal(SpriteShape.Glyph, arrow.shape);
        Assert.Equal("➤", arrow.glyph);
        // A quarter turn counter-clockwise becomes -90 because y points down in the draw list. The
        // rect keeps its unrotated width, 40 × 2 = 80, and leaves the turn to whoever draws it.
        Assert.Equal(-90f, arrow.rotation, 2);
        Assert.Equal(80f, arrow.rect.width, 2);
        Assert.Equal(new Color(0, 1, 0, 1), arrow.color);

        // The image sits 100 above the centre, so its top edge is 300 - 100 - 25 = 175 pixels from
        // the top of the screen.
        Assert.Equal(new Rect(350, 175, 100, 50), list[2].rect);
        Assert.Equal(UIDrawKind.Rect, list[2].kind);
        Assert.Equal((Image.Type.Filled, Image.FillMethod.Horizontal, 0.3f), (list[3].imageType, list[3].fillMethod, list[3].fillAmount));

        var gui = list[4];
        Assert.Equal("16.7 ms (60 fps)", gui.text);
        Assert.Equal(TextAnchor.UpperRight, gui.alignment);
        Assert.Equal(new Rect(0, 0, 800, 40), gui.rect);

        overlay.show = false;
        // OnGUI has to run again with the flag off before its command disappears, so the step is
        // needed here.
        Host.Step();
        list.Clear();
        Ui.BuildDrawList(list);
        Assert.DoesNotContain(list, c => c.source == null);
    }

    [Fact]
    public void World_canvases_are_projected_through_the_camera_far_to_near()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        Canvas Bar(string name, Vector3 at)
        {
            var c = MakeCanvas(name);
            c.renderMode = RenderMode.WorldSpace;
            var rt = c.rectTransform;
            rt.sizeDelta = new Vector2(100, 20);
            // Shrinks 100 × 20 canvas units to 1 × 0.2 world units.
            rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
            rt.position = at;
            MakeRect("Fill", rt, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
            return c;
        }
        // Created near before far, the opposite of the expected order, so the list must be sorted
        // by depth. Farther bars come first so nearer ones paint over them.
        Bar("Near", new Vector3(0, 0, 5));
        Bar("Far", new Vector3(0, 0, 20));
        Bar("Behind", new Vector3(0, 0, -5));
        Host.Step();

        var list = new List<UIDrawCommand>();
        Ui.BuildWorldDrawList(cam, list);
        // The third bar lies behind the camera and must be dropped; projecting it anyway would put
        // a mirrored bar on the screen.
        Assert.Equal(2, list.Count);
        Assert.Equal(20f, list[0].depth, 3);
        Assert.Equal(5f, list[1].depth, 3);
        var near = list[1].rect;
        Assert.Equal(400f, near.center.X, 1);
        Assert.Equal(300f, near.center.Y, 1);
        // Perspective size goes with 1 / depth, so the bar at 5 is 20 / 5 = 4 times as wide as the
        // one at 20; 3.9 leaves room for rounding.
        Assert.True(near.width > list[0].rect.width * 3.9f);
        // screen-space lists do not contain them, and pointers do not hit them
        var screen = new List<UIDrawCommand>();
        Ui.BuildDrawList(screen);
        Assert.Empty(screen);
        Assert.Null(Ui.Raycast(Px(0, 0)).gameObject);
    }
}
