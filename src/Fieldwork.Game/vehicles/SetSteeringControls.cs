using System.Collections;

/// <summary>Puts the vehicle controls into the steering-wheel mode shortly after the scene starts and nudges
/// the gear selector so the car takes its gear again. Stores nothing and changes no icon.</summary>
public class SetSteeringControls : Behaviour
{
    public GearSelector? gearScrolBar;

    protected override void Start() => SetOnlySteeringControls();

    public void SetOnlySteeringControls() => StartCoroutine(WaiToResetGear());

    private IEnumerator WaiToResetGear()
    {
        yield return new WaitForSeconds(1.5f);
        VehicleSettings.mobileController = MobileController.SteeringWheel;
        ToggleGear();
        yield return new WaitForSeconds(0.3f);
        ToggleGear();
    }

    private void ToggleGear() => gearScrolBar?.Toggle();
}
