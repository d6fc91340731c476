using Fieldwork.Desktop.Audio;

namespace Fieldwork.Desktop.Tests.Presentation;

public class DesktopMixerTests
{
    /// <summary>A ramp 0 → 1 over one second at the mixer's own rate, so one output frame is one clip frame.</summary>
    private static AudioClip Ramp()
    {
        int n = RaylibAudioBackend.MixRate;
        var clip = AudioClip.Create("ramp", n, 1, n);
        var d = new float[n];
        for (int i = 0; i < n; i++) d[i] = (float)i / n;
        clip.SetData(d, 0);
        return clip;
    }

    [Fact]
    public void Reverse_play_runs_the_clip_backwards_and_pan_and_pause_shape_the_mix()
    {
        var mixer = new RaylibAudioBackend();
        var clip = Ramp();
        mixer.Start(1, clip, 1f, new AudioVoiceState(1f, 0f, -1f, false, false));
        mixer.Mix();
        var m = mixer.LastMix;
        Assert.True(m[0] > m[2 * 100] && m[2 * 100] > m[2 * 1000], "reversed voice should fall");
        Assert.Equal(m[0], m[1]);                      // centred mono: both channels alike

        mixer.Stop(1);
        mixer.Start(2, clip, 0.5f, new AudioVoiceState(1f, -1f, 1f, false, false));
        mixer.Mix();
        m = mixer.LastMix;
        Assert.Equal(0.5f, m[0], 3);                   // started half way
        Assert.Equal(0f, m[1]);                        // panned hard left

        mixer.Update(2, new AudioVoiceState(1f, 0f, 1f, false, true));
        mixer.Mix();
        Assert.All(mixer.LastMix.ToArray(), v => Assert.Equal(0f, v));
        mixer.Shutdown();
    }
}
