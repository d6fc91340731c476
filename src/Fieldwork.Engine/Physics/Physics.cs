/*
 * Static front for scene queries and global physics settings, all forwarded to the current
 * engine's PhysicsSystem. The overloads funnel into a few methods that run one system query into a
 * list and then return the first hit, a copied array, a count or a yes/no. Single-hit,
 * non-allocating and check queries mostly share one reused list per thread for hits and one for
 * overlaps, so a result has to be read out before the same thread queries again. Casts rely on the
 * system having sorted the hits by distance.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// Scene queries and global physics settings. Masks default to <see cref="LayerMask.DefaultRaycastLayers"/>
/// (every layer but "Ignore Raycast"); triggers are hit unless the query or <see cref="queriesHitTriggers"/>
/// says otherwise. Casts report hits nearest first (ties in creation order); overlaps report colliders in
/// creation order. A cast that starts inside a collider hits it at distance 0.
/// </summary>
public static class Physics
{
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;
    public const int AllLayers = LayerMask.AllLayers;
    /// <summary>
    /// A mask with one bit set, not a layer number, so it can be combined with other masks.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << LayerMask.IgnoreRaycast;

    /// <summary>
    /// Looked up on every use, so calls follow whichever engine is current instead of holding on to
    /// an old one.
    /// </summary>
    private static PhysicsSystem Sys => Engine.Current.GetSystem<PhysicsSystem>();
    /// <summary>
    /// One list per thread, created on first use. A static initialiser would run for one thread
    /// only, which is why the getter below creates it.
    /// </summary>
    [ThreadStatic] private static List<RaycastHit>? _hits;
    /// <summary>
    /// Reading the property empties the list, so it must be read once per query and kept in a
    /// local. Reading it a second time to look at the results would find nothing.
    /// </summary>
    private static List<RaycastHit> Hits { get { var l = _hits ??= new(); l.Clear(); return l; } }
    [ThreadStatic] private static List<Collider>? _overlaps;
    /// <summary>The overlap queries' reused result list (checks and non-allocating queries run every step).</summary>
    private static List<Collider> Overlaps { get { var l = _overlaps ??= new(); l.Clear(); return l; } }

    public static Vector3 gravity { get => Sys._gravity; set => Sys._gravity = value; }
    public static bool queriesHitTriggers { get => Sys._queriesHitTriggers; set => Sys._queriesHitTriggers = value; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Sys.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Sys.GetIgnoreLayerCollision(layer1, layer2);
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => Sys.IgnoreCollision(a, b, ignore);

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Collects every hit along the ray and takes the first, which is the nearest after the
        // system's sort. A zero direction yields no hits, so hitInfo is default and the result
        // false.
        var hits = Hits;
        Sys.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, hits);
        hitInfo = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Returns every accepted collider along the ray, nearest first, and an empty array when there
    /// is none.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = Hits;
        Sys.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, hits);
        // The copy is needed because the next query on this thread empties and refills the shared
        // list.
        return hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with the nearest hits and returns how many it holds.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // All hits are gathered and sorted before copying, so a short results array receives the
        // nearest ones rather than the first found.
        var hits = Hits;
        Sys.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, hits);
        return CopyOut(hits, results);
    }

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The direction is passed unnormalised because the system normalises it, while the length
    /// becomes the maximum distance. From (0,0,0) to (0,0,5) that is a ray along Z of length 5.
    /// When start equals end the direction is zero and nothing is hit.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(start, end - start, out hitInfo, (end - start).Length(), layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    // ---- sphere casts ----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Same pattern as Raycast: the sorted list's first entry is the earliest contact of the
        // moving sphere.
        var hits = Hits;
        Sys.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, hits);
        hitInfo = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Like RaycastAll, but a collider counts when the sphere touches it on its way, even if the
    /// centre line misses it.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = Hits;
        Sys.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, hits);
        return hits.ToArray();
    }

    /// <summary>Sweeps a sphere and fills <paramref name="results"/> (nearest first, colliders that already
    /// overlap the start at distance 0) up to its length; returns the number written.</summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = Hits;
        Sys.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, hits);
        return CopyOut(hits, results);
    }

    public static int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastNonAlloc(ray.origin, radius, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- overlaps ----

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // A fresh list rather than the shared one. The default mask here is AllLayers, so unlike
        // casts and CheckSphere it includes the "Ignore Raycast" layer.
        var list = new List<Collider>();
        Sys.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, list);
        return list.ToArray();
    }

    /// <summary>
    /// Writes at most results.Length colliders and returns the number written. With 5 overlaps and
    /// room for 3, the 3 created first are kept and 3 is returned; entries beyond the count keep
    /// their old content.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = Overlaps;
        Sys.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, list);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        // Emptied straight after use, so the per-thread list does not keep colliders alive until
        // the next overlap query.
        list.Clear();
        return n;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Gathers all overlaps and tests whether there are any; the count is read before the list
        // is emptied.
        var list = Overlaps;
        Sys.Overlap(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction, list);
        bool any = list.Count > 0;
        list.Clear();
        return any;
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        // The orientation is normalised because a quaternion of another length would not describe
        // a pure rotation. The extents are half sizes: (0.5, 0.5, 0.5) is a unit cube.
        Sys.Overlap(WorldShape.Box(center, Quaternion.Normalize(orientation), halfExtents), layerMask, queryTriggerInteraction, list);
        return list.ToArray();
    }

    /// <summary>
    /// Axis-aligned form with the default mask and trigger setting.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// Built on OverlapBox, so each call allocates a list and an array, unlike CheckSphere.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction).Length > 0;

    /// <summary>
    /// Copies the leading hits that fit and returns their number; 4 hits into an array of 2 gives
    /// 2. Later slots are left untouched, so callers must go by the count.
    /// </summary>
    private static int CopyOut(List<RaycastHit> hits, RaycastHit[] results)
    {
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }
}
