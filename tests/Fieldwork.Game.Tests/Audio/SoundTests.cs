/*
 * Checks the sound manager by the clips that reach a recording device. The constructor swaps that
 * device in before a manager exists, so even sounds started during start-up are caught. Manager
 * builds the sources and clip lists in one go and steps a frame, after which tests call the
 * manager and read Starts for history or Playing for what still sounds.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Audio;

using Engine = Fieldwork.Engine.Engine;

public class SoundTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly AudioRecorder _audio = new();

    public SoundTests()
    {
        _host.Engine.GetSystem<AudioSystem>().Backend = _audio;
    }

    public void Dispose() => _host.Dispose();

    private static AudioSource Source(string name)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        // Off by default, so a recorded start comes from the manager and not from the source
        // waking up.
        s.playOnAwake = false;
        return s;
    }

    private SoundManager Manager()
    {
        var m = _host.Engine.Build(() =>
        {
            var sm = new GameObject("SoundManager").AddComponent<SoundManager>();
            sm.musicSource = Source("Music");
            // Music is the exception: it is meant to start when its hidden object is shown.
            sm.musicSource.playOnAwake = true;
            sm.sfxSource = Source("Sfx");
            sm.voiceSource = Source("Voice");
            sm.musicSounds.Add(new Sound { name = "music", clip = AudioRecorder.Clip("theme") });
            sm.sfxSounds.Add(new Sound { name = "drop", clip = AudioRecorder.Clip("drop-1") });
            sm.sfxSounds.Add(new Sound { name = "drop", clip = AudioRecorder.Clip("drop-2") });
            sm.sfxSounds.Add(new Sound { name = "pick", clip = AudioRecorder.Clip("pick") });
            sm.voiceOvers.Add(new Sound { name = "heavy", clip = AudioRecorder.Clip("vo-heavy") });
            sm.voiceOvers.Add(new Sound { name = "cool", clip = AudioRecorder.Clip("vo-cool") });
            return sm;
        });
        _host.Step();
        return m;
    }

    [Theory]
    [InlineData("drop", "drop-1")]   // the first of two entries with one name
    [InlineData("pick", "pick")]
    [InlineData("Drop", null)]       // names are case-sensitive
    [InlineData("", null)]
    public void Sound_lookup_by_name(string asked, string? played)
    {
        var sm = Manager();
        sm.PlaySound(asked);
        // Also fails if more than one clip started, so the row for two entries of one name proves
        // that only the first plays. With no match nothing starts and the result is null.
        Assert.Equal(played, _audio.Starts.Select(s => s.clip).SingleOrDefault());
    }

    [Fact]
    public void Effects_overlap_and_voice_overs_cut_each_other_off()
    {
        var sm = Manager();
        sm.PlaySound("pick");
        sm.PlaySound("pick");
        Assert.Equal(2, _audio.Playing.Count(c => c == "pick"));

        sm.PlayVoiceOver("heavy");
        sm.PlayVoiceOver("cool");
        Assert.DoesNotContain("vo-heavy", _audio.Playing);
        Assert.Contains("vo-cool", _audio.Playing);
        // The second voice-over begins at its start and doesn't take over the position of the one
        // it cut off.
        Assert.Equal(0f, sm.voiceSource!.time);

        sm.StopAllSounds();
        Assert.Empty(_audio.Playing);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void Music_waits_hidden_until_shown_and_the_off_flags_are_read_once(float soundOff, float musicOff)
    {
        // Both rows expect the same outcome: whether the flags are 0 or 1, the music stays hidden
        // and silent at first and plays once its object is shown.
        Prefs.SetFloat("sound", soundOff);
        Prefs.SetFloat("music", musicOff);
        var sm = Manager();
        Assert.False(sm.musicSource!.gameObject.activeSelf);
        Assert.Empty(_audio.Starts);

        sm.musicSource.gameObject.SetActive(true);
        Assert.Equal(new[] { "theme" }, _audio.Playing);
        Assert.True(sm.musicSource.loop);

        sm.PlaySound("pick"); // a later effect is heard whatever the flag said at start
        Assert.Contains("pick", _audio.Playing);
    }

    [Fact]
    public void A_second_manager_in_the_scene_removes_itself()
    {
        var first = Manager();
        var second = _host.Engine.Build(() => new GameObject("SoundManager2").AddComponent<SoundManager>());
        // The duplicate is gone only after a frame has run, and the first manager must still be
        // the shared instance then.
        _host.Step();
        Assert.Same(first, SoundManager.Instance);
        Assert.False(second.gameObject.IsAlive());
    }
}
