/*
 * Runs timelines through PlayableDirector on an engine host and checks signals, activation, wrap
 * modes, pausing, camera paths and audio. Each test builds an asset, hands it to the Director
 * helper, which starts it by activating its object, and then moves the clock. AdvanceGame is used
 * where the times are game time; the first test uses Advance with a changed time scale to show
 * that the playhead follows scaled time.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.Presentation;

public class TimelineTests : IDisposable
{
    private readonly EngineTestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the object inactive so that asset, playOnAwake and wrap mode are in place before
    /// activation. Activating first would let the director wake without an asset. With the default
    /// arguments it is already playing on return.
    /// </summary>
    private static PlayableDirector Director(TimelineAsset asset, bool active = true, bool playOnAwake = true,
        DirectorWrapMode wrap = DirectorWrapMode.Hold)
    {
        var go = new GameObject("cutscene");
        go.SetActive(false);
        var d = go.AddComponent<PlayableDirector>();
        d.playableAsset = asset;
        d.playOnAwake = playOnAwake;
        d.extrapolationMode = wrap;
        go.SetActive(active);
        return d;
    }

    [Fact]
    public void A_signal_fires_once_at_its_time_in_scaled_time()
    {
        var asset = new TimelineAsset { fixedDuration = 3 };
        int fired = 0;
        double firedAt = -1;
        asset.AddSignalTrack().AddSignal(1.0, () => { fired++; firedAt = Time.timeAsDouble; });
        var d = Director(asset);
        // At half speed 1.9 s gives 0.95 s of game time, just short of the signal; another 0.1 s
        // gives 1.0 and fires it.
        Time.timeScale = 0.5f;
        _host.Advance(1.9f);              // 0.95 s of game time
        Assert.Equal(0, fired);
        _host.Advance(0.1f);
        Assert.Equal(1, fired);
        Assert.Equal(1.0, firedAt, 3);
        _host.Advance(6f);                // to the end and holding there
        Assert.Equal(1, fired);
        // Hold keeps the state at Playing after the end, with the time pinned to 3.0 although 4 s
        // of game time have passed.
        Assert.Equal(PlayState.Playing, d.state);
        Assert.Equal(3.0, d.time, 6);
    }

    [Fact]
    public void Activation_shows_an_object_between_two_times_and_reverts_when_stopped()
    {
        var cam = new GameObject("flyCam");
        cam.SetActive(false);
        var asset = new TimelineAsset { fixedDuration = 4 };
        // The second argument is the end time, not a length: the object is on at 1.1 and off again
        // at 2.1.
        asset.AddActivationTrack(cam).AddClip(1, 2);
        var d = Director(asset, wrap: DirectorWrapMode.None);
        int stops = 0;
        d.stopped += _ => stops++;

        _host.AdvanceGame(0.9f);
        Assert.False(cam.activeSelf);
        _host.AdvanceGame(0.2f);
        Assert.True(cam.activeSelf);
        _host.AdvanceGame(1f);
        Assert.False(cam.activeSelf);

        // Moving the playhead back into the clip takes effect on the next frame, so one step is
        // needed before the object is seen active.
        d.time = 1.5;
        _host.Step(1);
        Assert.True(cam.activeSelf);
        d.Stop();
        Assert.False(cam.activeSelf);      // reverted to how it was before playing
        Assert.Equal(1, stops);
        Assert.Equal(PlayState.Paused, d.state);
        Assert.Equal(0, d.time);

        // The first director is stopped by now, so the second stop counted below comes from this
        // one reaching its end at 4 s by itself.
        var ended = Director(asset, wrap: DirectorWrapMode.None);
        ended.stopped += _ => stops++;
        _host.AdvanceGame(4.1f);
        Assert.Equal(2, stops);
        Assert.Equal(PlayState.Paused, ended.state);
    }

    [Fact]
    public void Hiding_the_director_stops_it_and_showing_it_plays_from_the_start()
    {
        var asset = new TimelineAsset { fixedDuration = 5 };
        int fired = 0;
        asset.AddSignalTrack().AddSignal(0.5, () => fired++);
        var d = Director(asset);
        int stops = 0;
        d.stopped += _ => stops++;
        _host.AdvanceGame(1f);
        Assert.Equal(1, fired);
        // Deactivating the object acts as a stop, not a pause: the stopped event is raised at once
        // and the position is lost.
        d.gameObject.SetActive(false);
        Assert.Equal(1, stops);
        Assert.Equal(PlayState.Paused, d.state);
        _host.Step(10);
        // Activation applies playOnAwake again from time 0, so the signal at 0.5 fires a second
        // time within the next second.
        d.gameObject.SetActive(true);
        Assert.Equal(PlayState.Playing, d.state);
        Assert.Equal(0, d.time, 6);
        _host.AdvanceGame(1f);
        Assert.Equal(2, fired);

        var manual = Director(asset, playOnAwake: false);
        _host.Step(5);
        Assert.Equal(PlayState.Paused, manual.state);
        manual.Play();
        Assert.Equal(PlayState.Playing, manual.state);
    }

    /// <summary>
    /// Each row plays 2.5 s of a 2 s timeline. None stops and resets to 0, Hold stays at 2.0, and
    /// Loop wraps to 2.5 - 2 = 0.5, having passed the signal at 0.25 and again at 2.25.
    /// </summary>
    [Theory]
    [InlineData(DirectorWrapMode.None, 0.0, false, 1)]
    [InlineData(DirectorWrapMode.Hold, 2.0, true, 1)]
    [InlineData(DirectorWrapMode.Loop, 0.5, true, 2)]
    public void Wrap_modes_decide_what_happens_at_the_end(DirectorWrapMode wrap, double timeAfter, bool playing, int signals)
    {
        var asset = new TimelineAsset { fixedDuration = 2 };
        int fired = 0;
        asset.AddSignalTrack().AddSignal(0.25, () => fired++);
        var d = Director(asset, wrap: wrap);
        _host.AdvanceGame(2.5f);
        Assert.Equal(timeAfter, d.time, 3);
        Assert.Equal(playing ? PlayState.Playing : PlayState.Paused, d.state);
        Assert.Equal(signals, fired);
    }

    [Fact]
    public void Pause_holds_the_playhead_and_resume_continues()
    {
        var asset = new TimelineAsset { fixedDuration = 3 };
        var d = Director(asset);
        _host.AdvanceGame(1f);
        d.Pause();
        Assert.Equal(PlayState.Paused, d.state);
        // This second of game time must not count, so after resuming, 1.0 + 0.5 gives 1.5.
        _host.AdvanceGame(1f);
        Assert.Equal(1.0, d.time, 3);
        d.Resume();
        _host.AdvanceGame(0.5f);
        Assert.Equal(1.5, d.time, 3);
    }

    [Fact]
    public void A_camera_path_interpolates_between_keys_and_audio_starts_at_its_time()
    {
        var cam = new GameObject("cam").transform;
        var speaker = new GameObject("speaker").AddComponent<AudioSource>();
        // Without this the source could start by itself and hide whether the timeline started it.
        speaker.playOnAwake = false;
        var asset = new TimelineAsset();
        var path = asset.AddTransformPathTrack(cam);
        // Smoothing is off so that the halfway values are plain linear ones: at 1 s of 2 s, x is 5
        // and the turn is 45 degrees.
        path.smooth = false;
        path.AddKey(0, Vector3.Zero, Quaternion.Identity)
            .AddKey(2, new Vector3(10, 0, 0), Quat.Euler(0, 90, 0));
        // 1000 samples at 1000 Hz last 1 s. Started at 1.0, the clip ends at 2.0, the same time as
        // the last path key, and with no fixed duration the asset takes its length from its
        // content.
        var vo = AudioClip.Create("vo", 1000, 1, 1000);
        asset.AddAudioTrack(speaker).AddClip(1.0, vo);
        Assert.Equal(2.0, asset.duration);
        var d = Director(asset);

        _host.AdvanceGame(0.5f);
        Assert.False(speaker.isPlaying);
        _host.AdvanceGame(0.5f);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), cam.position) < 1e-3f);
        Assert.Equal(45f, Quaternion.Angle(Quaternion.Identity, cam.rotation), 1);
        Assert.True(speaker.isPlaying);
        Assert.Same(vo, speaker.clip);

        d.Stop();
        Assert.False(speaker.isPlaying);
    }
}
