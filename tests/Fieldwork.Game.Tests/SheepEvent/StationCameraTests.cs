/*
 * Runs SmoothCameraFocus inside a GameTestHost and checks where the camera stands at chosen
 * moments of its trip. Each scene test builds a hub and a camera object that is still switched
 * off, steps once so the hub is running, then activates the object, which starts the flight. From
 * there time moves only through the host, and the expected positions follow from a 2 s flight out,
 * the stay, and a 2 s flight back to the origin.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.SheepEvent;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The station camera's flight out, stay and flight back.</summary>
public sealed class StationCameraTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
    }

    private static Transform Station(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    /// <summary>
    /// Smoothstep is t * t * (3 - 2t): 0.25 gives 0.0625 * 2.5 = 0.15625. The 1.7 case shows that t
    /// is held at 1, so a late frame cannot overshoot the station.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    public void The_flight_eases_with_smoothstep(float t, float covered) =>
        Assert.Equal(covered, SmoothCameraFocus.Smooth(t), 5);

    [Fact]
    public void With_the_gameplay_camera_set_the_hubs_station_is_visited_and_the_view_handed_back()
    {
        var (hub, main, focus) = _host.Engine.Build(() =>
        {
            var hub = new GameObject("Hub").AddComponent<AllManagers>();
            hub.viewTarget = Station("Station", new Vector3(10, 0, 10));
            hub.stayViewDuration = 1f;
            hub.characterControlCanvase = Ui.Canvas("Controls").GetComponent<Canvas>();
            var main = new GameObject("Main").AddComponent<Camera>();
            var go = new GameObject("StationCam");
            // Switched off before the component is added, so its fields are filled in before
            // activation reads them.
            go.SetActive(false);
            var focus = go.AddComponent<SmoothCameraFocus>();
            focus.parentCam = main;
            // Differs from the hub's 1 s on purpose: the later check for 1 proves that the hub's
            // stay replaced this value.
            focus.stayDuration = 9f;
            return (hub, main, focus);
        });
        _host.Step();
        focus.gameObject.SetActive(true);
        Assert.False(main.enabled);
        Assert.False(hub.characterControlCanvase!.enabled);
        Assert.Equal(1f, focus.stayDuration);

        // the first step runs on activation with the last frame's time, so t is 0.5 one frame short of 1 s
        _host.AdvanceGame(1f - 1f / 60f);
        // The station is at z 10, but the camera stops 5 short of it on z.
        var dest = new Vector3(10, 0, 5);
        Assert.True(Vector3.Distance(focus.transform.position, dest * 0.5f) < 0.01f, focus.transform.position.ToString());
        _host.AdvanceGame(1.1f);
        Assert.Equal(dest, focus.transform.position);
        // The steps now add up to about 5.2 s, just past 2 s out, 1 s stay and 2 s back.
        _host.AdvanceGame(3.1f);
        Assert.Equal(Vector3.Zero, focus.transform.position);
        Assert.False(focus.gameObject.activeSelf);
        Assert.True(main.enabled);
        Assert.True(hub.characterControlCanvase.enabled);
    }

    [Fact]
    public void Without_the_gameplay_camera_the_scene_set_target_is_used_and_the_way_back_starts_where_the_camera_is()
    {
        var (hub, focus) = _host.Engine.Build(() =>
        {
            var hub = new GameObject("Hub").AddComponent<AllManagers>();
            // A decoy far to the left: with no parentCam set, the camera must ignore it and fly to
            // its own target.
            hub.viewTarget = Station("HubStation", new Vector3(-50, 0, 0));
            var go = new GameObject("StationCam");
            go.SetActive(false);
            var focus = go.AddComponent<SmoothCameraFocus>();
            focus.target = Station("OwnStation", new Vector3(0, 0, 20));
            focus.stayDuration = 1f;
            return (hub, focus);
        });
        _host.Step();
        focus.gameObject.SetActive(true);
        // 2.5 s falls in the middle of the stay, which runs from 2 s to 3 s.
        _host.AdvanceGame(2.5f);
        Assert.Equal(new Vector3(0, 0, 15), focus.transform.position);
        // nudged during the stay: the way back begins there
        focus.transform.position = new Vector3(4, 0, 15);
        // This reaches 4 s, halfway through the return. Smoothstep of 0.5 is 0.5, so (4, 0, 15)
        // has shrunk to (2, 0, 7.5).
        _host.AdvanceGame(1.5f);
        Assert.True(Vector3.Distance(focus.transform.position, new Vector3(2, 0, 7.5f)) < 0.1f, focus.transform.position.ToString());
        _host.AdvanceGame(1.2f);
        Assert.Equal(Vector3.Zero, focus.transform.position);
    }

    [Fact]
    public void With_no_station_to_show_the_players_view_stays_on()
    {
        var (main, focus) = _host.Engine.Build(() =>
        {
            // Neither this hub nor the camera gets a target, so activation has to end by itself
            // without taking the view from the main camera.
            new GameObject("Hub").AddComponent<AllManagers>();
            var main = new GameObject("Main").AddComponent<Camera>();
            var go = new GameObject("StationCam");
            go.SetActive(false);
            var focus = go.AddComponent<SmoothCameraFocus>();
            focus.parentCam = main;
            return (main, focus);
        });
        _host.Step();
        focus.gameObject.SetActive(true);
        _host.Step();
        Assert.True(main.enabled);
        Assert.False(focus.gameObject.activeSelf);
    }
}
