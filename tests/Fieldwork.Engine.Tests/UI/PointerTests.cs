/*
 * Checks which object a pointer reaches and which events it then receives, from raycast order
 * through press, drag, release and click. Tests lay out overlapping or separate targets, step once
 * so they can be hit, then send input through Down, Move and Up or through Host.Tap and
 * Host.Click. Probes record event names with the pointer id attached, so the expected arrays fix
 * the order of events and keep simultaneous pointers apart. Positions go through Px as offsets
 * from the screen centre.
 */
namespace Fieldwork.Engine.Tests.UI;

public class PointerTests : UiFixture
{
    /// <summary>
    /// The image makes the object hittable and the probe on the same object records what arrives,
    /// so no bubbling to a parent is involved.
    /// </summary>
    private static PointerProbe Probe(string name, Transform parent, Vector2 pos, Vector2 size) =>
        MakeImage(name, parent, pos, size).gameObject.AddComponent<PointerProbe>();

    /// <summary>
    /// The top button lies inside the panel and over the bottom one. When the panel's group does
    /// not block raycasts, its children are passed over as well, and the same tap lands on the
    /// button behind.
    /// </summary>
    [Theory]
    [InlineData(true, "Top")]
    [InlineData(false, "Bottom")]
    public void Fade_group_that_blocks_raycasts_decides_who_is_hit(bool blocks, string clicked)
    {
        var canvas = MakeCanvas();
        var bottom = MakeButton("Bottom", canvas.transform, Vector2.Zero, new(200, 200));
        var panel = MakeRect("Panel", canvas.transform, Vector2.Zero, new(200, 200));
        panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = blocks;
        var top = MakeButton("Top", panel, Vector2.Zero, new(100, 100));
        var hits = new List<string>();
        bottom.onClick.AddListener(() => hits.Add("Bottom"));
        top.onClick.AddListener(() => hits.Add("Top"));
        Host.Step();

        Host.Tap(Px(0, 0));
        Assert.Equal(new[] { clicked }, hits);
        // The raycast must agree with the click: it returns the top button exactly in the case
        // where that button was clicked.
        Assert.Equal(clicked == "Top", Ui.Raycast(Px(0, 0)).gameObject == top.gameObject);
    }

    [Fact]
    public void Hit_order_follows_sorting_order_then_hierarchy_and_skips_non_targets()
    {
        // The higher canvas is created first, so neither creation order nor its mirror image in
        // the hierarchy can stand in for the sorting order.
        var high = MakeCanvas("High", sortingOrder: 5);
        var low = MakeCanvas("Low", sortingOrder: 0);
        var onHigh = MakeImage("OnHigh", high.transform, Vector2.Zero, new(50, 50));
        MakeImage("OnLow", low.transform, Vector2.Zero, new(50, 50));
        var later = MakeImage("OnLowLater", low.transform, Vector2.Zero, new(50, 50));
        Host.Step();
        Assert.Equal(onHigh.gameObject, Ui.Raycast(Px(0, 0)).gameObject);

        // With the front image out of play, the two on the lower canvas compete, and the later
        // sibling wins because it is drawn on top.
        onHigh.raycastTarget = false;
        Assert.Equal(later.gameObject, Ui.Raycast(Px(0, 0)).gameObject);
        // No step runs between these changes and the raycasts, so hit testing must look at the
        // current enabled, active and target flags rather than at a state kept from the last
        // frame.
        high.enabled = false;
        later.gameObject.SetActive(false);
        Assert.Equal("OnLow", Ui.Raycast(Px(0, 0)).gameObject!.name);
        // The images reach 25 pixels from the centre, so 100 pixels to the side hits nothing and
        // the object is null.
        Assert.Null(Ui.Raycast(Px(100, 0)).gameObject);
    }

    [Fact]
    public void A_held_button_and_a_swipe_work_at_the_same_time()
    {
        var canvas = MakeCanvas();
        var gas = Probe("Gas", canvas.transform, new(300, -200), new(100, 100));
        var swipe = Probe("Swipe", canvas.transform, new(-200, 0), new(300, 300));
        Host.Step();

        Down(1, Px(300, -200));
        Down(2, Px(-200, 0));
        // Five moves of 20 pixels go from -180 to -100, all within the swipe area, which spans
        // -350 to -50. Each exceeds the 10 pixel threshold by itself, so the first one both begins
        // the drag and counts as a drag.
        for (int i = 1; i <= 5; i++) Move(2, Px(-200 + i * 20, 0));
        Assert.True(Ui.IsPointerOverGameObject(1));
        Up(2, Px(-100, 0));

        // Pointer 2 has pressed, dragged and released, yet this list holds only pointer 1 events:
        // press state is kept per pointer id.
        Assert.Equal(new[] { "enter1", "down1" }, gas.Events);   // still held
        // released over itself after a drag: still a click, as the press was never handed to another object
        Assert.Equal(new[] { "enter2", "down2", "begin2", "up2", "click2", "end2", "exit2" }, swipe.Events);
        Assert.Equal(5, swipe.Drags);                              // the first move passes the 10 px threshold
        // The delta covers the last move alone, not the 100 pixels since the press.
        Assert.Equal(new Vector2(20, 0), swipe.LastDragDelta);

        Up(1, Px(300, -200));
        Assert.Equal(new[] { "enter1", "down1", "up1", "click1", "exit1" }, gas.Events);
        Assert.True(Ui.IsPointerOverGameObject(1));                // still answers in the frame of the release
        Host.Step();
        Assert.False(Ui.IsPointerOverGameObject(1));
    }

    [Fact]
    public void Drag_and_release_go_to_the_pressed_object_and_no_click_when_released_elsewhere()
    {
        var canvas = MakeCanvas();
        var stick = Probe("Stick", canvas.transform, new(-200, 0), new(100, 100));
        var other = Probe("Other", canvas.transform, new(200, 0), new(100, 100));
        Host.Step();

        Down(3, Px(-200, 0));
        // The stick spans -250 to -150, so this move already leaves it, and the exit comes before
        // the drag begins. Both moves still count as drags on the stick, since the press decides
        // who receives them.
        Move(3, Px(0, 0));
        Move(3, Px(200, 0));                  // over the other object now
        Up(3, Px(200, 0));

        Assert.Equal(new[] { "enter3", "down3", "exit3", "begin3", "up3", "end3" }, stick.Events);
        Assert.Equal(2, stick.Drags);
        // The object under the release sees the pointer come and go but gets no up or click, as it
        // was never pressed.
        Assert.Equal(new[] { "enter3", "exit3" }, other.Events);
    }

    [Fact]
    public void Press_bubbles_to_the_first_parent_with_a_handler()
    {
        var canvas = MakeCanvas();
        var button = MakeButton("Buy", canvas.transform, Vector2.Zero, new(200, 60));
        var label = MakeRect("Label", button.transform, Vector2.Zero, new(180, 40)).gameObject.AddComponent<Text>();
        label.text = "Buy";
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Host.Step();
        // The text is what the ray hits, though the click handler sits on its parent; the tap
        // below works only if the press climbs the hierarchy.
        Assert.Equal(label.gameObject, Ui.Raycast(Px(0, 0)).gameObject);

        Host.Tap(Px(0, 0));
        Assert.Equal(1, clicks);
        button.interactable = false;
        Host.Tap(Px(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_by_name_uses_the_element_centre_and_persistent_calls_run_first()
    {
        var canvas = MakeCanvas();
        var panel = MakeRect("Panel", canvas.transform, Vector2.One, Vector2.One, Vector2.One, new(-20, -20), new(200, 100));
        var b = MakeButton("Close", panel, new(30, 0), new(40, 40));
        var order = new List<string>();
        b.onClick.AddPersistent(() => order.Add("scene"));
        b.onClick.AddListener(() => order.Add("code"));
        Host.Step();

        // The panel's top-right corner is at (780, 580), so its centre is (680, 530); the button
        // sits 30 to the right of that, at (710, 530).
        Near(new(800 - 20 - 100 + 30, 600 - 20 - 50), UISystem.ScreenCenterOf((RectTransform)b.transform));
        // The name may be a path, which picks the button by its parent as well.
        Host.Click("Panel/Close");
        Assert.Equal(new[] { "scene", "code" }, order);
        panel.gameObject.SetActive(false);
        // A hidden target raises an exception instead of letting the click pass silently, so a
        // test cannot go on after a click that hit nothing.
        Assert.Throws<InvalidOperationException>(() => Host.Click("Close"));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_routing_goes_on()
    {
        var canvas = MakeCanvas();
        var b = MakeButton("Bad", canvas.transform, Vector2.Zero, new(100, 100));
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        var ok = MakeButton("Good", canvas.transform, new(200, 0), new(100, 100));
        int good = 0;
        ok.onClick.AddListener(() => good++);
        Host.Step();
        // The exception must not escape from this call, or the test would stop here. The second
        // click then shows that the pointer state was left usable.
        Host.Click("Bad");
        Host.Click("Good");
        Assert.Equal(1, good);
        Assert.True(Host.HasLog("boom"));
    }
}
