/*
 * Tests the helpers around a scroll view: page layout, scroll sounds, a repeated sound and the
 * scroll hint. ScrollView builds a view that moves only when a test moves it, so scroll speed is
 * set by how far the content is shifted before each Host.Step. The sound tests then compare volume
 * and pitch after enough frames for the smoothing to settle. The repeater and the hint run on game
 * time and are checked at chosen moments with Host.AdvanceGame.
 */
namespace Fieldwork.Game.Tests.Panels;

using Engine = Fieldwork.Engine.Engine;

public sealed class PagerHelperTests : PanelBed
{
    private (ScrollRect scroll, RectTransform content) ScrollView(bool horizontal, bool vertical)
    {
        var view = Ui("View");
        view.sizeDelta = new Vector2(800, 600);
        var content = Ui("Content", view);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = horizontal;
        scroll.vertical = vertical;
        // Without limits or inertia the content stays exactly where a test puts it; a spring back
        // or a coasting movement would spoil the measured speed.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.inertia = false;
        return (scroll, content);
    }

    [Fact]
    public void The_resizer_lays_the_pages_side_by_side_at_the_viewport_size()
    {
        var view = Ui("View");
        // The view is inactive while the pages and the ScrollRect are set up, so the resizer finds
        // all of them when the object is activated.
        view.gameObject.SetActive(false);
        view.sizeDelta = new Vector2(800, 600);
        var content = Ui("Content", view);
        for (int i = 0; i < 3; i++) Ui("Page" + i, content);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        var resizer = view.gameObject.AddComponent<ScrollRectResizer>();
        view.gameObject.SetActive(true);
        Assert.Equal(3, resizer.panelCount);
        var page = (RectTransform)content.GetChild(2);
        // each page is the viewport's size exactly (not its height again on top of the content's)
        Assert.Equal(new Vector2(800, 600), page.rect.size);
        // The pivot lies on the left edge, so a page's x is its index times the viewport width: 2
        // x 800 = 1600. The content spans 3 x 800 = 2400.
        Assert.Equal(new Vector2(1600, 0), page.anchoredPosition);
        Assert.Equal(new Vector2(0, 0.5f), page.pivot);
        Assert.Equal(new Vector2(2400, 600), content.rect.size);

        // Changing the size alone must lay the pages out again, with no call and no frame in
        // between: the third page moves to 2 x 1000.
        view.sizeDelta = new Vector2(1000, 500);
        Assert.Equal(new Vector2(2000, 0), page.anchoredPosition);
        Assert.Equal(new Vector2(1000, 500), page.rect.size);
        Assert.Equal(new Vector2(3000, 500), content.rect.size);
    }

    [Fact]
    public void Slow_scrolling_fades_the_sound_out_toward_the_lowest_pitch()
    {
        var (scroll, content) = ScrollView(false, true);
        var sound = scroll.gameObject.AddComponent<ScrollSpeedSound>();
        sound.forwardSource = new GameObject("Fwd").AddComponent<AudioSource>();
        // One frame lets the component start while the content is still at rest.
        Host.Step();
        for (int i = 0; i < 240; i++)
        {
            content.anchoredPosition += new Vector2(0, 0.2f);   // 12 units per second
            Host.Step();
        }
        Assert.True(sound.forwardVolume < 0.001f);
        // The pitch nears 0.6 from above and may not have reached it after 240 frames (4 s), hence
        // the small range.
        Assert.InRange(sound.forwardPitch, 0.6f, 0.62f);
        Assert.Equal(sound.forwardVolume, sound.forwardSource.volume, 4);
    }

    [Fact]
    public void A_fast_backward_scroll_hands_the_sound_to_the_backward_source()
    {
        var (scroll, content) = ScrollView(false, true);
        var sound = scroll.gameObject.AddComponent<ScrollSpeedSound>();
        sound.forwardSource = new GameObject("Fwd").AddComponent<AudioSource>();
        sound.backwardSource = new GameObject("Back").AddComponent<AudioSource>();
        // The clip is 44100 samples at 44100 Hz, one second long, which gives the backward source
        // something to play.
        sound.backwardSource.clip = AudioClip.Create("whirr", 44100, 1, 44100, false);
        Host.Step();
        for (int i = 0; i < 60; i++)
        {
            // A growing y is the forward direction, here 5 x 60 = 300 units per second.
            content.anchoredPosition += new Vector2(0, 5f);
            Host.Step();
        }
        Assert.True(sound.forwardVolume > 0.1f);
        for (int i = 0; i < 120; i++)
        {
            // The sideways 50 is larger than the 40 and has the opposite sign, so a component that
            // counted both axes could take this for forward movement.
            content.anchoredPosition += new Vector2(50f, -40f);   // the sideways part is ignored in a vertical list
            Host.Step();
        }
        Assert.True(sound.forwardVolume < 0.01f);
        Assert.True(sound.backwardPitch > 1.95f);
        Assert.True(sound.backwardVolume > 0.95f);
        Assert.True(sound.backwardSource.isPlaying);
    }

    [Fact]
    public void Without_a_scroll_view_the_sound_switches_itself_off()
    {
        var sound = Ui("Nothing").gameObject.AddComponent<ScrollSpeedSound>();
        Host.Step();
        Assert.False(sound.enabled);
    }

    [Fact]
    public void The_repeater_plays_five_times_after_its_object_shows_and_once_at_a_time()
    {
        var go = new GameObject("Repeater");
        go.SetActive(false);
        var rep = go.AddComponent<SoundRepeater>();
        rep.audioSource = go.AddComponent<AudioSource>();
        // The clip lasts 0.1 s (4410 samples at 44100 Hz), short enough for five plays to fit into
        // the run checked below.
        rep.clip = AudioClip.Create("tick", 4410, 1, 44100, false);
        go.SetActive(true);
        // The run begins by itself between 0.3 and 0.4 s after activation and ends between 1.3 and
        // 1.5 s.
        Host.AdvanceGame(0.3f);
        Assert.False(rep.isPlaying);
        Host.AdvanceGame(0.1f);
        Assert.True(rep.isPlaying);
        rep.PlaySoundMultipleTimes();           // ignored while one runs
        Host.AdvanceGame(0.9f);
        Assert.True(rep.isPlaying);
        Host.AdvanceGame(0.2f);
        Assert.False(rep.isPlaying);
    }

    [Fact]
    public void The_hint_runs_down_and_back_up_and_a_second_tap_drives_it_too()
    {
        var (scroll, content) = ScrollView(false, true);
        // Content 3000 high in a view 600 high leaves 2400 units to scroll; without an overflow
        // the normalized position would have no range to move through.
        content.sizeDelta = new Vector2(0, 3000);
        var hint = scroll.gameObject.AddComponent<ScrollRectHint>();
        hint.scrollRect = scroll;
        Host.Step();
        scroll.verticalNormalizedPosition = 1f;
        hint.PlayScrolHint();
        // The flag is set by the call itself, before the hint has moved anything.
        Assert.True(hint.hasPlayedHint);
        // The hint is near the bottom (0) after 1.5 s and back near the top (1) at 2.55 s.
        Host.AdvanceGame(1.5f);
        Assert.True(scroll.verticalNormalizedPosition < 0.02f);
        Host.AdvanceGame(1.05f);
        Assert.True(scroll.verticalNormalizedPosition > 0.98f);
    }
}
