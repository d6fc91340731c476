/*
 * Tests carrying objects to a drop zone, the navigation arrow and the part that keeps a transform
 * aimed at a target. MakeCarrier builds a character that picks up tagged crates within reach, and
 * the listeners on its events count picks, drops and wins. Tests move the character by setting its
 * position and then advance game time, so that triggers fire, objects fly to the hands and timed
 * throws take place. The arrow and aiming tests need no carrier and read yaw angles instead.
 */
namespace Fieldwork.Game.Tests.OpenWorld;

public sealed class PickupPartsTests : PartsBed
{
    /// <summary>
    /// Holds the character with the counts its events raise: picks from Ontriggered, drops from
    /// OnDropZone and wins from OnWin.
    /// </summary>
    private sealed class Carrier
    {
        public GameObject go = null!;
        public ObjectPickupAdvanced hands = null!;
        public Animator animator = null!;
        public int wins, drops, picks;
        public readonly List<double> dropTimes = new();
    }

    /// <summary>A kinematic character with a trigger volume, its hand holder 1 m up and its drop point ahead;
    /// the ground is a solid box.</summary>
    private Carrier MakeCarrier()
    {
        var ground = Go("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        var c = new Carrier { go = Go("Farmer") };
        var rb = c.go.AddComponent<Rigidbody>();
        // As a kinematic body it stays where a test puts it, and thrown crates cannot push it.
        rb.isKinematic = true;
        // The reach is a 1 m sphere centred 0.4 m ahead of the character, so a crate on the ground
        // 1 m in front overlaps it.
        var reach = c.go.AddComponent<SphereCollider>();
        reach.isTrigger = true;
        reach.radius = 1.0f;
        reach.center = new Vector3(0, 0.9f, 0.4f);
        c.animator = c.go.AddComponent<Animator>();
        c.hands = c.go.AddComponent<ObjectPickupAdvanced>();
        var hold = Go("Hold");
        hold.transform.SetParent(c.go.transform, false);
        hold.transform.localPosition = new Vector3(0, 1, 0.5f);
        c.hands.objectInHand = hold;
        var drop = Go("DropPoint");
        drop.transform.SetParent(c.go.transform, false);
        drop.transform.localPosition = new Vector3(0, 1, 3f);
        c.hands.dropPoint = drop.transform;
        var carrier = c;
        c.hands.OnWin.AddListener(() => carrier.wins++);
        // Game time is stored with each drop so that a test can measure the gap between throws.
        c.hands.OnDropZone.AddListener(() => { carrier.drops++; carrier.dropTimes.Add(Time.timeAsDouble); });
        c.hands.Ontriggered.AddListener(() => carrier.picks++);
        Host.Step();
        return c;
    }

    /// <summary>
    /// The crate is kinematic, so it rests where it is placed until a throw turns its physics on.
    /// The 40 degree yaw means it does not start out aligned with the hands.
    /// </summary>
    private static GameObject Crate(string name, Vector3 at)
    {
        var go = Go(name, at, yaw: 40f);
        go.tag = "Pickup";
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2f;
        rb.isKinematic = true;
        return go;
    }

    private static GameObject DropZone(Vector3 at)
    {
        var go = Go("DropZone", at);
        go.tag = "DropZone";
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3, 3, 3);
        return go;
    }

    /// <summary>
    /// Moves the character in one jump and not along a path, so nothing between the two places is
    /// touched; the time afterwards lets the triggers at the new place fire.
    /// </summary>
    private void WalkTo(Carrier c, Vector3 at, float seconds = 0.2f)
    {
        c.go.transform.position = at;
        Host.AdvanceGame(seconds);
    }

    [Fact]
    public void Picked_objects_fly_to_the_hands_lift_the_arms_and_ride_along_once_there()
    {
        var c = MakeCarrier();
        var crate = Crate("Crate", new Vector3(0, 0.25f, 1f));
        Host.AdvanceGame(0.1f);
        Assert.Equal(1, c.picks);
        Assert.True(c.animator.GetBool("IsLifting"));
        // The collider goes off at the pick, while the crate is still flying to the hands.
        Assert.False(crate.GetComponent<Collider>()!.enabled);
        Host.AdvanceGame(3f);
        Assert.Same(c.hands.objectInHand!.transform, crate.transform.parent);
        Near(c.hands.objectInHand.transform.position, crate.transform.position);
        // A 5 m jump followed by a single frame shows that the crate rides as a child of the
        // holder and does not fly after it.
        c.go.transform.position = new Vector3(5, 0, 5);
        Host.Step();
        Near(c.hands.objectInHand.transform.position, crate.transform.position);
    }

    [Fact]
    public void The_drop_zone_throws_one_object_a_second_onto_the_ground_and_raises_the_win_a_second_after_the_last()
    {
        var c = MakeCarrier();
        // All three crates lie within reach at once, so they are collected together before the
        // character goes to the zone.
        var crates = new[] { Crate("A", new Vector3(0, 0.25f, 1)), Crate("B", new Vector3(0.3f, 0.25f, 1)), Crate("C", new Vector3(-0.3f, 0.25f, 1)) };
        Host.AdvanceGame(3f);
        Assert.Equal(3, c.hands.collectedObjects.Count);
        DropZone(new Vector3(20, 0, 0));
        double start = Time.timeAsDouble;
        WalkTo(c, new Vector3(20, 0, 0), 0.05f);
        Assert.True(c.hands.isDropping);
        // Throws come at about 0, 1 and 2 seconds and the win at 3, so 3.5 seconds cover the whole
        // run.
        Host.AdvanceGame(3.5f);
        Assert.Equal(3, c.drops);
        for (int i = 1; i < 3; i++) Assert.Equal(1.0, c.dropTimes[i] - c.dropTimes[i - 1], 1);
        Assert.Equal(1, c.wins);
        Assert.False(c.hands.isDropping);
        Assert.False(c.animator.GetBool("IsLifting"));
        Assert.True(c.dropTimes[0] - start < 0.1);

        Host.AdvanceGame(2f);
        foreach (var crate in crates)
        {
            Assert.Null(crate.transform.parent);
            Assert.True(crate.GetComponent<Collider>()!.enabled, "a thrown object collides again");
            Assert.False(crate.GetComponent<Rigidbody>()!.isKinematic);
            // The top of the ground is at Y 0, so a crate between 0 and 1 has neither fallen
            // through nor stayed up at hand height.
            Assert.True(crate.transform.position.Y is > 0f and < 1f, string.Join(" ", crates.Select(k => k.name + "=" + k.transform.position)));
            Assert.True(crate.transform.position.Z > 0.5f, "thrown towards the drop point");
        }
        // Two more seconds in the zone with empty hands must not raise a second win.
        Assert.Equal(1, c.wins);
        Assert.Empty(c.hands.collectedObjects);
    }

    /// <summary>
    /// With nothing to throw there is no wait: the win arrives within 0.05 seconds and no drop is
    /// counted.
    /// </summary>
    [Fact]
    public void Entering_the_drop_zone_empty_handed_raises_the_win_at_once()
    {
        var c = MakeCarrier();
        DropZone(new Vector3(20, 0, 0));
        WalkTo(c, new Vector3(20, 0, 0), 0.05f);
        Assert.Equal(1, c.wins);
        Assert.Equal(0, c.drops);
    }

    [Fact]
    public void An_object_thrown_on_its_way_to_the_hands_stays_thrown_and_is_not_caught_again_on_the_way_out()
    {
        var c = MakeCarrier();
        // The zone lies where the character already stands, so an empty run starts at once and has
        // to finish before the real case begins.
        DropZone(new Vector3(0, 0, 0));
        Host.AdvanceGame(1.2f); // the empty run is over
        Assert.Equal(1, c.wins);
        // The zone reaches 1.5 m from its centre, so 30 m away is well outside it and coming back
        // counts as a new entry.
        c.go.transform.position = new Vector3(30, 0, 0);
        Host.AdvanceGame(0.1f);

        // picked up and thrown in the same drop run before it reached the hands
        var crate = Crate("Late", new Vector3(30, 0.25f, 1.2f));
        // Two frames are enough to collect the crate but not for it to arrive, so it is still in
        // flight when the throw comes.
        Host.Step(2);
        Assert.Single(c.hands.collectedObjects);
        WalkTo(c, Vector3.Zero, 0.05f);
        Assert.Equal(1, c.drops);
        var hold = c.hands.objectInHand!.transform;
        Host.AdvanceGame(2.5f);
        Assert.Null(crate.transform.parent);
        // The unfinished flight must stop at the throw; if it went on, the crate would end up at
        // the holder again.
        Assert.True(Vector3.Distance(crate.transform.position, hold.position) > 1f, "not pulled back into the hands");
        // The thrown crate is still within reach at first, so a count of 1 shows it is ignored
        // until it has left.
        Assert.Equal(1, c.picks);
        Assert.Empty(c.hands.collectedObjects);

        // once clear of the hands it can be picked up again
        WalkTo(c, crate.transform.position - new Vector3(0, crate.transform.position.Y, 0), 0.1f);
        Assert.Equal(2, c.picks);
    }

    /// <summary>
    /// Returned before any frame has run, so a test can set the arrow's rotation first.
    /// </summary>
    private NavigationArrowController Arrow(Vector3 playerAt)
    {
        var player = Go("Player", playerAt);
        var arrow = Go("Arrow").AddComponent<NavigationArrowController>();
        arrow.player = player.transform;
        return arrow;
    }

    private static GameObject Point(string name, Vector3 at)
    {
        var go = Go(name, at);
        go.tag = "point";
        return go;
    }

    [Fact]
    public void The_arrow_waits_a_second_then_turns_in_yaw_towards_the_first_active_point_and_on_to_the_next_when_it_hides()
    {
        var first = Point("First", new Vector3(10, 5, 10));
        var second = Point("Second", new Vector3(-10, -3, 0));
        var arrow = Arrow(Vector3.Zero);
        // At 0.9 seconds the first search is not due yet, so there is neither a destination nor a
        // turn.
        Host.AdvanceGame(0.9f);
        Assert.Null(arrow.destinationPoint);
        Assert.Equal(Quaternion.Identity, arrow.transform.rotation);

        Host.AdvanceGame(2f);
        Assert.Same(first.transform, arrow.destinationPoint);
        // An offset of 10 in X and 10 in Z gives a yaw of 45 degrees. The point's height of 5 must
        // not tilt the arrow, hence the zero X and Z angles below.
        Assert.Equal(45f, Yaw(arrow.transform), 1);
        Assert.Equal(0f, arrow.transform.rotation.eulerAngles.X, 2);
        Assert.Equal(0f, arrow.transform.rotation.eulerAngles.Z, 2);

        first.SetActive(false);
        Host.Step();
        Assert.Same(second.transform, arrow.destinationPoint);
        Host.AdvanceGame(2f);
        Assert.Equal(270f, Yaw(arrow.transform), 1);

        second.SetActive(false);
        Host.AdvanceGame(0.5f);
        Assert.Null(arrow.destinationPoint);
        // With no active point left the arrow has nothing to aim at and keeps its last heading.
        Assert.Equal(270f, Yaw(arrow.transform), 1);
    }

    /// <summary>
    /// The point is about 2 cm away on the ground plane, too little to give a heading, so the arrow
    /// takes it as its destination but keeps its 120 degrees.
    /// </summary>
    [Fact]
    public void A_point_straight_above_the_player_leaves_the_arrow_as_it_was()
    {
        Point("Above", new Vector3(0.01f, 8, 0.02f));
        var arrow = Arrow(Vector3.Zero);
        arrow.transform.rotation = Quaternion.Euler(0, 120, 0);
        Host.AdvanceGame(2f);
        Assert.NotNull(arrow.destinationPoint);
        Assert.Equal(120f, Yaw(arrow.transform), 2);
    }

    [Fact]
    public void Look_at_keeps_its_transform_aimed_at_the_target()
    {
        var looker = Go("Sign").AddComponent<LookAtMyObject>();
        var target = Go("Target", new Vector3(-5, 0, 0));
        looker.Target = target.transform;
        Host.Step();
        Assert.Equal(270f, Yaw(looker.transform), 1);
        target.transform.position = new Vector3(0, 0, -5);
        // One frame is enough for the half turn's worth of new aim, so the part follows its target
        // without easing.
        Host.Step();
        Assert.Equal(180f, Yaw(looker.transform), 1);
    }
}
