/// <summary>
/// Widens the vehicle camera's view while the car steers: up to <see cref="maxExtraFOV"/> degrees over
/// <see cref="baseFOV"/> at full lock, easing at <see cref="fovSmoothSpeed"/> per second.
/// </summary>
public class VehDynamicFOV : Behaviour
{
    public CarController? targetCar;
    public VehicleCamera? targetVehCamera;
    public float baseFOV = 60f;
    public float maxExtraFOV = 15f;
    public float fovSmoothSpeed = 5f;
    public bool onlyChangeAboveThreshold;
    public float steeringAngleThreshold = 10f;
    public Camera? cam;
    public float currentFOV;

    /// <summary>Binds the aid to <paramref name="car"/> and finds the camera it widens.</summary>
    public void GetCarDataForFOV(CarController? car)
    {
        targetCar = car;
        if (targetVehCamera == null) targetVehCamera = FindObjectOfType<VehicleCamera>();
        if (targetVehCamera != null) cam = targetVehCamera.GetComponentInChildren<Camera>(true);
        if (cam == null) cam = Camera.main;
        currentFOV = baseFOV;
    }

    // after the vehicle camera has set its own speed-based view, and again right before drawing, so the
    // widening is what shows whatever order the late updates run in
    protected override void LateUpdate()
    {
        if (targetCar == null || !targetCar.IsAlive() || cam == null || !cam.IsAlive()) return;
        float m = 0f, s = 0f;
        foreach (var w in targetCar.allWheels)
        {
            if (w.wheelCollider == null) continue;
            m = w.steeringMultiplier;
            s = MathF.Abs(m * targetCar.steerInput);
            break;
        }
        float k = Mathf.Clamp01(Time.deltaTime * fovSmoothSpeed);
        float target = onlyChangeAboveThreshold && s < steeringAngleThreshold
            ? baseFOV
            : baseFOV + (m > 0f ? s / m : 0f) * maxExtraFOV;
        currentFOV += (target - currentFOV) * k;
        cam.fieldOfView = currentFOV;
        Engine.Current.GetSystem<FovApplier>().pending.Add(this);
    }

    private sealed class FovApplier : EngineSystem
    {
        public readonly List<VehDynamicFOV> pending = new();

        protected override void PreRender()
        {
            foreach (var a in pending)
                if (a.IsAlive() && a.cam != null && a.cam.IsAlive()) a.cam.fieldOfView = a.currentFOV;
            pending.Clear();
        }
    }
}
