using System.Collections;

/// <summary>The race's finish order and its per-level set-up of trolleys and loads.</summary>
public class RaceController : Behaviour
{
    public static RaceController? instance;

    public GameObject? playerCar;
    public GameObject? playerTroll;
    public GameObject? dummyTrolley;
    public GameObject? aiTrolley;
    public GameObject? playerrTrolleyAsset;
    public GameObject? aiTrolleyAsset;
    public GameObject? dummyAssets;
    public List<GameObject> finishedCars = new();

    /// <summary>Set once the player's racer is through the finish.</summary>
    public bool raceFinished;

    public const string LevelsExceededLog = "your levels completed this level index exceeded";

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => SetUpLevel(DataHandler.GetIntPrefs(DataHandler.raceLevel));

    /// <summary>Shows the trolleys and loads the stage asks for; an unknown stage runs as authored.</summary>
    public void SetUpLevel(int raceLevel)
    {
        switch (raceLevel)
        {
            case 0:
                playerTroll?.SetActive(false);
                aiTrolley?.SetActive(false);
                break;
            case 1:
                playerTroll?.SetActive(true);
                aiTrolley?.SetActive(true);
                dummyTrolley?.SetActive(true);
                playerrTrolleyAsset?.SetActive(false);
                aiTrolleyAsset?.SetActive(false);
                break;
            case 2:
                playerTroll?.SetActive(true);
                aiTrolley?.SetActive(true);
                dummyTrolley?.SetActive(true);
                playerrTrolleyAsset?.SetActive(true);
                aiTrolleyAsset?.SetActive(true);
                dummyAssets?.SetActive(true);
                break;
            default:
                Debug.Log(LevelsExceededLog);
                break;
        }
    }

    /// <summary>A racer is through the finish; each racer counts once, in the order they arrive.</summary>
    public void CarFinished(GameObject car)
    {
        if (car == null || finishedCars.Contains(car)) return;
        finishedCars.Add(car);
        int position = finishedCars.Count;
        if (car == playerCar) HandlePlayerResult(position);
        else StartCoroutine(WaiToStopAICar(car));
    }

    public void HandlePlayerResult(int position)
    {
        raceFinished = true;
        StartCoroutine(position == 1 ? WaitToWin() : WaitToFail());
    }

    public IEnumerator WaitToWin()
    {
        var rm = RaceManager.instance;
        rm?.StopTractor();
        yield return new WaitForSeconds(3f);
        rm = RaceManager.instance;
        if (rm == null) yield break;
        if (rm.vehCanvas != null) rm.vehCanvas.enabled = false;
        rm.UICanvas(false);
        rm.endCutscene?.SetActive(true);
        yield return new WaitForSeconds(5f);
        RaceManager.instance?.Win();
    }

    public IEnumerator WaitToFail()
    {
        RaceManager.instance?.StopCar(true);
        yield return new WaitForSeconds(3f);
        RaceManager.instance?.Fail();
    }

    /// <summary>A computer racer that finished eases to a halt 2 s later.</summary>
    public IEnumerator WaiToStopAICar(GameObject car)
    {
        yield return new WaitForSeconds(2f);
        // the racer that finished; the manager's opponent when the racer drives by other means
        var ai = car != null && car.IsAlive() ? car.GetComponent<AICarController>() : null;
        ai ??= RaceManager.instance?.aiTractor;
        ai?.StopCar();
    }
}
