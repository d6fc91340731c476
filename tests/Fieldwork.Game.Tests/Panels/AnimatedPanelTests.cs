/*
 * Drives the panel animations on a simulated clock and checks which panel is shown, where it
 * stands and which one the manager counts as open. Bed builds three panels and then a manager, and
 * the tests call OpenPanel or CloseAllPanels on that manager. The slide and reopening tests drive
 * a UIPanelController directly, without a manager. WinPanel is tested apart, because it glides a
 * content box and also resets Time.timeScale. State that changes at the call is asserted at once,
 * and animated state only after Host.AdvanceGame has run the clock.
 */
namespace Fieldwork.Game.Tests.Panels;

using Engine = Fieldwork.Engine.Engine;

public sealed class AnimatedPanelTests : PanelBed
{
    private static UIPanelController Panel(string name, UIPanelController.AnimationType kind, bool home = false, Vector3? at = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        // The object stays inactive until its position, kind and home flag are set, so code that
        // runs on activation reads these values and not the defaults.
        go.SetActive(false);
        go.transform.localPosition = at ?? Vector3.Zero;
        var p = go.AddComponent<UIPanelController>();
        p.animationType = kind;
        p.isHomePanel = home;
        go.SetActive(true);
        return p;
    }

    private (UIPanelManager manager, UIPanelController home, UIPanelController a, UIPanelController b) Bed()
    {
        var home = Panel("Home", UIPanelController.AnimationType.RotatePop, home: true);
        var a = Panel("A", UIPanelController.AnimationType.Fade);
        var b = Panel("B", UIPanelController.AnimationType.ZoomCenter);
        // The manager comes last and is handed no list. The tests find homePanel and all three
        // panels filled in straight after this, without a frame having run, so the panels must
        // exist before it does.
        var manager = new GameObject("Manager").AddComponent<UIPanelManager>();
        return (manager, home, a, b);
    }

    [Fact]
    public void Panels_wait_closed_and_hidden_except_the_home_panel()
    {
        var (manager, home, a, b) = Bed();
        Assert.Same(home, manager.homePanel);
        Assert.Same(home, manager.currentOpenPanel);
        Assert.Equal(3, manager.allPanels.Count);
        Assert.True(home.IsOpen);
        Assert.True(home.gameObject.activeSelf);
        // The home panel counts as open from the start but still stands at its 90 degree starting
        // angle at full scale. Only a played opening turns it to 0, as the next test checks at its
        // end.
        Assert.Equal(90f, home.transform.localRotation.eulerAngles.Z, 2);
        Assert.Equal(Vector3.One, home.transform.localScale);
        Assert.False(a.gameObject.activeSelf);
        Assert.Equal(0f, a.canvasGroup!.alpha);
        Assert.Equal(Vector3.Zero, b.transform.localScale);

        var second = new GameObject("Manager2").AddComponent<UIPanelManager>();
        // The extra manager is gone only after a frame has passed, and Instance must still point
        // to the first one.
        Host.Step();
        Assert.False(second.IsAlive());
        Assert.Same(manager, UIPanelManager.Instance);
    }

    [Fact]
    public void Opening_closes_the_current_panel_first_and_ignores_presses_during_the_change()
    {
        var (manager, home, a, b) = Bed();
        manager.OpenPanel(a);
        Host.Step();
        Assert.True(manager.isTransitioning);
        manager.OpenPanel(b);                   // ignored: the home panel is still closing
        // By now the home panel has finished closing and A is marked open, but its fade may still
        // run. The change counts as finished only in the check 0.2 s later.
        Host.AdvanceGame(0.6f);
        Assert.False(home.gameObject.activeSelf);
        Assert.True(a.IsOpen);
        Assert.Same(a, manager.currentOpenPanel);
        Assert.False(b.gameObject.activeSelf);
        Host.AdvanceGame(0.2f);
        Assert.False(manager.isTransitioning);
        Assert.Equal(1f, a.canvasGroup!.alpha, 3);

        manager.OpenPanel(a);                   // already open: nothing
        Assert.False(manager.isTransitioning);

        manager.OpenPanel(home);                // the home panel only closes the current one
        // The wait has to cover both halves in sequence: A closes first, then the home panel plays
        // its opening.
        Host.AdvanceGame(1.2f);
        Assert.False(a.gameObject.activeSelf);
        Assert.True(home.IsOpen);
        Assert.Equal(Vector3.One, home.transform.localScale);
        Assert.Equal(0f, home.transform.localRotation.eulerAngles.Z, 1);
    }

    [Fact]
    public void Close_all_runs_during_a_change_and_a_closed_panel_can_be_opened_again()
    {
        var (manager, home, a, _) = Bed();
        manager.OpenPanel(a);
        Host.AdvanceGame(0.8f);
        manager.CloseAllPanels();
        // No time has passed since the call, so this fixes that CloseAllPanels hides A at once,
        // without playing its closing animation.
        Assert.False(a.gameObject.activeSelf);
        Assert.Same(home, manager.currentOpenPanel);
        // Lets the home panel settle, because an OpenPanel call made while a change is running is
        // ignored.
        Host.AdvanceGame(0.8f);

        manager.OpenPanel(a);
        Host.AdvanceGame(1.2f);
        Assert.True(a.IsOpen);
        Assert.True(a.gameObject.activeSelf);
        Assert.False(home.gameObject.activeSelf);
    }

    /// <summary>
    /// The offsets are the bed's default screen size of 1280 by 720. From a start of (30, 40),
    /// SlideFromLeft parks the panel at (30 - 1280, 40) = (-1250, 40), so the offset adds to the
    /// panel's own place and doesn't replace it.
    /// </summary>
    [Theory]
    [InlineData(UIPanelController.AnimationType.SlideFromLeft, -1280f, 0f)]
    [InlineData(UIPanelController.AnimationType.SlideFromRight, 1280f, 0f)]
    [InlineData(UIPanelController.AnimationType.SlideFromTop, 0f, 720f)]
    [InlineData(UIPanelController.AnimationType.SlideFromBottom, 0f, -720f)]
    public void A_slide_panel_comes_in_from_one_screen_away_and_goes_back_there(UIPanelController.AnimationType kind, float dx, float dy)
    {
        var start = new Vector3(30, 40, 0);
        var p = Panel("Slide", kind, at: start);
        var away = start + new Vector3(dx, dy, 0);
        Assert.Equal(away, p.offScreenPos);
        // The panel is already parked off screen before the first opening; otherwise it would have
        // nowhere to slide in from.
        Assert.Equal(away, p.transform.localPosition);
        p.OpenPanel();
        Host.AdvanceGame(0.6f);
        Assert.True(Vector3.Distance(start, p.transform.localPosition) < 0.01f);
        p.ClosePanel();
        // IsOpen drops at the call, while hiding the object is only expected once the slide has
        // had time to end.
        Assert.False(p.IsOpen);
        Host.AdvanceGame(0.6f);
        Assert.False(p.gameObject.activeSelf);
        Assert.True(Vector3.Distance(away, p.transform.localPosition) < 0.01f);
    }

    [Fact]
    public void Reopening_during_a_close_keeps_the_panel_shown()
    {
        var p = Panel("Zoom", UIPanelController.AnimationType.ZoomCenter);
        p.OpenPanel();
        Host.AdvanceGame(0.6f);
        p.ClosePanel();
        // Reopens 0.2 s into the close. If the old close went on running, its end would deactivate
        // the panel within the next 0.6 s and the check below would fail.
        Host.AdvanceGame(0.2f);
        p.OpenPanel();
        Host.AdvanceGame(0.6f);
        Assert.True(p.gameObject.activeSelf);
        Assert.True(Vector3.Distance(Vector3.One, p.transform.localScale) < 0.01f);
    }

    [Fact]
    public void The_win_panel_glides_in_and_out_and_closing_always_restores_the_time_scale()
    {
        var root = Ui("Win");
        var content = Ui("Box", root);
        content.anchoredPosition = new Vector2(10, 50);
        var group = content.gameObject.AddComponent<CanvasGroup>();
        // The root is hidden before WinPanel is added, so OpenPanelGlide has to activate the
        // object itself.
        root.gameObject.SetActive(false);
        var win = root.gameObject.AddComponent<WinPanel>();

        win.OpenPanelGlide();
        Assert.True(root.gameObject.activeSelf);
        // The glide starts at y = -50 and ends at the box's own y = 50, with x untouched and alpha
        // going from 0 to 1.
        Assert.Equal(new Vector2(10, -50), content.anchoredPosition);
        Assert.Equal(0f, group.alpha);
        Host.AdvanceGame(0.6f);
        Assert.Equal(new Vector2(10, 50), content.anchoredPosition);
        Assert.Equal(1f, group.alpha, 3);

        // A value other than 1 makes the reset visible. It is checked before any time advances, so
        // the reset belongs to the call and not to the end of the glide.
        Time.timeScale = 0.5f;
        win.ClosePanelGlide();
        Assert.Equal(1f, Time.timeScale);
        Host.AdvanceGame(0.6f);
        Assert.False(root.gameObject.activeSelf);
        // The box must be back at its resting place once hidden, so that a later opening glides to
        // the same spot.
        Assert.Equal(new Vector2(10, 50), content.anchoredPosition);

        // Without a content box or CanvasGroup there is nothing to glide, yet closing must still
        // lift a full pause from 0 to 1.
        var bare = new GameObject("Bare").AddComponent<WinPanel>();
        Time.timeScale = 0f;
        bare.ClosePanelGlide();
        Assert.Equal(1f, Time.timeScale);
    }
}
