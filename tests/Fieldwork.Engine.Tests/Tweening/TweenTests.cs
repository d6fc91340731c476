/*
 * Runs tweens inside a test engine that advances only when a test steps it, so the value at a
 * given frame can be worked out beforehand. A test creates objects, starts tweens or sequences on
 * them, steps a number of frames, and compares the animated properties and the tween's state.
 * Errors raised in callbacks during a step are gathered by the host, where tests look for them.
 * The two helper types at the top let tweens be awaited from a coroutine and started from within
 * another system's frame hook.
 */
using System.Collections;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.Tweening;

/// <summary>Runs routines for the tests.</summary>
public class TweenRoutineHost : Behaviour { }

/// <summary>Starts a tween from inside another system's hook, as a trigger or click handler would.</summary>
public sealed class TweenStartingSystem : EngineSystem
{
    /// <summary>
    /// A test sets this to arm the hook. EarlyUpdate starts one tween on it and clears it again, so
    /// the following frames do nothing.
    /// </summary>
    public Transform? Target;
    protected internal override void EarlyUpdate()
    {
        if (Target == null) return;
        Target.DOMoveX(1f, 0.5f);
        Target = null;
    }
}

public class TweenTests : IDisposable
{
    /// <summary>
    /// A step is one frame of 1/60 s, which gives the step counts their meaning: 15 steps are 0.25
    /// s and 30 are 0.5 s.
    /// </summary>
    private readonly EngineTestHost _host = new();
    public void Dispose() => _host.Dispose();

    private static Transform Obj(string name = "obj", Vector3 at = default)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    /// <summary>
    /// Tolerates a small distance between the points, for values in mid-flight. Landings are mostly
    /// checked with exact equality instead, because a finished tween must sit on its end value.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_takes_its_start_at_the_first_advance_after_the_delay_and_lands_exactly()
    {
        var t = Obj();
        var tw = t.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        t.position = new Vector3(2, 0, 0);
        // 20 frames are 0.33 s, still inside the 0.5 s delay, so the tween must not have written
        // anything and the position set by hand stays.
        _host.Step(20);
        Near(new Vector3(2, 0, 0), t.position);
        t.position = new Vector3(4, 0, 0); // moved during the delay: the move starts from here
        _host.Step(40);                    // 1.0 s: 0.5 s into the move from 4
        Near(new Vector3(7, 0, 0), t.position);
        Assert.True(tw.IsPlaying());
        // Brings the total to 90 frames, or 1.5 s: the delay plus the full duration. The tween
        // then completes and stops being active.
        _host.Step(30);
        Assert.Equal(new Vector3(10, 0, 0), t.position);
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void Default_ease_is_out_quad_and_relative_and_from_set_the_values()
    {
        var a = Obj("a");
        a.DOMoveX(4f, 1f);
        var b = Obj("b", new Vector3(1, 0, 0));
        // Relative makes the 2 an offset from the start at 1, so the move ends at 3 and is at 2
        // half-way.
        b.DOMoveX(2f, 1f).SetRelative().SetEase(Ease.Linear);
        var c = Obj("c");
        c.localScale = Vector3.One;
        // From gives the start value, so the scale runs from 3 down to 1 and also passes 2
        // half-way.
        c.DOScale(1f, 1f).From(3f).SetEase(Ease.Linear);
        Assert.Equal(new Vector3(3), c.localScale); // From jumps at once
        _host.Step(30);
        Assert.Equal(3f, a.position.X, 2);          // OutQuad(0.5) = 0.75
        Assert.Equal(2f, b.position.X, 2);
        Assert.Equal(2f, c.localScale.X, 2);
        _host.Step(30);
        Assert.Equal(3f, b.position.X);
        Assert.Equal(Vector3.One, c.localScale);
    }

    [Fact]
    public void Yoyo_loops_go_out_and_back_and_restart_and_incremental_loops_repeat()
    {
        var pulse = Obj("pulse");
        int steps = 0;
        bool done = false;
        pulse.DOScale(1.1f, 0.25f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear)
            .OnStepComplete(() => steps++).OnComplete(() => done = true);
        _host.Step(15);
        Assert.Equal(1.1f, pulse.localScale.X, 3);
        // 8 of the 15 frames of the way back: 1.1 - 0.1 × 8/15 is about 1.047, which rounds to the
        // expected 1.05.
        _host.Step(8);
        Assert.Equal(1.05f, pulse.localScale.X, 2);
        _host.Step(7);
        Assert.Equal(Vector3.One, pulse.localScale);
        Assert.True(done);
        // The way out and the way back count as one loop each, so there are two steps but a single
        // completion.
        Assert.Equal(2, steps);

        var restart = Obj("restart");
        restart.DOMoveY(1f, 0.5f).SetLoops(3).SetEase(Ease.Linear);
        var inc = Obj("inc");
        // An incremental loop starts where the previous one ended: 1 + 0.5 = 1.5 in the middle of
        // the second, and 3 after the third. The restarting tween beside it goes back to 0 each
        // time and ends at 1.
        inc.DOMoveY(1f, 0.5f).SetLoops(3, LoopType.Incremental).SetEase(Ease.Linear);
        _host.Step(45); // 0.75 s: half-way through loop 2
        Assert.Equal(0.5f, restart.position.Y, 2);
        Assert.Equal(1.5f, inc.position.Y, 2);
        _host.Step(45);
        Assert.Equal(1f, restart.position.Y, 4);
        Assert.Equal(3f, inc.position.Y, 4);
    }

    [Fact]
    public void Endless_loops_keep_going_until_killed()
    {
        var t = Obj();
        var tw = t.DOLocalRotate(new Vector3(0, 360, 0), 0.5f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear);
        // 600 frames are 10 s, or 20 turns of 0.5 s, after which a tween with a finite loop count
        // would long have ended.
        _host.Step(600);
        Assert.True(tw.IsActive());
        Assert.Equal(float.PositiveInfinity, tw.Duration());
        tw.Kill();
        Assert.False(tw.IsActive());
        // Runs one more frame so that the update also meets the tween after it was killed.
        _host.Step();
    }

    [Fact]
    public void A_sequence_plays_appends_in_turn_and_joins_and_inserts_alongside()
    {
        var a = Obj("a");
        var b = Obj("b");
        var log = new List<string>();
        var s = DOTween.Sequence()
            .Append(a.DOMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("a1")))
            .Join(b.DOMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .Append(a.DOMoveX(3f, 0.5f).SetEase(Ease.Linear))   // starts from 1, where the first move left it
            .Insert(0.25f, b.DOMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("cb@" + Time.frameCount));
        s.OnComplete(() => log.Add("done"));
        // The appended parts add up to 0.5 + 0.5 + 0.5 s. The join runs beside the first move and
        // the insert ends at 0.75 s, so neither lengthens the sequence.
        Assert.Equal(1.5f, s.Duration());

        _host.Step(15); // 0.25 s
        Assert.Equal(0.5f, a.position.X, 2);
        Assert.Equal(1f, b.position.X, 2);
        Assert.Equal(0f, b.position.Y, 2);
        // Object a is half-way through its second move, 1 + 2 × 0.5 = 2, while the inserted move
        // of b has just ended.
        _host.Step(30); // 0.75 s
        Assert.Equal(2f, a.position.X, 2);
        Assert.Equal(2f, b.position.X);
        Assert.Equal(1f, b.position.Y);
        Assert.Equal(new[] { "a1" }, log);
        _host.Step(45); // 1.5 s
        Assert.Equal(3f, a.position.X);
        // The callback sits at 1.5 s, which is frame 90, and has to run before the sequence
        // reports its own completion.
        Assert.Equal(new[] { "a1", "cb@90", "done" }, log);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Prepend_moves_the_rest_later_and_sequence_loops_rewind_their_tweens()
    {
        var a = Obj();
        var s = DOTween.Sequence()
            .Append(a.DOMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .PrependInterval(0.5f)
            .SetLoops(2);
        _host.Step(30);
        Assert.Equal(0f, a.position.X, 3);
        // 57 frames are 0.95 s. Without the 0.5 s interval in front that is 0.45 s into the move,
        // so 2 × 0.45 / 0.5 = 1.8.
        _host.Step(27);
        Assert.Equal(1.8f, a.position.X, 3);
        _host.Step(18); // second loop, still in the prepended interval: back at the start value
        Assert.Equal(0f, a.position.X, 3);
        _host.Step(30); // 0.25 s into the move again
        Assert.Equal(1f, a.position.X, 2);
        // 135 frames in all, past the 120 that two loops of 1 s take, so the sequence has ended on
        // its last value.
        _host.Step(30);
        Assert.Equal(2f, a.position.X);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Kill_by_target_stops_its_tweens_and_the_sequences_that_hold_them()
    {
        var a = Obj("a");
        var b = Obj("b");
        int kills = 0;
        var solo = a.DOMoveX(5f, 1f).OnKill(() => kills++);
        var seq = DOTween.Sequence().Append(b.DOMoveX(1f, 1f)).Join(a.DOMoveY(1f, 1f));
        var other = b.DOScale(2f, 1f);
        _host.Step(10);
        // The count of 2 stands for the solo tween and the sequence: a tween nested in a sequence
        // takes the whole sequence down with it. The scale tween on b survives, because b itself
        // was not the target of the kill.
        Assert.Equal(2, a.DOKill());
        Assert.False(solo.IsActive());
        Assert.False(seq.IsActive());
        Assert.True(other.IsActive());
        Assert.Equal(1, kills);
        var x = a.position.X;
        _host.Step(10);
        Assert.Equal(x, a.position.X);

        var c = Obj("c");
        bool completed = false;
        c.DOMoveZ(3f, 1f).SetId("slide").OnComplete(() => completed = true);
        // With complete set, the tween first jumps to its end value and reports completion, even
        // though no frame has advanced it yet.
        Assert.Equal(1, DOTween.Kill("slide", complete: true));
        Assert.True(completed);
        Assert.Equal(3f, c.position.Z);
        // Only the scale tween on b is still alive by now, hence 1.
        Assert.Equal(1, DOTween.KillAll());
        Assert.False(other.IsActive());
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_real_time_ones()
    {
        var scaled = Obj("scaled");
        var real = Obj("real");
        scaled.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        // This tween ignores the time scale. It gets 0.25 + 0.5 + 0.25 s over the three stretches,
        // while the scaled one gets 0.25 + 0 + 0.5 s.
        real.DOMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        _host.Step(15);
        Time.timeScale = 0f;
        _host.Step(30);
        Assert.Equal(0.25f, scaled.position.X, 3);
        Assert.Equal(0.75f, real.position.X, 3);
        Time.timeScale = 2f;
        _host.Step(15);
        Assert.Equal(0.75f, scaled.position.X, 3);
        Assert.Equal(1f, real.position.X);
    }

    [Fact]
    public void A_routine_waits_for_completion_and_for_a_tween_whose_target_dies()
    {
        var host = new GameObject("runner").AddComponent<TweenRoutineHost>();
        var t = Obj();
        var log = new List<string>();
        IEnumerator Routine()
        {
            yield return t.DOMoveX(1f, 0.5f).WaitForCompletion();
            log.Add($"moved@{Time.frameCount} x={t.position.X}");
            var doomed = Obj("doomed");
            // The jump would last 10 s, far beyond the 40 frames that are run, so the wait can end
            // only because the target is destroyed after 0.1 s.
            var jump = doomed.DOJump(new Vector3(0, 0, 5), 2f, 1, 10f);
            EngineObject.Destroy(doomed.gameObject, 0.1f);
            yield return jump.WaitForCompletion();
            log.Add($"gone@{Time.frameCount} alive={doomed.IsAlive()} active={jump.IsActive()}");
        }
        host.StartCoroutine(Routine());
        _host.Step(40);
        Assert.Equal(2, log.Count);
        Assert.Equal("moved@31 x=1", log[0]);
        Assert.StartsWith("gone@", log[1]);
        Assert.EndsWith("alive=False active=False", log[1]);
        // Cuts the frame number out from after the five characters of "gone@" up to the first
        // space. The destruction is due 6 frames after frame 31, so the limit of 39 leaves two
        // frames to spare.
        Assert.True(int.Parse(log[1][5..log[1].IndexOf(' ')]) <= 39);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_is_killed_without_callbacks()
    {
        var t = Obj();
        var calls = new List<string>();
        var tw = t.DOMoveX(1f, 1f).OnUpdate(() => calls.Add("u")).OnComplete(() => calls.Add("c")).OnKill(() => calls.Add("k"));
        _host.Step(2);
        // Drops the updates logged while the target was alive, so that anything found later came
        // from the destruction. Even the kill callback must stay silent here, unlike after an
        // explicit kill.
        calls.Clear();
        EngineObject.Destroy(t.gameObject);
        _host.Step(90);
        Assert.Empty(calls);
        Assert.False(tw.IsActive());
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_sequence_ends_silently_when_a_nested_target_is_destroyed()
    {
        var log = Obj("log");
        var other = Obj("other");
        var calls = new List<string>();
        var s = DOTween.Sequence()
            .Append(other.DOMoveX(1f, 0.2f))
            .Append(log.DOJump(new Vector3(0, 0, 3), 2f, 1, 0.5f).OnComplete(() => calls.Add("jump")))
            .Join(log.DORotate(new Vector3(0, 90, 0), 0.5f))
            .OnComplete(() => calls.Add("seq"));
        // The first move takes 12 frames, so at frame 20 the jump and the rotation are both
        // running when their target goes.
        _host.Step(20);
        EngineObject.Destroy(log.gameObject);
        // Asserted before any further step: the sequence has to count as inactive as soon as the
        // target is destroyed, not at the next update.
        Assert.False(s.IsActive());
        _host.Step(60);
        Assert.Empty(calls);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Generic_value_tweens_cover_float_int_vectors_and_colours()
    {
        float f = 0f; int i = 0; Vector2 v2 = Vector2.Zero; Vector3 v3 = Vector3.One; Color c = Color.black;
        DOTween.To(() => f, x => f = x, 2f, 1f).SetEase(Ease.Linear);
        DOTween.To(() => i, x => i = x, 100, 1f).SetEase(Ease.Linear);
        DOTween.To(() => v2, x => v2 = x, new Vector2(4, -4), 1f).SetEase(Ease.Linear);
        DOTween.To(() => v3, x => v3 = x, new Vector3(3), 1f).SetEase(Ease.Linear);
        DOTween.To(() => c, x => c = x, Color.white, 1f).SetEase(Ease.Linear);
        float virt = -1f;
        // This form has no getter, since both ends are given. The variable starts at -1, outside
        // the range, so 12.5 can only come from the setter.
        DOTween.To(x => virt = x, 10f, 20f, 1f).SetEase(Ease.Linear);
        _host.Step(15);
        Assert.Equal(0.5f, f, 3);
        Assert.Equal(25, i);
        Assert.Equal(1f, v2.X, 3);
        Assert.Equal(1.5f, v3.Y, 3);
        Assert.Equal(0.25f, c.g, 3);
        Assert.Equal(12.5f, virt, 3);
        _host.Step(45);
        // All six are compared exactly, so each kind of value has to land on its end without
        // rounding error.
        Assert.Equal((2f, 100, new Vector2(4, -4), new Vector3(3), Color.white, 20f), (f, i, v2, v3, c, virt));
    }

    [Fact]
    public void Tweens_of_destroyed_scene_objects_end_at_a_scene_switch_and_kept_ones_go_on()
    {
        Transform? inScene = null;
        _host.Engine.Scenes.Register("A", () => inScene = Obj("inScene"));
        _host.Engine.Scenes.Register("B", () => { });
        _host.Engine.Start("A");
        var kept = Obj("kept");
        // Moves the object out of reach of the scene switch, so its tween has to outlive the one
        // on the object that scene A built.
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        var t1 = inScene!.DOMoveX(1f, 1f);
        var t2 = kept.DOMoveX(1f, 1f);
        _host.Step();
        SceneManager.LoadScene("B");
        // The switch takes effect during this step, and the tween on the destroyed object must
        // have left the active count by its end.
        _host.Step();
        Assert.False(t1.IsActive());
        Assert.True(t2.IsActive());
        Assert.Equal(1, _host.Engine.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void A_jump_arcs_its_power_above_the_straight_path_at_the_middle_of_each_jump()
    {
        var t = Obj("j", new Vector3(0, 1, 0));
        t.DOJump(new Vector3(4, 3, 0), 2f, 1, 1f).SetEase(Ease.Linear);
        _host.Step(30);
        // The straight path is at (2, 2, 0) half-way, and the jump power of 2 is added on top of
        // its height.
        Near(new Vector3(2, 2 + 2, 0), t.position);
        _host.Step(30);
        Assert.Equal(new Vector3(4, 3, 0), t.position);

        var two = Obj("two");
        two.DOJump(new Vector3(0, 0, 4), 1f, 2, 1f).SetEase(Ease.Linear);
        _host.Step(15); // middle of the first jump
        Near(new Vector3(0, 1, 1), two.position);
        _host.Step(15); // between the jumps: on the path
        Near(new Vector3(0, 0, 2), two.position);

        var nested = Obj("nested");
        bool landed = false;
        // The callback checks the landing from inside the sequence, so the jump must have written
        // its exact end value before the callback runs. The whole takes 30 frames, and one more is
        // stepped.
        DOTween.Sequence().AppendInterval(0.1f).Append(nested.DOJump(new Vector3(1, 0, 1), 3f, 1, 0.4f))
            .AppendCallback(() => landed = nested.position == new Vector3(1, 0, 1));
        _host.Step(31);
        Assert.True(landed);

        var eased = Obj("eased");
        eased.DOJump(new Vector3(4, 0, 0), 1f, 1, 1f); // default OutQuad drives the whole path
        _host.Step(30);
        // OutQuad turns 0.5 into 0.75 of the path, so x is 3. The arc follows the eased progress
        // too: 4 × 0.75 × 0.25 = 0.75 of the power.
        Near(new Vector3(3f, 4f * 0.75f * 0.25f, 0), eased.position, 2e-3f);
    }

    [Fact]
    public void Punches_and_shakes_end_exactly_at_their_start_value()
    {
        // The shake draws on random numbers, and a fixed seed keeps its path the same from run to
        // run.
        Random.InitState(7);
        var p = Obj("p");
        p.localScale = new Vector3(2, 2, 2);
        p.DOPunchScale(new Vector3(0.2f, 0, 0.2f), 0.25f, 8, 0.8f);
        var s = Obj("s", new Vector3(1, 2, 3));
        s.DOShakePosition(1.4f, 0.2f, 15, 90f, false, true);
        var q = Obj("q", new Vector3(5, 0, 0));
        q.DOPunchPosition(new Vector3(0, 1, 0), 0.3f, 10, 1f);
        float maxPunch = 0f, maxShake = 0f;
        // 90 frames are 1.5 s, enough for the longest of the three, which lasts 1.4 s.
        for (int i = 0; i < 90; i++)
        {
            _host.Step();
            maxPunch = MathF.Max(maxPunch, p.localScale.X - 2f);
            maxShake = MathF.Max(maxShake, Vector3.Distance(s.position, new Vector3(1, 2, 3)));
        }
        Assert.InRange(maxPunch, 0.05f, 0.2f);
        // If each axis moves by at most 0.2, the distance is at most 0.2 × √3, about 0.346. The
        // lower bound proves that the object moved at all.
        Assert.InRange(maxShake, 0.02f, 0.2f * MathF.Sqrt(3f) + 1e-4f);
        Assert.Equal(new Vector3(2, 2, 2), p.localScale);
        Assert.Equal(new Vector3(1, 2, 3), s.position);
        Assert.Equal(new Vector3(5, 0, 0), q.position);
    }

    [Fact]
    public void Fast_rotation_takes_the_short_way_and_beyond_360_turns_fully()
    {
        var fast = Obj("fast");
        fast.eulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 degrees the short way is 20 degrees through 0, so half-way is no
        // rotation; the long way would be at 180.
        fast.DORotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var full = Obj("full");
        // A full turn ends in the orientation it began with, so only the 180 degrees at half-way
        // show that it turned.
        full.DOLocalRotate(new Vector3(360, 0, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        _host.Step(30);
        Assert.Equal(0f, Quat.Angle(fast.rotation, Quaternion.Identity), 1);
        Assert.Equal(180f, Quat.Angle(full.localRotation, Quaternion.Identity), 1);
        _host.Step(30);
        Assert.Equal(0f, Quat.Angle(fast.rotation, Quat.Euler(0, 10, 0)), 2);
        Assert.Equal(0f, Quat.Angle(full.localRotation, Quaternion.Identity), 2);
    }

    [Fact]
    public void Zero_duration_completes_at_its_first_advance_and_an_endless_zero_loop_does_not_hang()
    {
        var t = Obj();
        bool done = false;
        t.DOMoveX(7f, 0f).OnComplete(() => done = true);
        _host.Step();
        Assert.True(done);
        Assert.Equal(7f, t.position.X);

        int steps = 0;
        var endless = t.DOMoveY(1f, 0f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);
        var seq = DOTween.Sequence().AppendCallback(() => steps += 100).SetLoops(-1);
        _host.Step(3);
        // An endless loop of no length runs once per frame instead of spinning forever: 3 frames ×
        // (1 + 100) = 303.
        Assert.Equal(303, steps);
        Assert.True(endless.IsActive() && seq.IsActive());
        endless.Kill();
        seq.Kill();
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_goes_on_and_a_failing_setter_kills_it_cleanly()
    {
        var t = Obj();
        int updates = 0;
        t.DOMoveX(1f, 0.5f).OnUpdate(() => { updates++; throw new InvalidOperationException("boom"); });
        float v = 0f;
        // The setter stores the value before it throws, and first throws once the value passes
        // 0.5, so the tween dies part-way rather than at its start.
        var broken = DOTween.To(() => v, x => { v = x; if (x > 0.5f) throw new InvalidOperationException("setter"); }, 1f, 0.5f)
            .SetEase(Ease.Linear);
        _host.Step(40);
        // One update for each of the 30 frames of 0.5 s, although every one of them threw.
        Assert.Equal(30, updates);
        Assert.Equal(1f, t.position.X);
        Assert.False(broken.IsActive());
        Assert.Contains(_host.Errors, e => e.Message.Contains("boom"));
        Assert.Contains(_host.Errors, e => e.Message.Contains("setter"));
    }

    [Fact]
    public void The_first_tween_of_a_run_may_be_made_inside_another_systems_hook()
    {
        var t = Obj();
        _host.Engine.GetSystem<TweenStartingSystem>().Target = t;
        // One frame more than the 0.5 s duration, which leaves room for a first advance in the
        // frame after the tween was made.
        _host.Step(31);
        Assert.Equal(1f, t.position.X);
    }

    [Fact]
    public void The_tween_updated_later_wins_on_a_shared_property()
    {
        var t = Obj();
        t.DOMoveX(10f, 1f).SetEase(Ease.Linear);
        var later = t.DOMoveX(-10f, 1f).SetEase(Ease.Linear);
        _host.Step(30);
        // The second tween took its start after the first one's first write of the frame.
        Assert.Equal(10f / 60f, later.startValue, 4);
        // The first tween writes 10/60, about 0.167, in its first frame and the second starts from
        // there, so half-way to -10 is about -4.917. The first tween's own value of 5 is
        // overwritten each frame.
        Assert.Equal(Mathf.Lerp(10f / 60f, -10f, 0.5f), t.position.X, 3);
        _host.Step(30);
        Assert.Equal(-10f, t.position.X);
    }

    [Fact]
    public void Pause_restart_rewind_and_complete_control_a_tween()
    {
        var t = Obj();
        var tw = t.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        _host.Step(30);
        tw.Pause();
        _host.Step(30);
        Assert.Equal(0.5f, t.position.X, 2);
        // The 30 paused frames add nothing to the elapsed time, so it stays at 0.5 s.
        Assert.Equal(0.5f, tw.Elapsed(), 2);
        tw.Play();
        _host.Step(15);
        Assert.Equal(0.75f, t.position.X, 2);
        // Rewind puts the start value back at once and leaves the tween stopped, whereas Restart
        // also sets it going again.
        tw.Rewind();
        Assert.Equal(0f, t.position.X);
        Assert.False(tw.IsPlaying());
        tw.Restart();
        _host.Step(15);
        Assert.Equal(0.25f, t.position.X, 2);
        tw.Complete();
        Assert.Equal(1f, t.position.X);
        Assert.False(tw.IsActive());
        // Both calls must accept a missing tween, so that callers can kill or query one they never
        // started without a null check.
        Tween? none = null;
        none.Kill();
        Assert.False(none.IsActive());
    }

    [Fact]
    public void Ui_fades_fills_colours_and_slider_values_reach_their_values()
    {
        var ui = new GameObject("ui", typeof(RectTransform));
        var group = ui.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var image = new GameObject("img", typeof(RectTransform)).AddComponent<Image>();
        var text = new GameObject("txt", typeof(RectTransform)).AddComponent<Text>();
        var slider = new GameObject("slider", typeof(RectTransform)).AddComponent<Slider>();
        var seen = new List<float>();
        slider.onValueChanged.AddListener(v => seen.Add(v));

        DOTween.Sequence().Append(group.DOFade(1f, 0.5f)).Join(image.DOFade(0f, 0.5f));
        image.DOFillAmount(0.25f, 0.5f).SetEase(Ease.Linear);
        text.DOColor(new Color(1, 0, 0, 1), 0.5f);
        // Made after the colour tween on purpose: both affect alpha and the later one wins, which
        // is why the text ends at 0.5 and not at the colour's alpha of 1.
        text.DOFade(0.5f, 0.5f);
        slider.DOValue(1f, 0.5f);
        _host.Step(30);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(0f, image.color.a);
        Assert.Equal(0.25f, image.fillAmount);
        Assert.Equal(new Color(1, 0, 0, 0.5f), text.color);
        Assert.Equal(1f, slider.value);
        // The slider reports a change in each of the 30 frames, so a tween drives its listeners as
        // any other change of value would.
        Assert.Equal(30, seen.Count);

        // Closing: killing the tweens on the group also stops the sequence that fades it with the image.
        var close = DOTween.Sequence().Append(group.DOFade(0f, 1f)).Join(image.DOFade(1f, 1f));
        _host.Step(10);
        // The earlier tweens have all finished, so the 1 is the closing sequence. The image then
        // has nothing left to kill, because its fade ended with that sequence.
        Assert.Equal(1, group.DOKill());
        Assert.Equal(0, image.DOKill());
        Assert.False(close.IsActive());
        float a = group.alpha;
        _host.Step(10);
        Assert.Equal(a, group.alpha);
    }

    [Fact]
    public void Ui_rectangle_and_camera_tweens_reach_their_values()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.DOFieldOfView(40f, 1f);
        var canvas = new GameObject("canvas", typeof(RectTransform));
        var panel = new GameObject("panel", typeof(RectTransform));
        panel.transform.SetParent(canvas.transform, false);
        var rect = (RectTransform)panel.transform;
        rect.DOAnchorPosY(-100f, 0.5f);
        // Both axis tweens run at the same time on one position, so each must write its own axis
        // and leave the other alone; otherwise one of the end values would be lost.
        rect.DOAnchorPosX(30f, 0.5f);
        _host.Step(60);
        Assert.Equal(40f, cam.fieldOfView);
        Assert.Equal(new Vector2(30f, -100f), rect.anchoredPosition);
    }
}
