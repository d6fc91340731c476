using Fieldwork.Game.Tests.Menu;

namespace Fieldwork.Game.Tests.Showroom;

/// <summary>The garage's touch marker (the plain stick): a ring where the pointer goes down, its knob following the
/// drag within range, both gone when it is let go.</summary>
public sealed class TouchMarkerTests : MenuFixture
{
    [Fact]
    public void A_press_shows_the_ring_there_a_drag_moves_the_knob_and_a_release_hides_both()
    {
        Host.Click("GarageButton");
        Host.Step();
        var marker = Host.Get("ShowroomPanel").GetComponent<Joystick>()!;
        var ring = Host.Get("TouchRing");
        var knob = Host.Get("TouchKnob");
        Host.Step();
        Assert.False(ring.activeSelf);

        Host.Input.PointerDown(0, new Vector2(700, 500));
        Host.Step();
        Assert.True(ring.activeSelf && knob.activeSelf);
        Assert.True(Vector2.Distance(marker.start, new Vector2(ring.transform.position.X, ring.transform.position.Y)) < 0.01f);
        Host.Input.PointerMove(0, new Vector2(760, 500));
        Host.Step();
        Assert.True(marker.direction.X > 0.9f);
        Host.Input.PointerMove(0, new Vector2(1200, 500));    // far beyond its range: the ring is dragged along
        Host.Step();
        float reach = ring.GetComponent<RectTransform>()!.sizeDelta.X * marker.range;
        Assert.Equal(reach, knob.transform.position.X - ring.transform.position.X, 1);
        Assert.True(marker.direction.X > 0.9f, "the stick turned round when dragged past its range");
        Host.Input.PointerUp(0, new Vector2(1200, 500));
        Host.Step();
        Assert.False(ring.activeSelf);
        Assert.Equal(Vector2.Zero, marker.direction);
    }
}
