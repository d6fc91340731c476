/// <summary>
/// An on-screen stick: turns the finger's offset from the background's centre into a value in the unit circle.
/// The base stick only tracks drags while active; <see cref="FloatingJoystick"/> is the one that becomes active.
/// </summary>
public class JoystickNew : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float handleRange = 1f;
    /// <summary>
    /// Compared with the offset's length after division by the background's half size, so 0.2 means
    /// a fifth of the way to the edge.
    /// </summary>
    public float deadZone;
    public bool snapX, snapY;
    public Image? backgroundImage, handleImage;
    public RectTransform? background, handle;
    public RectTransform? baseRect;
    public bool isJoysticActive;
    public Canvas? canvas;
    public Camera? cam;
    public Vector2 input = Vector2.Zero;
    public PlayerControllerNew? _playercontroller;

    public const string MoveStickKey = "Movestick";

    /// <summary>
    /// Set before StartUp runs, so a nested or later EnsureStarted call returns at once.
    /// </summary>
    private bool _started;

    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;
    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);
    public float HandleRange { get => handleRange; set => handleRange = MathF.Abs(value); }
    public float DeadZone { get => deadZone; set => deadZone = MathF.Abs(value); }
    public bool SnapX { get => snapX; set => snapX = value; }
    public bool SnapY { get => snapY; set => snapY = value; }
    public bool IsJoysticActive => isJoysticActive;
    public Vector3 Input => new(input.X, input.Y, 0f);
    public Vector3 FormatInput => new(input.X, 0f, input.Y);

    protected override void Start() => EnsureStarted();

    /// <summary>Runs the start-up step once (also when another component reads the stick first).</summary>
    public void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        StartUp();
    }

    protected virtual void StartUp()
    {
        // Assigning the field to its own property runs the setter's MathF.Abs, so a preset of -0.2
        // becomes 0.2.
        HandleRange = handleRange;
        DeadZone = deadZone;
        baseRect = transform as RectTransform;
        // The canvas comes from the player controller, not from the hierarchy. Without one an
        // error is logged and set-up goes on, with OnDrag using a scale of 1.
        canvas = _playercontroller != null ? _playercontroller.MainCanvas : null;
        if (canvas == null) Debug.LogError("The Joystick is not placed inside a canvas");
        if (backgroundImage != null) background = backgroundImage.transform as RectTransform;
        if (handleImage != null) handle = handleImage.transform as RectTransform;
        cam = canvas != null && canvas.renderMode == RenderMode.ScreenSpaceCamera ? canvas.worldCamera : null;
        // A centred pivot makes background.position its middle, which OnDrag takes as the stick's
        // zero point.
        if (background != null) background.pivot = new Vector2(0.5f, 0.5f);
        if (handle != null)
        {
            // Centred anchors and pivot make an anchoredPosition of zero the middle of the
            // handle's parent, so OnDrag can write the offset directly.
            var c = new Vector2(0.5f, 0.5f);
            handle.anchorMin = c;
            handle.anchorMax = c;
            handle.pivot = c;
            handle.anchoredPosition = Vector2.Zero;
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!isJoysticActive || background == null) return;
        Vector2 centre = RectTransformUtility.WorldToScreenPoint(cam, background.position);
        Vector2 radius = background.sizeDelta / 2f;
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        // The finger's offset is in screen pixels and the radius in canvas units, hence the scale
        // factor. With a 200-wide background at scale 2, a finger 100 pixels to the right gives
        // 100 / (100 * 2) = 0.5.
        input = new Vector2((eventData.position.X - centre.X) / (radius.X * scale), (eventData.position.Y - centre.Y) / (radius.Y * scale));
        float magnitude = input.Length();
        Vector2 normalised = magnitude > 0.00001f ? input / magnitude : Vector2.Zero;
        // HandleInput rewrites the input field, so the handle is placed only afterwards and shows
        // the limited value.
        HandleInput(magnitude, normalised, radius, cam);
        if (handle != null) handle.anchoredPosition = input * radius * handleRange;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // A press may come before Start, and OnDrag needs the pivots, canvas and camera that
        // StartUp sets.
        EnsureStarted();
        OnDrag(eventData);
    }

    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam)
    {
        // With a dead zone of 0.2, a length of 0.2 gives zero, 0.5 stays 0.5 without rescaling,
        // and 1.7 is cut to length 1.
        if (magnitude <= deadZone) input = Vector2.Zero;
        else if (magnitude > 1f) input = normalised;
    }

    /// <summary>−1, 0 or +1 for an axis by the stick's angle from straight up; other axes pass through.</summary>
    public float SnapFloat(float value, AxisOptions axis)
    {
        if (value == 0f) return 0f;
        // The angle runs from 0 (up) to 180 (down) and is the same for left and right, so the
        // direction comes from the sign of value.
        float angle = input.LengthSquared() < 1e-30f ? 0f : Vec2Angle(input, new Vector2(0, 1));
        switch (axis)
        {
            case AxisOptions.Horizontal:
                // Near vertical the horizontal part is dropped: input (0.3, 0.9) lies about 18
                // degrees from up, giving 0 here and 1 for the vertical axis. At 45 degrees both
                // axes give 1.
                return angle < 22.5f || angle > 157.5f ? 0f : MathF.Sign(value);
            case AxisOptions.Vertical:
                return angle > 67.5f && angle < 112.5f ? 0f : MathF.Sign(value);
            default:
                return value;
        }
    }

    private static float Vec2Angle(Vector2 a, Vector2 b)
    {
        float d = Vector2.Dot(a, b) / MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // Rounding can push the cosine just past 1, where Acos would return NaN. SnapFloat keeps
        // zero-length input away from the division.
        return MathF.Acos(Math.Clamp(d, -1f, 1f)) * 180f / MathF.PI;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!isJoysticActive) return;
        isJoysticActive = false;
        if (background != null) background.anchoredPosition = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        // Once a release of an active stick has stored this, MoveStick does nothing.
        Prefs.SetInt(MoveStickKey, 1);
    }

    public virtual void ResetInput()
    {
        // Leaves isJoysticActive as it is; HideAndResetInput clears that too.
        input = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        if (background != null) background.anchoredPosition = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
    }

    public void EnableJoystick()
    {
        ResetInput();
        gameObject.SetActive(true);
    }

    public void DisableJoystick()
    {
        // Resetting first keeps readers from seeing the last drag's value while the stick is
        // hidden.
        ResetInput();
        gameObject.SetActive(false);
    }

    public void HideAndResetInput()
    {
        isJoysticActive = false;
        ResetInput();
    }

    public void MakeTransparent()
    {
        if (backgroundImage != null) backgroundImage.color = new Color(0, 0, 0, 0);
        if (handleImage != null) handleImage.color = new Color(0, 0, 0, 0);
    }

    public void MoveStick()
    {
        if (Prefs.GetInt(MoveStickKey, 0) != 0) return;
        if (background != null) background.anchoredPosition = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Turns a screen point into the background's anchored position inside the stick's area.</summary>
    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        if (baseRect == null || background == null) return Vector2.Zero;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(baseRect, screenPosition, cam, out var local))
        {
            var size = new Vector2(baseRect.rect.width, baseRect.rect.height);
            // Moves the origin from the base's pivot to the background's anchor. For a 400 by 300
            // base with a centred pivot and anchorMax (0, 0), local (-100, 50) becomes (100, 200).
            return local - background.anchorMax * size + baseRect.pivot * size;
        }
        return Vector2.Zero;
    }
}
