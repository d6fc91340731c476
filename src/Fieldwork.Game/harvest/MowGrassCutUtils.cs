/// <summary>Terrain look-ups for the mower.</summary>
public static class MowGrassCutUtils
{
    /// <summary>Shared hit buffer of every terrain search, so a search allocates no hit array.</summary>
    public static readonly RaycastHit[] raycastHits = new RaycastHit[8];

    /// <summary>The terrains met by a sphere swept straight down from <paramref name="point"/>, in hit order.</summary>
    public static List<Terrain> DetectTerrain(Vector3 point, float radius, float distance, int layerMask)
    {
        var result = new List<Terrain>();
        DetectTerrain(point, radius, distance, layerMask, result);
        return result;
    }

    /// <summary>The same search into <paramref name="result"/> (cleared first): the mower searches every step.</summary>
    public static void DetectTerrain(Vector3 point, float radius, float distance, int layerMask, List<Terrain> result)
    {
        result.Clear();
        int n = Physics.SphereCastNonAlloc(point, radius, Vector3.down, raycastHits, distance, layerMask, QueryTriggerInteraction.UseGlobal);
        for (int i = 0; i < n; i++)
        {
            var c = raycastHits[i].collider;
            var t = c != null ? c.GetComponent<Terrain>() : null;
            if (t != null) result.Add(t);
        }
    }

    public static List<Terrain> DetectTerrain(GameObject obj, float radius, float distance, int layerMask) =>
        DetectTerrain(obj.transform.position + new Vector3(0f, 2f, 0f), radius, distance, layerMask);

    public static Vector3 GetWorldPositionOnTerrain(Terrain terrain, int x, int z, float multiplierX, float multiplierZ)
    {
        var tp = terrain.GetPosition();
        float wx = x / multiplierX + tp.X, wz = z / multiplierZ + tp.Z;
        return new Vector3(wx, terrain.SampleHeight(new Vector3(wx, 0f, wz)) + tp.Y, wz);
    }

    public static float GetWorldHeightOnTerrain(Terrain terrain, Vector3 point) => terrain.SampleHeight(point) + terrain.GetPosition().Y;
}
