/*
 * Checks the dialogue typer against game time: half a second of silence, then one character every
 * 0.05 s, each with a click. Typer builds a hidden dialogue with three texts and three voice
 * clips, and a recording device notes the sounds. Tests start a text by index, move the clock, and
 * compare the shown text and the recorded starts with that timetable.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Audio;

using Engine = Fieldwork.Engine.Engine;

public class TextTyperTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly AudioRecorder _audio = new();

    public TextTyperTests() => _host.Engine.GetSystem<AudioSystem>().Backend = _audio;
    public void Dispose() => _host.Dispose();

    private TextTyper Typer(bool withClick = true, int timelines = 0) => _host.Engine.Build(() =>
    {
        var go = new GameObject("Dialogue", typeof(RectTransform));
        var box = new GameObject("Box", typeof(RectTransform));
        box.transform.SetParent(go.transform, false);
        box.SetActive(false);
        var t = go.AddComponent<TextTyper>();
        t.uiText = box.AddComponent<Text>();
        if (withClick)
        {
            t.typingSound = new GameObject("Click").AddComponent<AudioSource>();
            // At 0.02 s the click is shorter than the 0.05 s between characters.
            t.clip = AudioRecorder.Clip("click", 0.02f);
        }
        t.soundSource = new GameObject("Voice").AddComponent<AudioSource>();
        t.voiceOvers = new AudioClip?[] { AudioRecorder.Clip("vo0"), AudioRecorder.Clip("vo1"), AudioRecorder.Clip("vo2") };
        t.strings = new[] { "Go", "", "Cut grass" };
        // The timelines start out visible, so a test that finds a single one shown also proves
        // that the others were hidden.
        t.timelines = Enumerable.Range(0, timelines).Select(i => (GameObject?)new GameObject("Timeline" + i)).ToArray();
        // Left hidden, so that GetString has to show both the dialogue and its text box.
        go.SetActive(false);
        return t;
    });

    [Fact]
    public void Types_character_by_character_with_clicks_and_the_voice_over_a_second_later()
    {
        var t = Typer();
        t.GetString(2);
        Assert.True(t.gameObject.activeSelf && t.uiText!.gameObject.activeSelf);

        // Record the shown text each frame until typing ends.
        var seen = new List<(double at, string text)>();
        double start = Time.timeAsDouble;
        bool voiced = false;
        while (Time.timeAsDouble - start < 1.5)
        {
            _host.Step();
            double at = Time.timeAsDouble - start;
            seen.Add((at, t.uiText.text));
            if (!voiced && at >= 1.0)
            {
                t.voiceOverClip(2); // as the level script does 1 s after typing its objective
                voiced = true;
            }
        }

        Assert.All(seen.Where(s => s.at < 0.49), s => Assert.Equal("", s.text));
        for (int i = 1; i < seen.Count; i++)
        {
            var (prev, cur) = (seen[i - 1].text, seen[i].text);
            // From one frame to the next the text may stay as it is or grow by one character at
            // its end; a skipped or rewritten character fails here.
            Assert.True(cur == prev || (cur.Length == prev.Length + 1 && cur.StartsWith(prev, StringComparison.Ordinal)),
                $"'{prev}' -> '{cur}'");
        }
        double done = seen.First(s => s.text == "Cut grass").at;
        // The first of nine characters comes at 0.5 s and the other eight follow at 0.05 s each,
        // so the text is complete at 0.9 s. The range allows 0.88 to 0.95 s for frame rounding.
        Assert.InRange(done, 0.5 + 8 * 0.05 - 0.02, 0.5 + 8 * 0.05 + 0.05);
        Assert.Equal("Cut grass", t.currentText);

        var clicks = _audio.Starts.Where(s => s.clip == "click").ToArray();
        // One click per character, the space in "Cut grass" included.
        Assert.Equal(9, clicks.Length);
        Assert.All(clicks, c => Assert.Equal(0.7f, c.volume, 3));
        Assert.Equal(("vo2", 1f), _audio.Starts.Single(s => s.clip.StartsWith("vo", StringComparison.Ordinal)));
    }

    [Fact]
    public void Restart_stops_the_running_text_and_an_empty_text_shows_nothing()
    {
        var t = Typer(withClick: false);
        t.GetString(0);
        // Between the first letter at 0.5 s and the second at 0.55 s, so the restart interrupts a
        // text that is half typed.
        _host.AdvanceGame(0.52f);
        Assert.Equal("G", t.uiText!.text);
        t.RestartTyping(2);
        Assert.Equal(("", ""), (t.uiText.text, t.currentText));
        // Still inside the new text's half-second wait. Had the old typing gone on, its second
        // letter would have appeared by now.
        _host.AdvanceGame(0.45f);
        Assert.Equal("", t.uiText.text);
        _host.AdvanceGame(1f);
        Assert.Equal("Cut grass", t.uiText.text);

        t.GetString(1);
        _host.AdvanceGame(1f);
        Assert.Equal("", t.uiText.text);
        // The typer was built without a click source, and typing alone must not start a
        // voice-over.
        Assert.Empty(_audio.Starts);
    }

    [Fact]
    public void Close_hides_the_box_then_the_dialogue_after_0_6_s()
    {
        var t = Typer();
        t.GetString(0);
        t.closeDiablog();
        Assert.False(t.uiText!.gameObject.activeSelf);
        // 0.55 s and then 0.65 s after closing lie on either side of the 0.6 s delay.
        _host.AdvanceGame(0.55f);
        Assert.True(t.gameObject.activeSelf);
        _host.AdvanceGame(0.1f);
        Assert.False(t.gameObject.activeSelf);
    }

    [Theory]
    // timelines, calls, then the shown timeline (-1 none) and whether the dialogue is still shown
    [InlineData(3, 2, 2, true)]
    [InlineData(3, 3, 2, true)]   // count 3: no timeline changes
    [InlineData(8, 6, 6, false)]  // the sixth call hides the dialogue and still steps
    [InlineData(0, 1, -1, true)]
    public void NextTimeline_steps(int timelines, int calls, int shown, bool dialogueShown)
    {
        var t = Typer(timelines: timelines);
        // Typer leaves the dialogue hidden, so it is shown first; otherwise the check that the
        // sixth call hides it would prove nothing.
        t.gameObject.SetActive(true);
        for (int i = 0; i < calls; i++) t.NextTimeline();
        var active = t.timelines.Select((g, i) => (g, i)).Where(x => x.g!.activeSelf).Select(x => x.i).ToArray();
        Assert.Equal(shown < 0 ? Array.Empty<int>() : new[] { shown }, active);
        Assert.Equal(dialogueShown, t.gameObject.activeSelf);
    }
}
