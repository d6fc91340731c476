/// <summary>On every racer: reports its finish, and on the player's racer takes the checkpoints it drives through.</summary>
public class RaceCar : Behaviour
{
    public const string FinishTag = "finish";
    public const string CheckPointTag = "getpoint";
    public const string HalfwayTag = "halfway";

    public bool isPlayerPoint;
    public bool hasFinished;
    /// <summary>Whether the racer has been round the far side of the loop. A track with a volume tagged
    /// "halfway" starts its racers with this off, so backing from the grid over the line does not finish.</summary>
    public bool passedHalfway = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasFinished || other == null) return;
        if (other.CompareTag(HalfwayTag)) passedHalfway = true;
        if (other.CompareTag(FinishTag) && passedHalfway)
        {
            hasFinished = true;
            RaceController.instance?.CarFinished(gameObject);
        }
        if (isPlayerPoint && other.CompareTag(CheckPointTag))
            other.gameObject.GetComponent<CheckPoint>()?.GetCheckPoint();
    }
}
