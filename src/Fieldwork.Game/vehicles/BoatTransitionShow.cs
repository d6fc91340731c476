/// <summary>
/// Glides the main camera to one of four view points for about two seconds and then hands it back to the
/// <see cref="CameraFollow"/> beside it. While a glide runs every frame schedules another return, so the first
/// return comes two seconds (two and a half for the final point) after the glide began.
/// </summary>
public class BoatTransitionShow : Behaviour
{
    public Transform? FinalTransition;
    public Transform? KitchenCamTransition;
    public Transform? Table_1CamTransition;
    public Transform? FoodCounterCamTransition;

    public static BoatTransitionShow? _boatTransitionShow;

    public bool isKitchenPointShow;
    public bool isfishingPointShow;
    public bool isTable_1PosShow;
    public bool isFoodCOunterPosShow;

    public const float GlideRate = 2.5f;
    public const float ReturnAfter = 2f;
    public const float FinalReturnAfter = 2.5f;

    public void ShowFishingPoint() => isfishingPointShow = true;
    public void ShowKitchenPoint() => isKitchenPointShow = true;
    public void ShowTable1Point() => isTable_1PosShow = true;
    public void ShowFoodCounterPoint() => isFoodCOunterPosShow = true;

    /// <summary>Ends every glide and gives the camera back to its follow camera.</summary>
    public void ShowPlayerNow()
    {
        isKitchenPointShow = false;
        isfishingPointShow = false;
        isTable_1PosShow = false;
        isFoodCOunterPosShow = false;
        var follow = GetComponent<CameraFollow>();
        if (follow != null) follow.enabled = true;
    }

    /// <summary>Whether a glide is running.</summary>
    public bool isShowing => isKitchenPointShow || isfishingPointShow || isTable_1PosShow || isFoodCOunterPosShow;

    protected override void OnDestroy()
    {
        if (_boatTransitionShow == this) _boatTransitionShow = null;
    }

    protected override void Update()
    {
        _boatTransitionShow ??= this;
        if (isKitchenPointShow) Glide(KitchenCamTransition, ReturnAfter);
        if (isfishingPointShow) Glide(FinalTransition, FinalReturnAfter);
        if (isTable_1PosShow) Glide(Table_1CamTransition, ReturnAfter);
        if (isFoodCOunterPosShow) Glide(FoodCounterCamTransition, ReturnAfter);
    }

    private void Glide(Transform? point, float returnAfter)
    {
        var follow = GetComponent<CameraFollow>();
        if (follow != null) follow.enabled = false;
        if (point != null && point.IsAlive())
            transform.position = Vector3.Lerp(transform.position, point.position, Mathf.Clamp01(Time.deltaTime * GlideRate));
        // without its view point the glide still ends on time, so the camera is never left behind
        Invoke(nameof(ShowPlayerNow), returnAfter);
    }
}
