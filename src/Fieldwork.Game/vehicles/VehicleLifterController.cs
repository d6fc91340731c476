using System.Collections;

/// <summary>
/// The fork lifter on a car: the buttons move the fork carriage between its lowest and highest point, the
/// cutter blades spin while cutting is on, and a load on the fork slows the car and shifts its suspension.
/// </summary>
public class VehicleLifterController : Behaviour
{
    /// <summary>The last lifter created.</summary>
    public static VehicleLifterController? instance;

    /// <summary>The fork carriage; its local y is the lift height. Child 0's child 0 is the fork slot, whose
    /// child 0 (when there is one) is the load.</summary>
    public Transform? lifter;
    public float maxLiftHeight = 5f;
    public float minLiftHeight;
    public float liftSpeed;
    public RotatorScript[] cutterBlads = Array.Empty<RotatorScript>();
    public AudioSource? cutterSound;
    /// <summary>Top speed of the car unloaded, and with a load on the fork.</summary>
    public float defaultVehSpeed = 20f;
    public float speedOnLoad = 10f;
    /// <summary>Suspension distances with a load (front, rear) and without one (both axles).</summary>
    public float frontSuspension;
    public float reartSuspension = 1f;
    public float defaultSuspension = 0.95f;
    public float suspensionChangeSpeed = 0.5f;
    public float currentHeight;
    public bool lifting;
    public bool lowering;
    public CarController? vehLifter;

    /// <summary>At this height or lower, <see cref="Picked"/> sets the load down off the fork.</summary>
    public const float ReleaseHeight = 0.6f;

    private Coroutine? _frontRoutine;
    private Coroutine? _rearRoutine;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (DataHandler.GetIntPrefs(DataHandler.firstTimeinLifterSpeedSlider) == 0)
        {
            DataHandler.SetIntPrefs(DataHandler.firstTimeinLifterSpeedSlider, 1);
            DataHandler.SetFloatPrefs(DataHandler.speedLifterSliderKey, 1f);
        }
        liftSpeed = DataHandler.GetFloatPrefs(DataHandler.speedLifterSliderKey);
        vehLifter = GetComponent<CarController>();
        Invoke(nameof(ChangeTPSRotationDamping), 5f);
    }

    /// <summary>The follow camera turns after the lifter a little more quickly.</summary>
    public void ChangeTPSRotationDamping()
    {
        var cam = FindObjectOfType<VehicleCamera>();
        if (cam != null) cam.tpsRotationDamping = 7f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (lifting && currentHeight < maxLiftHeight) currentHeight += liftSpeed * dt;
        else if (lowering && currentHeight > minLiftHeight) currentHeight -= liftSpeed * dt;
        currentHeight = Math.Clamp(currentHeight, minLiftHeight, MathF.Max(minLiftHeight, maxLiftHeight));
        if (lifter == null) return;
        var p = lifter.localPosition;
        p.Y = currentHeight;
        lifter.localPosition = p;
    }

    public void LiftUP()
    {
        lifting = true;
        lowering = false;
    }

    public void LiftDown()
    {
        lowering = true;
        lifting = false;
    }

    public void StopLift()
    {
        lifting = false;
        lowering = false;
    }

    /// <summary>Spins or stops the cutter blades and their sound.</summary>
    public void StartCutting(bool isStart)
    {
        foreach (var blade in cutterBlads)
            if (blade != null) blade.enabled = isStart;
        if (cutterSound != null) cutterSound.enabled = isStart;
    }

    /// <summary>The fork slot (the carriage's child 0's child 0), or none when the carriage lacks it.</summary>
    public Transform? ForkSlot
    {
        get
        {
            if (lifter == null || lifter.childCount == 0) return null;
            var frame = lifter.GetChild(0);
            return frame.childCount > 0 ? frame.GetChild(0) : null;
        }
    }

    /// <summary>What the fork holds, if anything.</summary>
    public Transform? Load => ForkSlot is { childCount: > 0 } slot ? slot.GetChild(0) : null;

    /// <summary>
    /// Re-reads the fork: empty, the car runs at its unloaded speed and suspension; loaded, it slows and the
    /// suspension shifts, and a load carried no higher than <see cref="ReleaseHeight"/> is set down where it is.
    /// </summary>
    public void Picked()
    {
        if (vehLifter == null) return;
        var load = Load;
        if (load == null)
        {
            vehLifter.maxspeed = defaultVehSpeed;
            ResetSuspensions();
            return;
        }
        vehLifter.maxspeed = speedOnLoad;
        AppllySuspension();
        if (currentHeight <= ReleaseHeight) load.SetParent(null, true);
    }

    public void AppllySuspension()
    {
        MoveSuspension(front: true, frontSuspension);
        MoveSuspension(front: false, reartSuspension);
    }

    public void ResetSuspensions()
    {
        MoveSuspension(front: true, defaultSuspension);
        MoveSuspension(front: false, defaultSuspension);
    }

    private void MoveSuspension(bool front, float target)
    {
        var car = vehLifter ?? GetComponent<CarController>();
        if (car == null) return;
        var left = (front ? car.frontLeftWheel : car.rearLeftWheel)?.wheelCollider;
        var right = (front ? car.frontRightWheel : car.rearRightWheel)?.wheelCollider;
        if (front)
        {
            if (_frontRoutine != null) StopCoroutine(_frontRoutine);
            _frontRoutine = StartCoroutine(SuspensionTo(left, right, target));
        }
        else
        {
            if (_rearRoutine != null) StopCoroutine(_rearRoutine);
            _rearRoutine = StartCoroutine(SuspensionTo(left, right, target));
        }
    }

    private IEnumerator SuspensionTo(WheelCollider? left, WheelCollider? right, float target)
    {
        while (left != null && left.IsAlive())
        {
            float d = left.suspensionDistance;
            if (d == target) yield break;
            d = Mathf.MoveTowards(d, target, suspensionChangeSpeed * Time.deltaTime);
            left.suspensionDistance = d;
            if (right != null && right.IsAlive()) right.suspensionDistance = d;
            yield return null;
        }
    }
}
