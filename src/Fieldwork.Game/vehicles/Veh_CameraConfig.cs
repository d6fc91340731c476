using System.Collections;

/// <summary>
/// Distance, height, pitch and field-of-view presets of the player's vehicle camera for driving with or without
/// a trolley; a requested preset glides in over <see cref="transitionTime"/> after a short wait.
/// </summary>
public class Veh_CameraConfig : Behaviour
{
    public VehicleSceneManager? sceneManager;
    public bool automatic = true;
    public float distance = 10f;
    public float height = 5f;
    public float transitionTime = 1.5f;
    /// <summary>The last requested preset.</summary>
    public bool trolleyValues;
    public float distanceWithTrolley = 15.5f;
    public float heightWithTrolley = 2.5f;
    public float tpsMinimumFOV = 25f;
    public float tpsMaximumFOV = 25f;
    public float pitchAngle = 30f;

    private VehicleCamera? ActiveCamera => (sceneManager ?? VehicleSceneManager.instance)?.activePlayerCamera;

    protected override void OnEnable()
    {
        if (!automatic) CameraSettingsForTrolley(trolleyValues);
    }

    /// <summary>Requests the trolley preset or the plain one; an earlier request still waiting is kept.</summary>
    public void CameraSettingsForTrolley(bool isTrolley)
    {
        trolleyValues = isTrolley;
        StartCoroutine(Preset(isTrolley));
    }

    private IEnumerator Preset(bool isTrolley)
    {
        if (isTrolley)
        {
            yield return new WaitForSeconds(1.5f);
            StartTransition(distanceWithTrolley, heightWithTrolley, transitionTime);
            SetFOV();
        }
        else
        {
            yield return new WaitForSeconds(1f);
            StartTransition(distance, height, transitionTime);
        }
    }

    /// <summary>Sets the active camera's distance and height at once.</summary>
    public void SetCameraSettings()
    {
        var c = ActiveCamera;
        if (c == null) return;
        c.tpsDistance = distance;
        c.tpsHeight = height;
    }

    public void SetFOV()
    {
        var c = ActiveCamera;
        if (c == null) return;
        c.tpsMinimumFOV = tpsMinimumFOV;
        c.tpsMaximumFOV = tpsMaximumFOV;
    }

    public void StartTransition(float newDistance, float newHeight, float transitionTime) =>
        StartCoroutine(SmoothTransition(newDistance, newHeight, transitionTime));

    private IEnumerator SmoothTransition(float targetDistance, float targetHeight, float duration)
    {
        var c = ActiveCamera;
        if (c == null) yield break;
        float d0 = c.tpsDistance, h0 = c.tpsHeight, p0 = c.tpsPitchAngle;
        float elapsed = 0f;
        while (true)
        {
            if (!c.IsAlive()) yield break;
            if (elapsed >= duration)
            {
                c.tpsDistance = targetDistance;
                c.tpsHeight = targetHeight;
                c.tpsPitchAngle = pitchAngle;
                yield break;
            }
            elapsed += Time.deltaTime;
            float t = Mathf.Clamp01(elapsed / duration);
            c.tpsDistance = d0 + (targetDistance - d0) * t;
            c.tpsHeight = h0 + (targetHeight - h0) * t;
            c.tpsPitchAngle = p0 + t * (pitchAngle - p0);
            yield return null;
        }
    }
}
