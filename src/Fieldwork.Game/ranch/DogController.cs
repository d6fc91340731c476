/// <summary>
/// A chase dog: runs along its waypoints while chasing and catches the thief when it comes within
/// <see cref="stopDistance"/> on the way (bark, and "Fall" on the thief's animator). A dog that runs out of
/// waypoints before that stands still, still chasing: its path has to lead to the thief.
/// </summary>
public class DogController : Behaviour
{
    public Transform[] dogWaypoints = Array.Empty<Transform>();
    public Transform? thief;
    public float moveSpeed = 5f;
    public float stopDistance = 2f;
    public AudioSource? barkSound;
    public Animator? thiefAnimator;
    private int currentWaypointIndex;
    public bool isChasing;
    public bool isPaused;
    private bool thiefCaught;

    /// <summary>Whether this dog has caught the thief.</summary>
    public bool caught => thiefCaught;

    public void StartChase()
    {
        isChasing = true;
        isPaused = false;
    }

    public void PauseChase() => isPaused = true;

    public void ResumeChase() => isPaused = false;

    protected override void Update()
    {
        if (!isChasing || isPaused || thiefCaught) return;
        if (currentWaypointIndex >= dogWaypoints.Length) return;

        var waypoint = dogWaypoints[currentWaypointIndex];
        if (waypoint != null && WaypointWalk.Step(transform, waypoint, moveSpeed)) currentWaypointIndex++;
        else if (waypoint == null) currentWaypointIndex++;

        if (thief != null && Vector3.Distance(transform.position, thief.position) <= stopDistance) Catch();
    }

    private void Catch()
    {
        thiefCaught = true;
        isChasing = false;
        if (barkSound != null) barkSound.Play();
        thiefAnimator?.SetTrigger("Fall");
    }
}
