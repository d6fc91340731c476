/*
 * Drives two scene-switching components, Loading and splash, in a GameTestHost and checks their
 * progress display and the moment the next scene becomes active. Each test class registers a start
 * scene built in code and a bare target scene, and the start scene's builder fills the fields that
 * the tests then change or read. LoadingScreenTests creates its host in the constructor, while
 * SplashTests must call Start first because the fill time differs per test. Time moves through the
 * host's Step and AdvanceGame or through Timeline.Record.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests;

using Engine = Fieldwork.Engine.Engine;

/// <summary>
/// xUnit creates a new instance for each test case, so the constructor gives each one a fresh host
/// and scene.
/// </summary>
public class LoadingScreenTests : IDisposable
{
    private readonly GameTestHost _host;
    /// <summary>
    /// BuildHere assigns these fields when the host loads "Here", which has happened by the time
    /// the constructor returns.
    /// </summary>
    private Loading _loading = null!;
    private Image _bar = null!;
    private Text _percent = null!;
    private GameObject _full = null!, _half = null!;

    public LoadingScreenTests()
    {
        _host = new GameTestHost(e =>
        {
            e.Scenes.Register("Here", BuildHere);
            e.Scenes.Register("There", () => new GameObject("there"));
        }, "Here");
    }

    public void Dispose() => _host.Dispose();

    private void BuildHere()
    {
        var screen = new GameObject("Loading", typeof(RectTransform));
        // Switched off before Loading is added, so nothing starts until a test has chosen sceneNo
        // and activates the object.
        screen.SetActive(false);
        _loading = screen.AddComponent<Loading>();
        // sceneNo is an index into this list: 0 is "Here", 1 is "There", and 2 or -1 falls
        // outside.
        _loading.sceneName = new List<string> { "Here", "There" };
        _bar = new GameObject("bar", typeof(RectTransform)).AddComponent<Image>();
        _percent = new GameObject("percent", typeof(RectTransform)).AddComponent<Text>();
        _full = new GameObject("full", typeof(RectTransform));
        _half = new GameObject("half", typeof(RectTransform));
        foreach (var part in new[] { _bar.gameObject, _percent.gameObject, _full, _half })
            part.transform.SetParent(screen.transform, false);
        // Starts hidden so that a test can see it replace the half filler at 100%.
        _full.SetActive(false);
        _loading.filler = _bar;
        _loading.loadingText = _percent;
        _loading.fullFiller = _full;
        _loading.halfFiller = _half;
    }

    /// <summary>
    /// The text is the reported progress divided by 0.9 and rounded: 0.15 / 0.9 = 0.167 gives
    /// "17%", and 0.9 gives "100%".
    /// </summary>
    [Fact]
    public void Shown_screen_waits_then_shows_progress_over_point_nine_and_activates_two_tenths_after_full()
    {
        _loading.sceneNo = 1;
        _loading.gameObject.SetActive(true);
        var texts = Timeline.Record(_host, 2f, () => (_percent.text, _bar.fillAmount, _full.activeSelf, _half.activeSelf,
            SceneManager.GetActiveScene().name));

        // Fill and text move together; a reported 0.45 is half the bar.
        Assert.Equal(new[] { "0%", "17%", "33%", "50%", "67%", "83%", "100%" },
            texts.Select(t => t.value.Item1).Distinct().ToArray());
        var half = texts.First(t => t.value.Item1 == "50%");
        Assert.Equal(0.5f, half.value.Item2, 4);
        Assert.True(half.value.Item4 && !half.value.Item3);

        Timeline.AssertAt(0.4, texts[0].at, "first progress");
        var full = texts.First(t => t.value.Item3);
        Assert.Equal("100%", full.value.Item1);
        Assert.Equal(1f, full.value.Item2);
        Assert.False(full.value.Item4, "half filler hidden");
        // The scene name is sampled with the progress values, so both moments are on one clock and
        // can be subtracted.
        var switched = texts.First(t => t.value.Item5 == "There");
        Timeline.AssertAt(full.at + 0.2, switched.at, "activation");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void An_entry_outside_the_list_logs_an_error_and_hides_the_screen(int entry)
    {
        _loading.sceneNo = entry;
        _loading.gameObject.SetActive(true);
        _host.AdvanceGame(1f);
        Assert.Equal("Here", SceneManager.GetActiveScene().name);
        Assert.False(_loading.gameObject.activeSelf);
        // One error after a whole second also shows that the failure is not logged again on later
        // frames.
        Assert.Single(_host.Errors);

        // The screen can be used again with a valid entry.
        _loading.sceneNo = 1;
        // The failed attempt left the object inactive, so this is a real change from off to on and
        // starts a new load.
        _loading.gameObject.SetActive(true);
        _host.AdvanceGame(1.5f);
        Assert.Equal("There", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Unset_progress_targets_are_skipped()
    {
        _loading.filler = null;
        _loading.loadingText = null;
        _loading.fullFiller = null;
        _loading.halfFiller = null;
        _loading.sceneNo = 1;
        _loading.gameObject.SetActive(true);
        _host.AdvanceGame(1.5f);
        Assert.Equal("There", SceneManager.GetActiveScene().name);
        Assert.Empty(_host.Errors);
    }
}

public class SplashTests : IDisposable
{
    private GameTestHost? _host;
    private splash _splash = null!;
    private Image _bar = null!;
    private Slider _slider = null!;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Must run before a test touches the other fields. The component sits on an active object, so
    /// filling begins without a further call.
    /// </summary>
    private void Start(float timeTofill)
    {
        _host = new GameTestHost(e =>
        {
            e.Scenes.Register("First", () =>
            {
                var root = new GameObject("splash", typeof(RectTransform));
                _splash = root.AddComponent<splash>();
                _bar = new GameObject("bar", typeof(RectTransform)).AddComponent<Image>();
                _slider = new GameObject("slider", typeof(RectTransform)).AddComponent<Slider>();
                _bar.transform.SetParent(root.transform, false);
                _slider.transform.SetParent(root.transform, false);
                _splash.filler = _bar;
                _splash.sliderFiller = _slider;
                _splash.timeTofill = timeTofill;
                _splash.sceneName = "Next";
            });
            e.Scenes.Register("Next", () => new GameObject("next"));
        }, "First");
    }

    /// <summary>
    /// Zero and negative times behave alike: both targets read 1 before any step has run.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void With_no_fill_time_the_bar_is_full_at_once_and_the_next_scene_loads_in_the_first_step(float timeTofill)
    {
        Start(timeTofill);
        Assert.Equal(1f, _bar.fillAmount);
        Assert.Equal(1f, _slider.value);
        _host!.Step();
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_bar_fills_over_the_fill_time_and_stands_still_while_time_is_frozen()
    {
        Start(2f);
        _host!.AdvanceGame(0.5f);
        float at = _bar.fillAmount;
        // 0.5 s of a 2 s fill is 0.25; the range leaves room for frame rounding.
        Assert.InRange(at, 0.24f, 0.27f);
        Assert.Equal(at, _slider.value);

        Time.timeScale = 0f;
        _host.Step(300);
        Assert.Equal(at, _bar.fillAmount);
        Assert.Equal("First", SceneManager.GetActiveScene().name);

        Time.timeScale = 1f;
        var switched = Timeline.Record(_host, 2f, () => SceneManager.GetActiveScene().name);
        Assert.Equal("Next", switched[0].value);
        // Half a second was used before the freeze, so 1.5 s remain; the 300 frozen steps must not
        // count.
        Assert.InRange(switched[0].at, 1.5 - 3 * Timeline.Frame, 1.5 + 3 * Timeline.Frame);
        Assert.Equal(1f, _bar.fillAmount);
    }

    [Fact]
    public void Enabling_again_restarts_the_fill_and_loads_once()
    {
        Start(1f);
        int loads = 0;
        // Subscribed after Start, so the load of "First" is not counted.
        _host!.Engine.Scenes.SceneLoaded += _ => loads++;
        _host.AdvanceGame(0.5f);
        _splash.enabled = false;
        _splash.enabled = true;
        Assert.InRange(_bar.fillAmount, 0f, 0.02f);
        // 0.9 s is short of the restarted 1 s fill, but a fill carried on from 0.5 s would have
        // ended by now.
        _host.AdvanceGame(0.9f);
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        _host.AdvanceGame(0.2f);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        // The extra second gives a second load, left over from the first enable, time to show up
        // in the count.
        _host.AdvanceGame(1f);
        Assert.Equal(1, loads);
        Assert.Empty(_host.Errors);
    }
}
