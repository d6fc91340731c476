/*
 * Checks what the wood manager writes to Prefs and how it reads it back. Prefs outlives a scene
 * load within one host, so a test either plays, saves and calls Start again, or writes records by
 * hand before its first Start. Loading happens when the enabled manager sets up its loop during
 * the frames Start runs, so the restored state can be checked right after it. Most cases look at
 * the truck places, and some also at the stock, loose logs or trees.
 */
namespace Fieldwork.Game.Tests.Wood;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The wood state kept across a restart: truck places, stock, loose logs and trees.</summary>
public sealed class WoodSaveTests : IDisposable
{
    private readonly WoodBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Truck_stock_loose_logs_and_trees_survive_a_restart()
    {
        _bed.Start();
        // A first start with nothing stored already saves, leaving an empty text and not a missing
        // key.
        Assert.Equal("", WoodBed.Stored(TreeCutterManager.KEY_TRUCK_STACK));
        _bed.Load(5);
        _bed.MoveTo(WoodBed.StockAt);
        _bed.Host.AdvanceGame(5f);
        _bed.MoveTo(Vector3.Zero);
        _bed.Host.AdvanceGame(1.2f);
        // Five logs less the four stock places leave one in the truck, at the lowest place.
        Assert.Equal(new[] { 0 }, _bed.Filled);
        _bed.Cut(1);
        _bed.Host.AdvanceGame(0.4f);
        // Lies far out of the vehicle's reach, so it is still loose at the save, while the log
        // from the felled tree goes into place 1.
        var loose = _bed.LooseLog(new Vector3(30f, 0.5f, 30f));
        string id = loose.GetComponent<LogIdentity>()!.logID;
        _bed.Host.AdvanceGame(1.2f);
        Assert.Equal(new[] { 0, 1 }, _bed.Filled);
        _bed.wood.SaveGameData();

        // From here on the manager, trees and logs are new objects, so what the checks below find
        // has come through Prefs.
        _bed.Start();
        Assert.Equal(new[] { 0, 1 }, _bed.Filled);
        Assert.Equal(2, _bed.wood.CurrentTruckLogCount);
        Assert.True(_bed.wood.AllWoodTruckSlots[1].visualObject!.activeSelf);
        Assert.Same(_bed.wood.AllWoodTruckSlots[2], _bed.wood.NextFreeSlot);
        Assert.Equal(4, _bed.wood.WoodStockVisualsAll.Count(v => v.activeSelf));
        var log = Assert.Single(WoodBed.LooseLogs);
        Assert.Equal(id, log.GetComponent<LogIdentity>()!.logID);
        Assert.Equal(new Vector3(30f, 0.5f, 30f), log.transform.position);
        Assert.True(_bed.TreeAt(0).activeSelf);
        Assert.False(_bed.TreeAt(1).activeSelf);
        // About 1.6 s of game time have passed since the cut, which fits the 2 s allowed below
        // 600. The time left is restored, not just the fact that the tree is down.
        Assert.InRange(_bed.wood.RegrowTimers[_bed.TreeAt(1)], 598f, 600f);
        // the load ends with a save, which writes the copy of the loose logs again
        Assert.True(Prefs.HasKey(TreeCutterManager.KEY_FALLBACK_LOGS));
        Assert.True(_bed.Host.HasLog("Cleared fallback logs data to avoid duplicates."));
        Assert.True(_bed.Host.HasLog("✅ Game data loaded."));
    }

    [Fact]
    public void A_felled_tree_keeps_its_remaining_time_across_a_restart()
    {
        var trees = new TreeCutterManager.TreeDataList();
        trees.trees.Add(new TreeCutterManager.TreeData { treeID = 0, isActive = false, regrowTimeRemaining = 3f });
        // The bed has three trees, so ID 7 matches none of them and must be passed over without
        // disturbing the record for tree 0.
        trees.trees.Add(new TreeCutterManager.TreeData { treeID = 7, isActive = false, regrowTimeRemaining = 3f });
        Prefs.SetString(TreeCutterManager.KEY_TREE_DATA, JsonUtility.ToJson(trees));
        _bed.Start();
        var tree = _bed.TreeAt(0);
        Assert.False(tree.activeSelf);
        Assert.True(_bed.TreeAt(1).activeSelf);
        _bed.Host.AdvanceGame(2.5f);
        Assert.False(tree.activeSelf);
        // 2.5 s + 1 s takes the clock past the 3 s that were stored, so the tree is back.
        _bed.Host.AdvanceGame(1f);
        Assert.True(tree.activeSelf);
    }

    /// <summary>
    /// In the last case x is no number, -1 and 99 lie outside the five places and the second 2 is a
    /// repeat, which leaves 2 and 4 and a count of two, not three.
    /// </summary>
    [Theory]
    [InlineData("0,1,2", new[] { 0, 1, 2 })]
    [InlineData("", new int[0])]
    [InlineData("2,x,-1,99,2,4", new[] { 2, 4 })]
    public void Stored_truck_places_are_read_leniently(string stored, int[] filled)
    {
        Prefs.SetString(TreeCutterManager.KEY_TRUCK_STACK, stored);
        _bed.Places = 5;
        _bed.Start();
        Assert.Equal(filled, _bed.Filled);
        Assert.Equal(filled.Length, _bed.wood.CurrentTruckLogCount);
        // The next free place is the lowest one not filled: 3 for "0,1,2" and 0 in the other two
        // cases. Each case must leave a place free, or First would throw.
        Assert.Equal(Enumerable.Range(0, 5).First(i => !filled.Contains(i)), _bed.wood.AllWoodTruckSlots.ToList().IndexOf(_bed.wood.NextFreeSlot!));
    }

    /// <summary>
    /// Each record is damaged in its own way, and each is dealt with alone: broken tree data leaves
    /// the trees standing, a log without an ID is dropped while "abc" is kept, and a stock of 99
    /// fills just the four places there are.
    /// </summary>
    [Fact]
    public void Unreadable_or_incomplete_records_are_skipped_without_losing_the_rest()
    {
        Prefs.SetString(TreeCutterManager.KEY_TREE_DATA, "{not json");
        Prefs.SetString(TreeCutterManager.KEY_WOOD_BUNDLES,
            "{\"bundles\":[{\"logID\":\"\",\"position\":{\"x\":0,\"y\":0,\"z\":0}},{\"logID\":\"abc\",\"position\":{\"x\":5,\"y\":1,\"z\":5}}]}");
        Prefs.SetInt(TreeCutterManager.KEY_STOCK_COUNT, 99);
        _bed.Start();
        Assert.True(_bed.Host.HasLog("Skipped spawning log without ID."));
        var log = Assert.Single(WoodBed.LooseLogs);
        Assert.Equal("abc", log.GetComponent<LogIdentity>()!.logID);
        Assert.True(_bed.wood.WoodStockVisualsAll.All(v => v.activeSelf));
        Assert.True(_bed.TreeAt(0).activeSelf);
        Assert.Empty(_bed.Host.Errors);
    }

    /// <summary>
    /// A log must be stored either as loose or in the truck. Stored as both it would double on
    /// loading, and as neither it would be lost.
    /// </summary>
    [Fact]
    public void A_log_in_flight_is_saved_as_loose_and_its_place_as_free()
    {
        _bed.Start();
        _bed.wood.EnqueueLogToMove(_bed.LooseLog(new Vector3(0f, 1f, 10f)));
        // After 0.2 s the log is still on its way; the further 0.3 s below let it land.
        _bed.Host.AdvanceGame(0.2f);
        _bed.wood.SaveGameData();
        Assert.Equal("", WoodBed.Stored(TreeCutterManager.KEY_TRUCK_STACK));
        var list = JsonUtility.FromJson<TreeCutterManager.WoodBundleDataList>(WoodBed.Stored(TreeCutterManager.KEY_WOOD_BUNDLES));
        Assert.NotNull(list);
        Assert.Single(list.bundles);
        // after landing the log is only in the truck
        _bed.Host.AdvanceGame(0.3f);
        // The test has not called SaveGameData again, so this newer content comes from a save the
        // manager made itself.
        list = JsonUtility.FromJson<TreeCutterManager.WoodBundleDataList>(WoodBed.Stored(TreeCutterManager.KEY_WOOD_BUNDLES));
        Assert.NotNull(list);
        Assert.Empty(list.bundles);
        Assert.Equal("0", WoodBed.Stored(TreeCutterManager.KEY_TRUCK_STACK));
    }

    /// <summary>
    /// Until the loop is set up the manager has not loaded its state, so a save at that point would
    /// replace the stored "0,1" with an empty truck. The call must leave the key alone, and
    /// enabling the manager then loads both places.
    /// </summary>
    [Fact]
    public void Nothing_is_written_before_the_loop_is_first_set_up()
    {
        Prefs.SetString(TreeCutterManager.KEY_TRUCK_STACK, "0,1");
        _bed.Enabled = false;
        _bed.Start();
        _bed.wood.SaveGameData();
        Assert.Equal("0,1", WoodBed.Stored(TreeCutterManager.KEY_TRUCK_STACK));
        _bed.wood.enabled = true;
        _bed.Host.Step(2);
        Assert.Equal(new[] { 0, 1 }, _bed.Filled);
    }
}
