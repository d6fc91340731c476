/// <summary>The steps of getting into a car and out again, in order; the animator's "CarStatus" follows them.</summary>
public enum PlayerCarStatus { Idle = 0, OpenDoor = 1, inCar = 2, RollDoor = 3, Sit = 4, OutCar = 5, CloseDoor = 6 }

/// <summary>The parts of the on-foot character that are switched off while it rides in a car.</summary>
[Serializable]
public class CharacterComponents
{
    public Rigidbody? myRigidbody;
    public Collider? myCollider;
    public ThirdPersonInput? thirdPersonInput;
    public ThirdPersonController? thirdPersonController;
}

/// <summary>
/// Walks the character from a car's handle zone to the door handle and into the seat, timed by its animator's
/// current state, and (once something outside sets <see cref="playerCarStatus"/> to
/// <see cref="PlayerCarStatus.OutCar"/>) back out to the handle. While it runs the character has no physics and
/// rides on the seat point.
/// </summary>
public class DriveVehicle : Behaviour
{
    public CharacterComponents characterComponents = new();
    public GameManager? gameManager;
    public PlayerCarStatus playerCarStatus;
    public bool gettingOnCar;
    public Animator? m_Animator;
    public CarComponents? carComponents;
    public Transform? handleTrigger;
    public Transform? door;
    public Transform? sitPoint;

    public const string HandleTriggerTag = "HandleTrigger";
    public const string CarStatus = "CarStatus";
    public const string DriveCar = "DriveCar";
    public const string DriveCarState = "Drive Car";

    /// <summary>Walking speed (m/s) and turning speed (degrees/s) towards the handle and the seat.</summary>
    public const float WalkSpeed = 3f, TurnSpeed = 250f;

    private bool _taken;

    protected override void Start() => TakeAnimator();

    private void TakeAnimator()
    {
        if (_taken) return;
        _taken = true;
        m_Animator = GetComponent<Animator>();
    }

    /// <summary>Rigid body kinematic exactly when <paramref name="status"/> is false; collider on exactly when it is true.</summary>
    public void ComponentsStatus(bool status)
    {
        if (characterComponents.myRigidbody != null) characterComponents.myRigidbody.isKinematic = !status;
        if (characterComponents.myCollider != null) characterComponents.myCollider.enabled = status;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(HandleTriggerTag)) return;
        gameManager?.getInBtn?.SetActive(true);
        var zone = other.GetComponent<GetTractor>();
        if (zone == null || zone.tractor == null || !zone.tractor.IsAlive()) return;
        carComponents = zone.tractor;
        handleTrigger = carComponents.handleTrigger;
        sitPoint = carComponents.sitPoint;
        if (!gettingOnCar) Debug.LogError("yes triggered--------------");
        gettingOnCar = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(HandleTriggerTag)) gameManager?.getInBtn?.SetActive(false);
    }

    protected override void Update()
    {
        if (!gettingOnCar) return;
        TakeAnimator();
        if (handleTrigger == null || sitPoint == null || carComponents == null)
        {
            Debug.LogError($"{name}: the car has no handle or seat; getting in is stopped.");
            gettingOnCar = false;
            return;
        }
        float dt = Time.deltaTime;
        float t = m_Animator != null ? m_Animator.GetCurrentAnimatorStateInfo(0).normalizedTime : 1f;
        switch (playerCarStatus)
        {
            case PlayerCarStatus.Idle:
                transform.SetParent(sitPoint);
                ComponentsStatus(false);
                if (WalkTo(handleTrigger, dt))
                {
                    Restart();
                    m_Animator?.SetFloat(CarStatus, 1f);
                    m_Animator?.SetBool(DriveCar, true);
                    m_Animator?.Play(DriveCarState, 0, 0f);
                    playerCarStatus = PlayerCarStatus.OpenDoor;
                }
                break;
            case PlayerCarStatus.OpenDoor:
                if (WalkTo(handleTrigger, dt)) Advance(2);
                break;
            case PlayerCarStatus.inCar:
                carComponents.driving = false;
                if (t <= 0.3f) transform.localRotation = Quaternion.RotateTowards(transform.localRotation, Quaternion.Identity, 500f * dt);
                else WalkTo(sitPoint, dt);
                if (t >= 1f) Advance(3);
                break;
            case PlayerCarStatus.RollDoor:
                if (t > 0.5f && door != null && door.IsAlive())
                    door.localRotation = Quaternion.RotateTowards(door.localRotation, Quaternion.Identity, TurnSpeed * dt);
                if (t >= 1f) Advance(4);
                break;
            case PlayerCarStatus.Sit:
                break;
            case PlayerCarStatus.OutCar:
                if (t > 0.1f && t <= 0.3f && door != null && door.IsAlive())
                    door.localRotation = Quaternion.RotateTowards(door.localRotation, Quaternion.Euler(0f, 45f, 0f), TurnSpeed * dt);
                else if (t > 0.3f) WalkTo(handleTrigger, dt);
                if (t >= 1f) Advance(6);
                break;
            case PlayerCarStatus.CloseDoor:
                if (t > 0.2f && t <= 0.5f) m_Animator?.SetBool(DriveCar, false);
                if (t > 0.5f)
                {
                    gettingOnCar = false;
                    transform.SetParent(null);
                    ComponentsStatus(true);
                    transform.rotation = Quaternion.Euler(0f, transform.rotation.eulerAngles.Y, 0f);
                    playerCarStatus = PlayerCarStatus.Idle;
                }
                break;
        }
    }

    /// <summary>One step towards <paramref name="x"/>; true once the character stands exactly there.</summary>
    private bool WalkTo(Transform x, float dt)
    {
        var t = transform;
        t.SetPositionAndRotation(Vector3.MoveTowards(t.position, x.position, WalkSpeed * dt),
            Quaternion.RotateTowards(t.rotation, x.rotation, TurnSpeed * dt));
        return Vector3.DistanceSquared(t.position, x.position) < 1e-10f && MathF.Abs(Quaternion.Dot(t.rotation, x.rotation)) > 0.999999f;
    }

    private void Restart()
    {
        if (m_Animator == null) return;
        var info = m_Animator.GetCurrentAnimatorStateInfo(0);
        if (info.fullPathHash != 0) m_Animator.Play(info.fullPathHash, 0, 0f);
    }

    /// <summary>"CarStatus" := <paramref name="n"/>, the current state restarted, and on to the next step.</summary>
    private void Advance(int n)
    {
        m_Animator?.SetFloat(CarStatus, n);
        Restart();
        playerCarStatus++;
    }
}
