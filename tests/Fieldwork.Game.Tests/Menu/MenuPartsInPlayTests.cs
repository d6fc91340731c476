/*
 * Drives the loaded main menu by clicking its objects by name and letting game time run, then
 * reads the components to check panel animation, sound, page sizing, pooled stars and stored
 * progress. The base constructor loads the menu and steps it before a recorder replaces the audio
 * backend, so the recorder holds only what starts afterwards. Sound checks take a count before the
 * action and look at what was added since. Waiting times matter: a short advance catches an
 * animation midway, a longer one its settled end.
 */
using Fieldwork.Engine.Services;
using Fieldwork.Game.Tests.Audio;
using Fieldwork.Game.Tests.Screens;

namespace Fieldwork.Game.Tests.Menu;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The panel, sound, pager, pool and progress pieces as the menu uses them, met through its buttons.</summary>
public sealed class MenuPartsInPlayTests : MenuFixture
{
    private readonly AudioRecorder _audio = new();

    /// <summary>
    /// Needs the host that the base constructor creates. The recorder itself already exists by
    /// then, because field initializers run before the base constructor.
    /// </summary>
    public MenuPartsInPlayTests() => Host.Engine.GetSystem<AudioSystem>().Backend = _audio;

    [Fact]
    public void The_sheep_offer_and_the_quit_question_are_animated_panels_one_at_a_time()
    {
        var manager = UIPanelManager.Instance!;
        var sheep = Menu.sheepEventPanel!.GetComponent<UIPanelController>()!;
        var quit = Host.Get(MenuSettingsPanel.QuitConfirmName).GetComponent<UIPanelController>()!;
        Assert.Contains(sheep, manager.allPanels);
        Assert.Contains(quit, manager.allPanels);
        Assert.Null(manager.homePanel);

        Host.Click("SheepEventButton");
        Assert.True(sheep.IsOpen);
        Assert.InRange(sheep.transform.localScale.X, 0f, 0.5f);   // it zooms out of the middle
        // The zoom must be over within 0.6 s, with the scale at 1 to three decimals.
        Host.AdvanceGame(0.6f);
        Assert.Equal(1f, sheep.transform.localScale.X, 3);
        Assert.Same(sheep, manager.currentOpenPanel);

        // the quit question takes its place: the offer closes first
        manager.OpenPanel(quit);
        // One second has to cover two animations in a row, the offer closing and then the question
        // opening.
        Host.AdvanceGame(1f);
        Assert.False(sheep.gameObject.activeSelf);
        Assert.True(quit.IsOpen);
        Host.Click("QuitConfirmCancelButton");
        Host.AdvanceGame(0.5f);
        Assert.False(quit.gameObject.activeSelf);
    }

    [Fact]
    public void The_settings_panel_glides_and_fades_in_and_out_with_its_opening_sound()
    {
        var glide = Host.Get("SettingsPanel").GetComponent<WinPanel>()!;
        var content = (RectTransform)glide.transform.GetChild(0);
        var group = content.GetComponent<CanvasGroup>()!;
        // Taken before the click, so that the later Skip(before) leaves out sounds the menu had
        // already started.
        int before = _audio.Starts.Count;
        Host.Click("SettingsButton");
        // 0.25 s lands inside the animation: the group is half faded and the content still below
        // its resting place. After another 0.4 s both must have arrived.
        Host.AdvanceGame(0.25f);
        Assert.InRange(group.alpha, 0.1f, 0.9f);
        Assert.True(content.anchoredPosition.Y < glide.originalPos.Y);
        Host.AdvanceGame(0.4f);
        Assert.Equal(1f, group.alpha, 3);
        Assert.Equal(glide.originalPos.Y, content.anchoredPosition.Y, 1);
        Assert.Contains(_audio.Starts.Skip(before), s => s.clip == "panel slide");

        // Halved beforehand so that the last check proves closing the panel sets the scale to 1;
        // left at 1, it would pass without any reset.
        Time.timeScale = 0.5f;
        Host.Click("CloseButton");
        Host.AdvanceGame(1.2f);
        Assert.False(glide.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_pages_are_sized_to_the_window_again_when_it_changes_and_the_home_page_stays_in_view()
    {
        // One size below and one above the fixture's 1280 × 720, so the pages have to shrink and
        // then grow. The home page must fill the window exactly each time.
        foreach (var (w, h) in new[] { (900, 600), (1600, 900) })
        {
            Screen.SetSize(w, h);
            Host.Step(2);
            var home = ScreenProbe.BoxOf((RectTransform)Host.Get("HomePage").transform);
            Assert.Equal(new ScreenProbe.Box(0, 0, w, h), home);
        }
        // The window is still 1600 × 900 here, so this also shows that sliding to another page
        // uses the new width: the page's left edge ends at 0.
        Host.Click("DailyRewardsTab");
        Host.AdvanceGame(0.6f);
        Assert.Equal(0f, ScreenProbe.BoxOf((RectTransform)Host.Get("DailyRewardsPage").transform).xMin, 1);
    }

    [Fact]
    public void Scrolling_the_achievements_plays_a_whirr_that_follows_the_speed()
    {
        var list = Host.Get("AchievementList");
        var sound = list.GetComponent<ScrollSpeedSound>()!;
        Host.Click("AchievementsTab");
        Host.AdvanceGame(3f);   // past the hint
        Assert.True(sound.forwardSource!.isPlaying, "the loop runs, silent while still");
        Assert.True(sound.forwardVolume < 0.01f);

        var content = list.GetComponent<ScrollRect>()!.content!;
        for (int i = 0; i < 20; i++)
        {
            // 15 units a step at 60 steps a second; the 20 steps last a third of a second and move
            // the list 300 units.
            content.anchoredPosition += new Vector2(0, 15f);   // 900 units a second
            Host.Step();
        }
        Assert.True(sound.forwardVolume > 0.1f);
        Assert.True(sound.forwardPitch > 1f);
    }

    [Fact]
    public void Claiming_a_reward_clinks_five_coins_and_pops_pooled_stars_at_the_pressed_button()
    {
        var pool = Host.Get("Effects").GetComponent<ObjectPooler>()!;
        Assert.Equal(4, pool.poolDictionary[MenuScene.SparkleTag].Count);
        var panel = Menu.rewardSuccessPanel!;
        panel.cash = 20;
        panel.xp = 0;
        panel.gameObject.SetActive(true);
        Host.Step();
        // Counted before the claim because the recorder keeps every start; the difference is what
        // the claim alone played.
        int before = _audio.Starts.Count(s => s.clip == "coin clink");
        Host.Click("ClaimRewardButton");
        Host.AdvanceGame(1.5f);
        Assert.Equal(5, _audio.Starts.Count(s => s.clip == "coin clink") - before);

        // Passing true includes inactive objects, without which the stars that have hidden
        // themselves would not be found. The name prefix leaves out bursts that are not from this
        // pool.
        var stars = EngineObject.FindObjectsOfType<ClaimBurst>(true).Where(b => b.name.StartsWith(MenuScene.SparkleTag, StringComparison.Ordinal)).ToList();
        Assert.Equal(4, stars.Count);
        Assert.All(stars, s => Assert.False(s.gameObject.activeSelf));   // the burst is over and hid itself

        // four presses use the four, the fifth the first again
        var first = pool.SpawnFromPool(MenuScene.SparkleTag, Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < 3; i++) pool.SpawnFromPool(MenuScene.SparkleTag, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, pool.SpawnFromPool(MenuScene.SparkleTag, new Vector3(5, 6, 0), Quaternion.Identity));
        // The reused star must also be moved: its first spawn put it at zero, and it now has to
        // stand at (5, 6, 0).
        Assert.True(Vector3.Distance(new Vector3(5, 6, 0), first!.transform.position) < 0.01f);
    }

    [Fact]
    public void A_daily_claim_sparkles_where_it_was_pressed()
    {
        Host.Click("DailyRewardsTab");
        Host.AdvanceGame(3f);
        var claim = Host.Get("DailyClaimButton");
        Host.Click("DailyClaimButton");
        // Without the inactive flag only visible bursts are found, so Single means one claim shows
        // one star and the rest of the pool stays hidden.
        var shown = EngineObject.FindObjectsOfType<ClaimBurst>().Where(b => b.name.StartsWith(MenuScene.SparkleTag, StringComparison.Ordinal));
        var burst = Assert.Single(shown);
        Assert.True(Vector3.Distance(claim.transform.position, burst.transform.position) < 0.01f);
    }

    [Theory]
    [InlineData(0, 0, "0 / 12")]
    [InlineData(5, 2, "5 / 12")]
    public void The_play_and_race_buttons_show_the_stored_progress(int level, int race, string story)
    {
        // Stored before the reload, since the labels are read from a menu that has started with
        // these values.
        DataHandler.SetIntPrefs(DataHandler.level, level);
        DataHandler.SetIntPrefs(DataHandler.raceLevel, race);
        ReloadMenu();
        Assert.Equal(story, Host.Get("StoryProgress/Count").GetComponent<Text>()!.text);
        // The race levels count from zero, so their number is the last level plus one. For the
        // story bar, level 5 of 12 gives a fill of about 0.417.
        Assert.Equal($"{race} / {RaceManager.LastRaceLevel + 1}", Host.Get("RaceProgress/Count").GetComponent<Text>()!.text);
        Assert.Equal(level / 12f, Host.Get("StoryProgress/Track/Bar").GetComponent<Image>()!.fillAmount, 3);
    }
}
