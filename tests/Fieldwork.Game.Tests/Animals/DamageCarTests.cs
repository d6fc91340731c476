/*
 * Drives a hit counter by calling its trigger directly and checks the count, the bar, the
 * percentage text and the win event. The constructor wires up the widgets and a listener that
 * counts wins, then steps once so the counter can set itself up before a test reads it. Game time
 * is advanced between reports because a counted hit disarms the counter for a second.
 */
namespace Fieldwork.Game.Tests.Animals;

/// <summary>The hit counter: arming, the bar and its text, and the single win.</summary>
public class DamageCarTests : IDisposable
{
    private readonly AnimalsBed _bed = new();
    private readonly DamageCar _counter;
    private int _wins;

    public DamageCarTests()
    {
        _counter = new GameObject("HitCounter").AddComponent<DamageCar>();
        _counter.damageFillBar = new GameObject("Bar").AddComponent<Image>();
        // Starts half full so that the 0 read in the first test must come from the counter's own
        // setup.
        _counter.damageFillBar.fillAmount = 0.5f;
        _counter.percentageText = AnimalsBed.Label("Percent");
        _counter.onGameWin.AddListener(() => _wins++);
        _bed.Host.Step(1);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Reads the widgets rather than the counter's fields, so the tests see what a player would.
    /// </summary>
    private (float fill, string text) Bar => (_counter.damageFillBar!.fillAmount, _counter.percentageText!.text);

    [Fact]
    public void Three_counted_hits_read_33_67_and_100_percent_and_win_once_and_later_hits_stay_at_100()
    {
        Assert.Equal((0f, "0%"), Bar);
        string[] texts = { "33%", "67%", "100%", "100%", "100%" };
        for (int i = 0; i < texts.Length; i++)
        {
            _counter.Trigger();
            Assert.Equal(texts[i], Bar.text);
            Assert.InRange(Bar.fill, 0f, 1f);
            Assert.Equal(i >= 2 ? 1 : 0, _wins);
            // Waits just past the one-second re-arm; with a shorter wait the next report would be
            // ignored.
            _bed.Host.AdvanceGame(1.05f);
        }
        Assert.Equal(1f, Bar.fill);
        // The hit count goes on to 5 although the text and bar stop at full after the third.
        Assert.Equal(5, _counter.currentHits);
    }

    [Fact]
    public void A_report_within_a_second_is_not_counted_but_re_arms_the_counter_a_second_after_itself()
    {
        _counter.Trigger();                     // t 0: counted, disarmed
        _bed.Host.AdvanceGame(0.5f);
        _counter.Trigger();                     // t 0.5: ignored, its own re-arm due at 1.5
        Assert.Equal(1, _counter.currentHits);
        _bed.Host.AdvanceGame(0.55f);           // t 1.05: armed by the first report's routine
        Assert.True(_counter.isHit);
        _counter.Trigger();                     // counted
        Assert.Equal(2, _counter.currentHits);
        _bed.Host.AdvanceGame(0.5f);            // t 1.55: the second report's routine re-arms early
        Assert.True(_counter.isHit);
        _counter.Trigger();
        // This third hit counts only 0.5 s after the second, thanks to the ignored report's
        // routine, and completes the win.
        Assert.Equal((3, 1), (_counter.currentHits, _wins));
    }

    [Fact]
    public void A_counter_of_no_hits_shows_full_at_once()
    {
        var c = new GameObject("Zero").AddComponent<DamageCar>();
        // Set before the first step, so that setup meets a maximum of zero and has to show full
        // without a usable division.
        c.maxHits = 0;
        c.percentageText = AnimalsBed.Label("P");
        _bed.Host.Step(1);
        Assert.Equal(("100%", 1f), (c.percentageText.text, c.fill));
    }
}
