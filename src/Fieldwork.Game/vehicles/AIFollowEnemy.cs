/*
 * Moves and turns this object towards a target at a speed eased towards the target's own. The
 * first Update records the target's position and starts one coroutine, which does the stepping
 * from then on. The target must be set by then, because the loop ends on a missing target and is
 * not started again.
 */
using System.Collections;

/// <summary>Chases <see cref="enemyTarget"/> at the target's own measured speed, standing still within
/// <see cref="followDistance"/>; stops for good once the target is gone.</summary>
public class AIFollowEnemy : Behaviour
{
    public Transform? enemyTarget;
    public float followDistance = 5f;
    public float acceleration = 5f;
    public float rotationSpeed = 5f;
    public float currentSpeed;
    public Vector3 lastTargetPosition;

    private bool _started;

    protected override void Update()
    {
        if (_started) return;
        _started = true;
        if (enemyTarget != null) lastTargetPosition = enemyTarget.position;
        StartCoroutine(Chase());
    }

    private IEnumerator Chase()
    {
        var wait = new WaitForSeconds(0.02f);
        while (enemyTarget != null && enemyTarget.IsAlive())
        {
            float dt = Time.deltaTime;
            var target = enemyTarget.position;
            var to = target - transform.position;
            if (to.Length() > followDistance)
            {
                // A target that moved 0.2 units with dt 0.02 gives 10; acceleration 5 then closes
                // a tenth of the gap, so from rest currentSpeed becomes 1.
                float targetSpeed = dt > 0f ? (target - lastTargetPosition).Length() / dt : 0f;
                currentSpeed += (targetSpeed - currentSpeed) * Mathf.Clamp01(acceleration * dt);
                var d = Vector3.Normalize(to);
                transform.position += d * (currentSpeed * dt);
                transform.rotation = Quaternion.Slerp(transform.rotation, Quat.LookRotation(d, Vector3.UnitY), Mathf.Clamp01(rotationSpeed * dt));
            }
            else currentSpeed = 0f;
            // Recorded while standing still too, so resuming doesn't measure the whole pause as
            // one jump.
            lastTargetPosition = target;
            yield return wait;
        }
    }
}
