namespace Lapkit;

/// <summary>
/// Poses a seated driver: hands on the wheel, feet on the pedals and the head turning with the steering. The
/// look target eases sideways with the car's steering input from where it was when the driver was created.
/// </summary>
public class IKRacer : Behaviour
{
    public Animator? animator;
    public bool enableIK = true;
    public CarController? veh_controller;
    public Transform? rightHandTarget;
    public Transform? leftHandTarget;
    public Transform? leftFootTarget;
    public Transform? rightFootTarget;
    public Transform? driverLookTarget;
    public Vector3 seatPosition;
    public float initialDriverLookX;
    public float steer;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        veh_controller = transform.root.GetComponent<CarController>();
        // the look target is optional: a driver without one still sits and holds the wheel
        if (driverLookTarget != null) initialDriverLookX = driverLookTarget.localPosition.X;
    }

    protected override void Update()
    {
        transform.localPosition = seatPosition;
        if (veh_controller != null && veh_controller.IsAlive()) steer = veh_controller.steerInput;
        if (driverLookTarget == null || !driverLookTarget.IsAlive()) return;
        var p = driverLookTarget.localPosition;
        p.X = Mathf.Lerp(p.X, initialDriverLookX + steer, Mathf.Clamp01(Time.deltaTime * 3f));
        driverLookTarget.localPosition = p;
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (animator == null) return;
        if (!enableIK)
        {
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetLookAtWeight(0f);
            return;
        }
        if (driverLookTarget != null && driverLookTarget.IsAlive())
        {
            animator.SetLookAtWeight(1f);
            animator.SetLookAtPosition(driverLookTarget.position);
        }
        if (rightHandTarget != null && leftHandTarget != null)
        {
            Goal(AvatarIKGoal.RightHand, rightHandTarget);
            Goal(AvatarIKGoal.LeftHand, leftHandTarget);
        }
        if (leftFootTarget != null && rightFootTarget != null)
        {
            Goal(AvatarIKGoal.LeftFoot, leftFootTarget);
            Goal(AvatarIKGoal.RightFoot, rightFootTarget);
        }
    }

    private void Goal(AvatarIKGoal goal, Transform target)
    {
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, target.position);
        animator.SetIKRotation(goal, target.rotation);
    }
}
