/// <summary>
/// The hub of the sheep event: the scene references the event's parts share, the wool tally that decides the
/// win and the two switches that hand control between the herding dog and the farmer.
/// </summary>
public class AllManagers : Behaviour
{
    public static AllManagers? instance;

    public GameObject? cfTwo;
    public GameObject? env;
    public ISheepEventScreen? uiManager;
    public SheepFlockController? sheepFlockController;
    public ThirdPersonCamera? vCamera;
    public Canvas? characterControlCanvase;
    public ThirdPersonController? dogPlayer;
    public ThirdPersonController? characterPlayer;
    public VehicleCamera? playerCamera;
    public GameObject?[] dogControls = Array.Empty<GameObject?>();
    public GameObject?[] characterControls = Array.Empty<GameObject?>();
    public Animator? dogChild;
    public Animator? characterChild;
    public GameObject? sheepFlock;
    public Camera? viewCamera;
    public Transform? viewTarget;
    public float stayViewDuration;
    public GameObject?[] checkPoints = Array.Empty<GameObject?>();
    public Animator? dogAnimator;
    public Animator? characterAnimator;
    public CarController? dogVehPlayer;
    public CarController? characterVehPlayer;
    /// <summary>
    /// Grows by one for each bundle the wool stack's drop routine lays into a drop zone; this class
    /// only holds the number.
    /// </summary>
    public int currentWoolBundles;
    public int totalWoolBundles;
    public bool isLoadScebe;

    /// <summary>
    /// The hub that wakes last becomes the shared instance, replacing an earlier one without a
    /// check.
    /// </summary>
    protected override void Awake()
    {
        instance = this;
        if (env != null) env.SetActive(true);
    }

    /// <summary>
    /// Looks up the animators and vehicle controllers on the two players, so the switches below can
    /// use them without searching. This runs at each enable and overwrites values set in the scene;
    /// a missing player leaves its two fields as they were.
    /// </summary>
    protected override void OnEnable()
    {
        if (dogPlayer != null)
        {
            dogAnimator = dogPlayer.GetComponent<Animator>();
            dogVehPlayer = dogPlayer.GetComponent<CarController>();
        }
        if (characterPlayer != null)
        {
            characterAnimator = characterPlayer.GetComponent<Animator>();
            characterVehPlayer = characterPlayer.GetComponent<CarController>();
        }
    }

    protected override void Start() => GetTotalExpectedWoolBundlesBySheps();

    /// <summary>
    /// Clears the shared reference only while it still points here, so destroying an older hub does
    /// not wipe out a newer one.
    /// </summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Expects one bundle per sheep, counted from the flock's list at the moment of the call: 12
    /// sheep give 12, no flock controller gives 0. Sheep added later count only if this is called
    /// again.
    /// </summary>
    public void GetTotalExpectedWoolBundlesBySheps() =>
        totalWoolBundles = sheepFlockController?.sheepList.Count ?? 0;

    /// <summary>Hands control to the dog (true) or takes it away (false); the camera ends on the dog either way.</summary>
    public void EnableDisableDogControles(bool isEnable)
    {
        // When swapping characters, switch the old one off first and the new one on last. Both
        // switches set the camera target and cfTwo, so the last call decides: farmer on, then dog
        // off would leave the camera on the dog and cfTwo hidden.
        foreach (var c in dogControls) c?.SetActive(isEnable);
        // The child's animator runs exactly when the dog's own is off, so the two swap roles with
        // control.
        if (dogChild != null) dogChild.enabled = !isEnable;
        SetKinematic(dogPlayer, !isEnable);
        SetControl(dogPlayer, isEnable);
        CamTarget(dogVehPlayer);
        if (dogAnimator != null) dogAnimator.enabled = isEnable;
        cfTwo?.SetActive(isEnable);
    }

    /// <summary>Hands control to the farmer (true) or takes it away (false); the camera ends on the farmer either way.</summary>
    public void EnableDisableCharacterControles(bool isEnable)
    {
        cfTwo?.SetActive(isEnable);
        foreach (var c in characterControls) c?.SetActive(isEnable);
        SetControl(characterPlayer, isEnable);
        CamTarget(characterVehPlayer);
        if (characterAnimator != null) characterAnimator.enabled = isEnable;
        if (characterChild != null) characterChild.enabled = !isEnable;
        SetKinematic(characterPlayer, !isEnable);
    }

    /// <summary>
    /// A kinematic body ignores forces and gravity, which holds the character in place while it has
    /// no control.
    /// </summary>
    private static void SetKinematic(ThirdPersonController? player, bool kinematic)
    {
        var body = player?.GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = kinematic;
    }

    /// <summary>
    /// Movement and input are switched as a pair, so a character without control neither moves
    /// itself nor reads input.
    /// </summary>
    private static void SetControl(ThirdPersonController? player, bool on)
    {
        if (player == null) return;
        player.enabled = on;
        var input = player.GetComponent<ThirdPersonInput>();
        if (input != null) input.enabled = on;
    }

    public void CamTarget(CarController? car)
    {
        if (playerCamera != null) playerCamera.playerCar = car;
    }

    public void WaittoResetAnimatr(Animator? animator)
    {
        if (animator != null) animator.enabled = true;
    }

    /// <summary>Shows checkpoint <paramref name="index"/> alone.</summary>
    public void EnableNextCheckPoint(int index)
    {
        // The range is checked before anything is hidden, so a bad index leaves the current
        // checkpoint showing. With three checkpoints, 0 to 2 pass and 3 only logs the warning.
        if (index < 0 || index >= checkPoints.Length)
        {
            Debug.LogWarning($"Checkpoint {index} does not exist");
            return;
        }
        foreach (var c in checkPoints) c?.SetActive(false);
        checkPoints[index]?.SetActive(true);
    }
}
