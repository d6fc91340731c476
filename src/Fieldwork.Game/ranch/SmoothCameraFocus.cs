using System.Collections;

/// <summary>
/// The station camera: activating its object flies the view to the station the player goes to next, holds it
/// there and flies back. While it flies the gameplay camera and the on-foot controls are off; at the end they
/// come back and the object switches itself off, ready for the next activation.
/// </summary>
public class SmoothCameraFocus : Behaviour
{
    public Camera? parentCam;
    public Transform? target;
    public float moveDuration = 2f;
    public float stayDuration = 2f;
    public float distanceFromTarget = 5f;
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;

    protected override void OnEnable()
    {
        if (parentCam != null)
        {
            var hub = AllManagers.instance;
            if (hub != null)
            {
                target = hub.viewTarget;
                stayDuration = hub.stayViewDuration;
            }
            if (target == null)
            {
                // nothing to look at: leave the player's view and controls as they are
                gameObject.SetActive(false);
                return;
            }
            parentCam.enabled = false;
            if (hub?.characterControlCanvase != null) hub.characterControlCanvase.enabled = false;
        }
        if (target != null) StartCoroutine(FocusOnTarget());
    }

    public IEnumerator FocusOnTarget()
    {
        _startPosition = transform.position;
        _startRotation = transform.rotation;
        var station = target!;
        var forward = station.forward;
        var toPos = station.position - forward * distanceFromTarget;
        var toRot = Quat.LookRotation(forward, Vector3.UnitY);

        yield return StartCoroutine(MoveCamera(transform.position, toPos, transform.rotation, toRot, moveDuration));
        yield return new WaitForSeconds(stayDuration);
        yield return StartCoroutine(MoveCamera(transform.position, _startPosition, transform.rotation, _startRotation, moveDuration));

        if (parentCam != null)
        {
            parentCam.enabled = true;
            var canvas = AllManagers.instance?.characterControlCanvase;
            if (canvas != null) canvas.enabled = true;
        }
        gameObject.SetActive(false);
    }

    /// <summary>One eased flight between two poses; the last step lands exactly on the destination.</summary>
    public IEnumerator MoveCamera(Vector3 fromPos, Vector3 toPos, Quaternion fromRot, Quaternion toRot, float duration)
    {
        float t = 0f;
        while (t < 1f)
        {
            t = duration > 0f ? t + Time.deltaTime / duration : 1f;
            float s = Smooth(t);
            transform.SetPositionAndRotation(Vector3.Lerp(fromPos, toPos, s), Quaternion.Slerp(fromRot, toRot, s));
            yield return null;
        }
    }

    /// <summary>The flight's easing: smoothstep of the clamped progress.</summary>
    public static float Smooth(float t)
    {
        float c = Mathf.Clamp01(t);
        return c * c * (3f - 2f * c);
    }
}
