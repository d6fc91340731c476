/*
 * Checks when routines, delayed calls and posted work run, and what ends them. Tests start them on
 * a Probe, move time on through the host, and look at counters, flags or lists that the callbacks
 * fill. Step counts frames, AdvanceGame moves game time, and Advance is used where scaled and real
 * time differ. The static helpers Ticker and Wait supply the routine bodies that several tests
 * share.
 */
using System.Collections;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly EngineTestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Never ends by itself and adds one entry per resume, so the list's length tells how often it
    /// ran.
    /// </summary>
    private static IEnumerator Ticker(List<int> into)
    {
        while (true)
        {
            into.Add(Time.frameCount);
            yield return null;
        }
    }

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_and_stops_on_deactivate_but_not_on_disable()
    {
        var go = new GameObject("r");
        var p = go.AddComponent<Probe>();
        var frames = new List<int>();
        // The first entry is made inside this call, before any step.
        p.StartCoroutine(Ticker(frames));
        Assert.Single(frames);

        // Disabling the component doesn't stop the routine: one entry from the start and two from
        // the steps make 3.
        p.enabled = false;
        _host.Step(2);
        Assert.Equal(3, frames.Count);

        go.SetActive(false);
        _host.Step(2);
        // Reactivating doesn't bring the routine back. The count stays at 3, so deactivation ended
        // it instead of pausing it.
        go.SetActive(true);
        _host.Step(2);
        Assert.Equal(3, frames.Count);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_warns_and_never_runs()
    {
        var go = new GameObject("off");
        var p = go.AddComponent<Probe>();
        go.SetActive(false);
        var frames = new List<int>();
        // Ticker adds an entry before its first yield, so an empty list shows that not even its
        // opening part ran.
        p.StartCoroutine(Ticker(frames));
        go.SetActive(true);
        _host.Step(3);
        Assert.Empty(frames);
        Assert.True(_host.HasLog("was not started", LogLevel.Warning));
    }

    [Theory]
    [InlineData(0.5f, 31)]   // 30 frames reach 0.5 s exactly; resumes on that frame (frame 1 is the start frame)
    [InlineData(0.51f, 32)]
    [InlineData(0f, 2)]      // never in the same frame
    public void WaitForSeconds_resumes_on_the_first_frame_at_or_after_its_deadline(float wait, int expectedFrame)
    {
        // Places the start in frame 1. With 60 frames a second, 0.51 s needs 31 more frames, as 30
        // give only 0.5 s, and so resumes in frame 32.
        _host.Step(); // frame 1
        var p = new GameObject("w").AddComponent<Probe>();
        var log = new List<string>();
        p.StartCoroutine(p.Routine(log, wait));
        _host.Step(40);
        // Entry 0 is "begin"; entry 1 carries the number of the frame in which the wait ended.
        Assert.Equal($"after-wait@{expectedFrame}", log[1]);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_real_time_waits()
    {
        var p = new GameObject("ts").AddComponent<Probe>();
        bool scaled = false, real = false;
        p.StartCoroutine(Wait(new WaitForSeconds(0.1f), () => scaled = true));
        p.StartCoroutine(Wait(new WaitForSecondsRealtime(0.1f), () => real = true));
        // Both waits are already running when the scale drops to zero. One second of real time
        // then ends only the real-time wait.
        Time.timeScale = 0f;
        _host.Advance(1f);
        Assert.False(scaled);
        Assert.True(real);
        Time.timeScale = 1f;
        // The scaled wait was frozen, not lost: 0.2 s at normal scale covers the 0.1 s it needs.
        _host.Advance(0.2f);
        Assert.True(scaled);
    }

    /// <summary>
    /// Yields the given object once and then calls done, so a flag set in done tells that this wait
    /// has ended.
    /// </summary>
    private static IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Nested_routines_and_handles_are_awaited_and_cached_waits_can_be_reused()
    {
        var p = new GameObject("n").AddComponent<Probe>();
        var order = new List<string>();
        // The same object is yielded in both runs of Inner and once more by Outer, so it must be
        // able to wait again after it has completed. Three waits of 0.1 s fit well into the one
        // second below.
        var cached = new WaitForSeconds(0.1f);
        IEnumerator Inner()
        {
            yield return cached;
            order.Add("inner");
        }
        IEnumerator Outer()
        {
            // A bare enumerator is run as a nested routine, while the yield further down waits on
            // the handle from StartCoroutine. Both must finish before Outer goes on.
            yield return Inner();
            order.Add("after-nested");
            yield return p.StartCoroutine(Inner());
            order.Add("after-handle");
            yield return cached;
            order.Add("reused");
        }
        p.StartCoroutine(Outer());
        _host.Advance(1f);
        Assert.Equal(new[] { "inner", "after-nested", "inner", "after-handle", "reused" }, order);
    }

    [Fact]
    public void WaitUntil_and_end_of_frame_and_fixed_update()
    {
        var p = new GameObject("c").AddComponent<Probe>();
        bool flag = false, passed = false, eof = false, fixedSeen = false;
        p.StartCoroutine(Wait(new WaitUntil(() => flag), () => passed = true));
        p.StartCoroutine(Wait(new WaitForEndOfFrame(), () => eof = true));
        // Stores the engine's own flag at the moment of resuming, so true means that the routine
        // resumed inside a fixed step and not merely that it resumed.
        p.StartCoroutine(Wait(new WaitForFixedUpdate(), () => fixedSeen = Time.inFixedTimeStep));
        _host.Step(3);
        Assert.False(passed);
        Assert.True(eof);
        Assert.True(fixedSeen);
        flag = true;
        _host.Step();
        Assert.True(passed);
    }

    [Fact]
    public void Invoke_survives_deactivate_and_disable_and_ends_with_the_object_or_cancel()
    {
        var go = new GameObject("inv");
        var p = go.AddComponent<Probe>();
        int once = 0, repeated = 0;
        p.Invoke(() => once++, 0.5f);
        p.Invoke(() => once++, 0.5f); // several pending calls of one method all fire
        // Due at 0.1, 0.2 and so on up to 0.5 s, which makes five calls within 0.55 s; the range
        // below allows one more.
        p.InvokeRepeating(() => repeated++, 0.1f, 0.1f);
        p.enabled = false;
        go.SetActive(false);
        _host.AdvanceGame(0.55f);
        Assert.Equal(2, once);
        Assert.InRange(repeated, 5, 6);
        // Without an argument this ends the repeating call too, so the counter must stand still
        // for the next 0.5 s.
        p.CancelInvoke();
        int before = repeated;
        _host.AdvanceGame(0.5f);
        Assert.Equal(before, repeated);

        var q = new GameObject("inv2").AddComponent<Probe>();
        q.InvokeRepeating(nameof(Probe.Ping), 0f, 0.1f);
        Assert.True(q.IsInvoking(nameof(Probe.Ping)));
        // The first Ping is due after a delay of 0, but the object is destroyed before a frame
        // runs, so not even that one may fire.
        EngineObject.Destroy(q.gameObject);
        _host.AdvanceGame(0.5f);
        Assert.DoesNotContain("p.Ping", Probe.Journal);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_next_frame()
    {
        bool onMain = false;
        var t = new Thread(() => _host.Engine.PostToMainThread(() => onMain = Engine.IsMainThread));
        t.Start();
        // Joining makes sure that the action is queued before the step that should run it.
        t.Join();
        _host.Step();
        Assert.True(onMain);
    }
}
