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
}
