/// <summary>Scene link of the harvest vehicle: the cutting mode while the mower clears grass.</summary>
public class HarvestVehicleLinks : Behaviour
{
    public PlayerControllerNew? player;
    public Image? progressBar;
    private float _seenFill = float.NaN;

    protected override void Update()
    {
        if (progressBar == null || player == null) return;
        float fill = progressBar.fillAmount;
        // each cut that clears grass moves the bar
        if (!float.IsNaN(_seenFill) && fill > _seenFill) player.TriggerGrassCutting();
        _seenFill = fill;
    }
}
