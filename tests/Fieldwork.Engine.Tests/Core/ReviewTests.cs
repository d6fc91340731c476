/*
 * Covers cases where two engine features meet: hiding an object during Awake, replacing a
 * transform, queued scene loads and failing routines. Each test drives its own host frame by frame
 * and reads the result from the journal, the load operations or the host's log. Only the first
 * test uses the shared Probe.Journal, and it clears it in its own body, as there is no constructor
 * to do so.
 */
using System.Collections;
using System.Numerics;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.Core;

/// <summary>Lifecycle, transform, scene and routine edge cases found in review.</summary>
public class ReviewTests : IDisposable
{
    private readonly EngineTestHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class HidesInAwake : Behaviour
    {
        /// <summary>
        /// Hides the object after logging, while its other components may still be waiting for
        /// their own Awake.
        /// </summary>
        protected override void Awake() { Probe.Journal.Add("hider.Awake"); gameObject.SetActive(false); }
    }

    [Fact]
    public void A_sibling_of_a_component_that_hides_its_object_in_Awake_awakes_only_when_shown()
    {
        Probe.Journal.Clear();
        var go = _host.Engine.Build(() =>
        {
            var g = new GameObject("b");
            // The hider is added before the Probe, so the object is already inactive when the
            // sibling's turn comes.
            g.AddComponent<HidesInAwake>();
            g.AddComponent<Probe>().Label = "sib";
            return g;
        });
        _host.Step();
        Assert.Equal(new[] { "hider.Awake" }, Probe.Journal);

        // Showing the object wakes the sibling for the first time. The hider's Awake is not
        // repeated, so it doesn't hide the object again.
        go.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "hider.Awake", "sib.Awake", "sib.OnEnable", "sib.Start", "sib.Update" }, Probe.Journal);
    }

    [Fact]
    public void Children_follow_their_parent_after_it_became_a_rect_transform()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), child.transform.position); // caches the child's world pose

        // The parent's transform is read afresh after this call. The child must drop the world
        // position read above and follow the new transform: 10 + 1 = 11.
        parent.AddComponent<RectTransform>();
        parent.transform.position = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(11, 0, 0), child.transform.position);
    }

    [Fact]
    public void A_second_background_load_waits_for_the_first_and_both_complete_in_order()
    {
        _host.Engine.Scenes.Register("A", () => new GameObject("a"));
        _host.Engine.Scenes.Register("B", () => new GameObject("b"));
        _host.Engine.Scenes.Register("C", () => new GameObject("c"));
        _host.Engine.Start("A");
        var loaded = new List<string>();
        // Subscribed after Start, so scene A is not in the list.
        _host.Engine.Scenes.SceneLoaded += s => loaded.Add(s.name);

        var first = SceneManager.LoadSceneAsync("B")!;
        // Without permission to activate, this load stops at 0.9 and stays at the head of the
        // queue.
        first.allowSceneActivation = false;
        _host.Step(2);
        var second = SceneManager.LoadSceneAsync("C")!;
        _host.Step(20);
        // the held first load holds the queue
        Assert.Equal(0.9f, first.progress);
        Assert.Equal(0f, second.progress);
        Assert.Empty(loaded);

        // Releasing the first load is enough for both to finish. C activates last and is therefore
        // the active scene.
        first.allowSceneActivation = true;
        _host.Step(20);
        Assert.True(first.isDone);
        Assert.True(second.isDone);
        Assert.Equal(new[] { "B", "C" }, loaded);
        Assert.Equal("C", SceneManager.GetActiveScene().name);
    }

    private static IEnumerator Throws()
    {
        // StartCoroutine runs a routine up to its first yield, so this yield moves the throw into
        // a later frame, away from the caller.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private static IEnumerator WaitsOnFailingCondition()
    {
        // Here the condition throws while the engine evaluates it, not the routine body, and the
        // log has a different message for that.
        yield return new WaitUntil(() => throw new InvalidOperationException("bad condition"));
    }

    [Fact]
    public void Routine_failures_are_logged_with_the_object_name_and_reach_the_crash_reporter()
    {
        var recorded = new List<Exception>();
        _host.Engine.ExceptionRecorded += recorded.Add;
        var p = new GameObject("thrower").AddComponent<Probe>();
        p.StartCoroutine(Throws());
        p.StartCoroutine(WaitsOnFailingCondition());
        _host.Step(3);

        // Three steps give exactly two records, so a failing condition is not evaluated and
        // recorded again in each frame.
        Assert.Equal(2, recorded.Count);
        Assert.True(_host.HasLog("thrower: routine failed: System.InvalidOperationException: boom", LogLevel.Error));
        Assert.True(_host.HasLog("thrower: wait condition failed", LogLevel.Error));
    }
}
