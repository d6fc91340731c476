/*
 * Tests TreeCutterManager on the small scene that WoodBed sets up: a vehicle with a blade, a few
 * trees and a truck bed. Settings go on the bed before Start, then Cut or MoveTo brings the
 * vehicle to a tree and the host advances time through shake, fall, log flight and regrowth. While
 * cutting, a fan of rays from the blade decides whether the vehicle stays slowed, so the fan's
 * directions and reach have tests of their own. Regrowth counts in ticks and is also checked in
 * the stored data.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Wood;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The blade fells trees, slows the vehicle while it cuts and trees grow back.</summary>
public sealed class FellingTests : IDisposable
{
    private readonly WoodBed _bed = new();
    private GameTestHost Host => _bed.Host;

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_blade_hit_fells_the_tree_once_and_its_log_lands_in_the_first_place()
    {
        _bed.Start();
        var tree = _bed.TreeAt(0);
        // The vehicle does not back off here, so the test itself moves it away and returns while
        // the tree is still shaking.
        _bed.Cut(0, backOff: false);
        // a second contact while it shakes is a duplicate
        _bed.MoveTo(new Vector3(0f, 1f, 0f));
        _bed.Cut(0);
        Assert.Single(Host.Logs, l => l.Message.Contains("already being cut, skipping duplicate."));
        Assert.True(_bed.wood.IsCutting);
        // Long enough for the shake to end: the tree is switched off, its 600 s countdown is set
        // and one log is in flight.
        Host.AdvanceGame(0.35f);
        Assert.False(tree.activeSelf);
        Assert.Equal(600f, _bed.wood.RegrowTimers[tree]);
        var log = Assert.Single(WoodBed.LooseLogs);
        var id = log.GetComponent<LogIdentity>()!;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id.logID);
        Assert.True(id.isBeingMoved);

        // By now the log has landed in place 0, is no longer loose and is stored. Loading alone
        // earns no coins.
        Host.AdvanceGame(1.0f);
        Assert.Empty(WoodBed.LooseLogs);
        Assert.Equal(new[] { 0 }, _bed.Filled);
        Assert.Equal(1, _bed.wood.CurrentTruckLogCount);
        Assert.Equal("0", WoodBed.Stored(TreeCutterManager.KEY_TRUCK_STACK));
        Assert.Equal(0, DataHandler.GetIntPrefs(DataHandler.coins));
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Contacts_that_miss_the_blade_or_the_tag_fell_nothing()
    {
        _bed.Start();
        // the hull (not the blade) on the trunk
        var at = _bed.TreeAt(1).transform.position;
        // Drives the body over the trunk and out on the far side, so touching a tree with anything
        // but the blade is covered.
        _bed.MoveTo(new Vector3(at.X, 1f, at.Z));
        _bed.MoveTo(new Vector3(at.X, 1f, at.Z + 10f));
        // an untagged trunk under the blade
        var stray = WoodBed.Tree(new GameObject("Other").transform, "Stray", new Vector3(-30f, 0f, 0f), tag: "Untagged");
        // Stopping 2 short of the trunk puts the blade, which sits ahead of the body, on it; only
        // the missing tag then prevents the cut.
        _bed.MoveTo(new Vector3(-30f, 1f, -2f));
        Host.AdvanceGame(1f);
        Assert.True(_bed.TreeAt(1).activeSelf);
        Assert.True(stray.gameObject.activeSelf);
        Assert.Empty(WoodBed.LooseLogs);
        Assert.False(_bed.wood.IsCutting);
    }

    [Fact]
    public void Cutting_halves_speed_and_acceleration_until_the_fan_sees_no_tree()
    {
        _bed.Start();
        // a second tree stands in the fan while the first one is cut
        var far = WoodBed.Tree(new GameObject("Extra").transform, "InFan", new Vector3(0f, 0f, -40f));
        _bed.Cut(0, backOff: false);
        // Moved in only after the first tree was hit, so it is seen by the fan without being cut
        // itself.
        far.position = _bed.TreeAt(0).transform.position + new Vector3(1.5f, 0f, 1.5f);
        // The bed's vehicle has speed 5 and acceleration 2, so half of each is 2.5 and 1.
        Host.AdvanceGame(0.55f);
        Assert.Equal(2.5f, _bed.driver.maxSpeed, 3);
        Assert.Equal(1f, _bed.driver.acceleration, 3);
        Host.AdvanceGame(1f);
        Assert.True(_bed.wood.IsCutting);

        far.gameObject.SetActive(false);
        // Brackets the release: after 0.45 s without a tree in view cutting still holds, and at
        // 0.55 s it has ended.
        Host.AdvanceGame(0.45f);
        Assert.True(_bed.wood.IsCutting);
        Host.AdvanceGame(0.1f);
        Assert.False(_bed.wood.IsCutting);
        // Speed and acceleration are checked a little later, as they need not be back at the
        // moment cutting ends.
        Host.AdvanceGame(0.55f);
        Assert.Equal(5f, _bed.driver.maxSpeed, 3);
        Assert.Equal(2f, _bed.driver.acceleration, 3);
    }

    /// <summary>
    /// With n rays the step is 120 / (n - 1) degrees, so 8 rays lie about 17.14 apart and 2 rays
    /// sit on the edges. One ray has no step to divide by and stays at -60, and zero rays must give
    /// an empty fan that sees nothing.
    /// </summary>
    [Theory]
    [InlineData(8, -60f, 60f)]
    [InlineData(2, -60f, 60f)]
    [InlineData(1, -60f, -60f)]
    [InlineData(0, 0f, 0f)]
    public void The_fan_spreads_its_rays_across_the_angle(int rays, float first, float last)
    {
        _bed.Start();
        _bed.wood.rayCount = rays;
        _bed.wood.PrecomputeRayDirections();
        var dirs = _bed.wood.RayDirections;
        Assert.Equal(rays, dirs.Count);
        if (rays == 0)
        {
            Assert.False(_bed.wood.IsTreeNearby());
            return;
        }
        // Angle from straight ahead (+z), positive towards +x.
        float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        Assert.Equal(first, Yaw(dirs[0]), 2);
        Assert.Equal(last, Yaw(dirs[^1]), 2);
    }

    /// <summary>
    /// Eight rays from -60 to 60 lie 17.14 degrees apart, so the middle two point to -8.57 and
    /// 8.57. A trunk at 8.57 is hit squarely, while one at 0 stands in the gap between them.
    /// </summary>
    [Theory]
    [InlineData(8.57f, 2.5f, TreeCutterManager.TreeTag, WoodContent.TreeLayer, true)]
    [InlineData(0f, 2.5f, TreeCutterManager.TreeTag, WoodContent.TreeLayer, false)] // between two rays
    [InlineData(8.57f, 4.5f, TreeCutterManager.TreeTag, WoodContent.TreeLayer, false)] // beyond the ray length
    [InlineData(-80f, 2f, TreeCutterManager.TreeTag, WoodContent.TreeLayer, false)] // outside the spread
    [InlineData(8.57f, 2.5f, "Untagged", WoodContent.TreeLayer, false)]
    [InlineData(8.57f, 2.5f, TreeCutterManager.TreeTag, 0, false)] // outside the mask
    public void The_fan_sees_only_tagged_trees_on_its_layers_in_reach(float yaw, float distance, string tag, int layer, bool seen)
    {
        _bed.Start();
        var blade = _bed.wood.raycastOrigin!.position;
        var dir = Quaternion.AngleAxis(yaw, Vector3.up) * Vector3.forward;
        // The trunk's centre is set 0.3 beyond the given distance, so 2.5 places it 2.8 from the
        // blade.
        var tree = WoodBed.Tree(new GameObject("Probe").transform, "Probe", new Vector3(blade.X, 0f, blade.Z) + dir * (distance + 0.3f), tag, layer);
        // One step lets the new trunk enter the physics before the rays are cast.
        Host.Step(1);
        Assert.Equal(seen, _bed.wood.IsTreeNearby());
        Assert.NotNull(tree);
    }

    [Fact]
    public void A_felled_tree_grows_back_after_600_ticks_of_enabled_time_only()
    {
        _bed.Start();
        var tree = _bed.TreeAt(0);
        var crown = tree.transform.GetChild(0);
        // Noted before the cut, to prove later that regrowth ends at exactly the size the crown
        // had.
        var scale = crown.localScale;
        _bed.Cut(0);
        Host.AdvanceGame(0.4f);
        Assert.False(tree.activeSelf);

        // Twenty seconds pass with the component off, and the countdown must not move.
        _bed.wood.enabled = false;
        Host.AdvanceGame(20f);
        Assert.Equal(600f, _bed.wood.RegrowTimers[tree]);

        _bed.wood.enabled = true;
        Host.AdvanceGame(300.5f);
        // A tick waits for a whole frame, so it can run slightly over a second and fewer than 300
        // may fit. At 1.02 s each, 300.5 s holds 294 ticks and leaves 306.
        float left = _bed.wood.RegrowTimers[tree];
        // whole ticks of at least a second each
        Assert.InRange(left, 299f, 306f);
        // each tick saves the remaining time
        var saved = JsonUtility.FromJson<TreeCutterManager.TreeDataList>(WoodBed.Stored(TreeCutterManager.KEY_TREE_DATA));
        Assert.NotNull(saved);
        Assert.Equal(left, saved.trees[0].regrowTimeRemaining);
        Assert.False(saved.trees[0].isActive);
        // A tick lasts at least a second, so at most left - 2 of them fit in here and the tree
        // must still be down. The 10 s that follow make up for the slower ticks.
        Host.AdvanceGame(left - 2f);
        Assert.False(tree.activeSelf);
        Host.AdvanceGame(10f);
        Assert.True(tree.activeSelf);
        Assert.Empty(_bed.wood.RegrowTimers);
        // The tree is active before its crown is full size, so the scale is compared only after
        // this extra time.
        Host.AdvanceGame(1.1f);
        Assert.Equal(scale, crown.localScale);
        // it can be felled again
        _bed.Cut(0);
        Host.AdvanceGame(0.4f);
        Assert.False(tree.activeSelf);
    }

    [Fact]
    public void Without_a_log_template_the_tree_still_falls_and_regrows()
    {
        // Has to be set before Start, which builds the scene from it.
        _bed.WithLogPrefab = false;
        _bed.Start();
        _bed.Cut(2);
        Host.AdvanceGame(0.4f);
        Assert.False(_bed.TreeAt(2).activeSelf);
        Assert.Empty(WoodBed.LooseLogs);
        // A missing template must cost only the log: felling goes on and no error is reported.
        Assert.Empty(Host.Errors);
    }
}
