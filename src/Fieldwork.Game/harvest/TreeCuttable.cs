/*
 * Runs a one-time felling animation: CutTree starts a coroutine that shakes treeVisual around its
 * starting rotation, turns it to the fallen rotation, waits briefly and destroys the component's
 * whole object. Progress is measured in elapsed frame time, so the durations are in game seconds.
 */
using System.Collections;

/// <summary>A tree that shakes, falls over and is removed when <see cref="CutTree"/> is called.</summary>
public class TreeCuttable : Behaviour
{
    public Transform? treeVisual;
    public float shakeDuration = 1f;
    public float shakeIntensity = 5f;
    public float fallAngle = 90f;
    public float fallDuration = 0.6f;
    public Vector3 fallDirection = new(0f, 0f, 1f);
    private bool isCutting;

    public void CutTree()
    {
        if (isCutting || treeVisual == null) return;
        isCutting = true;
        StartCoroutine(ShakeAndFallRoutine());
    }

    private IEnumerator ShakeAndFallRoutine()
    {
        var visual = treeVisual!;
        var r0 = visual.localRotation;
        float elapsed = 0f;
        while (elapsed < shakeDuration)
        {
            elapsed += Time.deltaTime;
            float a = shakeIntensity * (1f - elapsed / shakeDuration);
            // The visual can be destroyed between frames, so it is checked again after each resume
            // before its rotation is written.
            if (!visual.IsAlive()) yield break;
            visual.localRotation = r0 * Quaternion.Euler(MathF.Sin(30f * elapsed) * a, 0f, MathF.Cos(35f * elapsed) * a);
            yield return null;
        }
        if (!visual.IsAlive()) yield break;
        visual.localRotation = r0;
        var dir = fallDirection.Length() > 1e-5f ? Vector3.Normalize(fallDirection) : Vector3.Zero;
        // The unit direction is scaled into Euler degrees: (0, 0, 1) with fallAngle 90 gives (0,
        // 0, 90), a quarter turn about Z.
        var e = dir * fallAngle;
        var target = Quaternion.Euler(e.X, e.Y, e.Z);
        elapsed = 0f;
        while (elapsed < fallDuration)
        {
            elapsed += Time.deltaTime;
            if (!visual.IsAlive()) yield break;
            // The cap at 1 keeps the final, overshooting frame from passing the target.
            visual.localRotation = Quaternion.Slerp(r0, target, Math.Min(1f, elapsed / fallDuration));
            yield return null;
        }
        if (visual.IsAlive()) visual.localRotation = target;
        yield return new WaitForSeconds(0.3f);
        EngineObject.Destroy(gameObject);
    }
}
