/*
 * Checks how scenes replace each other and what is torn down on a switch or on quitting. The
 * constructor registers two scenes with one labelled Probe each and starts in One, so every test
 * begins with that object present. Tests request a load through SceneManager, step the host to let
 * it happen, and then read the journal, the load operation or the log.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly EngineTestHost _host;

    public SceneTests()
    {
        // Must come before the host is built, because starting scene One already lets its Probe
        // write entries.
        Probe.Journal.Clear();
        _host = new EngineTestHost(e =>
        {
            e.Scenes.Register("One", () => new GameObject("one").AddComponent<Probe>().Label = "one");
            e.Scenes.Register("Two", () => new GameObject("two").AddComponent<Probe>().Label = "two");
        }, "One");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Old_scene_is_destroyed_before_the_new_one_awakes_and_kept_objects_survive()
    {
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Probe>().Label = "keep";
        // Takes the object out of the fate of scene One, in which it was created.
        EngineObject.DontDestroyOnLoad(keeper);
        _host.Step();
        Probe.Journal.Clear();

        SceneManager.LoadScene("Two");
        Assert.Equal("One", SceneManager.GetActiveScene().name); // replaced at the end of the frame
        _host.Step();
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        // Update entries are filtered out because the kept object goes on updating. The first four
        // that remain show the old scene fully torn down before the new one awakes, with no
        // teardown of the kept object in between.
        Assert.Equal(new[] { "one.OnDisable", "one.OnDestroy", "two.Awake", "two.OnEnable" }, Probe.Journal.Where(j => !j.EndsWith(".Update")).Take(4));
        Assert.True(keeper.IsAlive());
        Assert.Null(GameObject.Find("one"));
    }

    [Fact]
    public void Async_load_holds_at_point_nine_until_activation_is_allowed()
    {
        var op = SceneManager.LoadSceneAsync("Two")!;
        op.allowSceneActivation = false;
        // Thirty frames are far more than the load needs, so the stop at 0.9 comes from the
        // missing permission. One step after it is given completes the load.
        _host.Step(30);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        _host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Unknown_scene_is_an_error_line_not_an_exception()
    {
        SceneManager.LoadScene("Nowhere");
        // The async form reports an unknown name by returning null, so callers have to check
        // before using the operation.
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        _host.Step();
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        Assert.True(_host.HasLog("Nowhere", LogLevel.Error));
    }

    [Fact]
    public void Routines_and_delayed_calls_of_the_old_scene_end_with_it()
    {
        var p = GameObject.Find("one")!.GetComponent<Probe>()!;
        int fired = 0;
        p.Invoke(() => fired++, 0.2f);
        // The call is due at 0.2 s, but its owner goes with scene One at the end of the next
        // frame. Advancing 0.5 s passes the due time without a call.
        SceneManager.LoadScene("Two");
        _host.AdvanceGame(0.5f);
        Assert.Equal(0, fired);
    }

    /// <summary>Saves in OnDisable, as components that keep their state across visits do.</summary>
    private sealed class SavesOnDisable : Behaviour
    {
        public string Label = "";
        protected override void OnApplicationQuit() => Probe.Journal.Add(Label + ".OnApplicationQuit");
        protected override void OnDisable()
        {
            Probe.Journal.Add(Label + ".OnDisable");
            // Written during teardown, so the value survives quitting only if preferences are
            // stored after the objects have been torn down.
            Prefs.SetString("kept-" + Label, "yes");
        }
        protected override void OnDestroy() => Probe.Journal.Add(Label + ".OnDestroy");
    }

    [Fact]
    public void Quitting_sends_the_quit_callback_then_tears_every_object_down_and_flushes_what_they_saved()
    {
        var inScene = new GameObject("inScene").AddComponent<SavesOnDisable>();
        inScene.Label = "scene";
        var kept = new GameObject("kept");
        kept.AddComponent<SavesOnDisable>().Label = "kept";
        EngineObject.DontDestroyOnLoad(kept);
        _host.Step();
        Probe.Journal.Clear();

        // No step follows: the callbacks, the teardown and the saving all have to be done when
        // Quit returns.
        _host.Engine.Quit();

        // as a scene switch does, persistent objects included
        Assert.Equal(new[]
        {
            "scene.OnApplicationQuit", "kept.OnApplicationQuit",
            "one.OnDisable", "one.OnDestroy", "scene.OnDisable", "scene.OnDestroy", "kept.OnDisable", "kept.OnDestroy",
        }, Probe.Journal.Where(j => !j.EndsWith(".Update")));
        Assert.False(kept.IsAlive());
        // The host's engine must hold no object at all, the persistent one included.
        Assert.Equal(0, _host.Engine.ObjectCount);

        // committed: a second store on the same file reads what OnDisable wrote
        using var reader = PrefsStore.Open(_host.DataDir);
        Assert.Equal("yes", reader.GetString("kept-scene"));
        Assert.Equal("yes", reader.GetString("kept-kept"));
    }
}
