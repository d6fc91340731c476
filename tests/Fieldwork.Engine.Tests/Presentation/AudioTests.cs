/*
 * Checks sound playback and the clips made in code, with no audible output needed. Sources are
 * made by Source and given short clips from Clip; the tests then step the host and compare
 * isPlaying and time with the real time that the frames stand for, 1/60 s each. One test also
 * counts voices in the headless backend. The last two tests leave sources aside and examine the
 * samples that ClipLibrary synthesises from a name.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.Presentation;

public class AudioTests : IDisposable
{
    private readonly EngineTestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One channel at 1000 samples per second, so a sample is one millisecond: 0.5 s gives 500
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    /// <summary>
    /// The component is added while the object is still active, but it has no clip yet; an inactive
    /// source is hidden before the test assigns one.
    /// </summary>
    private static AudioSource Source(string name = "src", bool active = true)
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        go.SetActive(active);
        return s;
    }

    [Fact]
    public void A_play_on_awake_source_starts_when_its_object_is_shown_and_play_on_a_hidden_one_does_nothing()
    {
        var music = Source("music", active: false);
        music.clip = Clip("music", 2f);
        music.loop = true;
        // Ignored because the object is hidden. The later start comes from play on awake, which
        // begins when the object is shown.
        music.Play();
        Assert.False(music.isPlaying);
        music.PlayOneShot(Clip("click", 0.1f));
        Assert.False(music.isPlaying);
        _host.Step(5);
        Assert.False(music.isPlaying);

        music.gameObject.SetActive(true);
        Assert.True(music.isPlaying);
        Assert.Equal(0f, music.time);

        music.gameObject.SetActive(false);
        Assert.False(music.isPlaying);
        music.gameObject.SetActive(true);
        Assert.True(music.isPlaying);

        // the component's own switch works the same way
        music.enabled = false;
        Assert.False(music.isPlaying);
        music.Play();
        Assert.False(music.isPlaying);
        music.enabled = true;
        Assert.True(music.isPlaying);

        var quiet = Source("quiet", active: false);
        // The counterpart: with play on awake off, showing the object starts nothing.
        quiet.playOnAwake = false;
        quiet.clip = Clip("x", 1f);
        quiet.gameObject.SetActive(true);
        Assert.False(quiet.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_stop_ends_them_with_the_main_clip()
    {
        var s = Source();
        s.clip = Clip("hum", 3f);
        s.loop = true;
        s.Play();
        var pick = Clip("pick", 0.5f);
        s.PlayOneShot(pick);
        s.PlayOneShot(pick, 0.7f);
        Assert.Equal(2, s._shots.Count);
        var backend = (HeadlessAudioBackend)_host.Engine.GetSystem<AudioSystem>().Backend;
        // One voice for the looping main clip and one for each of the two shots, although both
        // shots use the same clip.
        Assert.Equal(3, backend.LiveVoices);

        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Empty(s._shots);
        Assert.Equal(0, backend.LiveVoices);
        _host.Step(2);
        Assert.False(s.isPlaying);

        // one-shots alone keep the source playing until the last one ends
        s.PlayOneShot(pick);
        Assert.True(s.isPlaying);
        // 0.45 s is just short of the 0.5 s clip; the 0.1 s that follows carries it past the end.
        _host.Advance(0.45f);
        Assert.True(s.isPlaying);
        _host.Advance(0.1f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_positions_follow_real_time_pitch_loop_and_pause()
    {
        var s = Source();
        s.clip = Clip("a", 1f);
        s.Play();
        Time.timeScale = 0f; // sounds do not freeze with the game
        _host.Step(30);
        Assert.Equal(0.5f, s.time, 3);
        // 61 frames in all, one more than the 1 s clip needs. A finished source reports time 0,
        // not its end.
        _host.Step(31);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);

        s.loop = true;
        s.pitch = 2f;
        s.Play();
        _host.Step(45); // 0.75 s × 2 = 1.5 s into a 1 s loop
        Assert.True(s.isPlaying);
        // The position wraps in a loop: 1.5 s into a 1 s clip reads as 0.5, unlike the animator's
        // normalized time.
        Assert.Equal(0.5f, s.time, 3);

        s.Pause();
        Assert.False(s.isPlaying);
        // A paused source keeps its position while frames pass, so UnPause has a place to go on
        // from.
        _host.Step(10);
        Assert.Equal(0.5f, s.time, 3);
        s.UnPause();
        Assert.True(s.isPlaying);

        // reversed: starts from the end and runs down
        s.loop = false;
        s.pitch = -1f;
        s.Play();
        // With negative pitch Play starts at the clip's length; 15 frames take off 0.25 s, and 61
        // in all run past the start and end the sound.
        Assert.Equal(1f, s.time);
        _host.Step(15);
        Assert.Equal(0.75f, s.time, 3);
        _host.Step(46);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Listener_pause_holds_every_source_and_clip_at_point_cleans_up()
    {
        var s = Source();
        s.clip = Clip("a", 1f);
        s.Play();
        // Holds the source at 0 for 20 frames. Those frames are not made up later: after the
        // release, 6 frames give 0.1 s.
        AudioListener.pause = true;
        _host.Step(20);
        Assert.Equal(0f, s.time);
        AudioListener.pause = false;
        _host.Step(6);
        Assert.Equal(0.1f, s.time, 3);

        // Plays through a temporary object that is found by name below and must be gone once the
        // 0.2 s clip has ended.
        AudioSource.PlayClipAtPoint(Clip("bark", 0.2f), new Vector3(3, 0, 0));
        var temp = GameObject.Find("One shot audio");
        Assert.NotNull(temp);
        Assert.True(temp!.GetComponent<AudioSource>()!.isPlaying);
        _host.Advance(0.3f);
        Assert.False(temp.IsAlive());
    }

    [Fact]
    public void Changing_the_clip_ends_the_old_main_voice()
    {
        var s = Source();
        s.clip = Clip("heavy", 2f);
        s.Play();
        _host.Step(10);
        s.clip = Clip("cool", 2f);
        // Assigning another clip stops the playback and does not start the new clip; Play has to
        // be called again.
        Assert.False(s.isPlaying);
        s.Play();
        Assert.Equal(0f, s.time);
        Assert.Equal("cool", s.clip!.name);
    }

    [Theory]
    [InlineData("click", ClipLibrary.Kind.Click)]
    [InlineData("coin", ClipLibrary.Kind.Coin)]
    [InlineData("drop", ClipLibrary.Kind.Drop)]
    [InlineData("tractor_engine", ClipLibrary.Kind.Engine)]
    [InlineData("shearing machine", ClipLibrary.Kind.Machine)]
    [InlineData("sheep_bleat", ClipLibrary.Kind.Bleat)]
    [InlineData("DogBark", ClipLibrary.Kind.Bark)]
    [InlineData("music", ClipLibrary.Kind.Music)]
    [InlineData("voice:tooheavy", ClipLibrary.Kind.Voice)]
    [InlineData("something else", ClipLibrary.Kind.Beep)]
    public void The_library_synthesises_by_name(string name, ClipLibrary.Kind kind)
    {
        Assert.Equal(kind, ClipLibrary.KindOf(name));
        var c = ClipLibrary.Get(name);
        // A second request for a name returns the same clip object, not a new synthesis.
        Assert.Same(c, ClipLibrary.Get(name));
        Assert.Equal(name, c.name);
        Assert.True(c.length > 0f);
        var data = c.Data;
        // Data holds the samples of all channels, so its length is samples times channels.
        Assert.Equal(c.samples * c.channels, data.Length);
        float peak = 0f;
        foreach (var v in data) { Assert.InRange(v, -1f, 1f); peak = MathF.Max(peak, MathF.Abs(v)); }
        // The range check alone would pass a clip of zeros, so the peak must also show some sound.
        Assert.True(peak > 0.05f, "clip is silent");
    }

    [Fact]
    public void Looping_clips_are_seamless_and_synthesis_is_repeatable()
    {
        foreach (var name in new[] { "engine", "machine hum", "music" })
        {
            var d = ClipLibrary.Make(name, ClipLibrary.KindOf(name)).Data;
            // A loop goes from the last sample straight to the first, so a large difference
            // between them would be heard as a click.
            Assert.True(MathF.Abs(d[^1] - d[0]) < 0.1f, $"{name} jumps at its loop point");
            // Uses Make twice because Get returns one shared clip, which would equal itself
            // whatever the synthesis did.
            Assert.Equal(d.ToArray(), ClipLibrary.Make(name, ClipLibrary.KindOf(name)).Data.ToArray());
        }
        Assert.True(ClipLibrary.Get("voice:relax").length < ClipLibrary.Get("voice:tooheavy").length);
    }
}
