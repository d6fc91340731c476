/// <summary>The shape a mower cuts.</summary>
public enum MowGrassCutShape { Circle = 0, Sector = 1, Rect = 2 }

/// <summary>Whether a cut clears every counted layer or one layer.</summary>
public enum MowGrassCutTpye { AllLayers = 0, OneLayer = 1 }

/// <summary>When a cutter cuts: once when enabled, each frame, after each frame's updates, or only on request.</summary>
public enum MowGrassProcessingType { OnEnable = 0, Update = 1, LateUpdate = 2, Manual = 3 }

/// <summary>
/// The mower's cutting head: finds the terrains under it and asks their managers to cut at its cut point.
/// </summary>
public class MowGrassCutter : Behaviour
{
    public int terrainLayer = ~0;
    public MowGrassProcessingType processingType = MowGrassProcessingType.OnEnable;
    /// <summary>
    /// Game seconds that must be exceeded between cuts in the Update and LateUpdate modes; the
    /// other modes ignore it.
    /// </summary>
    public float updateStep = 0.1f;
    public MowGrassCutTpye cutType = MowGrassCutTpye.AllLayers;
    /// <summary>
    /// Read only when cutType is not AllLayers.
    /// </summary>
    public int cutLayer;
    public MowGrassCutShape cutShape = MowGrassCutShape.Circle;
    /// <summary>
    /// Used by the circle and sector shapes; the rectangle takes width and length instead.
    /// </summary>
    public float radius = 3f;
    public float degree = 90f;
    public float width = 2f;
    public float length = 4f;
    private readonly List<Terrain> _terrains = new();
    public float maxHeight = 3f;
    public float centerOffsetX;
    public float centerOffsetZ;
    public float m_LastUpdateTime;

    protected override void OnEnable()
    {
        // Starting the clock here makes the first timed cut wait more than updateStep after
        // enabling, and enabling again restarts that wait.
        m_LastUpdateTime = Time.time;
        if (processingType == MowGrassProcessingType.OnEnable) CutGrassByType();
    }

    protected override void Update()
    {
        if (processingType == MowGrassProcessingType.Update) Step();
    }

    protected override void LateUpdate()
    {
        if (processingType == MowGrassProcessingType.LateUpdate) Step();
    }

    private void Step()
    {
        // The comparison is strict: with updateStep set to 0.5, exactly 0.5 elapsed is skipped and
        // 0.52 cuts.
        if (Time.time - m_LastUpdateTime <= updateStep) return;
        CutGrassByType();
        // The clock restarts from the current time rather than advancing by updateStep, so a long
        // frame causes one cut, not several to catch up.
        m_LastUpdateTime = Time.time;
    }

    /// <summary>One cutting pass at the mower's current place.</summary>
    public void Cut() => CutGrassByType();

    public void CutGrassByType()
    {
        // The search sphere starts 2 units above the mower and has its own radius of 10, separate
        // from the cut radius, so it can find terrains that the cut shape does not reach.
        MowGrassCutUtils.DetectTerrain(transform.position + new Vector3(0f, 2f, 0f), 10f, 1000f, terrainLayer, _terrains);
        foreach (var terrain in _terrains)
        {
            var manager = terrain.GetComponent<MowGrassCutManager>();
            if (manager == null || !manager.isActiveAndEnabled) return;
            var t = transform;
            // The offsets follow the mower's own axes: at (10, 0, 5) facing +Z, centerOffsetX 1
            // and centerOffsetZ 2 give (11, 0, 7).
            var point = t.position + t.forward * centerOffsetZ + t.right * centerOffsetX;
            // The vertical gap counts in both directions: with maxHeight 3 over ground at 12,
            // points at 15 and 9 pass and 15.5 does not.
            if (MathF.Abs(point.Y - MowGrassCutUtils.GetWorldHeightOnTerrain(terrain, point)) > maxHeight) return;
            switch (cutShape)
            {
                case MowGrassCutShape.Circle: CutGrassByCircle(manager, point); break;
                case MowGrassCutShape.Sector: CutGrassBySector(manager, point); break;
                case MowGrassCutShape.Rect: CutGrassByRect(manager, point); break;
            }
        }
    }

    public void CutGrassByCircle(MowGrassCutManager manager, Vector3 point)
    {
        if (cutType == MowGrassCutTpye.AllLayers) manager.CutAllGrassByCircle(point, transform.forward, radius);
        else manager.CutGrassByCircle(cutLayer, point, transform.forward, radius);
    }

    public void CutGrassBySector(MowGrassCutManager manager, Vector3 point)
    {
        if (cutType == MowGrassCutTpye.AllLayers) manager.CutAllGrassBySector(point, transform.forward, radius, degree);
        else manager.CutGrassBySector(cutLayer, point, transform.forward, radius, degree);
    }

    public void CutGrassByRect(MowGrassCutManager manager, Vector3 point)
    {
        if (cutType == MowGrassCutTpye.AllLayers) manager.CutAllGrassByRect(point, transform.forward, width, length);
        else manager.CutGrassByRect(cutLayer, point, transform.forward, width, length);
    }
}
