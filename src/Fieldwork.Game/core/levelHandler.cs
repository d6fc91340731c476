/*
 * Carries out level steps on request: content calls a public method, which checks what it needs
 * and then acts on the campaign controller, a vehicle, a camera or the stored preferences. Most
 * vehicle steps fetch their car through Selected, while GetSelectedPlayer is the step that hands a
 * car from the vehicles list to the controller, cameras and helpers. Steps that take time run as
 * coroutines on this object, so they return to the caller before their effect is complete. Start
 * runs PlayerPosition, which looks up the trolley's items that SalageCollection later reveals
 * using the shared count.
 */
using System.Collections;
using System.Globalization;

/// <summary>
/// The script host of one campaign level: public steps that the level's content calls from its event lists,
/// triggers, timeline signals and buttons. The steps switch between walking and driving, hand over a vehicle,
/// type the objectives, play the start cutscene once, move and stop vehicles for cutscenes, pay the level's
/// sub-rewards and start the win. A step that needs something the level lacks logs an error and is skipped.
/// </summary>
public class levelHandler : Behaviour
{
    /// <summary>Key of the start cutscene's once-per-installation flag.</summary>
    public const string CutsceneShownKey = "firsT";

    /// <summary>
    /// Indexed by the stored characterPlayer value, so reordering the entries changes which
    /// character a saved choice brings up.
    /// </summary>
    public List<GameObject> player = new();
    public GameObject? playerCamera;
    /// <summary>
    /// The camera rig is switched as a whole object and handed the driven car, while vehCam below
    /// is a Camera component that is only enabled or disabled.
    /// </summary>
    public VehicleCamera? vehCamera;
    public Camera? vehCam;
    /// <summary>
    /// Order matters: GetSelectedPlayer stores an index into this list, and StopCarforlevelTree
    /// works on index 1 whichever car is selected.
    /// </summary>
    public List<CarController> vehicles = new();
    public GameObject? trolly;
    public GameManager? gameManger;
    public GameObject? startCutscene;
    public GameObject? enableWithoutCutscene;
    public List<GameObject> playAbleObjects = new();
    public List<GameObject> NotPlayAbleObjects = new();
    /// <summary>
    /// Seconds SmoothStop takes to go from the current pedals to full brake. Zero or less applies
    /// full brake at once.
    /// </summary>
    public float stopTime = 2f;
    public TrollyItems? trollyItems;
    public GameObject? winObject;
    public SceneEvent onAwake = new();
    public SceneEvent onEnable = new();
    public SceneEvent onStart = new();
    public SceneEvent onDelay = new();
    public Transform? resetPos;
    public bool isStopAITractor;
    public AICarController? AItractor;
    /// <summary>
    /// Both the number of trolley items shown so far and the index of the next one to show.
    /// </summary>
    public int count;

    protected override void Awake() => onAwake.Invoke();
    protected override void OnEnable() => onEnable.Invoke();

    protected override void Start()
    {
        // The event list runs first, so anything it changes, such as the trolley, is in place when
        // PlayerPosition reads it.
        onStart.Invoke();
        PlayerPosition();
    }

    private GameManager? GM => gameManger;

    /// <summary>The level's on-foot character: the entry of <see cref="player"/> at "characterPlayer".</summary>
    public GameObject? Character
    {
        get
        {
            // Looked up on each access, so a changed preference takes effect at once. An index
            // outside the list gives null: with two characters, a stored 2 finds nobody, and the
            // switching steps then leave the character out.
            int i = DataHandler.GetIntPrefs(DataHandler.characterPlayer);
            return i >= 0 && i < player.Count ? player[i] : null;
        }
    }

    /// <summary>
    /// Gets the car from the controller's NeedCar, passing the step's name along. Callers match the
    /// result with a non-null pattern, so a null ends their vehicle work without an exception.
    /// </summary>
    private CarController? Selected(string step) =>
        GM != null ? GM.NeedCar(step) : LogMissing<CarController>(step, "campaign controller");

    /// <summary>
    /// Returns a typed null so that logging and giving up fit into a single expression, as in
    /// Selected.
    /// </summary>
    private static T? LogMissing<T>(string step, string what) where T : class
    {
        Debug.LogError($"{step}: the level has no {what}; the step is skipped.");
        return null;
    }

    // ---- start of the level ----

    public void PlayerPosition()
    {
        // With a trolley set, its component replaces whatever trollyItems held, even when the
        // lookup finds none. Without a trolley the assigned value stays.
        if (trolly != null) trollyItems = trolly.GetComponent<TrollyItems>();
        // Zero means the first play. The flag is raised straight away, so later level starts leave
        // the player's control choice untouched.
        if (DataHandler.GetIntPrefs(DataHandler.firstTimeinGamePlay) == 0)
        {
            DataHandler.SetIntPrefs(DataHandler.firstTimeinGamePlay, 1);
            GM?.changeCotrolsBySeperateBtns(3);
        }
    }

    public void FirstTimeStartCutscene()
    {
        bool hidden = RemoteConfigManager.HideStartCutscene;
        // The flag is used up only when the cutscene is really shown. While the remote setting
        // hides it the flag stays 0, so the cutscene can still play on a later start once the
        // setting is lifted.
        if (!hidden && Prefs.GetInt(CutsceneShownKey, 0) == 0)
        {
            // saved with the store's next save
            Prefs.SetInt(CutsceneShownKey, 1);
            startCutscene?.SetActive(true);
            enableWithoutCutscene?.SetActive(false);
        }
        else
        {
            startCutscene?.SetActive(false);
            enableWithoutCutscene?.SetActive(true);
        }
    }

    public void ACtiveAbleData()
    {
        // WinAfterBundle sets this flag. After that the playable set replaces the other one and
        // the level goes straight to driving; before it, only the objects are swapped and the
        // controls stay as they were.
        if (DataHandler.GetIntPrefs(DataHandler.levelThreeOneTime) != 0)
        {
            foreach (var o in NotPlayAbleObjects) o?.SetActive(false);
            foreach (var o in playAbleObjects) o?.SetActive(true);
            EnableDisbleControls(false);
        }
        else
        {
            foreach (var o in NotPlayAbleObjects) o?.SetActive(true);
            foreach (var o in playAbleObjects) o?.SetActive(false);
        }
    }

    // ---- walking and driving ----

    public void EnableDisbleControls(bool isPlayerControls)
    {
        // Walking and driving exclude each other, so the vehicle canvas and camera get the
        // opposite value of the on-foot controls, character and camera.
        GM?.vehCavas?.SetActive(!isPlayerControls);
        GM?.playerControls?.SetActive(isPlayerControls);
        Character?.SetActive(isPlayerControls);
        playerCamera?.SetActive(isPlayerControls);
        // The rig object is only ever switched on here. Going back to walking disables just the
        // Camera component below, so the rig stays active.
        if (!isPlayerControls) vehCamera?.gameObject.SetActive(true);
        if (vehCam != null) vehCam.enabled = !isPlayerControls;
        if (!isPlayerControls) GearReset();
    }

    /// <summary>
    /// True shows the on-foot controls, character and camera, and false hides them. The vehicle
    /// canvas and camera are not touched, unlike in EnableDisbleControls.
    /// </summary>
    public void DisableControlsforCutscene(bool isEneble)
    {
        GM?.playerControls?.SetActive(isEneble);
        Character?.SetActive(isEneble);
        playerCamera?.SetActive(isEneble);
    }

    /// <summary>
    /// Switches the vehicle canvas together with its camera; VehControls switches the canvas alone
    /// and leaves the view as it is.
    /// </summary>
    public void EnableDisbleVehicleControls(bool isEnabled)
    {
        GM?.vehCavas?.SetActive(isEnabled);
        if (vehCam != null) vehCam.enabled = isEnabled;
        if (isEnabled) GearReset();
    }

    public void VehControls(bool isEnable)
    {
        GM?.vehCavas?.SetActive(isEnable);
        if (isEnable) GearReset();
    }

    public void DisableVehControls(bool isTrue)
    {
        // True shows the canvas and false hides it. The steering-only reset runs in both cases,
        // where VehControls resets only on showing.
        GM?.vehCavas?.SetActive(isTrue);
        GearReset();
    }

    public void EnableDisbleVehicleControlButtons(bool isActive)
    {
        // Without a controller the camera rig is left alone too, so buttons and view do not get
        // out of step.
        if (GM == null) return;
        GM.EnableDisbleVehicleControlBtns(isActive);
        vehCamera?.gameObject.SetActive(isActive);
    }

    public void OpenContolsControlsWhileAttachingTrolley(string animName) => GM?.OpenCloseControls(animName);

    private void GearReset() => GM?.SetOnlySteeringControls();

    // ---- objectives ----

    public void Objective(int index)
    {
        // A missing controller, panel or typer component all end as null here and share the one
        // error below.
        var typer = GM?.objectivePanel?.GetComponent<TextTyper>();
        if (typer == null)
        {
            Debug.LogError($"Objective({index}): the campaign has no objective typer; the step is skipped.");
            return;
        }
        // Checked before anything starts, so a bad index neither types text nor queues a
        // voice-over. With three strings, 0 to 2 pass.
        if (index < 0 || index >= typer.strings.Length)
        {
            Debug.LogError($"Objective({index}): the typer holds {typer.strings.Length} objectives; the step is skipped.");
            return;
        }
        typer.GetString(index);
        StartCoroutine(VoiceOverSoon(typer, index));
    }

    private static IEnumerator VoiceOverSoon(TextTyper typer, int index)
    {
        yield return new WaitForSeconds(1f);
        // The typer may have been destroyed during the one-second wait, for instance by leaving
        // the level.
        if (!typer.IsAlive()) yield break;
        // The voice-over list may be shorter than the list of strings, so it needs its own bound.
        // A negative index was already turned away in Objective.
        if (index < typer.voiceOvers.Length) typer.voiceOverClip(index);
        else Debug.LogError($"Objective({index}): no voice-over {index}; the objective plays without one.");
    }

    // ---- the vehicle ----

    public void GetSelectedPlayer(int vehicleNo)
    {
        // Both checks come before the first write, so a refused call keeps the stored selection
        // and the current car.
        if (vehicleNo < 0 || vehicleNo >= vehicles.Count || vehicles[vehicleNo] == null)
        {
            Debug.LogError($"GetSelectedPlayer({vehicleNo}): the level has {vehicles.Count} vehicles; the step is skipped.");
            return;
        }
        if (GM == null)
        {
            Debug.LogError($"GetSelectedPlayer({vehicleNo}): the level has no campaign controller; the step is skipped.");
            return;
        }
        DataHandler.SetIntPrefs(DataHandler.selectedPlayer, vehicleNo);
        var car = vehicles[vehicleNo];
        GM.SelecPlayer = car;
        // Falls back to a component lookup when the car's own rigid reference is not filled in.
        var rb = car.rigid ?? car.gameObject.GetComponent<Rigidbody>();
        // A kinematic body ignores forces, so the car could not be driven by physics while this
        // was set.
        if (rb != null) rb.isKinematic = false;
        car.enabled = true;
        // Every holder of a car reference is pointed at the new car from here on. One left out
        // would keep following, steering or measuring the previous vehicle, so a new holder
        // belongs in this block.
        if (vehCamera != null) vehCamera.playerCar = car;
        GM.trafficComponent?.StartTraffic(car.transform);
        if (GM.swipeSteeringController != null) GM.swipeSteeringController.targetCar = car;
        vehCamera?.GetComponent<VehDynamicFOV>()?.GetCarDataForFOV(car);
        GM.vehSpeedSlider?.GetCarSpeed(car);
        GM.helpers.drivenCar = car;
    }

    public void ControlSpeed(float speed)
    {
        var car = GM?.SelecPlayer;
        // One message covers three cases: no controller, no car selected yet, and a selected car
        // that has since been destroyed.
        if (car == null || !car.IsAlive())
        {
            Debug.LogError("gameManager instance is not created !");
            return;
        }
        car.maxspeed = speed;
    }

    public void Stopvehicle(bool isStop)
    {
        // Only takes away or returns the driver's control. Engine, brake and speed are not
        // touched; Break and StopCar are the steps for slowing down.
        if (Selected(nameof(Stopvehicle)) is { } car) car.canControl = !isStop;
    }

    public void StopCar(bool isStop)
    {
        if (Selected(nameof(StopCar)) is not { } car || GM == null) return;
        // The helper's StopCar receives only the flag and no car, so drivenCar is set before the
        // call.
        GM.helpers.drivenCar = car;
        GM.helpers.StopCar(isStop);
    }

    public void StopCarforlevelTree(bool isStop)
    {
        if (vehicles.Count < 2 || vehicles[1] == null)
        {
            Debug.LogError("StopCarforlevelTree: the level has no second vehicle; the step is skipped.");
            return;
        }
        var car = vehicles[1];
        if (isStop)
        {
            car.KillEngine();
            car.canControl = false;
            CarOps.HaltBody(car);
        }
        else car.StartEngine();
        if (!isStopAITractor || AItractor == null || !AItractor.IsAlive()) return;
        AItractor.maxSpeed = 0f;
        // Passing true also finds sources on inactive children, so these stay silent if their
        // objects are activated later.
        foreach (var source in AItractor.GetComponentsInChildren<AudioSource>(true)) source.enabled = false;
        foreach (var source in car.GetComponentsInChildren<AudioSource>(true)) source.enabled = false;
    }

    public void Break()
    {
        if (Selected(nameof(Break)) is { } car) StartCoroutine(SmoothStop(car));
    }

    private IEnumerator SmoothStop(CarController car)
    {
        // The starting pedal values are captured once, and each frame blends from them rather than
        // from the last result, which keeps the change linear. With stopTime 2 and throttle 0.8,
        // after 0.5 s k is 0.25, the throttle 0.6 and a brake that began at 0 is at 0.25.
        float t0 = car.throttleInput, b0 = car.brakeInput;
        float elapsed = 0f;
        while (elapsed < stopTime)
        {
            elapsed += Time.deltaTime;
            float k = Math.Clamp(elapsed / stopTime, 0f, 1f);
            car.throttleInput = t0 + (0f - t0) * k;
            car.brakeInput = b0 + (1f - b0) * k;
            yield return null;
        }
        // Sets the exact end values, also when stopTime was zero and the loop never ran. The brake
        // is left fully on.
        car.throttleInput = 0f;
        car.brakeInput = 1f;
    }

    public void SetTractorPosForTrolleyAttach(Transform tractorPos)
    {
        if (Selected(nameof(SetTractorPosForTrolleyAttach)) is { } car) StartCoroutine(GlideTo(car, tractorPos));
    }

    private static IEnumerator GlideTo(CarController car, Transform target)
    {
        var t = car.transform;
        var p0 = t.position;
        var r0 = t.rotation;
        double start = Time.timeAsDouble;
        const float moveDuration = 4f;
        // The target is read anew each frame, so a moving one is still met. A car 8 m away from a
        // still target has covered 2 m after 1 s, and the loop ends within 0.1 m, just before 4 s.
        // A car that close already skips the glide.
        while (car.IsAlive() && target.IsAlive() && Vector3.Distance(t.position, target.position) > 0.1f)
        {
            float k = Math.Clamp((float)(Time.timeAsDouble - start) / moveDuration, 0f, 1f);
            t.position = p0 + (target.position - p0) * k;
            t.rotation = Quaternion.Normalize(Quaternion.Lerp(r0, target.rotation, k));
            yield return null;
        }
        // Closes the last gap exactly. Both objects are tested again because the loop also ends
        // when one of them is destroyed.
        if (car.IsAlive() && target.IsAlive()) t.SetPositionAndRotation(target.position, target.rotation);
    }

    public void TratorChild(Transform tractorPos)
    {
        if (Selected(nameof(TratorChild)) is { } car) StartCoroutine(ParentSoon(car, tractorPos));
    }

    private IEnumerator ParentSoon(CarController car, Transform tractorPos)
    {
        // The car's script is off while it waits and changes parent. Both SetParent calls keep the
        // world pose, so car and trolley do not jump when they join the new parent.
        car.enabled = false;
        yield return new WaitForSeconds(1f);
        car.transform.SetParent(tractorPos, true);
        trolly?.transform.SetParent(tractorPos, true);
        car.enabled = true;
    }

    public void SetTruckRotation(Transform playerPos)
    {
        if (Selected(nameof(SetTruckRotation)) is { } car) StartCoroutine(PlaceSoon(car, playerPos));
    }

    private static IEnumerator PlaceSoon(CarController car, Transform playerPos)
    {
        // The script stays off for two seconds in all: one before the move and one after it, so
        // the car rests at its new place before it runs again.
        car.enabled = false;
        yield return new WaitForSeconds(1f);
        car.transform.SetPositionAndRotation(playerPos.position, playerPos.rotation);
        yield return new WaitForSeconds(1f);
        car.enabled = true;
    }

    public void SetPlayerRotationAsReverse(Transform pos)
    {
        if (Selected(nameof(SetPlayerRotationAsReverse)) is not { } car) return;
        // Order matters: engine, control and body are stopped before the car is moved, so it does
        // not arrive still driving. Control and engine then come back, and the steering is centred
        // last. Unlike SetTruckRotation, all this happens within the call.
        car.KillEngine();
        car.canControl = false;
        CarOps.HaltBody(car);
        car.transform.SetPositionAndRotation(pos.position, pos.rotation);
        car.canControl = true;
        car.StartEngine();
        CarOps.CentreSteering(car);
    }

    /// <summary>
    /// Remembers the spot for a later ResetVehicleToPosition. Passing null clears it, and the reset
    /// then does nothing.
    /// </summary>
    public void PassResetPosObj(Transform posObj) => resetPos = posObj;

    public void ResetVehicleToPosition()
    {
        if (resetPos != null) SetPlayerRotationAsReverse(resetPos);
    }

    public void EnableDisaleTractors(bool isEnabled)
    {
        if (Selected(nameof(EnableDisaleTractors)) is { } car) car.gameObject.SetActive(isEnabled);
        // Runs even if no car was found, so the trolley still follows the flag.
        trolly?.SetActive(isEnabled);
    }

    public void playerCharacterPosition(Transform pos)
    {
        var c = Character;
        if (c == null)
        {
            Debug.LogError("playerCharacterPosition: the level has no character for the stored player; the step is skipped.");
            return;
        }
        c.transform.SetPositionAndRotation(pos.position, pos.rotation);
    }

    public void setCameraPos(Transform sideCamera)
    {
        if (vehCamera == null) return;
        StartCoroutine(MoveCameraSoon(vehCamera, sideCamera));
    }

    private static IEnumerator MoveCameraSoon(VehicleCamera cam, Transform sideCamera)
    {
        // The wait runs on this level object, so switching the camera off does not stop it. The
        // rig remains inactive after the move until another step, such as
        // EnableDisbleControls(false), activates it.
        cam.gameObject.SetActive(false);
        yield return new WaitForSeconds(1f);
        cam.transform.SetParent(sideCamera, false);
        // Zeroing the local pose after parenting puts the camera exactly on sideCamera, and it
        // then moves along with it.
        cam.transform.localPosition = Vector3.Zero;
        cam.transform.localRotation = Quaternion.Identity;
    }

    public void Unchild()
    {
        if (vehCamera != null) vehCamera.transform.SetParent(null, true);
    }

    // ---- sub-rewards and the win ----

    public void SalageCollection(GameObject nextPoint)
    {
        // Shows one item per call. With three items, calls one to three reveal 0, 1 and 2, the
        // third also shows nextPoint, and further calls return here. An empty slot still counts,
        // so the sequence can finish.
        if (trollyItems == null || count >= trollyItems.salage.Count) return;
        trollyItems.salage[count]?.SetActive(true);
        count++;
        if (count == trollyItems.salage.Count) nextPoint?.SetActive(true);
    }

    /// <summary>The silage trailer is full: the level reward is paid (once for the level) and the win object shown.</summary>
    public void bundleCollection()
    {
        GM?.GetCoins();
        winObject?.SetActive(true);
    }

    public void WinAfterBundle(int bundleReward)
    {
        winObject?.SetActive(true);
        DataHandler.AddCoins(bundleReward);
        // ACtiveAbleData reads this flag and shows the playable objects from then on.
        DataHandler.SetIntPrefs(DataHandler.levelThreeOneTime, 1);
    }

    public void GameWin()
    {
        if (GM == null)
        {
            Debug.LogError("GameWin: the level has no campaign controller; the step is skipped.");
            return;
        }
        GM.GameWin();
    }

    /// <summary>What the plot of a land stage costs.</summary>
    public const int LandPrice = 15000;

    public void SelectLand()
    {
        DataHandler.Spend(LandPrice);
        // The balance is read back from the store after the spend, so the label shows what is
        // really left instead of a separately computed sum.
        if (GM?.totalCoins != null) GM.totalCoins.text = DataHandler.GetIntPrefs(DataHandler.coins).ToString(CultureInfo.InvariantCulture);
    }

    public void PurchaseAnimalPanel() => GM?.PurchaseAnimal();

    public void EnableLoading()
    {
        if (GM?.challengePanel != null) GM.PlayAnimPanel(GM.challengePanel.transform);
        else Debug.LogError("EnableLoading: the campaign has no challenge panel; the step is skipped.");
    }

    public void EnableLoadingToPlaySheepherding()
    {
        if (GM?.sheepHerdingPanel != null) GM.PlayAnimPanel(GM.sheepHerdingPanel.transform);
        else Debug.LogError("EnableLoadingToPlaySheepherding: the campaign has no sheep-herding panel; the step is skipped.");
    }

    public void EnableChaseBtn(bool isEnable) => GM?.chaseBtn?.SetActive(isEnable);

    public void disbalePausebtn(bool isPause)
    {
        GM?.pauseBtn?.SetActive(isPause);
        GM?.coinsBar?.SetActive(isPause);
    }

    public void ChangeBgSounds(int bg) => GM?.ChangeBGSounds(bg);

    /// <summary>
    /// Global to the game, not just this level. At 0 the timed steps here stand still:
    /// WaitForSeconds does not elapse, and SmoothStop gains no time from deltaTime.
    /// </summary>
    public void TimeScaleSet(float timescale) => Time.timeScale = timescale;

    public void SomeDelay(float t) => StartCoroutine(DelayThen(t));

    private IEnumerator DelayThen(float t)
    {
        yield return new WaitForSeconds(t);
        onDelay.Invoke();
    }

    public void delay() => onDelay.Invoke();

    public void FirebseCustomEvent(string myEvent) => GameManager.Event(myEvent);
}
