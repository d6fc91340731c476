/// <summary>
/// Spins the showroom's turntable: an idle spin, a swipe with the first touch turns it by steps, and the shown
/// angle eases towards the target. The angle is kept across visits.
/// </summary>
public sealed class RotationScript : Behaviour
{
    public const string CurrentKey = "currentRotation";
    public const string TargetKey = "targetRotation";

    /// <summary>Degrees per second of idle spin.</summary>
    public float rotationSpeed = 100f;
    /// <summary>Degrees per swipe step.</summary>
    public float swipeRotationSpeed = 5f;

    private Vector2 startTouchPosition;
    private Vector2 endTouchPosition;
    private bool isSwiping;
    private float currentRotation;
    private float targetRotation;

    public float CurrentRotation => currentRotation;
    public float TargetRotation => targetRotation;
    public bool IsSwiping => isSwiping;

    protected override void OnEnable()
    {
        currentRotation = Prefs.GetFloat(CurrentKey, 0f);
        targetRotation = Prefs.GetFloat(TargetKey, 0f);
        isSwiping = false;
    }

    protected override void OnDisable()
    {
        Prefs.SetFloat(CurrentKey, currentRotation);
        Prefs.SetFloat(TargetKey, targetRotation);
    }

    protected override void Update()
    {
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    startTouchPosition = touch.position;
                    isSwiping = true;
                    break;
                case TouchPhase.Moved when isSwiping:
                    endTouchPosition = touch.position;
                    if (endTouchPosition.X > startTouchPosition.X) targetRotation -= swipeRotationSpeed;
                    else targetRotation += swipeRotationSpeed;
                    startTouchPosition = endTouchPosition;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    isSwiping = false;
                    break;
            }
        }

        float dt = Time.deltaTime;
        if (!isSwiping) targetRotation += rotationSpeed * dt;
        currentRotation += (targetRotation - currentRotation) * Math.Clamp(dt, 0f, 1f);
        transform.rotation = Quaternion.Euler(0f, currentRotation, 0f);
    }
}
