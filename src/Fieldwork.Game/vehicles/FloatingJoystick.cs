/*
 * Turns touches and keys into one stick state, held in the inherited input and isJoysticActive,
 * and drives camera easing from the handle's position. StartUp records the resting place and
 * camera values that later resets return to, so the entry points that depend on them call
 * EnsureStarted first. A touch moves the background, then passes the event to the inherited drag
 * handling; the key polling in Update stands back while a finger is down.
 * AdjustFieldOfViewOnTrigger reads the handle and starts the height, angle and field of view
 * changes together.
 */
using System.Collections;

/// <summary>The axis argument of <see cref="JoystickNew.SnapFloat"/>.</summary>
public enum AxisOptions { Both = 0, Horizontal = 1, Vertical = 2 }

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
    /// <summary>
    /// Static, so it is raised for a touch on any floating stick, and a subscriber stays referenced
    /// until it unsubscribes.
    /// </summary>
    public static event OnJoystickTouchedCallback? OnJoystickTouched;
    public float previousCamHeight, previousCamRotationX;
    public Camera? _camera;

    /// <summary>
    /// These record who holds the stick: _pointerHeld blocks the keys, and _keyHeld lets Update
    /// spot the first frame of a key press and its release.
    /// </summary>
    private bool _pointerHeld, _keyHeld;
    private Coroutine? _heightRoutine;

    protected override void StartUp()
    {
        base.StartUp();
        isJoysticActive = false;
        isTutorialDisplayed = false;
        tutorialAnimator = GetComponent<Animator>();
        Tint(false);
        // Must be read before a touch moves the background, since it is the place the stick
        // returns to.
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
        // The first touch removes the tutorial animator and pointer; later touches skip this.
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
        // Comes after the background has moved, so the drag handling works with its new place.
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
        // Forgets the held key, so a key still down after re-enabling counts as a new press and
        // tints the stick again.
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
        // Opposite keys cancel to zero and count as no key, which leads to the release branch
        // below.
        if (v != Vector2.Zero)
        {
            EnsureStarted();
            // Gives diagonals the same length as single directions: W and D together become about
            // (0.71, 0.71).
            input = Vector2.Normalize(v);
            if (!_keyHeld) Tint(true);
            _keyHeld = true;
            isJoysticActive = true;
            // Full deflection is half the background's size times handleRange: W on a 200 high
            // background with a range of 1 puts the handle at (0, 100).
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
        // The handle's height stands for pushing up, so touch and keys both work here.
        if (handle != null && handle.anchoredPosition.Y > 0f)
        {
            StartHeight(22f, 1f);
            _camera.DOFieldOfView(40f, 1f);
            // Only the tilt is given a new target; the other two angles are those read at this
            // call.
            t.DORotate(new Vector3(38f, e.Y, e.Z), 1f);
        }
        else
        {
            StartHeight(previousCamHeight, 1f);
            t.DORotate(new Vector3(previousCamRotationX, e.Y, e.Z), 1f);
            // Height and tilt return to the recorded values, but the field of view goes to a fixed
            // 55.
            _camera.DOFieldOfView(55f, 1f);
        }
    }

    private void StartHeight(float target, float duration)
    {
        // Stops the running ease first, as two of them would write camHeight in turn and make the
        // view jitter.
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
            // Linear from the height at the start: from 10 to 22 over 1 s it is 16 after 0.5 s.
            follow.camHeight = start + (targetHeight - start) * Mathf.Clamp01(elapsed / duration);
            elapsed += Time.deltaTime;
            yield return null;
        }
        // The loop ends before writing the full value, so the exact target is set here. With a
        // duration of 0 this is the only write.
        follow.camHeight = targetHeight;
    }
}
