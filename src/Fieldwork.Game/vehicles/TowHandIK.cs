/// <summary>Pins the character's hands to a chosen pair of targets (a load carried, a rope pulled). The pair is
/// picked with <see cref="ApplyIK"/>; a hand whose array has no element for the pair is left free.</summary>
public class TowHandIK : Behaviour
{
    public Transform?[]? rightHandTarget;
    public Transform?[]? leftHandTarget;
    public int targetNo;
    public bool ikActive = true;
    private Animator? animator;
    private bool _taken;

    protected override void Start() => TakeAnimator();

    private void TakeAnimator()
    {
        if (_taken) return;
        _taken = true;
        animator = GetComponent<Animator>();
    }

    /// <summary>Selects the target pair <paramref name="targetIndex"/> and switches the hand IK on or off.</summary>
    public void ApplyIK(int targetIndex, bool isActive)
    {
        targetNo = targetIndex;
        ikActive = isActive;
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        TakeAnimator();
        if (animator == null) return;
        Pin(AvatarIKGoal.RightHand, rightHandTarget);
        Pin(AvatarIKGoal.LeftHand, leftHandTarget);
    }

    private void Pin(AvatarIKGoal hand, Transform?[]? targets)
    {
        if (!ikActive)
        {
            Weights(hand, 0f);
            return;
        }
        if (targets == null) return;
        // a pair the arrays do not hold leaves the hand free instead of failing the IK pass
        var target = (uint)targetNo < (uint)targets.Length ? targets[targetNo] : null;
        if (target == null || !target.IsAlive())
        {
            Weights(hand, 0f);
            return;
        }
        Weights(hand, 1f);
        animator!.SetIKPosition(hand, target.position);
        animator.SetIKRotation(hand, target.rotation);
    }

    private void Weights(AvatarIKGoal hand, float w)
    {
        animator!.SetIKPositionWeight(hand, w);
        animator.SetIKRotationWeight(hand, w);
    }
}
