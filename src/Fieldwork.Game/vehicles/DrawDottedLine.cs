/// <summary>
/// Draws a dashed line from <see cref="startPointObject"/> to <see cref="endPointObject"/> every frame: dashes of
/// <see cref="dashLength"/> with gaps of <see cref="spaceLength"/>, two positions per dash. A last dash that would
/// run past the end stops at the end point. With a dash plus gap of 0 or less nothing is drawn.
/// </summary>
public class DrawDottedLine : Behaviour
{
    public LineRenderer? lineRenderer;
    public GameObject? startPointObject;
    public GameObject? endPointObject;
    public float dashLength = 0.5f;
    public float spaceLength = 0.5f;
    public Material? customMaterial;

    public const float Width = 0.05f;
    private bool _warned;

    protected override void Start()
    {
        if (lineRenderer == null) return;
        if (customMaterial != null) lineRenderer.material = customMaterial;
        else Debug.LogError("Custom Material not assigned!");
        lineRenderer.startWidth = Width;
        lineRenderer.endWidth = Width;
        lineRenderer.dashed = true;
    }

    protected override void Update() => DrawDashedLine();

    public void DrawDashedLine()
    {
        if (lineRenderer == null || startPointObject == null || endPointObject == null
            || !startPointObject.IsAlive() || !endPointObject.IsAlive()) return;
        float p = dashLength + spaceLength;
        if (!(p > 0f))
        {
            // stepping by nothing would never reach the end point
            if (!_warned) Debug.LogWarning($"{name}: dash plus space must be greater than 0 (is {p}); the line is not drawn.");
            _warned = true;
            lineRenderer.positionCount = 0;
            return;
        }
        var s = startPointObject.transform.position;
        var e = endPointObject.transform.position;
        float d = Vector3.Distance(s, e);
        var u = d > 0.00001f ? (e - s) / d : Vector3.Zero;
        // the dash count is worked out once, so no position is written past the count
        int dashes = (int)MathF.Ceiling(d / p);
        lineRenderer.positionCount = 2 * dashes;
        for (int k = 0; k < dashes; k++)
        {
            float t = k * p;
            lineRenderer.SetPosition(2 * k, s + u * t);
            float end = t + dashLength;
            lineRenderer.SetPosition(2 * k + 1, end < d ? s + u * end : e);
        }
    }
}
