/*
 * Moves one panel between a resting pose and a closed pose using DOTween tweens. Awake records the
 * resting pose and puts the panel in the closed one; OpenPanel and CloseRoutine then animate
 * between them according to animationType. Both first stop the running tween through StopAnimation
 * and keep the new one in _anim, which also tells a waiting CloseRoutine whether its own tween is
 * still the current one. ClosePanel runs that routine on the panel itself, while another coroutine
 * can yield on CloseRoutine to wait for the end of the closing.
 */
using System.Collections;

/// <summary>
/// A panel that opens and closes with one of nine animations. It remembers its resting pose when created and
/// waits in its closed pose, hidden, unless it is the home panel.
/// </summary>
public class UIPanelController : Behaviour
{
    /// <summary>
    /// The numbers are explicit because Unity serializes an enum by its value; renumbering would
    /// change the animation of panels already set up.
    /// </summary>
    public enum AnimationType
    {
        SlideFromLeft = 0, SlideFromRight = 1, SlideFromTop = 2, SlideFromBottom = 3,
        ScaleFromButton = 4, ZoomCenter = 5, Fade = 6, RotatePop = 7, BounceDrop = 8,
    }

    public AnimationType animationType;
    public float duration = 0.5f;
    /// <summary>
    /// RotatePop's opening turn and both directions of BounceDrop use fixed eases instead of this
    /// one.
    /// </summary>
    public Ease easeType = Ease.OutBack;
    public Transform? openFromButton;
    public CanvasGroup? canvasGroup;
    public bool isHomePanel;
    public Vector3 originalPos;
    /// <summary>
    /// Set for the four slides only; BounceDrop works out its position above the screen each time
    /// it is needed.
    /// </summary>
    public Vector3 offScreenPos;
    public Vector3 originalScale;
    public Quaternion originalRot;
    /// <summary>
    /// Flips when an animation starts, not when it ends, so a panel that is still closing already
    /// counts as closed.
    /// </summary>
    private bool isOpen;
    private Tween? _anim;

    public bool IsOpen => isOpen;

    private static readonly Quaternion Tilted = Quaternion.Euler(0f, 0f, 90f);

    /// <summary>
    /// The resting pose has to be read before the switch below overwrites position, scale and
    /// rotation with the closed pose.
    /// </summary>
    protected override void Awake()
    {
        originalPos = transform.localPosition;
        originalScale = transform.localScale;
        originalRot = transform.localRotation;
        if (canvasGroup == null) canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

        // One full screen size is the slide distance: at a width of 1920, a panel resting at x = 0
        // waits at x = -1920 for SlideFromLeft.
        float w = Screen.width, h = Screen.height;
        switch (animationType)
        {
            case AnimationType.SlideFromLeft: offScreenPos = originalPos + new Vector3(-w, 0, 0); transform.localPosition = offScreenPos; break;
            case AnimationType.SlideFromRight: offScreenPos = originalPos + new Vector3(w, 0, 0); transform.localPosition = offScreenPos; break;
            case AnimationType.SlideFromTop: offScreenPos = originalPos + new Vector3(0, h, 0); transform.localPosition = offScreenPos; break;
            case AnimationType.SlideFromBottom: offScreenPos = originalPos + new Vector3(0, -h, 0); transform.localPosition = offScreenPos; break;
            case AnimationType.ScaleFromButton:
            case AnimationType.ZoomCenter: transform.localScale = Vector3.Zero; break;
            case AnimationType.Fade: canvasGroup.alpha = 0f; break;
            case AnimationType.RotatePop: transform.localScale = Vector3.Zero; transform.localRotation = Tilted; break;
            case AnimationType.BounceDrop: transform.localPosition = originalPos + new Vector3(0, h, 0); break;
        }

        if (!isHomePanel)
        {
            gameObject.SetActive(false);
            return;
        }
        // The home panel starts open, so the closed position, scale and alpha set above are undone
        // without an animation.
        isOpen = true;
        transform.localPosition = originalPos;
        transform.localScale = originalScale;
        canvasGroup.alpha = 1f;
    }

    public void OpenPanel()
    {
        isOpen = true;
        // Killing a running close first also drops its completion callback, which would otherwise
        // hide the panel again.
        StopAnimation();
        gameObject.SetActive(true);
        var t = transform;
        switch (animationType)
        {
            case AnimationType.SlideFromLeft:
            case AnimationType.SlideFromRight:
            case AnimationType.SlideFromTop:
            case AnimationType.SlideFromBottom:
                // No start position is set, so a slide reopened halfway through closing turns back
                // from where it is. The other kinds restart from their closed pose.
                _anim = t.DOLocalMove(originalPos, duration).SetEase(easeType);
                break;
            case AnimationType.ScaleFromButton:
                // The panel takes the button's world position and grows there, as only the scale
                // is animated; without a button it grows where it stands.
                if (openFromButton != null) t.position = openFromButton.position;
                goto case AnimationType.ZoomCenter;
            case AnimationType.ZoomCenter:
                t.localScale = Vector3.Zero;
                _anim = t.DOScale(originalScale, duration).SetEase(easeType);
                break;
            case AnimationType.Fade:
                canvasGroup!.alpha = 0f;
                _anim = canvasGroup.DOFade(1f, duration).SetEase(easeType);
                break;
            case AnimationType.RotatePop:
                t.localScale = Vector3.Zero;
                t.localRotation = Tilted;
                // Both tweens are joined, so growing and turning run at the same time, and the
                // sequence is stopped as one.
                _anim = DOTween.Sequence()
                    .Join(t.DOScale(originalScale, duration).SetEase(easeType))
                    .Join(t.DOLocalRotateQuaternion(originalRot, duration).SetEase(Ease.OutBack));
                break;
            case AnimationType.BounceDrop:
                t.localPosition = originalPos + new Vector3(0, Screen.height, 0);
                _anim = t.DOLocalMove(originalPos, duration).SetEase(Ease.OutBounce);
                break;
        }
    }

    public void ClosePanel() => StartCoroutine(CloseRoutine());

    /// <summary>Closes with the kind's animation and hides the panel when it completes; ends then.</summary>
    public IEnumerator CloseRoutine()
    {
        isOpen = false;
        StopAnimation();
        var t = transform;
        // The last arm serves BounceDrop. RotatePop turns on to -90 degrees after opening from
        // +90, so with a resting angle of 0 it keeps spinning the same way.
        Tween close = animationType switch
        {
            AnimationType.SlideFromLeft or AnimationType.SlideFromRight or AnimationType.SlideFromTop or AnimationType.SlideFromBottom =>
                t.DOLocalMove(offScreenPos, duration).SetEase(easeType),
            AnimationType.ScaleFromButton or AnimationType.ZoomCenter => t.DOScale(Vector3.Zero, duration).SetEase(easeType),
            AnimationType.Fade => canvasGroup!.DOFade(0f, duration).SetEase(easeType),
            AnimationType.RotatePop => DOTween.Sequence()
                .Append(t.DOScale(Vector3.Zero, duration).SetEase(easeType))
                .Join(t.DOLocalRotate(new Vector3(0, 0, -90f), duration).SetEase(easeType)),
            _ => t.DOLocalMove(originalPos + new Vector3(0, Screen.height, 0), duration).SetEase(Ease.InBack),
        };
        bool done = false;
        close.OnComplete(() =>
        {
            done = true;
            gameObject.SetActive(false);
        });
        // Set only after StopAnimation cleared the field, so the wait below can compare it with
        // its own tween; a later open or close changes it and ends the wait.
        _anim = close;
        // a panel reopened (or killed) meanwhile ends the wait as well
        while (!done && _anim == close && close.IsActive()) yield return null;
    }

    public void ClosePanelImmediate()
    {
        isOpen = false;
        StopAnimation();
        gameObject.SetActive(false);
    }

    /// <summary>A new animation replaces the running one, so a late close never hides a reopened panel.</summary>
    private void StopAnimation()
    {
        // The field is cleared before the kill, so a waiting CloseRoutine no longer finds its
        // tween there. Kill is a DOTween extension method and may be called on null.
        var running = _anim;
        _anim = null;
        running.Kill();
    }
}
