using System.Collections;

/// <summary>
/// The delivery run's scene script: the start cutscene hands over the controls, the pick-up loads the trolley,
/// the drop-off halts the tractor (whose timeline then starts the end sequence), and the pond fails the run.
/// Each step fires once, in order.
/// </summary>
public class DeliveryRun : Behaviour
{
    public enum Stage { Intro, ToPickup, Loading, ToDropoff, Delivered, Failed }

    public DeliveryManager? manager;
    public GameObject? startCutscene;
    public GameObject? pickupZone, dropoffZone;
    public TrollyItems? loads;
    /// <summary>The bales stacked at the pick-up, bottom first; the top one goes as each bale is loaded.</summary>
    public List<GameObject> pile = new();
    public AudioClip? collectClip;
    public Text? objective;
    public float loadInterval = 0.5f;

    public const string PickupObjective = "Drive to the barn and load the bales";
    public const string DropoffObjective = "Deliver the bales to the market";

    public Stage stage { get; private set; } = Stage.Intro;

    protected override void Start()
    {
        manager?.Controls(false);
        manager?.UICanvas(false);
        SetObjective(PickupObjective);
        if (startCutscene != null) startCutscene.SetActive(true);
        else EndStartCutscene();
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || manager == null || stage is Stage.Intro or Stage.Delivered or Stage.Failed) return;
        var pause = manager.pausePanel;
        if (pause != null && pause.activeSelf) manager.Resume();
        else manager.Pause();
    }

    /// <summary>End of the start fly-over (its last signal, or Skip): the player drives.</summary>
    public void EndStartCutscene()
    {
        if (stage != Stage.Intro) return;
        stage = Stage.ToPickup;
        startCutscene?.SetActive(false);
        manager?.StopCar(false);
        manager?.StopCutscene();
    }

    public void AtPickup()
    {
        if (stage != Stage.ToPickup) return;
        stage = Stage.Loading;
        StartCoroutine(LoadTrolley());
    }

    private IEnumerator LoadTrolley()
    {
        manager?.StopCar(true);
        manager?.Controls(false);
        if (loads != null)
            for (int i = 0; i < loads.salage.Count; i++)
            {
                yield return new WaitForSeconds(loadInterval);
                if (stage != Stage.Loading) yield break;
                loads.salage[i].SetActive(true);
                int top = pile.Count - 1 - i;
                if (top >= 0 && pile[top] != null) pile[top].SetActive(false);
                if (collectClip != null && manager?.soundSource is { } fx && fx.IsAlive()) fx.PlayOneShot(collectClip);
            }
        yield return new WaitForSeconds(loadInterval);
        if (stage != Stage.Loading) yield break;
        stage = Stage.ToDropoff;
        pickupZone?.SetActive(false);
        dropoffZone?.SetActive(true);
        SetObjective(DropoffObjective);
        manager?.StopCar(false);
        manager?.Controls(true);
    }

    public void AtDropoff()
    {
        if (stage != Stage.ToDropoff) return;
        stage = Stage.Delivered;
        manager?.StopTractor();
    }

    public void IntoThePond()
    {
        if (stage is Stage.Delivered or Stage.Failed || manager == null) return;
        stage = Stage.Failed;
        manager.StopCar(true);
        manager.Controls(false);
        manager.UICanvas(false);
        manager.Fail();
    }

    private void SetObjective(string text)
    {
        if (objective != null) objective.text = text;
    }
}
