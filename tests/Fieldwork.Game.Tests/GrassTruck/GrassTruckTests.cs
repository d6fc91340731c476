/*
 * Follows bundles through the truck: into its slots, overboard when it is full, back in by the
 * magnet, and to and from the stored preferences. TruckRig builds a truck with ten slots and feeds
 * it through Request; the tests then read the filled slots, the stored text and the number of
 * loose bundles. Set-up restores the stored load, so tests of restoring write the preferences
 * before they enable the truck, and tests of saving read them afterwards.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.GrassTruck;

using Engine = Fieldwork.Engine.Engine;

/// <summary>Bundles into the truck, the overflow drop and its reward, the magnet and the stored load.</summary>
public sealed class GrassTruckTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Read from the store on each use, so it gives the balance at that moment.
    /// </summary>
    private static int Coins => DataHandler.GetIntPrefs(DataHandler.coins);

    [Fact]
    public void Bundles_fill_the_lowest_slots_then_overflow_pays_once()
    {
        var rig = TruckRig.Build(_host);
        Assert.True(_host.HasLog("✅ Loaded 10 stack slots."));
        rig.Request(_host, 10);
        Assert.Equal(Enumerable.Range(0, 10), rig.FilledIndices);
        Assert.Equal("0,1,2,3,4,5,6,7,8,9", rig.Stored);
        Assert.Equal(0, TruckRig.Loose);
        Assert.True(_host.HasLog("[Target Pos]"));
        Assert.Equal(0, Coins);

        // The eleventh bundle finds no slot, falls loose and pays 500. The twelfth also falls
        // loose but pays nothing, because the reward is marked as given; both end up in the stored
        // list.
        rig.Request(_host, 1);
        Assert.Equal(500, Coins);
        Assert.Equal(1, DataHandler.GetIntPrefs(DataHandler.levelThreeOneTime));
        Assert.Equal(1, TruckRig.Loose);
        rig.Request(_host, 1);
        Assert.Equal(500, Coins);
        Assert.Equal(2, TruckRig.Loose);
        var saved = JsonUtility.FromJson<GrassCutter_PlayerManager.GrassBundleDataList>(Prefs.GetString(GrassCutter_PlayerManager.FallbackBundlesKey));
        Assert.Equal(2, saved!.bundles.Count);
    }

    [Fact]
    public void Max_count_below_the_slot_count_sends_the_rest_overboard()
    {
        var rig = TruckRig.Build(_host);
        // The lower of the two limits counts: the fourth bundle goes overboard although seven
        // slots are still empty.
        rig.truck.maxGrassCount = 3;
        rig.Request(_host, 4);
        Assert.Equal(new[] { 0, 1, 2 }, rig.FilledIndices);
        Assert.Equal(1, TruckRig.Loose);
    }

    [Fact]
    public void Missing_template_or_spawn_point_makes_nothing_and_pays_nothing()
    {
        var rig = TruckRig.Build(_host, withPrefab: false);
        // Twelve requests are more than the ten slots hold, so even an overflow would show up
        // here. The second half brings the template back and takes the spawn point away instead.
        rig.Request(_host, 12);
        rig.truck.grassBundlePrefab = TruckRig.Bundle;
        rig.truck.spawnPosition = null;
        rig.Request(_host, 1);
        Assert.True(_host.HasLog("Grass bundle template or spawn position is not set", LogLevel.Warning));
        Assert.Empty(rig.FilledIndices);
        Assert.Equal(0, TruckRig.Loose);
        Assert.Equal(0, Coins);
        // The one-time reward must still be available after requests that made nothing.
        Assert.True(rig.truck.oneTime);
    }

    [Fact]
    public void Before_first_set_up_a_bundle_is_dropped_and_pays_without_touching_the_store()
    {
        Prefs.SetString(GrassCutter_PlayerManager.TruckStackKey, "0,1");
        var rig = TruckRig.Build(_host, enable: false);
        // The truck is not set up yet and has not read its stored load, so saving now would
        // replace slots 0 and 1 with nothing. Enabling it afterwards shows that the two were kept.
        rig.Request(_host, 1);
        Assert.Equal(1, TruckRig.Loose);
        Assert.Equal(500, Coins);
        Assert.Equal("0,1", rig.Stored);
        rig.truck.enabled = true;
        _host.Step(1);
        Assert.Equal(new[] { 0, 1 }, rig.FilledIndices);
    }

    /// <summary>
    /// The distance behind the truck depends on its heading: both ranges are 0.15 wide, and they
    /// lie evenly on either side of 1, around 1.425 at yaw 0 and 0.575 at yaw 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.35f, 1.5f)]
    [InlineData(180f, 0.5f, 0.65f)]
    public void Dropped_bundle_lands_behind_the_spawn_point(float yaw, float min, float max)
    {
        var rig = TruckRig.Build(_host);
        // With no room allowed, each bundle made below is a drop.
        rig.truck.maxGrassCount = 0;
        rig.body.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        rig.body.GetComponent<BoxCollider>()!.enabled = false;
        var forward = rig.truck.transform.forward;
        for (int i = 0; i < 8; i++)
        {
            var spawn = rig.truck.spawnPosition!.position;
            rig.truck.InstantiateGrassBundle();
            var bundle = GameObject.FindGameObjectsWithTag(GrassCutter_PlayerManager.BundleTag).Last();
            // A kinematic bundle is not moved by gravity or contacts, so the measured path is the
            // one the truck gives it.
            bundle.GetComponent<Rigidbody>()!.isKinematic = true;
            _host.AdvanceGame(0.42f);
            var off = bundle.transform.position - spawn;
            off.Y = 0f;
            // Negating the dot product makes distance behind positive: with forward along +Z, an
            // offset of -1.4 in Z gives 1.4. Height was cleared above, so only the ground distance
            // counts.
            float behind = -Vector3.Dot(off, forward);
            Assert.InRange(behind, min - 0.01f, max + 0.01f);
            Assert.InRange(MathF.Abs(off.X), 0f, 0.37f);
            // Removed at once, so that the next round's search by tag finds only its own bundle.
            EngineObject.DestroyImmediate(bundle);
        }
    }

    [Fact]
    public void Stored_load_is_restored_skipping_bad_entries()
    {
        // Of these entries x and the empty one are not numbers, 99 and -1 lie outside the ten
        // slots, and the second 3 is a repeat. That leaves slots 1 and 3.
        Prefs.SetString(GrassCutter_PlayerManager.TruckStackKey, "3,x,1,99,-1,,3");
        Prefs.SetInt(GrassCutter_PlayerManager.StockCountKey, 3);
        var list = new GrassCutter_PlayerManager.GrassBundleDataList();
        list.bundles.Add(new GrassCutter_PlayerManager.GrassBundleData { position = new Vector3(20f, 0f, 20f), rotation = Quaternion.Identity });
        Prefs.SetString(GrassCutter_PlayerManager.FallbackBundlesKey, JsonUtility.ToJson(list));

        var rig = TruckRig.Build(_host);
        Assert.Equal(new[] { 1, 3 }, rig.FilledIndices);
        Assert.True(rig.truck.allTruckSlots[3].visualObject!.activeSelf);
        Assert.False(rig.truck.allTruckSlots[0].visualObject!.activeSelf);
        Assert.Equal(3, rig.truck.stockVisualsAll.Count(v => v.activeSelf));
        Assert.Single(rig.truck.stockVisuals);
        Assert.Equal(1, TruckRig.Loose);

        // The new bundle takes slot 0, the lowest free one, not the one after 3. Saving then
        // writes a clean, sorted list without the bad entries, and the stock count is left alone.
        rig.Request(_host, 1);
        Assert.Equal(new[] { 0, 1, 3 }, rig.FilledIndices);
        Assert.Equal("0,1,3", rig.Stored);
        Assert.Equal(3, Prefs.GetInt(GrassCutter_PlayerManager.StockCountKey));
    }

    [Fact]
    public void Unreadable_loose_bundles_are_skipped_with_a_warning()
    {
        // The loose bundles and the slots are stored under separate keys, so a broken list of one
        // must not cost the player the other.
        Prefs.SetString(GrassCutter_PlayerManager.FallbackBundlesKey, "{not json");
        Prefs.SetString(GrassCutter_PlayerManager.TruckStackKey, "2");
        var rig = TruckRig.Build(_host);
        Assert.True(_host.HasLog("❌ Stored loose grass bundles could not be read", LogLevel.Warning));
        Assert.Equal(new[] { 2 }, rig.FilledIndices);
        Assert.Equal(0, TruckRig.Loose);
    }

    [Fact]
    public void Stored_loose_bundles_skip_non_finite_entries_and_are_capped_at_what_the_field_holds()
    {
        var list = new GrassCutter_PlayerManager.GrassBundleDataList();
        const int cap = GrassCutter_PlayerManager.DefaultMaxLooseBundles;
        list.bundles.Add(new GrassCutter_PlayerManager.GrassBundleData { position = new Vector3(float.NaN, 0f, 20f), rotation = Quaternion.Identity });
        list.bundles.Add(new GrassCutter_PlayerManager.GrassBundleData { position = new Vector3(0f, float.PositiveInfinity, 20f), rotation = Quaternion.Identity });
        list.bundles.Add(new GrassCutter_PlayerManager.GrassBundleData { position = new Vector3(1f, 0f, 20f), rotation = new Quaternion(float.NaN, 0f, 0f, 1f) });
        // The good bundles are laid out in rows of 20, with whole-number division giving the row:
        // i = 45 lands at x = 5, z = 22. There are 50 more than the cap, and with the three bad
        // ones above they account for the counts in the two warnings.
        for (int i = 0; i < cap + 50; i++)
            list.bundles.Add(new GrassCutter_PlayerManager.GrassBundleData { position = new Vector3(i % 20, 0f, 20f + i / 20), rotation = Quaternion.Identity });
        Prefs.SetString(GrassCutter_PlayerManager.FallbackBundlesKey, JsonUtility.ToJson(list));

        var rig = TruckRig.Build(_host);
        Assert.Equal(cap, TruckRig.Loose);
        // NaN or infinity in one coordinate carries through the sum, so one check covers all
        // three.
        Assert.All(GameObject.FindGameObjectsWithTag(GrassCutter_PlayerManager.BundleTag),
            b => Assert.True(float.IsFinite(b.transform.position.X + b.transform.position.Y + b.transform.position.Z)));
        Assert.Single(_host.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("3 stored loose grass bundles"));
        Assert.Single(_host.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains($"50 stored loose grass bundles"));

        // what is written back is what the field holds
        rig.truck.SaveGrassData();
        var saved = JsonUtility.FromJson<GrassCutter_PlayerManager.GrassBundleDataList>(Prefs.GetString(GrassCutter_PlayerManager.FallbackBundlesKey));
        Assert.NotNull(saved);
        Assert.Equal(cap, saved.bundles.Count);
    }

    [Fact]
    public void Bundles_in_flight_are_not_stored_as_loose()
    {
        var rig = TruckRig.Build(_host);
        rig.truck.InstantiateGrassBundle();
        // After three frames the bundle is still on its way to a slot. Stored as loose now, it
        // would come back twice after a reload, once on the ground and once in the truck.
        _host.Step(3);
        rig.truck.SaveGrassData();
        Assert.Contains("\"bundles\":[]", Prefs.GetString(GrassCutter_PlayerManager.FallbackBundlesKey));
        _host.AdvanceGame(0.6f);
        // By now it has landed in slot 0, so the loose list is still empty and the slot list holds
        // it instead.
        rig.truck.SaveGrassData();
        Assert.Contains("\"bundles\":[]", Prefs.GetString(GrassCutter_PlayerManager.FallbackBundlesKey));
        Assert.Equal("0", rig.Stored);
    }

    [Fact]
    public void Magnet_pulls_one_dropped_bundle_per_scan_into_the_slot_freed_last()
    {
        var rig = TruckRig.Build(_host, stockGroups: 2);
        // Ten bundles fill the slots, and the other three fall loose.
        rig.Request(_host, 13);
        Assert.Equal(3, TruckRig.Loose);
        // park the dropped bundles out of reach while unloading into the barn (4 places, 3 used here)
        var loose = GameObject.FindGameObjectsWithTag(GrassCutter_PlayerManager.BundleTag);
        foreach (var b in loose) { b.GetComponent<Rigidbody>()!.isKinematic = true; b.transform.position += new Vector3(0f, 0f, 40f); }
        // Taking one free place away leaves room in the barn for just three bundles.
        rig.truck.stockVisuals.Pop();
        rig.MoveTo(_host, TruckRig.StockAt);
        _host.AdvanceGame(4f);
        // The three unloaded bundles left from the top, slots 9, 8 and 7, so slot 7 was freed last
        // and is the next to be filled.
        Assert.Equal(Enumerable.Range(0, 7), rig.FilledIndices);

        rig.MoveTo(_host, Vector3.Zero);
        foreach (var b in loose) b.transform.position = new Vector3(1f, 0f, -2f);
        var slots = rig.truck.allTruckSlots;
        // Two free slots left means the first pull has taken slot 7, which puts slot 8 on top of
        // the stack.
        Assert.True(_host.RunUntil(() => rig.truck.stackSlots.Count == 2, 1f));
        double first = Time.timeAsDouble;
        Assert.Same(slots[8], rig.truck.stackSlots.Peek());
        Assert.True(_host.RunUntil(() => rig.truck.stackSlots.Count == 1, 1f));
        // One slot is taken per scan, so the time between two pulls is the scan interval, about
        // 0.4 s; pulling several at once would fail here.
        Assert.InRange(Time.timeAsDouble - first, 0.38, 0.42);
        // Long enough for the third scan and for the last bundle to reach its slot before the load
        // is compared.
        _host.AdvanceGame(1.2f);
        Assert.Equal(0, TruckRig.Loose);
        Assert.Equal(Enumerable.Range(0, 10), rig.FilledIndices);
        Assert.Equal("0,1,2,3,4,5,6,7,8,9", rig.Stored);
    }
}
