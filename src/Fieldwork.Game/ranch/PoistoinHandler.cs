/// <summary>A checkpoint zone's placements: where the farmer, the dog and the flock go and which markers switch.</summary>
public class PoistoinHandler : Behaviour
{
    public Transform? playerPos;
    public Transform? dogPos;
    public Transform? viewTarget;
    public Transform? sheepPos;
    /// <summary>
    /// Matched by index with the flock controller's sheepList; an empty entry leaves that sheep
    /// where the flock's move put it.
    /// </summary>
    public Transform?[] perSheepPos = Array.Empty<Transform?>();
    /// <summary>
    /// RanchTrigger copies this and viewTarget to the hub when the farmer takes over, before it
    /// switches the station camera on.
    /// </summary>
    public float stayviewDuration;
    public GameObject? thisCheckPoint;
    public GameObject? nextCheckPoint;
    public GameObject? moreNextcheckPoint;
    public GameObject? nextDirection;
    public GameObject? preDirection;

    /// <summary>
    /// RanchTrigger calls this half a second into the fade. An empty place leaves its body where it
    /// stands. Without sheepPos the method ends early, so perSheepPos is not used either. The
    /// flock's root moves before the single sheep, so their own poses are written last and stand.
    /// </summary>
    public void SetPosition(Transform? player, Transform? dog, Transform? sheepFlock)
    {
        if (playerPos != null) player?.SetPositionAndRotation(playerPos.position, playerPos.rotation);
        if (dogPos != null) dog?.SetPositionAndRotation(dogPos.position, dogPos.rotation);
        nextCheckPoint?.SetActive(true);
        thisCheckPoint?.SetActive(false);
        moreNextcheckPoint?.SetActive(true);
        if (sheepPos == null) return;
        sheepFlock?.SetPositionAndRotation(sheepPos.position, sheepPos.rotation);
        var sheep = AllManagers.instance?.sheepFlockController?.sheepList;
        if (sheep == null) return;
        // extra places beyond the flock are ignored
        for (int i = 0; i < perSheepPos.Length && i < sheep.Count; i++)
        {
            var p = perSheepPos[i];
            if (p != null) sheep[i]?.SetPositionAndRotation(p.position, p.rotation);
        }
    }

    public void ArrowDirection()
    {
        preDirection?.SetActive(false);
        nextDirection?.SetActive(true);
    }
}
