/*
 * Checks the sound, music, vibration and quality settings, from stored value to what the player
 * hears and sees. SettingSwitchTests builds the switch panel and the quality picker by hand and
 * calls their methods directly. MenuSettingsPanelTests runs on the menu from MenuFixture and
 * presses its buttons by name, which shows how the same switches behave next to the menu's
 * sliders. In both, a value is stored before the component that reads it is activated or opened.
 * For the three channels a stored 1 means off and 0 means on.
 */
using Fieldwork.Game.Tests.Menu;

namespace Fieldwork.Game.Tests.Panels;

using Engine = Fieldwork.Engine.Engine;

public sealed class SettingSwitchTests : PanelBed
{
    private readonly Sprite _on = Sprite.Create("on"), _off = Sprite.Create("off");

    private SettingSoundsButton Build(bool active = true)
    {
        var go = new GameObject("Settings");
        // Kept inactive until the sources, images and sprites are assigned, because the panel
        // shows the stored state as soon as it is activated.
        go.SetActive(false);
        var s = go.AddComponent<SettingSoundsButton>();
        s.soundSource = new GameObject("fx").AddComponent<AudioSource>();
        s.musicSource = new GameObject("music").AddComponent<AudioSource>();
        s.buttonImgSound = Ui("SoundBg").gameObject.AddComponent<Image>();
        s.buttonImgMusic = Ui("MusicBg").gameObject.AddComponent<Image>();
        s.buttonImgVibrate = Ui("VibrateBg").gameObject.AddComponent<Image>();
        s.onSprite = _on;
        s.offSprite = _off;
        s.graphicsSprites = new[] { Sprite.Create("q0"), Sprite.Create("q1"), Sprite.Create("q2") };
        s.graphicImg = Ui("Picture").gameObject.AddComponent<Image>();
        s.leftButton = Ui("Left").gameObject.AddComponent<Button>();
        s.rightBtn = Ui("Right").gameObject.AddComponent<Button>();
        if (active) go.SetActive(true);
        return s;
    }

    [Fact]
    public void Opening_shows_the_stored_channels_and_a_press_switches_one_at_its_toggle_volume()
    {
        DataHandler.SetFloatPrefs("sound", 1f);
        var s = Build();
        // The flag follows the store, so true means muted: volume 0 and the off sprite. The music
        // key was never set, reads as 0 and therefore counts as on.
        Assert.True(s.isSound);
        Assert.Equal(0f, s.soundSource!.volume);
        Assert.Same(_off, s.buttonImgSound!.sprite);
        Assert.False(s.isMusic);
        // Music opens at 0.4 but returns at 0.5 when switched back on below, so the opening volume
        // and the toggle volume are separate values.
        Assert.Equal(0.4f, s.musicSource!.volume, 3);
        Assert.Same(_on, s.buttonImgMusic!.sprite);

        s.soundVolunbyButton();
        Assert.Equal(0f, Prefs.GetFloat("sound"));
        Assert.Equal(0.8f, s.soundSource.volume, 3);
        Assert.Same(_on, s.buttonImgSound.sprite);
        s.musicVolunbyButton();
        Assert.Equal(1f, Prefs.GetFloat("music"));
        Assert.Equal(0f, s.musicSource.volume);
        s.musicVolunbyButton();
        Assert.Equal(0.5f, s.musicSource.volume, 3);
    }

    [Theory]
    // stored level, right presses, left presses, level, left arrow, right arrow
    [InlineData(0, 0, 0, 0, false, true)]
    [InlineData(0, 1, 0, 1, true, true)]
    [InlineData(0, 2, 0, 2, true, false)]
    [InlineData(2, 0, 0, 2, true, false)]
    [InlineData(2, 0, 2, 0, false, true)]
    [InlineData(9, 0, 0, 2, true, false)]   // an out-of-range store is brought back to the top step
    [InlineData(-3, 0, 0, 0, false, true)]
    public void The_quality_stepper_stays_in_its_three_steps(int stored, int right, int left, int level, bool leftOn, bool rightOn)
    {
        DataHandler.SetIntPrefs("setting", stored);
        var s = Build();
        for (int i = 0; i < right; i++) s.RightButton();
        for (int i = 0; i < left; i++) s.LeftButton();
        Assert.Equal(level, s.count);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Same(s.graphicsSprites[level], s.graphicImg!.sprite);
        Assert.Equal(leftOn, s.leftButton!.interactable);
        Assert.Equal(rightOn, s.rightBtn!.interactable);
        // The store is compared only after a press. Opening with a stored 9 shows level 2, but
        // this test makes no claim that the store itself is corrected.
        if (right + left > 0) Assert.Equal(level, Prefs.GetInt("setting"));
    }

    [Fact]
    public void The_quality_buttons_highlight_only_the_chosen_level()
    {
        var go = new GameObject("Picker");
        var picker = go.AddComponent<Settings>();
        picker.white = Sprite.Create("white");
        picker.blue = Sprite.Create("blue");
        picker.buttons = Enumerable.Range(0, 3).Select(i =>
        {
            var b = Ui("Q" + i).gameObject.AddComponent<Button>();
            // Button.image is the targetGraphic seen as an Image, so without this link the sprite
            // checks would have nothing to read.
            b.targetGraphic = b.gameObject.AddComponent<Image>();
            return (Button?)b;
        }).ToArray();
        DataHandler.SetIntPrefs("setting", 2);
        // The picker reads the stored level in this frame, so the level and the buttons have to be
        // set before it.
        Host.Step();
        Assert.Same(picker.white, picker.buttons[2]!.image!.sprite);

        picker.SetQuality(1);
        Assert.Equal(1, Prefs.GetInt("setting"));
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        // White marks the chosen level and blue the others; choosing 1 must also take the white
        // off button 2.
        Assert.Equal(new[] { picker.blue, picker.white, picker.blue }, picker.buttons.Select(b => b!.image!.sprite));

        // A level above the range is brought down to 2, and it is the corrected value that gets
        // stored.
        picker.SetQuality(7);
        Assert.Equal(2, Prefs.GetInt("setting"));
        Assert.Same(picker.white, picker.buttons[2]!.image!.sprite);
    }
}

public sealed class MenuSettingsPanelTests : MenuFixture
{
    /// <summary>
    /// The argument true includes inactive objects, so the switches are found even while their
    /// panel is hidden.
    /// </summary>
    private SettingSoundsButton Switches => EngineObject.FindObjectOfType<SettingSoundsButton>(true)!;

    [Fact]
    public void Vibration_stored_off_switches_on_without_a_pulse_and_off_with_one()
    {
        DataHandler.SetFloatPrefs("vibrate", 1f);
        Host.Click("SettingsButton");
        // Gives the settings panel time to open before its switches are pressed.
        Host.AdvanceGame(0.6f);
        Assert.True(Switches.isVibrate);

        // The counter is shared and may not start at 0, so the test compares differences.
        int pulses = Haptics.MediumCount;
        Host.Click("VibrationSwitch");
        Assert.Equal(0f, Prefs.GetFloat("vibrate"));
        // Going from 1 to 0 switches vibration on and must give no pulse; the pulse comes with the
        // press that switches it off.
        Assert.Equal(pulses, Haptics.MediumCount);
        Host.Click("VibrationSwitch");
        Assert.Equal(1f, Prefs.GetFloat("vibrate"));
        Assert.Equal(pulses + 1, Haptics.MediumCount);
    }

    [Fact]
    public void In_the_menu_a_switched_on_channel_plays_at_its_slider_level()
    {
        Host.Click("SettingsButton");
        Host.AdvanceGame(0.6f);
        // The slider keeps 0.3 while the channel is muted, and the second press returns to that
        // level and not to the 0.8 used when the panel runs without the menu.
        Menu.soundSlider!.value = 0.3f;
        Host.Click("SoundSwitch");
        Assert.Equal(1f, Prefs.GetFloat("sound"));
        Assert.Equal(0f, Menu.soundSource!.volume);
        Host.Click("SoundSwitch");
        Assert.Equal(0f, Prefs.GetFloat("sound"));
        Assert.Equal(0.3f, Menu.soundSource.volume, 3);

        Host.Click("QualityLeftButton");
        // One press to the left lands on level 1, so the menu opened on the top step, 2.
        Assert.Equal(1, Prefs.GetInt("setting"));
        Assert.Equal("MEDIUM", Host.Get("QualityPicture/Label").GetComponent<Text>()!.text);
    }
}
