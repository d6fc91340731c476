/*
 * Moves one sheep in a loop of travel and rest that Update and a coroutine share through
 * isWaiting. Update heads for targetPosition until it is within reachDistance, then starts
 * WaitThenMove, which rests, has PickNewDestination choose the next target and gait, and hands
 * control back by clearing the flag. SetState keeps currentState, which sets the speed, in step
 * with the animator.
 */
using System.Collections;

/// <summary>A sheep that strolls or runs between waypoints and rests a while at each.</summary>
public class SheepSimpleAI : Behaviour
{
    public enum SheepState { Idle = 0, Walk = 1, Run = 2 }

    public Transform?[] waypoints = Array.Empty<Transform?>();
    public float walkSpeed = 1.5f;
    public float runSpeed = 3.5f;
    public float rotationSpeed = 5f;
    public float waitTimeMin = 2f;
    public float waitTimeMax = 5f;
    public float reachDistance = 0.2f;
    public Animator? animator;
    public SheepState currentState;
    public Vector3 targetPosition;
    public bool isWaiting;

    protected override void Start()
    {
        // PickNewDestination indexes the array, so an empty one must end here; disabling the
        // behaviour also keeps Update from running.
        if (waypoints.Length == 0)
        {
            Debug.LogWarning("No waypoints assigned!");
            enabled = false;
            return;
        }
        PickNewDestination();
    }

    protected override void Update()
    {
        if (isWaiting) return;
        var to = targetPosition - transform.position;
        if (to.Length() < reachDistance)
        {
            StartCoroutine(WaitThenMove());
            return;
        }
        float speed = currentState == SheepState.Walk ? walkSpeed : runSpeed;
        float len = to.Length();
        var dir = len > 1e-5f ? to / len : Vector3.Zero;
        float dt = Time.deltaTime;
        transform.position += dir * speed * dt;
        if (dir != Vector3.Zero)
            transform.rotation = Quaternion.Slerp(transform.rotation, Quat.LookRotation(dir, Vector3.UnitY), Mathf.Clamp01(dt * rotationSpeed));
    }

    public void PickNewDestination()
    {
        // The draw may repeat the waypoint just reached; the sheep is then already within reach
        // and simply rests again.
        var w = waypoints[Random.Range(0, waypoints.Length)];
        // an empty entry keeps the sheep where it stands
        targetPosition = w != null ? w.position : transform.position;
        SetState(Random.value < 0.5f ? SheepState.Walk : SheepState.Run);
    }

    private IEnumerator WaitThenMove()
    {
        // Set before the first yield, so that the next Update leaves early instead of starting
        // another rest.
        isWaiting = true;
        SetState(SheepState.Idle);
        yield return new WaitForSeconds(Random.Range(waitTimeMin, waitTimeMax));
        PickNewDestination();
        isWaiting = false;
    }

    public void SetState(SheepState newState)
    {
        currentState = newState;
        if (animator == null) return;
        animator.SetBool("isIdle", newState == SheepState.Idle);
        animator.SetBool("isWalk", newState == SheepState.Walk);
        animator.SetBool("isRun", newState == SheepState.Run);
    }
}
