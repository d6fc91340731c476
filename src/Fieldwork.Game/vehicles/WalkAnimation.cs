/// <summary>Hands the walking speed of a <see cref="ThirdPersonController"/> to its animator's "Speed".</summary>
public class WalkAnimation : Behaviour
{
    public ThirdPersonController? walker;
    public const string Speed = "Speed";
    private Animator? _animator;

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (_animator == null || walker == null) return;
        _animator.SetFloat(Speed, walker.isActiveAndEnabled ? walker.forwardAmount / MathF.Max(0.1f, walker.moveSpeed) : 0f);
    }
}
