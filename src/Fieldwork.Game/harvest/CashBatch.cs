/// <summary>
/// A pile of four bank notes. Each time it is shown the notes jump apart from its centre and spin; a note's
/// collider comes on when it lands. Once all four have been taken (hidden) the pile goes back to the pool and
/// shows its notes again, ready for its next use.
/// </summary>
public class CashBatch : Behaviour
{
    public Transform?[] money = new Transform?[4];
    public float val;
    public float jumpPower;
    public float duration;
    /// <summary>Twice the time of one spin loop.</summary>
    public float durationRot;
    public MoneyPool? moneyPool;

    public const float NoteDrop = -0.462f;
    /// <summary>The shortest spin loop, so a zero spin time cannot turn a loop into a busy wait.</summary>
    public const float MinSpinLoop = 0.05f;

    private static readonly Vector3[] Spins =
    {
        new(360f, 360f, 0f), new(0f, 360f, 360f), new(360f, 0f, 360f), new(360f, 360f, 360f),
    };

    private readonly List<Tween> _tweens = new();

    /// <summary>Where note <paramref name="i"/> lands, relative to the pile.</summary>
    public Vector3 Offset(int i) => new((i & 1) == 0 ? -val : val, NoteDrop, i < 2 ? val : -val);

    protected override void Start() => moneyPool ??= FindObjectOfType<MoneyPool>();

    protected override void OnEnable()
    {
        KillTweens();
        for (int c = 0; c < transform.childCount; c++) transform.GetChild(c).localPosition = Vector3.Zero;
        for (int i = 0; i < money.Length && i < 4; i++)
        {
            var note = money[i];
            if (note != null) JumpAndRotate(i, note.localPosition + Offset(i), Spins[i]);
        }
    }

    protected override void OnDisable() => KillTweens();

    /// <summary>Note <paramref name="index"/> jumps to <paramref name="target"/> (pile space) and spins towards
    /// <paramref name="spin"/> in endless loops.</summary>
    public void JumpAndRotate(int index, Vector3 target, Vector3 spin)
    {
        var note = (uint)index < (uint)money.Length ? money[index] : null;
        if (note == null) return;
        var box = note.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        _tweens.Add(note.DOLocalJump(target, jumpPower, 1, duration).OnComplete(() =>
        {
            if (box != null && box.IsAlive()) box.enabled = true;
        }));
        float loop = MathF.Max(durationRot * 0.5f, MinSpinLoop);
        _tweens.Add(note.DOLocalRotate(spin, loop, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart));
    }

    /// <summary>Stops the notes' jumps and spins (a hidden pile must not keep spinning).</summary>
    private void KillTweens()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
    }

    protected override void Update()
    {
        for (int c = 0; c < transform.childCount; c++)
            if (transform.GetChild(c).gameObject.activeSelf) return;
        if (moneyPool != null && moneyPool.IsAlive()) moneyPool.ReturnMoneyToPool(gameObject);
        else gameObject.SetActive(false);
        for (int c = 0; c < transform.childCount; c++) transform.GetChild(c).gameObject.SetActive(true);
    }
}
