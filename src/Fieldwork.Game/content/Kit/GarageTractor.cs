using System.Globalization;

/// <summary>
/// The tractors of the garage and the one chosen there: every scene that gives the player a tractor builds it here,
/// so the model picked in the garage ("car") is the one driven. Its ratings shape how it drives: the top speed, the
/// pull, the steering lock and the brakes grow a little from one model to the next.
/// </summary>
public static class GarageTractor
{
    /// <summary>One model of the garage: its name, body colour, ratings and price.</summary>
    public readonly record struct Model(string name, Color body, float speed, float acceleration, float handling, float breaking, int price);

    /// <summary>The garage's list, in display order; the first is everyone's from the start.</summary>
    public static readonly Model[] Models =
    {
        new("Farm Hand", new Color(0.18f, 0.52f, 0.20f), 120f, 0.5f, 0.6f, 60f, 0),
        new("Hay Runner", new Color(0.78f, 0.20f, 0.15f), 150f, 0.6f, 0.65f, 70f, 1000),
        new("Field King", new Color(0.18f, 0.38f, 0.78f), 180f, 0.75f, 0.7f, 75f, 2500),
        new("Golden Reaper", new Color(0.95f, 0.72f, 0.12f), 220f, 0.9f, 0.8f, 90f, 5000),
    };

    /// <summary>The per-model keys the garage writes when a model is bought and when it is tried.</summary>
    public static string BoughtKey(int index) => "CarBought_" + index.ToString(CultureInfo.InvariantCulture);
    public static string TryOnceKey(int index) => "CarTryOnce_" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The model to drive: the one stored under "car" when it is bought or on its trial, else the first. A stored
    /// index that is out of range or names a model the player may not drive falls back to the first.
    /// </summary>
    public static int ChosenIndex
    {
        get
        {
            int chosen = Prefs.GetInt(CarSelectionManager.CarKey, 0);
            if (chosen <= 0 || chosen >= Models.Length) return 0;
            bool bought = Prefs.GetInt(CarSelectionManager.UnlockedKey(chosen), 0) == 1;
            bool tried = Prefs.GetInt(TryOnceKey(chosen), 0) == 1;
            return bought || tried ? chosen : 0;
        }
    }

    /// <summary>The chosen model, built as <see cref="Build"/> does.</summary>
    public static CarController Chosen(string name, Transform? parent, Vector3 position, float yaw) =>
        Build(ChosenIndex, name, parent, position, yaw);

    /// <summary>
    /// Model <paramref name="index"/> as a tractor on four wheel colliders (parked: kinematic and switched off until a
    /// scene hands it over), steadied by <see cref="Steady"/>, with its slip dust and dust trail.
    /// </summary>
    public static CarController Build(int index, string name, Transform? parent, Vector3 position, float yaw)
    {
        var model = Models[Math.Clamp(index, 0, Models.Length - 1)];
        var car = Props.Tractor(name, parent, position, yaw, model.body);
        var first = Models[0];
        car.maxspeed *= 1f + (model.speed / first.speed - 1f) * 0.25f;
        car.engineTorque *= 1f + (model.acceleration / first.acceleration - 1f) * 0.5f;
        car.steerAngle *= 1f + (model.handling - first.handling) * 0.5f;
        car.brakeTorque *= model.breaking / first.breaking;
        Steady(car);
        VehicleDust.Fit(car);
        return car;
    }

    /// <summary>
    /// What keeps a tractor's wheels on the ground besides its low centre of mass (a third of a metre above the
    /// ground, between the axles): a body that slides along a wall it touches. The anti-roll bars of the car are left
    /// off: all four wheels stay down through a full-lock turn without them, and they change the turning circle the
    /// modes' routes are laid out for.
    /// </summary>
    public static void Steady(CarController car)
    {
        foreach (var c in car.gameObject.GetComponents<BoxCollider>()) c.friction = 0.05f;
    }
}
