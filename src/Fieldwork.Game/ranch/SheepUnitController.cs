/// <summary>One sheep's animation speed, startle sound with cool-down and fear puff.</summary>
public class SheepUnitController : Behaviour
{
    public AudioClip? baaSound;
    public AudioClip? runSound;
    public ParticleSystem? fearPuffFX;
    public Animator? animator;
    public AudioSource? audioSource;
    public float soundTimer;
    public float scareCooldown = 3f;
    public bool isRunning;

    protected override void Awake()
    {
        // Looks up only what is still unset; either may stay null, and the calls below then skip
        // it.
        animator ??= GetComponentInChildren<Animator>();
        audioSource ??= GetComponent<AudioSource>();
    }

    /// <summary>This frame's animation and sound state from the speed the sheep is given.</summary>
    public void UpdateSheepState(Vector3 moveDir, float speed)
    {
        animator?.SetFloat("Speed", speed);
        // The gap between the limits keeps a wavering speed from startling the sheep twice: after
        // a start at 0.6, a drop to 0.3 leaves isRunning set, and only 0.1 or less clears it.
        if (speed > 0.5f && !isRunning)
        {
            if (baaSound != null && soundTimer <= 0f)
            {
                audioSource?.PlayOneShot(baaSound);
                soundTimer = scareCooldown;
            }
            if (runSound != null && soundTimer <= 0f)
            {
                audioSource?.PlayOneShot(runSound);
                soundTimer = scareCooldown;
            }
            fearPuffFX?.Play();
            isRunning = true;
        }
        else if (speed <= 0.1f && isRunning)
            isRunning = false;
        // The cool-down runs only while this method is called, and by one frame's time per call,
        // so it expects one call a frame.
        if (soundTimer > 0f) soundTimer -= Time.deltaTime;
    }
}
