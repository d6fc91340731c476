/*
 * Checks when component callbacks fire as objects are activated, disabled, hidden and destroyed,
 * and which objects the searches return. A test builds objects, moves frames on with the host's
 * Step or AdvanceGame, and compares Probe.Journal with the expected order of entries. The journal
 * is static, so both classes clear it in their constructors, which xUnit runs before each test,
 * and dispose the host afterwards. The second class covers an object that hides itself while it is
 * being shown.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly EngineTestHost _host = new();
    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Awake_runs_on_first_activation_even_when_disabled_and_start_waits_for_enable()
    {
        var go = _host.Engine.Build(() =>
        {
            var g = new GameObject("hidden");
            g.SetActive(false);
            var p = g.AddComponent<Probe>();
            p.enabled = false;
            return g;
        });
        // A frame passes while the object is inactive, and not even Awake may run.
        _host.Step();
        Assert.Empty(Probe.Journal);

        // Awake runs inside SetActive, before any step, although the component is disabled. The
        // three frames that follow add nothing, because OnEnable, Start and Update wait for
        // enabled.
        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake" }, Probe.Journal);
        _host.Step(3);
        Assert.Equal(new[] { "p.Awake" }, Probe.Journal);

        // The journal is read only after the step, so this fixes the order of the three callbacks,
        // not whether OnEnable already ran during the assignment.
        go.GetComponent<Probe>()!.enabled = true;
        _host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update" }, Probe.Journal);
    }

    [Fact]
    public void Built_objects_awake_after_the_builder_has_set_their_fields()
    {
        string? seen = null;
        _host.Engine.Build(() =>
        {
            var p = new GameObject("a").AddComponent<Probe>();
            // The hook and the label are set after AddComponent, yet Awake sees both, because
            // Build holds Awake back until the lambda has returned.
            p.OnAwake = x => seen = x.Label;
            p.Label = "configured";
        });
        Assert.Equal("configured", seen);
    }

    [Fact]
    public void Object_destroyed_in_its_own_awake_gets_no_further_callbacks()
    {
        var go = new GameObject("doomed");
        // The object is inactive while the hook is attached, so that Awake can't run before
        // OnAwake is set.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.OnAwake = x => EngineObject.Destroy(x.gameObject);
        go.SetActive(true);
        _host.Step(3);
        // Awake ran, so OnDestroy follows it. OnEnable never ran, so there is no OnDisable to pair
        // with it.
        Assert.Equal(new[] { "p.Awake", "p.OnDestroy" }, Probe.Journal);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Destroyed_object_leaves_tag_search_at_once_and_callbacks_run_at_end_of_frame()
    {
        var go = new GameObject("t") { tag = "Sheep" };
        go.AddComponent<Probe>();
        _host.Step();
        Probe.Journal.Clear();
        // Destroy takes effect in two stages: the object counts as dead and leaves the tag search
        // at once, while OnDisable and OnDestroy wait for the next step.
        EngineObject.Destroy(go);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Sheep"));
        Assert.Null(GameObject.FindWithTag("Sheep"));
        Assert.False(go.IsAlive());
        Assert.Empty(Probe.Journal);
        _host.Step();
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, Probe.Journal);
    }

    [Fact]
    public void Delayed_destroy_happens_after_its_game_time()
    {
        var go = new GameObject("later");
        EngineObject.Destroy(go, 0.5f);
        // At 0.45 s the 0.5 s delay is still running; the next 0.1 s brings the total to 0.55 s
        // and passes it.
        _host.AdvanceGame(0.45f);
        Assert.True(go.IsAlive());
        _host.AdvanceGame(0.1f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Activation_cascades_to_children_and_reactivating_an_active_object_calls_nothing()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Probe>().Label = "c";
        _host.Step();
        Probe.Journal.Clear();

        // Hiding the parent changes the child's activeInHierarchy but not its own activeSelf flag.
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        // This call and child.SetActive(true) below ask for a state that already holds, so the
        // journal keeps a single OnDisable and OnEnable pair.
        parent.SetActive(false);
        parent.SetActive(true);
        child.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void Find_and_type_search_see_only_active_objects_unless_asked()
    {
        var a = new GameObject("a");
        a.AddComponent<Probe>();
        var b = new GameObject("b");
        b.AddComponent<Probe>();
        b.SetActive(false);
        Assert.Same(a, GameObject.Find("a"));
        Assert.Null(GameObject.Find("b"));
        Assert.Single(EngineObject.FindObjectsOfType<Probe>());
        // Passing true adds the inactive b, which raises the count from 1 to 2.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>(true).Length);
    }

    [Fact]
    public void SendMessage_calls_public_methods_and_ignores_missing_receivers()
    {
        var go = new GameObject("m");
        go.AddComponent<Probe>();
        go.SendMessage("Ping");
        // There is no assertion for this call; the test would fail if a missing receiver threw.
        go.SendMessage("NoSuchMethod", 3);
        Assert.Contains("p.Ping", Probe.Journal);
    }

    [Fact]
    public void An_exception_in_update_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        var bad = new GameObject("Exploder").AddComponent<Thrower>();
        var good = new GameObject("g").AddComponent<Probe>();
        _host.Step(2);
        Assert.Contains(_host.Errors, l => l.Message.Contains("Exploder") && l.Message.Contains("Update"));
        // Two steps must give two p.Update entries, so the exception thrown in each frame may not
        // cost the other object its update.
        Assert.Equal(2, Probe.Journal.Count(j => j == "p.Update"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

public class SelfHidingTests : IDisposable
{
    private readonly EngineTestHost _host = new();
    public SelfHidingTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    private sealed class HideSelfOnEnable : Behaviour
    {
        /// <summary>
        /// Runs inside the parent's SetActive(true), so a SetActive(false) is nested in a call that
        /// is still in progress.
        /// </summary>
        protected override void OnEnable() => gameObject.SetActive(false);
    }

    [Fact]
    public void An_object_that_hides_itself_while_being_shown_leaves_its_children_inactive()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        parent.AddComponent<HideSelfOnEnable>();
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var probe = child.AddComponent<Probe>();
        // Once the nested call has hidden the parent, the outer call may not go on to enable the
        // child with its stale view of the parent as shown.
        parent.SetActive(true);
        Assert.False(parent.activeSelf);
        Assert.False(child.activeInHierarchy);
        _host.Step();
        // Only OnEnable is ruled out here; the test leaves open whether the child's Awake ran.
        Assert.DoesNotContain(Probe.Journal, j => j == "p.OnEnable");
    }
}
