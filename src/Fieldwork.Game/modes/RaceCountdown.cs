using System.Collections;

/// <summary>The start: a 3-2-1 countdown over the grid, then the tractor is free and the race is on.</summary>
public class RaceCountdown : Behaviour
{
    public Text? label;
    public CarController? playerCar;
    /// <summary>Shown as the race starts (it fades out by itself).</summary>
    public GameObject? goBanner;
    public float stepSeconds = 1f;

    protected override void OnEnable() => StartCoroutine(Count());

    private IEnumerator Count()
    {
        foreach (var s in new[] { "3", "2", "1" })
        {
            if (label != null) label.text = s;
            yield return new WaitForSeconds(stepSeconds);
        }
        goBanner?.SetActive(true);
        if (playerCar != null && playerCar.IsAlive())
        {
            playerCar.canControl = true;
            playerCar.StartEngine();
        }
        RaceManager.instance?.StopCutscene();
    }
}
