/*
 * Runs the shared scene helper routines on a simulated engine and checks what they change and
 * when. Every test gets its own host, builds the few objects a routine needs, starts the routine
 * and moves the clock by hand. Timeline.Record samples a value while the clock runs and yields
 * only its changes, timed from the start of the recording. Stored preferences, the time scale, the
 * XP system and the haptic counter are static, so tests set what they depend on and compare pulse
 * counts against a reading taken beforehand.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests;

using Engine = Fieldwork.Engine.Engine;

/// <summary>A scene controller that carries the helper routines.</summary>
public class HelperHost : Behaviour
{
    /// <summary>
    /// Assigned right after the component is added, because the helpers take their owner as a
    /// constructor argument and so cannot exist before it.
    /// </summary>
    public SceneHelpers helpers = null!;
}

/// <summary>
/// Records the calls the helpers make instead of drawing anything, so tests can check their order
/// and spacing.
/// </summary>
public sealed class StandInXp : SceneHelpers.IXpSystem
{
    /// <summary>
    /// Times are absolute game time, unlike those of Timeline.Record, so a test has to subtract its
    /// own starting time.
    /// </summary>
    public readonly List<(double at, string call)> Calls = new();
    /// <summary>
    /// Starts as true so that a hide shows up as a change even when no show came first.
    /// </summary>
    public bool panelVisible = true;
    private void Note(string call) => Calls.Add((Time.timeAsDouble, call));
    public void SetXpPanelVisible(bool visible) { panelVisible = visible; Note(visible ? "show" : "hide"); }
    public void GamePlayPosition() => Note("position");
    public void AddXP(int xp) => Note("xp " + xp);
    public void ShowStarsImage() => Note("stars");
}

public class SceneHelpersTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Every call builds a separate controller with its own helpers, which lets one test compare
    /// two settings side by side. Without an argument the campaign settings apply. Coroutines are
    /// started on the returned object's owner, so that component has to stay alive for the whole
    /// test.
    /// </summary>
    private static SceneHelpers Helpers(SceneHelperSettings? settings = null)
    {
        var ctl = new GameObject("controller").AddComponent<HelperHost>();
        return ctl.helpers = new SceneHelpers(ctl, settings ?? SceneHelperSettings.Campaign);
    }

    /// <summary>A glided panel: a parent whose first child carries a canvas group, resting at (20, 50).</summary>
    private static (GameObject parent, RectTransform content, CanvasGroup group) GlidePanel()
    {
        var parent = new GameObject("panel", typeof(RectTransform));
        var content = new GameObject("content", typeof(RectTransform));
        content.transform.SetParent(parent.transform, false);
        var rect = (RectTransform)content.transform;
        rect.anchoredPosition = new Vector2(20, 50);
        var group = content.AddComponent<CanvasGroup>();
        // Hidden last, so that a later opening is visible as a change of activeSelf.
        parent.SetActive(false);
        return (parent, rect, group);
    }

    /// <summary>
    /// Reads the stored amount afresh each time, which is what lets a recording notice each single
    /// credit.
    /// </summary>
    private static int Wallet => DataHandler.GetIntPrefs(DataHandler.coins);

    /// <summary>
    /// The 35 coins arrive as 10, 10, 10 and a remainder of 5. The first credit comes 1 s after the
    /// call and the others follow 0.05 s apart, so the last one falls at 1.15 s.
    /// </summary>
    [Fact]
    public void Count_up_credits_in_steps_a_second_after_the_call_and_refreshes_the_texts()
    {
        var h = Helpers();
        var label = new GameObject("coins", typeof(RectTransform)).AddComponent<Text>();
        // The empty slot checks that refreshing the texts passes over a missing label and still
        // reaches the one after it.
        h.coinTexts = new Text?[] { null, label };
        DataHandler.SetIntPrefs(DataHandler.coins, 1000);

        h.TotalCoins(35);
        // Already holds the stored amount before the first credit, so the call itself reads the
        // wallet.
        Assert.Equal(1000, h.totalCash);
        var writes = Timeline.Record(_host, 2f, () => Wallet);

        Assert.Equal(new[] { 1010, 1020, 1030, 1035 }, writes.Select(w => w.value));
        double[] expected = { 1.0, 1.05, 1.10, 1.15 };
        for (int i = 0; i < 4; i++) Timeline.AssertAt(expected[i], writes[i].at, $"step {i + 1}");
        Assert.Equal("1035", label.text);
        Assert.Equal(1035, h.totalCash);
    }

    /// <summary>
    /// Zero and negative amounts must leave the wallet at 100. A step of 0 or -5 could never use up
    /// the amount if taken literally, so these rows require that all 3 coins still arrive within
    /// the 2 s.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(-40, 10, 0)]
    [InlineData(3, 0, 3)]
    [InlineData(3, -5, 3)]
    public void Count_up_of_nothing_changes_nothing_and_a_step_below_one_still_ends(int coins, int step, int added)
    {
        var h = Helpers();
        h.incrementAmount = step;
        DataHandler.SetIntPrefs(DataHandler.coins, 100);
        h.TotalCoins(coins);
        _host.AdvanceGame(2f);
        Assert.Equal(100 + added, Wallet);
    }

    /// <summary>
    /// Fifty steps of 10 need about 3.45 s including the first second, so the 50 coins stored at
    /// 1.5 s land in the middle of the count. The end value 100 + 500 + 50 = 650 holds only if each
    /// step adds to what is stored at that moment; writing back a total kept from the start would
    /// lose the 50.
    /// </summary>
    [Fact]
    public void Count_up_keeps_what_others_credit_meanwhile_and_stops_at_the_top_of_the_range()
    {
        var h = Helpers();
        DataHandler.SetIntPrefs(DataHandler.coins, 100);
        h.TotalCoins(500);
        _host.AdvanceGame(1.5f);
        DataHandler.SetIntPrefs(DataHandler.coins, Wallet + 50);
        _host.AdvanceGame(3f);
        Assert.Equal(650, Wallet);

        // Only 15 below the maximum, so the second step of 10 would already overflow. The wallet
        // must stop at int.MaxValue instead of wrapping to a negative amount.
        DataHandler.SetIntPrefs(DataHandler.coins, int.MaxValue - 15);
        h.TotalCoins(40);
        _host.AdvanceGame(2f);
        Assert.Equal(int.MaxValue, Wallet);
    }

    /// <summary>
    /// Follows the whole reveal: everything is hidden at once, the header and first star appear
    /// together at 1.0 s, the other stars at 0.2 s intervals, and the bars at 1.8 s. The content
    /// starts without a canvas group, so the fade has to supply one.
    /// </summary>
    [Fact]
    public void Result_panel_reveals_header_stars_and_bars_on_time_after_fading_in_and_pulsing()
    {
        var h = Helpers();
        var panel = new GameObject("result", typeof(RectTransform));
        var content = new GameObject("content", typeof(RectTransform));
        content.transform.SetParent(panel.transform, false);
        var data = panel.AddComponent<PanelData>();
        GameObject Part(string name, Transform parent)
        {
            var go = new GameObject(name, typeof(RectTransform));
            go.transform.SetParent(parent, false);
            return go;
        }
        var header = Part("header", content.transform);
        var stars = Part("stars", content.transform);
        var starList = new[] { Part("s1", stars.transform), Part("s2", stars.transform), Part("s3", stars.transform) };
        var bars = Part("bars", content.transform);
        (data.headerBarParent, data.starsParent, data.barsParent) = (header.transform, stars.transform, bars.transform);
        panel.SetActive(false);

        h.PlayAnimPanel(panel.transform);
        Assert.True(panel.activeSelf);
        var group = content.GetComponent<CanvasGroup>();
        Assert.NotNull(group); // added when missing
        Assert.False(header.activeSelf || bars.activeSelf || starList.Any(s => s.activeSelf));

        // Packs the five visibility flags into one string, so parts switched on in the same frame
        // count as one change. "1,1,0,0,0" first proves that the header and first star come
        // together.
        var shown = Timeline.Record(_host, 2.5f, () => string.Join(",",
            new[] { header, starList[0], starList[1], starList[2], bars }.Select(g => g.activeSelf ? "1" : "0")));
        Assert.Equal(new[] { "1,1,0,0,0", "1,1,1,0,0", "1,1,1,1,0", "1,1,1,1,1" }, shown.Select(s => s.value));
        Timeline.AssertAt(1.0, shown[0].at, "header and first star");
        Timeline.AssertAt(1.2, shown[1].at, "second star");
        Timeline.AssertAt(1.4, shown[2].at, "third star");
        Timeline.AssertAt(1.8, shown[3].at, "bars");
        Assert.Equal(1f, group!.alpha);
        Assert.All(starList, s => Assert.Equal(Vector3.One, s.transform.localScale));
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// With no PanelData on the panel there is nothing to reveal, which must cost one logged error
    /// and not stop the fade or the pulse.
    /// </summary>
    [Fact]
    public void Result_panel_without_layout_still_fades_and_pulses_and_logs_the_skipped_reveal()
    {
        var h = Helpers();
        var panel = new GameObject("result", typeof(RectTransform));
        var content = new GameObject("content", typeof(RectTransform));
        content.transform.SetParent(panel.transform, false);
        h.PlayAnimPanel(panel.transform);
        Assert.Single(_host.Errors);

        // The recording leaves out the starting value, so the peak begins at the resting scale of
        // 1. It is compared to two decimals because frames may not land exactly on the top of the
        // pulse.
        float peak = 1f;
        var scale = Timeline.Record(_host, 1.2f, () => content.transform.localScale.X);
        foreach (var (_, v) in scale) peak = MathF.Max(peak, v);
        Assert.Equal(1.1f, peak, 2);
        Assert.Equal(1f, content.transform.localScale.X, 3);
        Assert.Equal(1f, content.GetComponent<CanvasGroup>()!.alpha);
    }

    /// <summary>
    /// With the challenge settings the content starts 400 units above its resting height, 760
    /// against 360. It is still on its way after 0.25 s and has arrived by 0.55 s. The panel
    /// position is set before the content is parented, so the content rests at the panel's own
    /// height.
    /// </summary>
    [Fact]
    public void Crop_challenge_result_panel_drops_in_from_above_in_real_time()
    {
        var h = Helpers(SceneHelperSettings.Challenge);
        var panel = new GameObject("result", typeof(RectTransform));
        panel.transform.position = new Vector3(640, 360, 0);
        var content = new GameObject("content", typeof(RectTransform));
        content.transform.SetParent(panel.transform, false);
        panel.AddComponent<PanelData>();
        Time.timeScale = 0f; // a paused game does not hold the drop back

        h.PlayAnimPanel(panel.transform);
        Assert.Equal(760f, content.transform.position.Y, 3);
        _host.Advance(0.25f);
        Assert.InRange(content.transform.position.Y, 361f, 759f);
        _host.Advance(0.3f);
        Assert.Equal(360f, content.transform.position.Y, 3);
    }

    /// <summary>
    /// Opening starts the content 100 units below its rest, at -50 instead of 50, fully
    /// transparent, and remembers the rest in originalPos. Closing runs the other way.
    /// </summary>
    [Fact]
    public void Glides_rise_into_place_and_drop_out_then_restore_the_resting_position()
    {
        var h = Helpers();
        var (parent, rect, group) = GlidePanel();

        h.OpenPanelGlide(parent);
        Assert.True(parent.activeSelf);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(new Vector2(20, -50), rect.anchoredPosition);
        Assert.Equal(new Vector3(20, 50, 0), h.originalPos);
        _host.AdvanceGame(0.6f);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(new Vector2(20, 50), rect.anchoredPosition);

        // Set to a value other than 1 so that the reset made by the close can be seen.
        Time.timeScale = 0.5f;
        h.ClosePanelGlide(parent);
        Assert.Equal(1f, Time.timeScale);
        _host.AdvanceGame(0.25f);
        Assert.InRange(rect.anchoredPosition.Y, -49f, 49f);
        _host.AdvanceGame(0.35f);
        Assert.False(parent.activeSelf);
        // The content has moved down by now, so it must be put back once hidden; otherwise the
        // next opening would take the lowered spot for its resting place.
        Assert.Equal(new Vector2(20, 50), rect.anchoredPosition);
    }

    /// <summary>
    /// Guards two things when glides overlap. The hide at the end of an interrupted close must not
    /// fire on a panel that has been opened again, and a resting position read while the content is
    /// displaced must not replace the real one.
    /// </summary>
    [Fact]
    public void Opening_during_a_close_is_not_hidden_by_it_and_repeated_opens_do_not_drift()
    {
        var h = Helpers();
        var (parent, rect, group) = GlidePanel();
        h.OpenPanelGlide(parent);
        _host.AdvanceGame(0.6f);

        h.ClosePanelGlide(parent);
        _host.AdvanceGame(0.25f);
        h.OpenPanelGlide(parent);
        _host.AdvanceGame(0.2f);
        h.OpenPanelGlide(parent);
        Assert.Equal(new Vector3(20, 50, 0), h.originalPos);
        // Long enough for a leftover hide from the interrupted close to strike if it were still
        // pending.
        _host.AdvanceGame(1.5f);

        Assert.True(parent.activeSelf);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(new Vector2(20, 50), rect.anchoredPosition);
    }

    /// <summary>
    /// Without a canvas group there is nothing to glide, so the panel stays active even after a
    /// second, while the time reset and the single pulse still happen.
    /// </summary>
    [Fact]
    public void Close_without_a_canvas_group_only_resets_time_and_pulses()
    {
        var h = Helpers();
        var parent = new GameObject("panel", typeof(RectTransform));
        new GameObject("content", typeof(RectTransform)).transform.SetParent(parent.transform, false);
        int pulses = Haptics.MediumCount;
        Time.timeScale = 0f;
        h.ClosePanelGlide(parent);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(pulses + 1, Haptics.MediumCount);
        _host.AdvanceGame(1f);
        Assert.True(parent.activeSelf);
    }

    /// <summary>
    /// The stored value is an off flag: never stored and 0 both allow pulses, 1 silences them. The
    /// expected 3 is one pulse each for the direct call, the opening and the closing. The delivery
    /// settings give none whatever the flag says.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void Vibration_off_flag_silences_every_haptic_routine(float? stored, bool pulses)
    {
        if (stored is { } v) DataHandler.SetFloatPrefs(DataHandler.vibrate, v);
        var campaign = Helpers();
        var delivery = Helpers(SceneHelperSettings.Delivery);
        var (parent, _, _) = GlidePanel();

        int before = Haptics.MediumCount;
        campaign.PlayVibration();
        campaign.OpenPanelGlide(parent);
        campaign.ClosePanelGlide(parent);
        Assert.Equal(pulses ? 3 : 0, Haptics.MediumCount - before);

        before = Haptics.MediumCount;
        delivery.OpenPanelGlide(parent);
        delivery.ClosePanelGlide(parent);
        Assert.Equal(0, Haptics.MediumCount - before); // that controller glides without a pulse
    }

    /// <summary>
    /// The menu settings differ from the campaign ones in both respects tested here: the XP panel
    /// goes away during the glide and returns on closing, and a time scale of 0.25 survives the
    /// close that would otherwise set it to 1.
    /// </summary>
    [Fact]
    public void Menu_glides_hide_the_xp_panel_while_open_and_leave_the_time_scale_alone()
    {
        var xp = new StandInXp();
        SceneHelpers.xpSystem = xp;
        var menu = Helpers(SceneHelperSettings.Menu);
        var (parent, _, _) = GlidePanel();
        menu.OpenPanelGlide(parent);
        Assert.False(xp.panelVisible);
        Time.timeScale = 0.25f;
        menu.ClosePanelGlide(parent);
        Assert.True(xp.panelVisible);
        Assert.Equal(0.25f, Time.timeScale);
    }

    [Fact]
    public void Scene_loader_hides_the_xp_panel_and_shows_the_loading_screen_with_the_entry_after_a_pause()
    {
        var h = Helpers();
        var screen = new GameObject("Loading", typeof(RectTransform));
        screen.SetActive(false);
        h.loading = screen.AddComponent<Loading>();
        h.loading.sceneName = new List<string> { "A", "B", "C" };
        h.loading.fakeDelay = 100f; // keep it from loading during the test
        var xp = new StandInXp();
        SceneHelpers.xpSystem = xp;

        h.owner.StartCoroutine(h.SceneLoader(2));
        // Checked before any time passes, so the hide has to run in the coroutine's first stretch,
        // ahead of its 0.2 s pause.
        Assert.False(xp.panelVisible);
        var shown = Timeline.Record(_host, 0.5f, () => screen.activeSelf);
        Timeline.AssertAt(0.2, shown.Single().at, "loading screen");
        Assert.Equal(2, h.loading.sceneNo);

        // Without an XP system the hide is skipped and the rest still runs.
        SceneHelpers.xpSystem = null;
        // These helpers have no loading screen, so reaching the error about it proves that the
        // coroutine got past the skipped hide and the pause.
        var h2 = Helpers();
        h2.owner.StartCoroutine(h2.SceneLoader(1));
        _host.AdvanceGame(0.3f);
        Assert.True(_host.HasLog("no loading screen", LogLevel.Error));
    }

    /// <summary>
    /// The reward callback runs at once, the win panel opens at 1 s, the XP panel is shown and
    /// positioned at 2 s, and XP and stars follow at 3 s.
    /// </summary>
    [Fact]
    public void Win_sequence_steps_a_second_apart_and_skips_xp_without_the_system()
    {
        var h = Helpers();
        var (win, _, _) = GlidePanel();
        var xp = new StandInXp();
        SceneHelpers.xpSystem = xp;
        int rewards = 0, closing = 0;
        double t0 = Time.timeAsDouble;
        h.owner.StartCoroutine(h.WaitToWin(win, 300, () => rewards++, () => closing++));
        Assert.Equal(1, rewards);
        var opened = Timeline.Record(_host, 3.5f, () => win.activeSelf);
        Timeline.AssertAt(1.0, opened.Single().at, "win panel");
        Assert.Equal(new[] { "show", "position", "xp 300", "stars" }, xp.Calls.Select(c => c.call));
        Timeline.AssertAt(2.0, xp.Calls[0].at - t0, "xp panel");
        Timeline.AssertAt(3.0, xp.Calls[2].at - t0, "xp added");
        Assert.Equal(1, closing);

        SceneHelpers.xpSystem = null;
        // Covers a missing reward callback together with a missing XP system. The closing callback
        // must arrive within 2.1 s, before the moment at which XP would have been added.
        var (fail, _, _) = GlidePanel();
        h.owner.StartCoroutine(h.WaitToWin(fail, 300, null, () => closing++));
        _host.AdvanceGame(2.1f);
        Assert.Equal(2, closing);

        var (lost, _, _) = GlidePanel();
        h.owner.StartCoroutine(h.WaitToFail(lost));
        var failShown = Timeline.Record(_host, 1.5f, () => lost.activeSelf);
        Timeline.AssertAt(1.0, failShown.Single().at, "fail panel");
    }

    [Fact]
    public void Pedal_latches_and_stopping_the_car()
    {
        var h = Helpers();
        h.ApplyRace(); // no buttons set: logged, nothing else
        Assert.Single(_host.Errors);

        VehicleButton Button(string name) => new GameObject(name).AddComponent<VehicleButton>();
        var buttons = new GameObject("controls").AddComponent<MobileButtons>();
        (buttons.gasButton, buttons.brakeButton) = (Button("gas"), Button("brake"));
        // The brake starts pressed, so ApplyRace has to release it as well as press the gas; the
        // two latches exclude each other.
        buttons.brakeButton.pressed = true;
        h.vehmobileBtn = buttons;
        h.ApplyRace();
        Assert.True(buttons.gasButton.pressed && !buttons.brakeButton.pressed);
        h.ApplyBrake();
        Assert.True(buttons.brakeButton.pressed && !buttons.gasButton.pressed);

        var carObject = new GameObject("car");
        var body = carObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        var car = carObject.AddComponent<CarController>();
        // Confirms the engine runs on its own beforehand, so that finding it off later is the work
        // of StopCar.
        Assert.True(car.engineRunning);
        body.velocity = new Vector3(3, 0, 5);
        body.angularVelocity = new Vector3(0, 1, 0);
        h.drivenCar = car;

        h.StopCar(true);
        Assert.False(car.engineRunning || car.canControl);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
        h.StopCar(false);
        Assert.True(car.engineRunning && car.canControl);
    }

    /// <summary>
    /// Any value other than 0 switches a group off, which is why the last row uses 2. With both on,
    /// the campaign gives 0.8 to effects and 0.4 to music, while the menu gives 0.5 to effects.
    /// Either source may be null.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.8f, 0.4f, 0.5f)]
    [InlineData(1f, 0f, 0f, 0.4f, 0f)]
    [InlineData(0f, 2f, 0.8f, 0f, 0.5f)]
    public void Start_up_volumes_follow_the_off_flags(float sound, float music, float fx, float mus, float menuFx)
    {
        DataHandler.SetFloatPrefs(DataHandler.sounds, sound);
        DataHandler.SetFloatPrefs(DataHandler.music, music);
        AudioSource Source() => new GameObject("source").AddComponent<AudioSource>();
        var (effects, tunes, menuEffects, sheepTunes) = (Source(), Source(), Source(), Source());
        // Differs from every volume the other settings apply, so any write to it would be noticed.
        sheepTunes.volume = 0.7f;

        Helpers().ApplyStartupVolumes(effects, tunes);
        Helpers(SceneHelperSettings.Menu).ApplyStartupVolumes(menuEffects, null);
        Helpers(SceneHelperSettings.SheepEvent).ApplyStartupVolumes(null, sheepTunes);

        Assert.Equal((fx, mus, menuFx), (effects.volume, tunes.volume, menuEffects.volume));
        Assert.Equal(0.7f, sheepTunes.volume); // that controller sets no volumes
    }
}
