/*
 * Checks the physics layer against known geometry: resting on terrain, trigger and collision
 * callbacks, scene queries, layer filtering, drag and hinge limits. Tests create an
 * EngineTestHost, place shapes through the Box and terrain helpers, advance frames and compare the
 * result with values worked out from sizes and positions. Callbacks are observed by two small
 * components: ContactLog keeps a text history and StayCheck validates a report while its callback
 * is running. Frames last 1/60 s and physics steps 0.02 s, so a frame may contain no physics step.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.PhysicsSuite;

/// <summary>Records the trigger and collision callbacks it receives.</summary>
public sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Entries are a verb and the other object's name, in order of arrival. Nothing clears the
    /// list, so later counts in a test include earlier phases.
    /// </summary>
    public readonly List<string> Events = new();
    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
    protected override void OnTriggerStay(Collider other) => Events.Add("stay " + other.name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
    protected override void OnCollisionEnter(Collision c) => Events.Add("hit " + c.gameObject.name);
    /// <summary>
    /// Matches the whole entry, so object names in a test must be distinct for the count to mean
    /// one object.
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}

/// <summary>Checks every resting-contact report it receives against its own side while the report is live.</summary>
public sealed class StayCheck : Behaviour
{
    public int Reports, Wrong;
    protected override void OnCollisionStay(Collision c)
    {
        Reports++;
        // The contactCount test matters because All is true for an empty set, so a report without
        // contacts would otherwise pass.
        bool ok = c.thisCollider == GetComponent<Collider>() && c.collider != c.thisCollider && c.contactCount > 0 &&
            c.contacts.All(p => p.thisCollider == c.thisCollider && p.otherCollider == c.collider);
        if (!ok) Wrong++;
    }
}

public class PhysicsTests
{
    /// <summary>
    /// Size goes on the collider and the transform keeps its scale of one, so half the size is the
    /// distance from centre to face. Without a body the box is static.
    /// </summary>
    private static GameObject Box(string name, Vector3 pos, Vector3 size, bool body = false, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var bc = go.AddComponent<BoxCollider>();
        bc.size = size;
        bc.isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>
    /// Makes smooth hills whose normalised heights stay between 0.05 and 0.45, which is 0.4 to 3.6
    /// m at the default height of 8. The default 65 samples across 64 m lie 1 m apart. The array is
    /// indexed row first, as [z, x].
    /// </summary>
    internal static TerrainData HillData(int res = 65, float sizeXZ = 64f, float height = 8f)
    {
        var data = new TerrainData { heightmapResolution = res, size = new Vector3(sizeXZ, height, sizeXZ) };
        var h = new float[res, res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                h[z, x] = 0.25f + 0.2f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.11f);
        data.SetHeights(0, 0, h);
        return data;
    }

    internal static Terrain MakeTerrain(TerrainData data, Vector3 position)
    {
        var go = new GameObject("Terrain");
        go.transform.position = position;
        var t = go.AddComponent<Terrain>();
        t.terrainData = data;
        go.AddComponent<TerrainCollider>();
        return t;
    }

    [Fact]
    public void A_body_dropped_on_the_terrain_comes_to_rest_on_its_surface()
    {
        using var host = new EngineTestHost();
        var terrain = MakeTerrain(HillData(), new Vector3(-32, -2, -32));
        // dropped over the flat bottom of a valley, so the resting face lies on the surface rather than
        // bridging a slope whose curvature alone would put its middle a centimetre off
        var box = Box("crate", new Vector3(-21.5f, 8, -3.4f), new Vector3(0.4f, 0.4f, 0.4f), body: true);
        // At local x 10.5 the sine is about 1 and at local z 28.6 the cosine is about -1. The
        // normalised height is therefore 0.05, or 0.4 m, which the terrain's offset of -2 brings
        // to a world height of -1.6.
        box.GetComponent<Rigidbody>()!.mass = 5;
        host.Advance(4f);
        var rb = box.GetComponent<Rigidbody>()!;
        Assert.True(rb.velocity.Length() < 0.05f, $"still moving {rb.velocity}");
        // the middle of the face it rests on lies on the surface
        var t = box.transform;
        // The crate may have tumbled, so the face it rests on is found as the local axis, of
        // either sign, that points lowest. Half of the 0.4 size then leads from the centre to that
        // face.
        var down = new[] { t.up, -t.up, t.right, -t.right, t.forward, -t.forward }.MinBy(a => a.Y);
        var face = t.position + down * 0.2f;
        // SampleHeight is relative to the terrain's own origin, so the terrain's Y is added to get
        // a world height.
        float ground = terrain.SampleHeight(face) + terrain.GetPosition().Y;
        Assert.InRange(face.Y - ground, -0.01f, 0.01f);
    }

    [Fact]
    public void Triggers_report_enter_stay_exit_to_disabled_components_and_nothing_on_disable()
    {
        using var host = new EngineTestHost();
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        zoneLog.enabled = false; // contacts still arrive
        var mover = Box("mover", new Vector3(5, 0, 0), Vector3.One, body: true);
        var rb = mover.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        var moverLog = mover.AddComponent<ContactLog>();

        host.Step(3);
        Assert.Empty(zoneLog.Events);

        mover.transform.position = new Vector3(0.5f, 0, 0); // moved by its transform
        // About five physics steps fit into 0.1 s: one to enter and the rest to stay, hence at
        // least three stays.
        host.Advance(0.1f);
        Assert.Equal("enter mover", zoneLog.Events[0]);
        Assert.Equal(1, zoneLog.Count("enter mover"));
        Assert.True(zoneLog.Count("stay mover") >= 3);
        Assert.Equal(1, moverLog.Count("enter zone"));

        mover.transform.position = new Vector3(5, 0, 0);
        host.Advance(0.1f);
        Assert.Equal(1, zoneLog.Count("exit mover"));
        Assert.Equal(1, moverLog.Count("exit zone"));

        // back in, then the zone's collider is switched off: no exit
        mover.transform.position = Vector3.Zero;
        host.Advance(0.1f);
        Assert.Equal(2, zoneLog.Count("enter mover"));
        zone.GetComponent<BoxCollider>()!.enabled = false;
        host.Advance(0.1f);
        // Still one, left over from the earlier move out: switching the collider off added no exit
        // on either side.
        Assert.Equal(1, zoneLog.Count("exit mover"));
        Assert.Equal(1, moverLog.Count("exit zone"));

        // re-enabling while still overlapping enters again; hiding the mover ends it silently too
        zone.GetComponent<BoxCollider>()!.enabled = true;
        host.Advance(0.1f);
        Assert.Equal(3, zoneLog.Count("enter mover"));
        mover.SetActive(false);
        host.Advance(0.1f);
        Assert.Equal(1, zoneLog.Count("exit mover"));
    }

    [Fact]
    public void A_static_trigger_sees_a_collider_placed_by_its_transform()
    {
        using var host = new EngineTestHost();
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var wall = Box("wall", new Vector3(10, 0, 0), Vector3.One);
        host.Step(2);
        // The zone reaches x = 1 and the moved wall starts at 0.7, so they overlap by 0.3. Neither
        // object has a Rigidbody.
        wall.transform.position = new Vector3(1.2f, 0, 0);
        host.Step(2);
        Assert.Equal(1, log.Count("enter wall"));
    }

    [Fact]
    public void Raycast_reports_the_nearest_hit_and_the_default_mask_skips_ignore_raycast()
    {
        using var host = new EngineTestHost();
        var far = Box("far", new Vector3(0, 0, 10), Vector3.One);
        var near = Box("near", new Vector3(0, 0, 5), Vector3.One);
        var ignored = Box("ignored", new Vector3(0, 0, 2), Vector3.One);
        ignored.layer = 2;
        host.Step();

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("near", hit.collider.name);
        // The near box is centred at 5 with a half size of 0.5, so its front face is at 4.5 and
        // faces back along -Z.
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        Assert.Equal(-1f, hit.normal.Z, 3);

        // With every layer included, the box on layer 2 at distance 1.5 becomes the nearest hit.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.AllLayers));
        Assert.Equal("ignored", hit.collider.name);

        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        // The far box was created first, so this order shows sorting by distance and not by
        // creation.
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.collider.name));
        // The ray stops at 4, short of the face at 4.5. The next call fails for another reason:
        // its mask admits layer 3 alone, where no box lies.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 3));
    }

    [Fact]
    public void SphereCastNonAlloc_includes_colliders_overlapping_at_the_start_and_caps_at_the_buffer()
    {
        using var host = new EngineTestHost();
        var ground = Box("ground", new Vector3(0, -1, 0), new Vector3(50, 1, 50));
        for (int i = 0; i < 12; i++) Box("prop" + i, new Vector3(i - 6, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        host.Step();
        var buffer = new RaycastHit[8];
        // The starting sphere already touches all twelve props and the ground. Thirteen candidates
        // compete for eight slots, and overlaps at the start count as hits at distance zero.
        int n = Physics.SphereCastNonAlloc(new Vector3(0, 2, 0), 10f, Vector3.down, buffer, 1000f);
        Assert.Equal(8, n);
        Assert.All(buffer, h => Assert.Equal(0f, h.distance));

        var few = new RaycastHit[8];
        n = Physics.SphereCastNonAlloc(new Vector3(20, 20, 20), 1f, Vector3.down, few, 1000f);
        Assert.Equal(1, n);
        Assert.Equal("ground", few[0].collider.name);
        // The sphere's underside starts at 19 and the ground's top is at -0.5, so it travels 19.5
        // before touching.
        Assert.Equal(20f - 1f - (-0.5f), few[0].distance, 1);
    }

    [Fact]
    public void OverlapSphere_returns_colliders_in_creation_order_and_respects_masks()
    {
        using var host = new EngineTestHost();
        var b = Box("b", new Vector3(0.5f, 0, 0), Vector3.One);
        var a = Box("a", new Vector3(-0.5f, 0, 0), Vector3.One, trigger: true);
        var far = Box("far", new Vector3(9, 0, 0), Vector3.One);
        // No frame has run since the boxes were made, so the query must see new colliders at once.
        // Triggers are included unless the caller asks to ignore them, as the next line does.
        Assert.Equal(new[] { "b", "a" }, Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.name));
        Assert.Equal(new[] { "b" }, Physics.OverlapSphere(Vector3.Zero, 1f, ~0, QueryTriggerInteraction.Ignore).Select(c => c.name));
        // The box's top is at 0.5, which is 0.4 below this centre and so inside the 0.5 radius.
        Assert.True(Physics.CheckSphere(new Vector3(9, 0.9f, 0), 0.5f));
        Assert.False(Physics.CheckSphere(new Vector3(20, 0, 0), 0.5f));
    }

    [Fact]
    public void Resting_contacts_report_each_side_its_own_view()
    {
        using var host = new EngineTestHost();
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var low = Box("low", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        // Starts 0.1 above the low box and slightly off centre. The low box ends up between two
        // neighbours, so it receives reports about different partners.
        var high = Box("high", new Vector3(0.2f, 1.6f, 0), Vector3.One, body: true);
        var checks = new[] { floor, low, high }.Select(g => g.AddComponent<StayCheck>()).ToArray();
        host.Advance(1f);
        // the reports are reused from one callback to the next: each still reads as its own while it is live
        Assert.All(checks, c => Assert.True(c.Reports > 10));
        Assert.All(checks, c => Assert.Equal(0, c.Wrong));
    }

    [Fact]
    public void Bodies_fall_collide_and_ignored_layers_pass_through()
    {
        using var host = new EngineTestHost();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Box("box", new Vector3(0, 3, 0), Vector3.One, body: true);
        var ghost = Box("ghost", new Vector3(3, 3, 0), Vector3.One, body: true);
        ghost.layer = 9;
        Physics.IgnoreLayerCollision(0, 9);
        var log = box.AddComponent<ContactLog>();
        host.Advance(2f);
        Assert.Equal(0.5f, box.transform.position.Y, 1);
        Assert.Equal(1, log.Count("hit floor"));
        // Two seconds of free fall cover nearly 20 m, so a ghost that passed the floor is far
        // below it.
        Assert.True(ghost.transform.position.Y < -5f);
    }

    [Fact]
    public void Drag_slows_a_body_by_one_over_one_plus_drag_dt_each_step()
    {
        using var host = new EngineTestHost();
        var go = Box("puck", Vector3.Zero, Vector3.One, body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.drag = 5f;
        rb.velocity = new Vector3(10, 0, 0);
        host.Step(3); // 1/60 s frames: 2 fixed steps in 3 frames
        // Each step divides the velocity by 1.1, so two steps take 10 to about 8.26.
        float expected = 10f / MathF.Pow(1f + 5f * 0.02f, 2);
        Assert.Equal(expected, rb.velocity.X, 2);
    }

    /// <summary>Sets its body's velocity on every physics step, as a driving script does.</summary>
    private sealed class VelocityWriter : Behaviour
    {
        public Vector3 Velocity;
        /// <summary>
        /// Restores the full velocity before each physics step, so slowing cannot build up from one
        /// step to the next.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.velocity = Velocity;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    [InlineData(200f)]
    public void Drag_acts_before_the_body_moves_so_it_holds_a_body_whose_velocity_is_written_every_step(float drag)
    {
        using var host = new EngineTestHost();
        var go = Box("puck", Vector3.Zero, Vector3.One, body: true);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.drag = drag;
        go.AddComponent<VelocityWriter>().Velocity = new Vector3(5f, 0f, 0f);
        // Lets the scene start up before the baseline position and time are read.
        host.Step();
        float x0 = go.transform.position.X;
        double t0 = Time.fixedTime;
        host.Advance(1f);
        // Uses the physics time that really elapsed, because a second of frames need not equal a
        // whole number of 0.02 s steps.
        float seconds = (float)(Time.fixedTime - t0);
        // Expected speeds are 5, about 4.55 and 1 for the three drags. If drag acted after the
        // move, the body would cover 5 m each second whatever its drag.
        float expected = 5f / (1f + drag * 0.02f) * seconds;
        Assert.Equal(expected, go.transform.position.X - x0, 2);
    }

    [Fact]
    public void Hinge_limits_hold_a_swinging_door()
    {
        using var host = new EngineTestHost();
        var door = Box("door", new Vector3(0.5f, 1, 0), new Vector3(1, 2, 0.1f), body: true);
        var rb = door.GetComponent<Rigidbody>()!;
        rb.mass = 10;
        rb.useGravity = false;
        var hinge = door.AddComponent<HingeJoint>();
        // In the door's local space this is its left edge, which lies at (0, 1, 0) in the world.
        hinge.anchor = new Vector3(-0.5f, 0, 0);
        hinge.axis = Vector3.UnitY;
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -30, max = 30 };
        host.Step(2);
        rb.angularVelocity = new Vector3(0, 4f, 0);
        float maxAngle = 0;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // The yaw may be reported in 0 to 360, so values above 180 are brought back to
            // negative: 330 becomes -30. The absolute value then covers swings to either side.
            maxAngle = MathF.Max(maxAngle, MathF.Abs(Quat.ToEuler(door.transform.rotation).Y is var y && y > 180 ? y - 360 : y));
            // Keeps pushing the door towards its upper limit, so the limit must hold under load
            // and not just stop the first swing.
            rb.AddTorque(new Vector3(0, 5f, 0));
        }
        // The lower bound proves that the door did reach the limit region, and the upper one
        // allows 3 degrees of overshoot.
        Assert.InRange(maxAngle, 25f, 33f);
        // the hinge keeps the door's edge at the anchor
        var edge = door.transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.True((edge - new Vector3(0, 1, 0)).Length() < 0.05f, $"edge drifted to {edge}");
    }
}
