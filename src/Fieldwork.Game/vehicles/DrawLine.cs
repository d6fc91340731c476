using System.Collections;

/// <summary>
/// A dotted line from <see cref="pointA"/> to <see cref="pointB"/>, redrawn every <see cref="refreshRate"/>
/// seconds: dots of <see cref="dotLength"/> every <see cref="dotSpacing"/>. While an end is missing the line keeps
/// its last shape; with a spacing of 0 or less nothing is drawn.
/// </summary>
public class DrawLine : Behaviour
{
    public Transform? pointA;
    public Transform? pointB;
    public float dotSpacing = 0.5f;
    public float dotLength = 0.05f;
    public float refreshRate = 0.05f;
    private LineRenderer? lineRenderer;

    private Vector3[] _points = new Vector3[32];
    private bool _warned;

    protected override void Start()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer == null)
        {
            Debug.LogError($"{name}: a dotted line needs its own line renderer; nothing is drawn.");
            return;
        }
        lineRenderer.dashed = true;
        StartCoroutine(UpdateDottedLine());
    }

    private IEnumerator UpdateDottedLine()
    {
        while (true)
        {
            DrawDottedLine();
            yield return new WaitForSeconds(refreshRate);
        }
    }

    public void DrawDottedLine()
    {
        if (lineRenderer == null || pointA == null || pointB == null || !pointA.IsAlive() || !pointB.IsAlive()) return;
        if (!(dotSpacing > 0f))
        {
            if (!_warned) Debug.LogWarning($"{name}: the dot spacing must be greater than 0 (is {dotSpacing}); the line is not drawn.");
            _warned = true;
            lineRenderer.positionCount = 0;
            return;
        }
        var a = pointA.position;
        var b = pointB.position;
        float d = Vector3.Distance(a, b);
        var u = d > 0.00001f ? (b - a) / d : Vector3.Zero;
        int dots = (int)MathF.Ceiling(d / dotSpacing);
        int n = 2 * dots;
        if (_points.Length < n) _points = new Vector3[Math.Max(n, _points.Length * 2)];
        for (int k = 0; k < dots; k++)
        {
            float t = k * dotSpacing;
            _points[2 * k] = a + u * t;
            _points[2 * k + 1] = a + u * (t + dotLength);
        }
        lineRenderer.positionCount = n;
        lineRenderer.SetPositions(_points);
    }
}
