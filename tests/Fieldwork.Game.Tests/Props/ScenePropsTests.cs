/*
 * Exercises small scene components: trigger relays, a self-hiding object, a scaling pad, the pause
 * panel, a rotator, a countdown label and a relay that copies another object's placement. Trigger
 * tests build a 2-unit zone at the origin with Zone and a tagged body parked ten units away with
 * Body; Enter and Leave move the body and advance game time so that physics reports the contact.
 * Tests that move a body first step the host twice with it outside. Time limits are mostly checked
 * shortly before and shortly after they fall due.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.SceneRelays;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The scenes' trigger relays and small props, on the real physics step.</summary>
public class ScenePropsTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
    }

    private static T Zone<T>(string name) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.isTrigger = true;
        return go.AddComponent<T>();
    }

    private static GameObject Body(string tag)
    {
        var go = new GameObject("body") { tag = tag };
        // Starts clear of the zone, whose box reaches 1 unit from the origin; a start inside could
        // raise an enter before the test moves the body.
        go.transform.position = new Vector3(10, 0, 0);
        go.AddComponent<BoxCollider>().size = Vector3.One;
        // Kinematic, so the body moves when a test sets its position and not by gravity.
        go.AddComponent<Rigidbody>().isKinematic = true;
        return go;
    }

    /// <summary>
    /// Physics sees the new position on its next step; the 0.1 seconds also count towards delays
    /// that the contact starts.
    /// </summary>
    private void Enter(GameObject body) { body.transform.position = Vector3.Zero; _host.AdvanceGame(0.1f); }
    private void Leave(GameObject body) { body.transform.position = new Vector3(10, 0, 0); _host.AdvanceGame(0.1f); }

    /// <summary>
    /// Water raises events but does not hide the trigger, even with isDestroy. For the player with
    /// isDestroy the second visit finds it hidden, so the count stays at 1.
    /// </summary>
    [Theory]
    // tag, isDestroy, then: the trigger is hidden after the first visit, enter events after two visits
    [InlineData("Player", true, true, 1)]
    [InlineData("Player", false, false, 2)]
    [InlineData("water", true, false, 2)]
    [InlineData("water", false, false, 2)]
    [InlineData("Untagged", true, false, 0)]
    public void Trigger_fires_for_the_player_and_water_and_hides_only_for_the_player(string tag, bool isDestroy, bool hides, int enters)
    {
        var trigger = Zone<TriggerScript>("Trigger");
        trigger.isDestroy = isDestroy;
        int enter = 0, exit = 0;
        trigger.onTriggerEnter.AddListener(() => enter++);
        trigger.onTriggerExit.AddListener(() => exit++);
        var body = Body(tag);
        _host.Step(2);

        Enter(body);
        Assert.Equal(tag == "Untagged" ? 0 : 1, enter);
        Assert.True(trigger.gameObject.activeSelf);     // the hide waits 0.3 s
        // With the 0.1 seconds inside Enter this makes 0.4, past the hide at 0.3.
        _host.AdvanceGame(0.3f);
        Assert.Equal(!hides, trigger.gameObject.activeSelf);

        Leave(body);
        Enter(body);
        Assert.Equal(enters, enter);
        if (!hides && tag != "Untagged") Assert.True(exit >= 1);
    }

    [Fact]
    public void Trigger_delays_wait_and_force()
    {
        var trigger = Zone<TriggerScript>("Trigger");
        var rb = trigger.gameObject.AddComponent<Rigidbody>();
        // Without gravity, the upward speed checked at the end has to come from ApplyForce.
        rb.useGravity = false;
        int delays = 0, waits = 0;
        trigger.onDelay.AddListener(() => delays++);
        trigger.onWait.AddListener(() => waits++);
        _host.Step(2);

        trigger.SomeDelay(1f);
        trigger.SomeWait(0.5f);
        _host.AdvanceGame(0.6f);
        // The two timers run side by side: at 0.6 seconds the wait of 0.5 is over and the delay of
        // 1 is not.
        Assert.Equal((0, 1), (delays, waits));
        _host.AdvanceGame(0.5f);
        Assert.Equal((1, 1), (delays, waits));

        trigger.ApplyForce();
        _host.Step(2);
        Assert.True(rb.velocity.Y > 0);
    }

    [Fact]
    public void Traffic_trigger_fires_at_every_entry_and_exit_of_the_player()
    {
        var trigger = Zone<TrafficEnableTrigger>("Traffic");
        int enter = 0, exit = 0;
        trigger.onTriggerEnter.AddListener(() => enter++);
        trigger.onTriggerExit.AddListener(() => exit++);
        var player = Body("Player");
        var other = Body("water");
        _host.Step(2);
        // The water body makes the same two visits and must add nothing to either count.
        for (int i = 0; i < 2; i++) { Enter(player); Leave(player); Enter(other); Leave(other); }
        Assert.Equal((2, 2), (enter, exit));
        Assert.True(trigger.gameObject.activeSelf);
    }

    [Fact]
    public void Auto_disable_hides_its_object_two_seconds_after_each_showing()
    {
        var go = new GameObject("Popup");
        go.AddComponent<AutoDisableObject>();
        _host.AdvanceGame(1.9f);
        Assert.True(go.activeSelf);
        _host.AdvanceGame(0.15f);
        Assert.False(go.activeSelf);

        _host.AdvanceGame(0.95f);                 // shown again at 3 s
        go.SetActive(true);
        _host.AdvanceGame(1.9f);
        Assert.True(go.activeSelf);
        _host.AdvanceGame(0.15f);
        Assert.False(go.activeSelf);

        // hidden early and shown again: the earlier hide does not cut the new showing short
        go.SetActive(true);
        _host.AdvanceGame(1f);
        go.SetActive(false);
        go.SetActive(true);
        // Now 2.5 seconds after the first showing and 1.5 after the second: a leftover timer would
        // have hidden the object at 2.
        _host.AdvanceGame(1.5f);
        Assert.True(go.activeSelf);
    }

    [Fact]
    public void Scale_pad_swells_under_the_player_and_returns_after()
    {
        var pad = Zone<ScaleFbx>("Pad");
        var player = Body("Player");
        _host.Step(2);
        player.transform.position = Vector3.Zero;
        _host.AdvanceGame(0.02f);                 // contact on the next physics step
        // Together with the 0.02 above this makes 0.25 seconds, by which the pad must have its
        // full size. Width and depth grow to 1.3 while height stays at 1.
        _host.AdvanceGame(0.23f);
        Assert.Equal(new Vector3(1.3f, 1f, 1.3f), pad.transform.localScale);
        player.transform.position = new Vector3(10, 0, 0);
        _host.AdvanceGame(0.25f);
        Assert.Equal(Vector3.One, pad.transform.localScale);
    }

    /// <summary>
    /// Without isGameManager and a campaign the reward reads 500; with them it comes from
    /// levelrewardValue, here 1200.
    /// </summary>
    [Theory]
    [InlineData(false, false, "500")]
    [InlineData(true, true, "1200")]
    public void Pause_panel_shows_the_level_reward_and_the_wallet(bool isGameManager, bool campaign, string reward)
    {
        Prefs.SetInt("coins", 4321);
        if (campaign)
        {
            var gm = _host.Engine.Build(() => new GameObject("GameManager").AddComponent<GameManager>());
            gm.levelrewardValue = 1200;
            GameManager.instance = gm;
        }
        var panel = _host.Engine.Build(() =>
        {
            var go = new GameObject("PausePanel");
            // Begins hidden, so that SetActive(true) below is a real opening, which is when the
            // texts are filled.
            go.SetActive(false);
            var p = go.AddComponent<PauseHandler>();
            p.isGameManager = isGameManager;
            p.levelRewardText = new GameObject("Level", typeof(RectTransform)).AddComponent<Text>();
            p.totalRewardText = new GameObject("Total", typeof(RectTransform)).AddComponent<Text>();
            return p;
        });
        panel.gameObject.SetActive(true);
        Assert.Equal((reward, "4321"), (panel.levelRewardText!.text, panel.totalRewardText!.text));
    }

    [Fact]
    public void Rotator_timer_label_and_relay_moves()
    {
        var spinner = new GameObject("Windmill").AddComponent<Rotator>();
        spinner.AxisOfRotation = new Vector3(0, 0, 1);
        spinner.Speed = 90f;
        _host.AdvanceGame(1f);
        // 90 degrees a second for one second, with 2 degrees allowed either way for frame timing.
        Assert.InRange(spinner.transform.localEulerAngles.Z, 88f, 92f);

        var timer = new GameObject("Countdown").AddComponent<StartTimer>();
        timer.timerText = new GameObject("Label", typeof(RectTransform)).AddComponent<Text>();
        timer.typeText(3.7f);
        // The fraction is cut off, not rounded: 3.7 shows 3.
        Assert.Equal("3", timer.timerText.text);
        timer.Go();
        Assert.Equal("Move", timer.timerText.text);

        var relay = new GameObject("Relay").AddComponent<EnableDisable>();
        var target = new GameObject("Target");
        target.transform.position = new Vector3(1, 2, 3);
        target.transform.rotation = Quaternion.Euler(0, 90, 0);
        // The relay moves itself to the target's place; the object passed in is the one copied
        // from.
        relay.PositionToObject(target);
        relay.RotationToObject(target);
        Assert.Equal(target.transform.position, relay.transform.position);
        Assert.Equal(target.transform.rotation, relay.transform.rotation);
    }
}
