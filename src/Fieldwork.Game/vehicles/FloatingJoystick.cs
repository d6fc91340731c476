using System.Collections;

/// <summary>The axis argument of <see cref="JoystickNew.SnapFloat"/>.</summary>
public enum AxisOptions { Both = 0, Horizontal = 1, Vertical = 2 }

/// <summary>
/// An on-screen stick: turns the finger's offset from the background's centre into a value in the unit circle.
/// The base stick only tracks drags while active; <see cref="FloatingJoystick"/> is the one that becomes active.
/// </summary>
public class JoystickNew : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float handleRange = 1f;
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
        HandleRange = handleRange;
        DeadZone = deadZone;
        baseRect = transform as RectTransform;
        canvas = _playercontroller != null ? _playercontroller.MainCanvas : null;
        if (canvas == null) Debug.LogError("The Joystick is not placed inside a canvas");
        if (backgroundImage != null) background = backgroundImage.transform as RectTransform;
        if (handleImage != null) handle = handleImage.transform as RectTransform;
        cam = canvas != null && canvas.renderMode == RenderMode.ScreenSpaceCamera ? canvas.worldCamera : null;
        if (background != null) background.pivot = new Vector2(0.5f, 0.5f);
        if (handle != null)
        {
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
        input = new Vector2((eventData.position.X - centre.X) / (radius.X * scale), (eventData.position.Y - centre.Y) / (radius.Y * scale));
        float magnitude = input.Length();
        Vector2 normalised = magnitude > 0.00001f ? input / magnitude : Vector2.Zero;
        HandleInput(magnitude, normalised, radius, cam);
        if (handle != null) handle.anchoredPosition = input * radius * handleRange;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        EnsureStarted();
        OnDrag(eventData);
    }

    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam)
    {
        if (magnitude <= deadZone) input = Vector2.Zero;
        else if (magnitude > 1f) input = normalised;
    }

    /// <summary>−1, 0 or +1 for an axis by the stick's angle from straight up; other axes pass through.</summary>
    public float SnapFloat(float value, AxisOptions axis)
    {
        if (value == 0f) return 0f;
        float angle = input.LengthSquared() < 1e-30f ? 0f : Vec2Angle(input, new Vector2(0, 1));
        switch (axis)
        {
            case AxisOptions.Horizontal:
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
        return MathF.Acos(Math.Clamp(d, -1f, 1f)) * 180f / MathF.PI;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!isJoysticActive) return;
        isJoysticActive = false;
        if (background != null) background.anchoredPosition = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
        Prefs.SetInt(MoveStickKey, 1);
    }

    public virtual void ResetInput()
    {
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
            return local - background.anchorMax * size + baseRect.pivot * size;
        }
        return Vector2.Zero;
    }
}

/// <summary>The no-argument callback raised at each touch-down of a floating stick.</summary>
public delegate void OnJoystickTouchedCallback();

/// <summary>
/// A stick that jumps to wherever the player touches inside its area, tinted while touched. The keyboard (W/S/A/D
/// or the arrows) pushes it too while no finger holds it. It also eases the follow camera into a steeper, closer
/// view over grass.
/// </summary>
public class FloatingJoystick : JoystickNew
{
    public Color backgroundActiveColor = new(1, 1, 1, 1), backgroundDisableColor = new(1, 1, 1, 1);
    public Color handleActiveColor = new(1, 1, 1, 1), handleDisableColor = new(1, 1, 1, 1);
    public GameObject? pointerGameObject;
    public Vector2 defaultAnchoredPosition;
    public Animator? tutorialAnimator;
    public bool isTutorialDisplayed;
    public static event OnJoystickTouchedCallback? OnJoystickTouched;
    public float previousCamHeight, previousCamRotationX;
    public Camera? _camera;

    private bool _pointerHeld, _keyHeld;
    private Coroutine? _heightRoutine;

    protected override void StartUp()
    {
        base.StartUp();
        isJoysticActive = false;
        isTutorialDisplayed = false;
        tutorialAnimator = GetComponent<Animator>();
        Tint(false);
        if (background != null) defaultAnchoredPosition = background.anchoredPosition;
        _camera = Camera.main;
        var follow = _camera != null ? _camera.GetComponent<CameraFollow>() : null;
        if (follow != null) previousCamHeight = follow.camHeight;
        if (_camera != null) previousCamRotationX = _camera.transform.rotation.eulerAngles.X;
    }

    private void Tint(bool active)
    {
        if (backgroundImage != null) backgroundImage.color = active ? backgroundActiveColor : backgroundDisableColor;
        if (handleImage != null) handleImage.color = active ? handleActiveColor : handleDisableColor;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        EnsureStarted();
        if (!isTutorialDisplayed)
        {
            isTutorialDisplayed = true;
            if (tutorialAnimator != null) Destroy(tutorialAnimator);
            if (pointerGameObject != null) Destroy(pointerGameObject);
        }
        if (background != null) background.anchoredPosition = ScreenPointToAnchoredPosition(eventData.position);
        Tint(true);
        isJoysticActive = true;
        _pointerHeld = true;
        OnJoystickTouched?.Invoke();
        OnDrag(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        _pointerHeld = false;
        if (isJoysticActive)
        {
            isJoysticActive = false;
            if (background != null) background.anchoredPosition = defaultAnchoredPosition;
            if (handle != null) handle.anchoredPosition = defaultAnchoredPosition;
        }
        base.OnPointerUp(eventData);
    }

    public override void ResetInput()
    {
        base.ResetInput();
        Tint(false);
        if (background != null) background.anchoredPosition = defaultAnchoredPosition;
        if (handle != null) handle.anchoredPosition = defaultAnchoredPosition;
    }

    protected override void OnDisable()
    {
        _keyHeld = false;
        ResetInput();
    }

    /// <summary>Keyboard driving: the keys push the stick like a finger at the rest position would.</summary>
    protected override void Update()
    {
        if (_pointerHeld) return;
        float x = 0f, y = 0f;
        if (Fieldwork.Engine.Input.GetKey(KeyCode.W) || Fieldwork.Engine.Input.GetKey(KeyCode.UpArrow)) y += 1f;
        if (Fieldwork.Engine.Input.GetKey(KeyCode.S) || Fieldwork.Engine.Input.GetKey(KeyCode.DownArrow)) y -= 1f;
        if (Fieldwork.Engine.Input.GetKey(KeyCode.D) || Fieldwork.Engine.Input.GetKey(KeyCode.RightArrow)) x += 1f;
        if (Fieldwork.Engine.Input.GetKey(KeyCode.A) || Fieldwork.Engine.Input.GetKey(KeyCode.LeftArrow)) x -= 1f;
        var v = new Vector2(x, y);
        if (v != Vector2.Zero)
        {
            EnsureStarted();
            input = Vector2.Normalize(v);
            if (!_keyHeld) Tint(true);
            _keyHeld = true;
            isJoysticActive = true;
            if (handle != null && background != null) handle.anchoredPosition = input * background.sizeDelta / 2f * handleRange;
        }
        else if (_keyHeld)
        {
            _keyHeld = false;
            isJoysticActive = false;
            if (handle != null) handle.anchoredPosition = defaultAnchoredPosition;
            Tint(false);
        }
    }

    /// <summary>Over grass, pushing up closes in from above; otherwise the view returns to where it started.</summary>
    public void AdjustFieldOfViewOnTrigger(Collider other)
    {
        if (other == null || other.tag != "GrassCutTrigger") return;
        EnsureStarted();
        if (_camera == null) return;
        var t = _camera.transform;
        var e = t.rotation.eulerAngles;
        if (handle != null && handle.anchoredPosition.Y > 0f)
        {
            StartHeight(22f, 1f);
            _camera.DOFieldOfView(40f, 1f);
            t.DORotate(new Vector3(38f, e.Y, e.Z), 1f);
        }
        else
        {
            StartHeight(previousCamHeight, 1f);
            t.DORotate(new Vector3(previousCamRotationX, e.Y, e.Z), 1f);
            _camera.DOFieldOfView(55f, 1f);
        }
    }

    private void StartHeight(float target, float duration)
    {
        if (_heightRoutine != null) StopCoroutine(_heightRoutine);
        _heightRoutine = StartCoroutine(SmoothHeightChange(target, duration));
    }

    public IEnumerator SmoothHeightChange(float targetHeight, float duration)
    {
        var follow = _camera != null ? _camera.GetComponent<CameraFollow>() : null;
        if (follow == null) yield break;
        float start = follow.camHeight, elapsed = 0f;
        while (elapsed < duration)
        {
            follow.camHeight = start + (targetHeight - start) * Mathf.Clamp01(elapsed / duration);
            elapsed += Time.deltaTime;
            yield return null;
        }
        follow.camHeight = targetHeight;
    }
}
