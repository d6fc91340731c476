/*
 * Checks which detail cells each cut shape clears, when a cut is saved, and how the cutter
 * component picks its terrain. Tests build a field with MowFixture, whose cells all start at
 * density 1, cut it directly or through a MowGrassCutter, and read the layer back as a map indexed
 * [z, x], so zero means cut. One host per test holds the engine and is disposed afterwards. With
 * one-metre cells, a point such as 8.5 lies in the middle of cell 8.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Harvest;

using Engine = Fieldwork.Engine.Engine;

/// <summary>Cut shapes on the detail maps, the cutter's terrain search and the born copies.</summary>
public sealed class GrassCuttingTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_circle_past_the_edge_clears_the_edge_column_its_outside_cells_clamp_onto()
    {
        var m = MowFixture.Field(_host);
        m.CutGrassByCircle(0, new Vector3(0.5f, 0, 8.5f), Vector3.forward, 2f);
        var map = MowFixture.Layer(m);
        for (int z = 6; z <= 10; z++) Assert.Equal(0, map[z, 0]);
        Assert.Equal(1, map[5, 0]);
        // Two cells across from column 0 is exactly the radius of 2 and is cut, while one row
        // further up is about 2.24 away and stays.
        Assert.Equal(0, map[8, 2]);
        Assert.Equal(1, map[9, 2]);
        Assert.Equal(1, map[8, 3]);
    }

    [Theory]
    [InlineData(90f, false)]   // the centre has no direction and fails the angle test
    [InlineData(270f, true)]   // above 180 the centre passes
    public void The_sector_centre_cell_is_cut_only_when_the_opening_exceeds_180(float degree, bool centreCut)
    {
        var m = MowFixture.Field(_host);
        m.CutGrassBySector(0, new Vector3(8.5f, 0, 8.5f), Vector3.forward, 3f, degree);
        var map = MowFixture.Layer(m);
        Assert.Equal(centreCut ? 0 : 1, map[8, 8]);
        Assert.Equal(0, map[10, 8]);   // straight ahead
        Assert.Equal(1, map[6, 8]);    // straight behind (both openings leave it)
    }

    [Fact]
    public void A_sector_of_358_2_degrees_or_more_equals_the_circle()
    {
        var a = MowFixture.Field(_host, name: "A");
        var b = MowFixture.Field(_host, name: "B", position: new Vector3(40, 0, 0));
        // Field B stands 40 m further along x, so its cut point moves by the same 40 and both cuts
        // fall on the same cells of their own maps.
        a.CutGrassBySector(0, new Vector3(8.5f, 0, 8.5f), Vector3.forward, 3f, 358.2f);
        b.CutGrassByCircle(0, new Vector3(48.5f, 0, 8.5f), Vector3.forward, 3f);
        Assert.Equal(MowFixture.Layer(b).Cast<int>(), MowFixture.Layer(a).Cast<int>());
    }

    [Theory]
    [InlineData(0f, 5)]    // one column from the cut point forward, j = 0..4
    [InlineData(-2f, 0)]   // a negative width clears nothing
    [InlineData(2f, 15)]   // i = -1..1
    public void Rectangle_widths(float width, int cleared)
    {
        var m = MowFixture.Field(_host);
        m.CutGrassByRect(0, new Vector3(8.5f, 0, 4.5f), Vector3.forward, width, 4f);
        var map = MowFixture.Layer(m);
        Assert.Equal(cleared, MowFixture.Cleared(map));
        // The cut starts at z 4.5 and runs 4 forward, so column 8 is cleared from row 4 to row 8,
        // both ends included.
        if (cleared > 0) for (int z = 4; z <= 8; z++) Assert.Equal(0, map[z, 8]);
    }

    [Fact]
    public void A_cut_that_clears_nothing_writes_and_saves_nothing()
    {
        var m = MowFixture.Field(_host);
        m.CutGrassByCircle(0, new Vector3(8.5f, 0, 8.5f), Vector3.forward, 1f);
        // The first cut may have stored this key, so it is removed here; only a write by the
        // repeated cut could bring it back.
        Prefs.DeleteKey("FullGrassCutData_Field");
        m.CutGrassByCircle(0, new Vector3(8.5f, 0, 8.5f), Vector3.forward, 1f);
        Assert.False(Prefs.HasKey("FullGrassCutData_Field"));
        Assert.Equal(1, m.grassCutCounter);
    }

    /// <summary>
    /// Manual mode leaves the cutting to the test's own call to Cut. The default maxHeight of 3
    /// lies between the two heights tried below, 0.5 and 4.
    /// </summary>
    private MowGrassCutter Cutter(Vector3 at, float maxHeight = 3f) => _host.Engine.Build(() =>
    {
        var go = new GameObject("Mower");
        go.transform.position = at;
        var c = go.AddComponent<MowGrassCutter>();
        c.processingType = MowGrassProcessingType.Manual;
        c.radius = 1f;
        c.maxHeight = maxHeight;
        return c;
    });

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(4f, false)]   // mower in the air, more than maxHeight above the ground
    public void The_cutter_finds_the_terrain_below_and_cuts_within_max_height(float height, bool cuts)
    {
        var m = MowFixture.Field(_host);
        var c = Cutter(new Vector3(8.5f, height, 8.5f));
        _host.Step(2);
        c.Cut();
        Assert.Equal(cuts, MowFixture.Layer(m)[8, 8] == 0);
    }

    [Fact]
    public void A_terrain_whose_manager_is_disabled_stops_the_pass()
    {
        var m = MowFixture.Field(_host);
        // The height of 0.5 cuts when the manager is enabled, so an untouched map here comes down
        // to the disabled manager.
        m.enabled = false;
        var c = Cutter(new Vector3(8.5f, 0.5f, 8.5f));
        _host.Step(2);
        c.Cut();
        Assert.Equal(0, MowFixture.Cleared(MowFixture.Layer(m)));
    }

    [Fact]
    public void A_cutter_in_update_mode_cuts_at_most_once_per_step()
    {
        var m = MowFixture.Field(_host);
        var c = Cutter(new Vector3(2.5f, 0.5f, 2.5f));
        c.processingType = MowGrassProcessingType.Update;
        _host.Step(2);
        // The counter is read after the warm-up steps, which may already have cut, so only the
        // cuts of the loop are counted.
        int before = m.grassCutCounter;
        for (int i = 0; i < 30; i++)
        {
            c.transform.position += new Vector3(0.2f, 0, 0);   // always over fresh grass
            _host.Step(1);
        }
        // half a second at a 0.1 s step
        Assert.InRange(m.grassCutCounter - before, 4, 5);
    }

    [Fact]
    public void Disabling_puts_back_the_grass_read_during_the_enabled_period_and_reenabling_reads_afresh()
    {
        var m = MowFixture.Field(_host, configure: x => x.isSaveCutGrass = false);
        m.CutGrassByCircle(0, new Vector3(8.5f, 0, 8.5f), Vector3.forward, 2f);
        Assert.True(MowFixture.Cleared(MowFixture.Layer(m)) > 0);
        m.enabled = false;
        Assert.Equal(0, MowFixture.Cleared(MowFixture.Layer(m)));
        // The second round cuts at another place, so the clean map at the end shows that a later
        // enabled period also puts its own grass back.
        m.enabled = true;
        m.CutGrassByCircle(0, new Vector3(3.5f, 0, 3.5f), Vector3.forward, 1f);
        m.enabled = false;
        Assert.Equal(0, MowFixture.Cleared(MowFixture.Layer(m)));
    }
}
