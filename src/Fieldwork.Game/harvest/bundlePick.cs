/// <summary>Moves one picked bundle into a holder: along two points while moving, or with a flip on demand.</summary>
public class bundlePick : Behaviour
{
    public Transform? pickObj;
    public Transform? targetPoint1;
    public Transform? targetPoint2;
    public float speed = 5f;
    public bool isMoving;
    public bool reachedFirstPoint;

    public void StartMovement() => MoveToPosition();

    public void StopMovement() => isMoving = false;

    public void MoveToPosition()
    {
        if (pickObj == null || targetPoint2 == null) return;
        var t = pickObj;
        t.SetParent(targetPoint2, true);
        var flip = t.DOLocalRotate(new Vector3(180f, 0f, 0f), 0.55f, RotateMode.FastBeyond360);
        t.DOLocalJump(Vector3.Zero, 3f, 1, 0.55f).OnComplete(() =>
        {
            // the flip ends with the jump; the bundle then sits square in its holder
            flip.Kill();
            if (!t.IsAlive()) return;
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
        });
    }

    protected override void Update()
    {
        if (!isMoving || pickObj == null) return;
        var target = reachedFirstPoint ? targetPoint2 : targetPoint1;
        if (target == null) return;
        pickObj.position = Vec.MoveTowards(pickObj.position, target.position, speed * Time.deltaTime);
        if (Vector3.Distance(pickObj.position, target.position) >= 0.1f) return;
        if (!reachedFirstPoint) reachedFirstPoint = true;
        else isMoving = false;
    }
}
