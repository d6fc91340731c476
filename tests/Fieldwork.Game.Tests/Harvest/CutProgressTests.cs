/*
 * Follows a cut from the terrain to what hangs on it: the bundle counter, the progress bar with
 * its 90 percent and final tasks, the pooled effects and the saved field. Each test gets a mowing
 * manager from MowFixture.Field, cuts with circles or rectangles and reads the terrain layer,
 * Prefs, the log or a probe. Switching the manager's enabled flag off and on stands for a restart,
 * since that is when it saves and reloads its state. Cells are one unit wide, so x + 0.5 and z +
 * 0.5 aim at the centre of cell [z, x].
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Harvest;

using Engine = Fieldwork.Engine.Engine;

/// <summary>Bundle counting, the progress bar with its tasks, effects and the stored cut state.</summary>
public sealed class CutProgressTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Spots lie 3 apart, five to a row, so each k hits grass that no other k has cleared. For k =
    /// 8 the centre is (10.5, 0, 4.5).
    /// </summary>
    private static void CutFresh(MowGrassCutManager m, int k) =>
        m.CutGrassByCircle(0, new Vector3(1.5f + 3 * (k % 5), 0, 1.5f + 3 * (k / 5)), Vector3.forward, 0.5f);

    [Fact]
    public void Every_fifth_clearing_cut_asks_for_a_bundle_and_the_counter_survives_a_restart()
    {
        var truck = new BundleProbe();
        var m = MowFixture.Field(_host, configure: x => x.grassCutterPlayerManager = truck);
        for (int k = 0; k < 5; k++) CutFresh(m, k);
        Assert.Equal(1, truck.Bundles);
        // The fallback of -1 proves that a 0 was written when the fifth cut wrapped the counter.
        Assert.Equal(0, Prefs.GetInt("GrassCutCounter_Field", -1));
        for (int k = 5; k < 8; k++) CutFresh(m, k);
        Assert.Equal(3, Prefs.GetInt("GrassCutCounter_Field"));

        m.enabled = false;
        // Zeroing the field while the manager is off shows that the 3 read afterwards comes from
        // Prefs and not from memory.
        m.grassCutCounter = 0;
        m.enabled = true;
        Assert.Equal(3, m.grassCutCounter);
        // Cuts 8 and 9 raise the restored 3 to 5, which asks for the second bundle.
        CutFresh(m, 8);
        CutFresh(m, 9);
        Assert.Equal(2, truck.Bundles);
    }

    /// <summary>
    /// A single call counts once for each layer it clears. Three stays below the five that reset
    /// the counter, so the sum can be read directly.
    /// </summary>
    [Fact]
    public void An_all_layer_cut_over_three_layers_counts_three_cuts()
    {
        var m = MowFixture.Field(_host, layers: 3);
        m.CutAllGrassByCircle(new Vector3(8.5f, 0, 8.5f), Vector3.forward, 1f);
        Assert.Equal(3, m.grassCutCounter);
        for (int l = 0; l < 3; l++) Assert.Equal(0, MowFixture.Layer(m, l)[8, 8]);
    }

    /// <summary>
    /// A field of 10 × 10 cells makes one cell worth one percent. The bar and the result object are
    /// created inside the configure callback, which has to run before Field returns; the result
    /// starts inactive so that its activation can be seen.
    /// </summary>
    private (MowGrassCutManager m, Image bar, GameObject result, RanchProbe ranch) WithBar(bool save = true)
    {
        Image bar = null!;
        GameObject result = null!;
        var ranch = new RanchProbe();
        var m = MowFixture.Field(_host, cells: 10, configure: x =>
        {
            bar = new GameObject("bar", typeof(RectTransform)).AddComponent<Image>();
            result = new GameObject("result");
            result.SetActive(false);
            x.grassCutProgressBar = bar;
            x.resultObj = result;
            x.manager = ranch;
            x.isSaveCutGrass = save;
        });
        return (m, bar, result, ranch);
    }

    [Fact]
    public void The_full_cut_runs_the_90_percent_task_then_pays_500_once_and_starts_the_ranch_phase()
    {
        DataHandler.SetIntPrefs(DataHandler.coins, 100);
        var (m, bar, result, ranch) = WithBar();
        // The rectangle is far larger than the field, so progress jumps from 0 to 1 in one cut.
        // Even then the 90 percent task must come before the final one, which the log positions
        // check.
        m.CutGrassByRect(0, new Vector3(0.5f, 0, 0.5f), Vector3.forward, 30f, 30f);
        Assert.Equal(1f, bar.fillAmount);
        Assert.Equal(1f, Prefs.GetFloat("GrassCutProgress"));
        var logs = _host.Logs.Select(l => l.Message).ToList();
        int i90 = logs.IndexOf("🎯 Grass cut reached 90%! Triggering special task...");
        int i100 = logs.IndexOf("🌟 100% Grass Cut! Performing final task...");
        Assert.True(i90 >= 0 && i100 > i90);
        // 100 coins at the start plus the reward of 500.
        Assert.Equal(600, DataHandler.GetIntPrefs(DataHandler.coins));
        Assert.Equal(1, DataHandler.GetIntPrefs(DataHandler.levelThreeOneTime));
        Assert.Equal(1, Prefs.GetInt("Grass90TaskDone"));
        Assert.Equal(1, Prefs.GetInt("cut"));
        Assert.True(result.activeSelf);
        Assert.Equal(new[] { "enter", "focus" }, ranch.Calls);
    }

    /// <summary>
    /// The cases sit on the edges: 89 cells trigger nothing, 90 trigger the first task, and 99
    /// already trigger the final one although a cell still stands.
    /// </summary>
    [Theory]
    [InlineData(89, false, false)]
    [InlineData(90, true, false)]
    [InlineData(99, true, true)]
    public void Task_thresholds(int clearedOfHundred, bool task90, bool full)
    {
        var (m, bar, _, ranch) = WithBar();
        // all but one of the cells start bare; one cut clears the last
        var start = MowFixture.Filled(10, 1);
        // Cells are bared row by row. For 90, k runs from 0 to 88, and the cut then takes cell 89,
        // which is [8, 9] at x 9.5 and z 8.5. Progress therefore has to count bare cells, not
        // cuts.
        for (int k = 0; k < clearedOfHundred - 1; k++) start[k / 10, k % 10] = 0;
        m.GetComponent<Terrain>()!.terrainData!.SetDetailLayer(0, 0, 0, start);
        int last = clearedOfHundred - 1;
        m.CutGrassByCircle(0, new Vector3(last % 10 + 0.5f, 0, last / 10 + 0.5f), Vector3.forward, 0.1f);
        Assert.Equal(clearedOfHundred / 100f, bar.fillAmount, 4);
        Assert.Equal(task90, _host.HasLog("🎯 Grass cut reached 90%! Triggering special task..."));
        Assert.Equal(full, ranch.Calls.Count > 0);
    }

    /// <summary>
    /// The same full cut that fills the bar when saving is on leaves it at 0.01 here, far below the
    /// task thresholds.
    /// </summary>
    [Fact]
    public void Without_saving_the_bar_shows_a_hundredth_and_no_task_runs()
    {
        var (m, bar, result, ranch) = WithBar(save: false);
        m.CutGrassByRect(0, new Vector3(0.5f, 0, 0.5f), Vector3.forward, 30f, 30f);
        Assert.Equal(0.01f, bar.fillAmount, 4);
        Assert.False(_host.HasLog("🎯 Grass cut reached 90%! Triggering special task..."));
        Assert.False(result.activeSelf);
        Assert.Empty(ranch.Calls);
    }

    [Fact]
    public void The_stored_state_is_the_flat_layer_json_and_puts_the_cut_back_after_a_restart()
    {
        var m = MowFixture.Field(_host, cells: 2);
        m.GetComponent<Terrain>()!.terrainData!.SetDetailLayer(0, 0, 0, new[,] { { 1, 5 }, { 4, 3 } });
        // Restarting with the new layer in place makes it the ground that the cuts start from, so
        // its uncut values 1 and 3 must turn up in the saved text.
        m.enabled = false;
        m.enabled = true;
        m.CutGrassByCircle(0, new Vector3(1.5f, 0, 0.5f), Vector3.forward, 0.1f);   // cell [0, 1]
        m.CutGrassByCircle(0, new Vector3(0.5f, 0, 1.5f), Vector3.forward, 0.1f);   // cell [1, 0]

        m.enabled = false;   // the cut is stored, then the born grass goes back on the terrain
        // The flat list runs row by row, index = row × width + column, so cells [0, 1] and [1, 0]
        // are entries 1 and 2. Each layer is a JSON string inside the outer JSON, hence the
        // doubled escapes.
        Assert.Equal("{\"layersJson\":[\"{\\\"width\\\":2,\\\"height\\\":2,\\\"flatData\\\":[1,0,0,3]}\"]}",
            Prefs.GetString("FullGrassCutData_Field"));
        Assert.Equal(0, MowFixture.Cleared(MowFixture.Layer(m)));
        m.enabled = true;    // and the stored cut comes back
        Assert.Equal(new[] { 1, 0, 0, 3 }, MowFixture.Layer(m).Cast<int>());
        Assert.True(_host.HasLog("🌿 Grass cut progress loaded."));
    }

    /// <summary>
    /// The expected text is built separately with JsonUtility and compared character by character.
    /// Zeros, numbers of several digits and a second layer cover the places where written text
    /// could differ.
    /// </summary>
    [Fact]
    public void The_stored_text_is_what_JsonUtility_writes_for_the_layers_and_reads_back()
    {
        var m = MowFixture.Field(_host, cells: 3, layers: 2);
        var data = m.GetComponent<Terrain>()!.terrainData!;
        data.SetDetailLayer(0, 0, 0, new[,] { { 1, 12, 0 }, { 4, 3, 2 }, { 1234567, 1, 9 } });
        data.SetDetailLayer(0, 0, 1, new[,] { { 0, 0, 10 }, { 5, 5, 5 }, { 7, 8, 9 } });
        m.enabled = false;
        m.enabled = true;
        // The small circle clears the middle cell in both layers, a 3 in the first and a 5 in the
        // second.
        m.CutAllGrassByCircle(new Vector3(1.5f, 0, 1.5f), Vector3.forward, 0.1f);
        // Saves at once, without disabling the manager, so the terrain still shows the cut when
        // the expected text is built from it.
        m.FlushCutState();

        var expected = new GrassCutSaveData();
        for (int l = 0; l < 2; l++)
        {
            var map = MowFixture.Layer(m, l);
            expected.layersJson.Add(JsonUtility.ToJson(new MowGrassCutManager.SerializableDetailMap
            {
                width = 3, height = 3, flatData = map.Cast<int>().ToArray(),
            }));
        }
        Assert.Equal(JsonUtility.ToJson(expected), Prefs.GetString("FullGrassCutData_Field"));
        // The maps are copied before the restart, as disabling puts the uncut grass back on the
        // terrain for a while.
        var before = new[] { MowFixture.Layer(m, 0), MowFixture.Layer(m, 1) };
        m.enabled = false;
        m.enabled = true;
        Assert.Equal(before[0], MowFixture.Layer(m, 0));
        Assert.Equal(before[1], MowFixture.Layer(m, 1));
    }

    /// <summary>A cut only marks the stored state stale; it reaches the store on a scene switch, a pause, quitting,
    /// or a few seconds later while the field stays in play.</summary>
    [Theory]
    [InlineData("scene switch")]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("seconds later")]
    public void A_cut_is_stored_when_the_scene_switches_the_game_pauses_or_quits_or_a_few_seconds_later(string when)
    {
        // This test needs a host of its own with two registered scenes, so that one can replace
        // the other.
        using var host = new GameTestHost(e =>
        {
            e.Scenes.Register("Mow", () => { });
            e.Scenes.Register("Other", () => new GameObject("Elsewhere"));
        }, "Mow");
        var m = MowFixture.Field(host);
        host.Step(2);
        m.CutGrassByCircle(0, new Vector3(8.5f, 0, 8.5f), Vector3.forward, 1f);
        Assert.True(m.cutStatePending);
        host.Step();
        // After a further frame the key is still missing, so whatever is found later was written
        // by the event under test.
        Assert.False(Prefs.HasKey("FullGrassCutData_Field"));

        switch (when)
        {
            case "scene switch":
                host.Engine.Scenes.LoadNow("Other");
                host.Step();
                break;
            case "pause": host.Engine.SendApplicationPause(true); break;
            case "quit": host.Engine.SendApplicationQuit(); break;
            // Goes just past the save delay, taken from the manager's own constant so that the
            // test follows a change to it.
            default: host.Advance(MowGrassCutManager.CutStateSaveSeconds + 0.1f); break;
        }

        var stored = JsonUtility.FromJson<GrassCutSaveData>(Prefs.GetString("FullGrassCutData_Field"))!;
        var layer = JsonUtility.FromJson<MowGrassCutManager.SerializableDetailMap>(stored.layersJson[0])!;
        // A circle of radius 1 around a cell's centre takes that cell and its four direct
        // neighbours; the diagonal ones lie about 1.41 away.
        Assert.Equal(5, layer.flatData.Count(v => v == 0));
        // The scene switch destroys the manager, so its flag is read only while it is alive.
        Assert.False(m.IsAlive() && m.cutStatePending);
    }

    /// <summary>
    /// The cases are text that is not JSON, a 3 × 3 map for a 16 × 16 field, and a map with the
    /// right size but 2 values instead of 256.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"layersJson\":[\"{\\\"width\\\":3,\\\"height\\\":3,\\\"flatData\\\":[0,0,0,0,0,0,0,0,0]}\"]}")]
    [InlineData("{\"layersJson\":[\"{\\\"width\\\":16,\\\"height\\\":16,\\\"flatData\\\":[0,0]}\"]}")]
    public void A_stored_state_that_does_not_fit_the_terrain_is_skipped_and_cutting_still_works(string stored)
    {
        // Without this flag the manager would treat the run as the first launch and delete the
        // stored text, and the test would pass without it ever being read.
        Prefs.SetInt("HasLaunchedBefore", 1);
        Prefs.SetString("FullGrassCutData_Field", stored);
        var m = MowFixture.Field(_host);
        Assert.Equal(0, MowFixture.Cleared(MowFixture.Layer(m)));
        Assert.Empty(_host.Errors);
        m.CutGrassByCircle(0, new Vector3(8.5f, 0, 8.5f), Vector3.forward, 1f);
        Assert.Equal(5, MowFixture.Cleared(MowFixture.Layer(m)));
    }

    /// <summary>
    /// HasLaunchedBefore is absent here, so enabling removes the three leftover keys, ignores the
    /// stored 90 percent mark and sets the flag to keep later runs from clearing again.
    /// </summary>
    [Fact]
    public void The_first_enable_ever_clears_stale_keys()
    {
        Prefs.SetString("FullGrassCutData_Field", "{}");
        Prefs.SetInt("GrassCutCounter_Field", 4);
        Prefs.SetInt("Grass90TaskDone", 1);
        var m = MowFixture.Field(_host);
        Assert.False(Prefs.HasKey("FullGrassCutData_Field") || Prefs.HasKey("GrassCutCounter_Field") || Prefs.HasKey("Grass90TaskDone"));
        Assert.False(m.taskTriggered);
        Assert.True(_host.HasLog("✅ Grass cutting progress has been reset."));
        Assert.Equal(1, Prefs.GetInt("HasLaunchedBefore"));
    }

    [Fact]
    public void Effects_come_from_the_pool_at_the_cleared_cells_and_go_back_after_their_life()
    {
        var template = new Prefab("Leaf", () => new GameObject("Leaf"));
        var m = MowFixture.Field(_host, configure: x => x.grassCutEffects = new[] { new MowGrassCutEffectLayerInfo { life = 0.5f, effectTemplate = template } });
        // The pool starts with 16 effects, fewer than the cut below needs.
        Assert.Equal(16, m.m_GrassCutEffectCache.m_GrassCutEffectCache[0].Count);
        // Radius 3 covers the cells whose offsets satisfy dx² + dz² ≤ 9, which is 29, so 13
        // effects are created beyond the pool.
        m.CutGrassByCircle(0, new Vector3(8.5f, 0, 8.5f), Vector3.forward, 3f);   // 29 cells: the pool grows
        var shown = _host.Engine.AllObjects().OfType<GameObject>().Count(g => g.name.StartsWith("Leaf") && g.activeSelf);
        Assert.Equal(29, shown);
        Assert.Equal(29, m.m_GrassCutEffectCache.m_LeavePoolEffectList.Count);
        // 0.6 s is just past the effect's life of 0.5 s. The added effects stay in the pool too,
        // which now holds 29, each of them hidden.
        _host.Advance(0.6f);
        Assert.Empty(m.m_GrassCutEffectCache.m_LeavePoolEffectList);
        Assert.Equal(29, m.m_GrassCutEffectCache.m_GrassCutEffectCache[0].Count);
        Assert.All(m.m_GrassCutEffectCache.m_GrassCutEffectCache[0], e => Assert.False(e.activeSelf));
    }
}
