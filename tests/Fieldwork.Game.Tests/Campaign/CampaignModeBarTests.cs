namespace Fieldwork.Game.Tests.Campaign;

/// <summary>The campaign cab's mode bar is the control-mode buttons' own switch; the level script's call goes to it.</summary>
public sealed class CampaignModeBarTests
{
    [Fact]
    public void The_mode_buttons_and_the_level_script_switch_through_one_mode_switch()
    {
        using var bed = new CampaignBed(1);                       // a level that starts with getting into the tractor
        bed.TakeTractor();
        var change = bed.GM.changeControlManager!;
        Assert.Same(bed.Host.Get("VehicleControls").GetComponent<ChangeControlManager>(), change);

        bed.Host.Click("ModeTilt");
        Assert.Equal(MobileController.Gyro, VehicleSettings.mobileController);
        Assert.Equal(2, DataHandler.GetIntPrefs(DataHandler.controlsIcon));
        Assert.True(change.gasBtn!.enabled);
        Assert.True(change.selectTiltIcon!.activeSelf);

        bed.GM.changeCotrolsBySeperateBtns(3);
        Assert.Equal(MobileController.Swipe, VehicleSettings.mobileController);
        Assert.False(change.gasBtn.enabled);
        Assert.True(change.selectSwipeIcon!.activeSelf);
        Assert.False(change.selectTiltIcon.activeSelf);
    }

    [Fact]
    public void A_mode_the_level_chooses_itself_leaves_every_button_named_and_one_selected()
    {
        // the lifter level puts the controls on the steering wheel on its own, after the swipe mode was chosen
        using var bed = new CampaignBed(Array.FindIndex(LevelTemplates.All, t => t.lifter));
        bed.GM.changeCotrolsBySeperateBtns(3);
        bed.TakeTractor();
        bed.Host.AdvanceGame(2.5f);
        Assert.Equal(MobileController.SteeringWheel, VehicleSettings.mobileController);
        foreach (var mode in ControlModes.Table)
        {
            var button = bed.Host.Get("Mode" + mode.label).transform;
            Assert.True(button.Find(mode.label + "Icon")!.gameObject.activeInHierarchy, mode.label + " keeps its name");
            Assert.Equal(mode.packageMode == MobileController.SteeringWheel,
                button.Find("Select" + mode.label + "Icon")!.gameObject.activeInHierarchy);
        }
    }
}
