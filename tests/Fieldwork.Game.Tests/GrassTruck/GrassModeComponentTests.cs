/*
 * Checks two small components on bare objects. GamPlayManager opens its panel in the first frame,
 * and each of its two choices closes the panel and shows a ground. GrassStacking moves bundles
 * from where they are handed in to their places on a stack at playerBack, each place higher than
 * the one before.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.GrassTruck;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The harvest start panel and the plain bundle stacker.</summary>
public sealed class GrassModeComponentTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Start_panel_reveals_the_chosen_ground()
    {
        var m = _host.Engine.Build(() =>
        {
            // The parts start hidden, so one that is active later was shown by the manager.
            GameObject Hidden(string n) { var g = new GameObject(n); g.SetActive(false); return g; }
            var go = new GameObject("Start");
            var p = go.AddComponent<GamPlayManager>();
            p.Loading = Hidden("Loading");
            p.Panel = Hidden("Panel");
            p.GrassTerrain = Hidden("Grass");
            p.TreePlane = Hidden("Trees");
            return p;
        });
        _host.Step(1);
        Assert.True(m.Panel!.activeSelf);
        m.OnGrassCutter();
        Assert.Equal((true, false, true, false), (m.Loading!.activeSelf, m.Panel.activeSelf, m.GrassTerrain!.activeSelf, m.TreePlane!.activeSelf));
        // The first choice closed the panel, so it is opened again by hand to see the second
        // choice close it too.
        m.Panel.SetActive(true);
        m.OnWoodCutter();
        Assert.Equal((false, true), (m.Panel.activeSelf, m.TreePlane.activeSelf));
    }

    [Fact]
    public void Stacked_bundles_move_at_two_metres_a_second_onto_a_rising_stack()
    {
        var s = _host.Engine.Build(() =>
        {
            var back = new GameObject("Back").transform;
            back.position = new Vector3(0f, 1f, 0f);
            var st = new GameObject("Stacker").AddComponent<GrassStacking>();
            st.playerBack = back;
            st.grassBundlePrefab = new Prefab("B", () => new GameObject("B"));
            return st;
        });
        _host.Step(1);
        // Both bundles start 4 m from their places, the second already at its height of 1.3, one
        // step of 0.3 above the first. At 2 m/s the first is at x = 2 after one second and both
        // arrive after two, which leaves a second to spare before the exact positions are
        // compared.
        s.StackGrass(new Vector3(4f, 1f, 0f));
        s.StackGrass(new Vector3(0f, 1.3f, 4f));
        _host.AdvanceGame(1f);
        Assert.InRange(s.grassBundles[0].transform.position.X, 1.9f, 2.1f);
        _host.AdvanceGame(2f);
        Assert.Equal(new Vector3(0f, 1f, 0f), s.grassBundles[0].transform.position);
        Assert.Equal(new Vector3(0f, 1.3f, 0f), s.grassBundles[1].transform.position);
    }
}
