/*
 * Drives the slider, scrollbar, button, toggle, dropdown and filled image as a player or calling
 * code would, then checks the stored value, the notifications sent and the visuals that follow.
 * Tests build their controls under a canvas from the fixture's helpers, and those that send
 * pointer input call Host.Step() first so the layout is in place when the pointer arrives.
 * Listeners append to a local list, so a check covers the number and order of notifications as
 * well as the final value. Px turns an offset from the screen centre into a screen position.
 */
namespace Fieldwork.Engine.Tests.UI;

public class ControlTests : UiFixture
{
    /// <summary>
    /// Out-of-range values stop at the nearer end: 1.5 reads back as 1 and -0.2 as 0. NaN has its
    /// own row because comparisons with it are false, so a clamp made of plain less-than and
    /// greater-than tests would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Image_fill_amount_is_clamped(float set, float expected)
    {
        var img = MakeImage("Bar", MakeCanvas().transform, Vector2.Zero, new(100, 10));
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    /// <summary>
    /// Builds a 200-unit track whose fill and handle sit in stretched areas of the same size, so an
    /// anchor fraction on either equals a fraction of the track. The listener is attached last,
    /// which keeps anything raised during setup out of the returned list.
    /// </summary>
    private static (Slider slider, RectTransform fill, RectTransform handle, List<float> seen) MakeSlider(Transform parent)
    {
        var root = MakeRect("Slider", parent, Vector2.Zero, new(200, 20));
        root.gameObject.AddComponent<Image>();   // the track background catches presses
        var slider = root.gameObject.AddComponent<Slider>();
        var fillArea = MakeRect("Fill Area", root, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Zero offsets make the fill cover exactly its anchor span, so moving anchorMax.x alone
        // sets its length: a value of 0.25 gives 50 of the 200 units.
        var fill = MakeRect("Fill", fillArea, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.gameObject.AddComponent<Image>();
        var handleArea = MakeRect("Handle Area", root, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var handle = MakeRect("Handle", handleArea, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(20, 0));
        handle.gameObject.AddComponent<Image>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        return (slider, fill, handle, seen);
    }

    [Fact]
    public void Slider_fires_only_on_a_change_and_drives_fill_and_handle()
    {
        var (slider, fill, handle, seen) = MakeSlider(MakeCanvas().transform);
        // Five writes give two notifications: 0.5 fires, its repeat does not, 7 is stored and
        // reported as 1, writing 1 again changes nothing, and the last call is silent. That silent
        // call must still move the fill and handle, which the anchor checks below prove.
        slider.value = 0.5f;
        slider.value = 0.5f;
        slider.value = 7f;          // clamped to 1
        slider.value = 1f;
        slider.SetValueWithoutNotify(0.25f);
        Assert.Equal(new[] { 0.5f, 1f }, seen);
        Assert.Equal(0.25f, slider.value);
        Assert.Equal(new Vector2(0.25f, 1f), fill.anchorMax);
        Assert.Equal(new Vector2(0.25f, 0f), handle.anchorMin);

        // Changing the range or the rounding may itself alter the stored 0.25, so the list is
        // cleared afterwards and holds just the result of the 3.4 write. The listener gets the
        // rounded 3, not the raw input.
        slider.maxValue = 10; slider.wholeNumbers = true;
        seen.Clear();
        slider.value = 3.4f;
        Assert.Equal(3f, slider.value);
        Assert.Equal(new[] { 3f }, seen);

        // content calls survive removing the run-time listeners
        int persistent = 0;
        slider.onValueChanged.AddPersistent(_ => persistent++);
        slider.onValueChanged.RemoveAllListeners();
        // The value really changes from 3 to 5, so the persistent call runs once, while the list
        // still ends at 3 because its listener is gone.
        slider.value = 5;
        Assert.Equal(1, persistent);
        Assert.Equal(new[] { 3f }, seen);
    }

    [Fact]
    public void Scrollbar_fires_on_every_write_from_code()
    {
        var rt = MakeRect("Gear", MakeCanvas().transform, Vector2.Zero, new(40, 200));
        var bar = rt.gameObject.AddComponent<Scrollbar>();
        var seen = new List<float>();
        bar.onValueChanged.AddListener(seen.Add);
        // Unlike the slider, the second write of 1 is reported too, so four writes give four
        // entries. The clamp comes before the notification: 3 arrives as 1. Listeners that write
        // back to the bar cannot count on an unchanged value to stop the loop.
        bar.value = 1;
        bar.value = 1;
        bar.value = 0;
        bar.value = 3;              // clamped to 1
        bar.SetValueWithoutNotify(0.5f);
        Assert.Equal(new[] { 1f, 1f, 0f, 1f }, seen);
        Assert.Equal(0.5f, bar.value);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        var (slider, _, _, seen) = MakeSlider(MakeCanvas().transform);
        Host.Step();
        // The track runs from -100 to 100 around the centre, so the press gives (-50 + 100) / 200
        // = 0.25 at once, without any drag, and the move gives (60 + 100) / 200 = 0.8.
        Down(0, Px(-50, 0));        // a quarter along a 200-unit track centred on the screen
        Assert.Equal(0.25f, slider.value, 3);
        Move(0, Px(60, 0));
        Assert.Equal(0.8f, slider.value, 3);
        // Releasing where the last move ended leaves the value alone, so the count stays at two:
        // one for the press, one for the move.
        Up(0, Px(60, 0));
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Button_tint_follows_hover_press_and_interactable()
    {
        var canvas = MakeCanvas();
        var b = MakeButton("Play", canvas.transform, Vector2.Zero, new(100, 40));
        var img = (Image)b.targetGraphic!;
        Host.Step();
        // The tint lives on the canvas renderer, apart from img.color. These checks read it
        // straight after each event, so a button from MakeButton has to reach its tint without a
        // lasting fade.
        Assert.Equal(b.colors.normalColor, img.canvasRenderer.GetColor());

        Move(0, Px(0, 0));
        Assert.Equal(b.colors.highlightedColor, img.canvasRenderer.GetColor());
        Down(0, Px(0, 0));
        Assert.Equal(b.colors.pressedColor, img.canvasRenderer.GetColor());
        Up(0, Px(0, 0));
        Assert.Equal(b.colors.highlightedColor, img.canvasRenderer.GetColor());

        // The pointer still rests on the button here, so this also shows that the disabled colour
        // wins over the highlighted one.
        b.interactable = false;
        Assert.Equal(b.colors.disabledColor, img.canvasRenderer.GetColor());
        // a fade group that forbids interaction disables the look as well
        b.interactable = true;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        // The button's own flag is true again, so the disabled look can come only from the group.
        // IsInteractable() combines both, which makes it the one to ask before acting on input.
        Host.Step();
        Assert.Equal(b.colors.disabledColor, img.canvasRenderer.GetColor());
        Assert.False(b.IsInteractable());

        // the tint reaches the draw list multiplied with the colour and the group alpha
        group.alpha = 0.5f;
        // Red times the disabled tint leaves r = 1 × d.r and g = 0 × d.g = 0, and alpha is 1 × d.a
        // × 0.5. The list is built without another step, so it must pick up the new colour and
        // alpha directly.
        img.color = new Color(1, 0, 0, 1);
        var list = new List<UIDrawCommand>();
        Ui.BuildDrawList(list);
        var cmd = Assert.Single(list);
        var d = b.colors.disabledColor;
        Assert.Equal(d.r, cmd.color.r, 4);
        Assert.Equal(0f, cmd.color.g, 4);
        Assert.Equal(d.a * 0.5f, cmd.color.a, 4);
    }

    [Fact]
    public void Tint_fades_over_its_duration()
    {
        var b = MakeButton("Play", MakeCanvas().transform, Vector2.Zero, new(100, 40));
        b.colors = b.colors with { fadeDuration = 0.1f, pressedColor = new Color(0, 0, 0, 1) };
        Host.Step();
        Down(0, Px(0, 0));          // starts the fade; one frame of 1/60 s has passed after it
        // One frame is about a sixth of the fade (1/60 ÷ 0.1 ≈ 0.17), so red must lie strictly
        // between its start and 0. The wide range leaves the curve open; only a jump or a fade
        // that never starts fails.
        var mid = b.targetGraphic!.canvasRenderer.GetColor();
        Assert.InRange(mid.r, 0.05f, 0.95f);
        // Twice the fade duration, so the colour must have landed on exactly 0 rather than merely
        // come close.
        Host.Advance(0.2f);
        Assert.Equal(0f, b.targetGraphic.canvasRenderer.GetColor().r);
    }

    [Fact]
    public void Toggle_click_flips_and_a_group_keeps_one_on()
    {
        var canvas = MakeCanvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        Toggle Make(string n, float x)
        {
            // The image gives the toggle something a pointer can hit; a click by name depends on
            // it.
            var t = MakeImage(n, canvas.transform, new(x, 0), new(50, 50)).gameObject.AddComponent<Toggle>();
            t.group = group;
            return t;
        }
        var a = Make("A", -100);
        // The toggle held in c is the object named "B", the name used by Host.Click below.
        var c = Make("B", 100);
        a.isOn = true;
        var seen = new List<bool>();
        c.onValueChanged.AddListener(seen.Add);
        Host.Step();

        Host.Click("B");
        Assert.True(c.isOn);
        Assert.False(a.isOn);
        // The group refuses to let its last active toggle go off. The refusal is silent too: the
        // list keeps its single true, with no false and no repeated true.
        Host.Click("B");             // the only one on stays on
        Assert.True(c.isOn);
        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void Dropdown_opens_on_click_and_an_item_sets_the_value()
    {
        var canvas = MakeCanvas();
        var dd = MakeImage("Quality", canvas.transform, new(0, 100), new(160, 30)).gameObject.AddComponent<Dropdown>();
        var caption = MakeRect("Label", dd.transform, Vector2.Zero, new(160, 30)).gameObject.AddComponent<Text>();
        dd.captionText = caption;
        dd.AddOptions(new List<string> { "Low", "Medium", "High" });
        var seen = new List<int>();
        dd.onValueChanged.AddListener(seen.Add);
        Host.Step();
        // Adding options does not choose one explicitly, yet the caption shows the first, so the
        // value starts at index 0.
        Assert.Equal("Low", caption.text);

        Host.Click("Quality");
        Assert.True(dd.IsExpanded);
        // Items in the open list are named by zero-based index and text, so index 2 is the third
        // option. One click has to set the value, refresh the caption, notify once and close the
        // list.
        Host.Click("Item 2: High");
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal("High", caption.text);
        Assert.Equal(new[] { 2 }, seen);

        Host.Click("Quality");
        // A raw screen position near a corner, not an offset through Px; the dropdown is centred
        // around (400, 400), far from it.
        Host.Tap(new Vector2(10, 10));   // outside the list closes it without a change
        Host.Step();
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);

        // Three options make 2 the highest index, so 9 ends up there instead of pointing past the
        // list.
        dd.value = 9;                    // clamped to the last option
        Assert.Equal(2, dd.value);
    }
}
