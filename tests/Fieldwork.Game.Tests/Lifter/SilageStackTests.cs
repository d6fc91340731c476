/*
 * Checks the silage stacker and two bundle movers in scenes built in code, with no campaign level.
 * Build makes the Rig, which ties a stacker to its blade, trailer, progress bar and a level script
 * whose win object counts the full reports. A request takes a bale from the pool and sends it
 * flying from the blade to the next grid cell, and it counts as stacked only once it lands.
 * Requests that follow too closely are ignored, so tests ask through Request, which spaces them
 * out. A drop empties the trailer and returns the bales to the pool.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Lifter;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The silage stacker's grid, throttle, full report, drop and pool, and the two bundle movers.</summary>
public sealed class SilageStackTests
{
    /// <summary>A stacker with blade and trailer points, sounds, a bar and a level script whose win object
    /// counts its showings.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The null! values only quiet the compiler; Build fills these fields before it hands the
        /// rig out.
        /// </summary>
        public SilageStackController stacker = null!;
        public GameObject winObject = null!;
        public Slider bar = null!;
        public int reports;
    }

    /// <summary>
    /// The default pool of 50 is 5 more than the trailer holds, so filling it does not run the pool
    /// dry.
    /// </summary>
    private static Rig Build(GameTestHost host, int poolSize = 50)
    {
        var rig = new Rig();
        rig.stacker = host.Engine.Build(() =>
        {
            var go = new GameObject("Stacker");
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2, 2, 2);
            var s = go.AddComponent<SilageStackController>();
            // Set before the first step, because the pool is filled to this size when the stacker
            // starts.
            s.poolSize = poolSize;
            s.cutterBladePoint = new GameObject("Blade").transform;
            // Blade and trailer stand 8 units apart on Z, so a bale's start and its cell cannot be
            // confused.
            s.cutterBladePoint.position = new Vector3(0, 1, 3);
            s.trailerStackPoint = new GameObject("Trailer").transform;
            s.trailerStackPoint.position = new Vector3(0, 1, -5);
            s.bundlePrefab = new Prefab("Bale", () => new GameObject("Bale"));
            s.audioSource = go.AddComponent<AudioSource>();
            s.collectSound = ClipLibrary.Get("collect_bale");
            s.fullStackSound = ClipLibrary.Get("full_stack");
            s.dropSound = ClipLibrary.Get("drop_bales");
            var canvas = Ui.Canvas("C");
            rig.bar = Ui.DisplaySlider(Ui.Stretch("Bar", canvas.transform), Ui.Box("H", canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.One));
            s.stackProgressBar = rig.bar;
            var level = new GameObject("Level").AddComponent<levelHandler>();
            rig.winObject = new GameObject("Win");
            // Hidden before the listener is added, so the count rises only when the stacker's
            // report shows it.
            rig.winObject.SetActive(false);
            rig.winObject.AddComponent<EnableDisable>().onEnabled.AddListener(() => rig.reports++);
            level.winObject = rig.winObject;
            s.levelHandler = level;
            return s;
        });
        host.Step(2);
        return rig;
    }

    /// <summary>
    /// Gives the names of recently started sounds, repeats included, so a test can count how often
    /// one played.
    /// </summary>
    private static IReadOnlyCollection<string> Sounds(GameTestHost host) =>
        ((HeadlessAudioBackend)host.Engine.GetSystem<AudioSystem>().Backend).RecentStarts;

    /// <summary>Asks for <paramref name="n"/> bundles, each one after the spacing, then waits for the last to land.</summary>
    private static void Request(GameTestHost host, SilageStackController s, int n)
    {
        for (int i = 0; i < n; i++)
        {
            s.SpawnAndStackBundle();
            // Just longer than the stacker's spacing; a request after only 0.2 s is ignored.
            host.AdvanceGame(0.32f);
        }
        // A flight takes 0.55 s, so the last bale has landed when this returns.
        host.AdvanceGame(0.6f);
    }

    [Fact]
    public void Requests_inside_the_spacing_are_dropped_and_45_bundles_fill_three_layers_of_5_by_3()
    {
        using var host = new GameTestHost();
        var rig = Build(host);
        var s = rig.stacker;
        Assert.Equal(45f, rig.bar.maxValue);
        Assert.Equal(50, s.bundlePool.Count);

        s.SpawnAndStackBundle();
        host.AdvanceGame(0.2f);
        s.SpawnAndStackBundle();
        host.AdvanceGame(0.6f);
        Assert.Single(s.stackedBundles);
        // 49 and not 48: the ignored request must not take a bale from the pool.
        Assert.Equal(49, s.bundlePool.Count);

        Request(host, s, 44);
        Assert.Equal(45, s.stackedBundles.Count);
        Assert.Equal(45f, rig.bar.value);
        var cells = s.stackedBundles.Select(b =>
        {
            Assert.Same(s.trailerStackPoint, b.transform.parent);
            Assert.Equal(Quaternion.Identity, b.transform.localRotation);
            // Cells are 0.3 apart, so dividing gives whole cell numbers: (0.6, 0, 0.3) becomes (2,
            // 0, 1).
            var p = b.transform.localPosition / 0.3f;
            return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
        }).ToList();
        // Columns fill first, then rows, then layers. The 6th bale starts the second row at (0, 0,
        // 1) and the 16th the second layer at (0, 1, 0).
        var expected = from h in Enumerable.Range(0, 3) from r in Enumerable.Range(0, 3) from c in Enumerable.Range(0, 5) select (c, h, r);
        Assert.Equal(expected.ToList(), cells);
        // The trailer is full but nothing is reported yet, since no request has come after the
        // last landing.
        Assert.Equal(0, rig.reports);
    }

    [Fact]
    public void A_bundle_flies_from_the_blade_and_lands_on_its_cell_after_0_55_s()
    {
        using var host = new GameTestHost();
        var rig = Build(host);
        var s = rig.stacker;
        s.SpawnAndStackBundle();
        // The stacker does not return the bale, so it is found by name; bales still in the pool
        // are inactive and drop out.
        var bale = s.GetComponentsInChildren<Transform>(true).Concat(EngineObject.FindObjectsOfType<Transform>())
            .Select(t => t.gameObject).First(g => g.name.StartsWith("Bale") && g.activeSelf);
        Assert.Equal(s.cutterBladePoint!.position, bale.transform.position);
        Assert.Null(bale.transform.parent);
        host.AdvanceGame(0.2f);
        // The flight starts and ends at a height of 1, so anything above 1.5 comes from the jump.
        Assert.True(bale.transform.position.Y > 1.5f, $"mid-jump at {bale.transform.position}");
        host.AdvanceGame(0.25f);
        // At 0.45 s the bale is still in the air; at 0.6 s it has landed.
        Assert.Empty(s.stackedBundles);
        host.AdvanceGame(0.15f);
        Assert.Same(bale, Assert.Single(s.stackedBundles));
        Assert.Equal(Vector3.Zero, bale.transform.localPosition);
        Assert.Contains("collect_bale", Sounds(host));
    }

    [Fact]
    public void The_first_request_on_a_full_trailer_reports_the_objective_once_and_each_plays_the_full_sound()
    {
        using var host = new GameTestHost();
        var rig = Build(host);
        var s = rig.stacker;
        Request(host, s, 45);
        // capacity counts landed bundles: the 45th was still in flight at its request
        Assert.Equal(45, s.stackedBundles.Count);
        Assert.DoesNotContain("full_stack", Sounds(host));

        Request(host, s, 1);
        Assert.Equal(1, rig.reports);
        // With oneTime false, later requests cannot make the report again.
        Assert.False(s.oneTime);
        Assert.Single(Sounds(host), n => n == "full_stack");
        // Hidden again so that a second report would have to show it anew and be counted; left
        // visible, it would hide the mistake.
        rig.winObject.SetActive(false);

        Request(host, s, 2);
        Assert.Equal(1, rig.reports);
        // One from the first request on the full trailer and one from each of the two after it.
        Assert.Equal(3, Sounds(host).Count(n => n == "full_stack"));
        Assert.Equal(45, s.stackedBundles.Count);
    }

    [Fact]
    public void A_drop_counts_the_delivery_scatters_the_bundles_back_into_the_pool_and_restarts_the_grid()
    {
        using var host = new GameTestHost();
        var rig = Build(host);
        var s = rig.stacker;
        int wallet = DataHandler.GetIntPrefs(DataHandler.coins);
        Request(host, s, 45);
        // Copied, because the drop empties the stacker's own list at once.
        var bales = s.stackedBundles.ToList();
        var drop = new Vector3(10, 0, 10);
        s.DropAllBundlesAt(drop);
        Assert.True(host.HasLog("Delivered! Coins: 45"));
        Assert.Equal(45, s.playerCoins);
        // The delivery raises only the stacker's own count and leaves the stored wallet alone.
        Assert.Equal(wallet, DataHandler.GetIntPrefs(DataHandler.coins));
        Assert.Empty(s.stackedBundles);
        Assert.Equal(0f, rig.bar.value);
        Assert.Contains("drop_bales", Sounds(host));

        host.AdvanceGame(0.3f);
        // The list is already empty, but the bales stay visible while they fly; by 0.5 s they are
        // hidden and back in the pool.
        Assert.All(bales, b => Assert.True(b.activeSelf));
        host.AdvanceGame(0.2f);
        foreach (var b in bales)
        {
            Assert.False(b.activeSelf);
            // Bales scatter within 0.3 of a point half a unit above the drop; the extra 0.0001
            // covers rounding.
            Assert.True(Vector3.Distance(b.transform.position, drop + new Vector3(0, 0.5f, 0)) <= 0.3001f);
        }
        Assert.Equal(50, s.bundlePool.Count);

        // an empty trailer drops nothing
        s.DropAllBundlesAt(drop);
        Assert.Equal(45, s.playerCoins);

        Request(host, s, 1);
        // The grid starts over, so the next bale lands on the first cell and not on the 46th.
        Assert.Equal(Vector3.Zero, Assert.Single(s.stackedBundles).transform.localPosition);
    }

    [Fact]
    public void A_bundle_in_flight_at_a_drop_lands_on_its_cell_and_counts_as_stacked()
    {
        using var host = new GameTestHost();
        var rig = Build(host);
        var s = rig.stacker;
        Request(host, s, 2);
        s.SpawnAndStackBundle();
        host.AdvanceGame(0.1f);
        // The third bale is in the air, so it is not among those dropped.
        s.DropAllBundlesAt(new Vector3(5, 0, 0));
        host.AdvanceGame(0.6f);
        var flown = Assert.Single(s.stackedBundles);
        // Its cell was chosen at the request: third column, 2 × 0.3 = 0.6.
        Assert.Equal(new Vector3(0.6f, 0, 0), flown.transform.localPosition);
        // The drop set the grid back to its start, and the late landing must not move it on.
        Assert.Equal(0, s.currentCol);
    }

    [Fact]
    public void An_exhausted_pool_warns_and_yields_no_bundle()
    {
        using var host = new GameTestHost();
        var rig = Build(host, poolSize: 2);
        // The third request finds the pool of 2 empty and must warn instead of throwing.
        Request(host, rig.stacker, 3);
        Assert.Equal(2, rig.stacker.stackedBundles.Count);
        Assert.True(host.HasLog("Bundle pool exhausted.", LogLevel.Warning));
    }

    [Fact]
    public void Grass_touching_the_cutter_is_pulled_in_once_and_a_drop_zone_empties_the_trailer()
    {
        using var host = new GameTestHost();
        var rig = Build(host);
        var s = rig.stacker;
        GameObject Piece(string name, string tag)
        {
            var go = new GameObject(name) { tag = tag };
            // Well outside the cutter's 2-unit box at the origin, so moving a piece to zero later
            // counts as entering it.
            go.transform.position = new Vector3(0, 0, 30);
            go.AddComponent<BoxCollider>().isTrigger = true;
            return go;
        }
        var grass = host.Engine.Build(() => Piece("Grass", SilageStackController.CuttableTag));
        var other = host.Engine.Build(() => Piece("Rock", "Untagged"));
        var zone = host.Engine.Build(() => Piece("DropZone", SilageStackController.DropPointTag));
        host.Step(2);

        other.transform.position = Vector3.Zero;
        host.AdvanceGame(0.6f);
        // The rock enters the same trigger, but without the cuttable tag it gives no bale.
        Assert.Empty(s.stackedBundles);

        grass.transform.position = Vector3.Zero;
        host.Step(2);
        host.AdvanceGame(0.25f);
        Assert.False(grass.activeSelf);
        // The grass is drawn to the blade before it is hidden.
        Assert.Equal(s.cutterBladePoint!.position, grass.transform.position);
        host.AdvanceGame(0.5f);
        Assert.Single(s.stackedBundles);

        // back again: already pulled in
        grass.SetActive(true);
        grass.transform.position = new Vector3(0, 0, 30);
        host.Step(3);
        grass.transform.position = Vector3.Zero;
        host.AdvanceGame(1f);
        Assert.Single(s.stackedBundles);

        zone.transform.position = Vector3.Zero;
        host.Step(3);
        Assert.Empty(s.stackedBundles);
        Assert.True(host.HasLog("Delivered! Coins: 1"));
    }

    [Fact]
    public void The_transfer_mover_puts_20_bundles_into_one_layer_of_15_and_5_cells_above()
    {
        using var host = new GameTestHost();
        var mover = host.Engine.Build(() =>
        {
            var source = new GameObject("Source").transform;
            for (int i = 0; i < 20; i++) new GameObject("Bale" + i).transform.SetParent(source, false);
            var dest = new GameObject("Dest").transform;
            dest.position = new Vector3(4, 0, 0);
            var m = new GameObject("Mover").AddComponent<BundleTransferController>();
            m.sourcePoint = source;
            m.destinationPoint = dest;
            return m;
        });
        // Nothing starts the mover by hand. It gets 0.3 s for each bale and a second for the last
        // landing, 7 s in all.
        host.AdvanceGame(20 * 0.3f + 1f);
        var dest = mover.destinationPoint!;
        Assert.Equal(20, dest.childCount);
        Assert.Equal(0, mover.sourcePoint!.childCount);
        var layers = Enumerable.Range(0, 20).Select(i => (int)MathF.Round(dest.GetChild(i).localPosition.Y / 0.3f)).ToList();
        Assert.Equal(15, layers.Count(l => l == 0));
        Assert.Equal(5, layers.Count(l => l == 1));
        // Bale 19 is the fifth in the second layer (19 - 15 = 4), so it sits in column 4, row 0: 4
        // × 0.3 = 1.2.
        Assert.Equal(new Vector3(1.2f, 0.3f, 0), dest.GetChild(19).localPosition);
        Assert.All(Enumerable.Range(0, 20), i => Assert.Equal(Vector3.One, dest.GetChild(i).localScale));
    }

    [Fact]
    public void The_pick_mover_runs_to_its_two_points_and_flips_the_bundle_into_its_holder()
    {
        using var host = new GameTestHost();
        var pick = host.Engine.Build(() =>
        {
            var p = new GameObject("Pick").AddComponent<bundlePick>();
            p.pickObj = new GameObject("Bale").transform;
            p.targetPoint1 = new GameObject("P1").transform;
            p.targetPoint1.position = new Vector3(2, 0, 0);
            p.targetPoint2 = new GameObject("P2").transform;
            p.targetPoint2.position = new Vector3(2, 0, 3);
            return p;
        });
        pick.isMoving = true;
        host.AdvanceGame(0.5f);
        Assert.True(pick.reachedFirstPoint);
        host.AdvanceGame(0.7f);
        Assert.False(pick.isMoving);
        // The mover stops when it is near enough, so the bale may be up to 0.1 short of the point.
        Assert.True(Vector3.Distance(pick.pickObj!.position, pick.targetPoint2!.position) < 0.1f);

        pick.pickObj.position = new Vector3(-3, 0, 0);
        pick.StartMovement();
        // The bale joins its holder at once and then flips in, so the checks that follow read its
        // position relative to the holder.
        Assert.Same(pick.targetPoint2, pick.pickObj.parent);
        host.AdvanceGame(0.3f);
        Assert.True(pick.pickObj.localPosition.Y > 1f);
        host.AdvanceGame(0.4f);
        // The flip is over by 0.7 s and must end on exact values, with no leftover offset or turn.
        Assert.Equal(Vector3.Zero, pick.pickObj.localPosition);
        Assert.Equal(Quaternion.Identity, pick.pickObj.localRotation);
    }
}
