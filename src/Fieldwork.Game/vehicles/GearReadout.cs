/// <summary>Shows the gear the driven car is in on the gear selector (D drive, R reverse).
/// The selector works the car the player was handed.</summary>
public class GearReadout : Behaviour
{
    public GearSelector? selector;
    public Text? gearText;

    protected override void Update()
    {
        var car = GameManager.instance?.SelecPlayer;
        if (car == null) return;
        if (selector != null && selector.car != car) selector.car = car;
        if (gearText != null) gearText.text = car.direction < 0 ? "R" : "D";
    }
}
