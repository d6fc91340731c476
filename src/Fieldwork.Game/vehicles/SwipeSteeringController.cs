/// <summary>
/// Steering by swiping: horizontal finger travel moves a target steering value (full lock after 1 /
/// <see cref="swipeSensitivity"/> pixels), the steering eases toward it and is written to the driven car; the
/// on-screen wheel turns and slides with it and swells while touched. Letting go recentres smoothly.
/// </summary>
public class SwipeSteeringController : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? swipeImageArea;
    public CarController? targetCar;
    /// <summary>
    /// Steering change per pixel of travel; a fitted slider overwrites it in Start and on every
    /// Update.
    /// </summary>
    public float swipeSensitivity = 0.005f;
    public float smoothSteerSpeed = 5f;
    public Slider? sensitivitySlider;
    public bool isMoveRightLeft = true;
    public RectTransform? steeringWheelImage;
    public float maxSteeringRotation = 180f;
    public float maxSteeringMoveX = 100f;
    public RectTransform? angleArrow;
    public RectTransform? angleBarRect;
    public RectTransform? steeringWheelImageToScale;
    public float touchedScale = 1.2f;
    public float normalScale = 1f;
    public float scaleSpeed = 10f;
    public float inputHorizontal;
    public float targetInput;
    public Vector2 lastTouchPosition;
    public bool isTouching;
    public Vector3 targetScale;
    /// <summary>
    /// Rest position read once in Start; the wheel's sideways slide is measured from it.
    /// </summary>
    public Vector3 initialWheelPos;
    public bool isInputActive = true;

    protected override void Start()
    {
        targetScale = Vector3.One * normalScale;
        if (steeringWheelImage != null) initialWheelPos = steeringWheelImage.localPosition;
        if (sensitivitySlider != null) swipeSensitivity = sensitivitySlider.value;
    }

    protected override void OnEnable() => ClearTouch();

    protected override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!isInputActive) return;
        // A press outside the area leaves isTouching false, so the drag that follows it is ignored
        // too. With no area set, the position is not checked.
        if (swipeImageArea != null && !RectTransformUtility.RectangleContainsScreenPoint(swipeImageArea, eventData.position, null)) return;
        isTouching = true;
        lastTouchPosition = eventData.position;
        if (steeringWheelImageToScale != null) targetScale = Vector3.One * touchedScale;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isInputActive || !isTouching) return;
        // Adds the travel since the last event, not since the press, and clamps the sum, so
        // turning back from full lock responds at once: at 0.005, a target of 1 stays 1 on further
        // right travel, then 40 pixels left give 0.8.
        targetInput = Math.Clamp(targetInput + (eventData.position.X - lastTouchPosition.X) * swipeSensitivity, -1f, 1f);
        lastTouchPosition = eventData.position;
    }

    /// <summary>
    /// Changes only the targets; Update then eases the steering and the wheel's size back.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isInputActive) return;
        isTouching = false;
        targetInput = 0f;
        targetScale = Vector3.One * normalScale;
    }

    protected override void Update()
    {
        if (sensitivitySlider != null) swipeSensitivity = sensitivitySlider.value;
        float dt = Time.deltaTime;
        // Closes a share of the gap each frame: with dt 0.02 and speed 5 the share is 0.1, so a
        // target of 1 gives 0.1, then 0.19. Clamping the share to 1 keeps a long frame from
        // overshooting.
        inputHorizontal = Math.Clamp(inputHorizontal + (targetInput - inputHorizontal) * Mathf.Clamp01(dt * smoothSteerSpeed), -1f, 1f);
        // the car's steering, every frame (keys held still win inside the car)
        if (targetCar != null) targetCar.steerInput = isInputActive ? inputHorizontal : 0f;

        if (steeringWheelImage != null)
        {
            var turn = Quaternion.Euler(0f, 0f, -maxSteeringRotation * inputHorizontal);
            steeringWheelImage.localRotation = turn;
            // Offset from the rest position, not the current one, so the slide does not build up
            // over frames.
            if (isMoveRightLeft) steeringWheelImage.localPosition = initialWheelPos + new Vector3(maxSteeringMoveX * inputHorizontal, 0f, 0f);
            // A separate scaled image needs the turn as well; when both fields hold the same image
            // it has already been turned.
            if (steeringWheelImageToScale != null && steeringWheelImageToScale != steeringWheelImage)
                steeringWheelImageToScale.localRotation = turn;
        }

        if (angleArrow != null && angleBarRect != null)
        {
            var p = angleArrow.localPosition;
            // Half the bar's width puts the arrow at an end on full lock: width 200 and steering
            // -0.5 give x = -50.
            angleArrow.localPosition = new Vector3(angleBarRect.rect.width * 0.5f * inputHorizontal, p.Y, p.Z);
        }

        if (steeringWheelImageToScale != null)
            steeringWheelImageToScale.localScale = Vector3.Lerp(steeringWheelImageToScale.localScale, targetScale, Mathf.Clamp01(dt * scaleSpeed));
    }

    /// <summary>
    /// Switching off drops the steering at once, while switching on only forgets the old touch, so
    /// a finger already down must press again before it steers.
    /// </summary>
    public void SetInputActive(bool state)
    {
        isInputActive = state;
        if (state) ClearTouch();
        else Release();
    }

    public bool IsInputActive() => isInputActive;

    /// <summary>
    /// Leaves inputHorizontal alone, so any steering still held eases to centre in Update.
    /// </summary>
    private void ClearTouch()
    {
        isTouching = false;
        targetInput = 0f;
        lastTouchPosition = Vector2.Zero;
    }

    /// <summary>Steering back to centre at once and the car's steering zeroed.</summary>
    private void Release()
    {
        inputHorizontal = 0f;
        targetInput = 0f;
        isTouching = false;
        // Written here because Update does not run once the component is disabled, and the car
        // would otherwise keep its last steering value.
        if (targetCar != null) targetCar.steerInput = 0f;
        targetScale = Vector3.One * normalScale;
    }
}
