/*
 * Tests a tagged object pool and two components that turn objects with the camera. Pooler fills in
 * the pool list and runs one frame, after which poolDictionary holds the inactive copies that
 * SpawnFromPool hands out in turn. The billboard test sets a camera rotation, runs a frame and
 * compares directions.
 */
namespace Fieldwork.Game.Tests.Panels;

using Engine = Fieldwork.Engine.Engine;

public sealed class PoolAndBillboardTests : PanelBed
{
    private ObjectPooler Pooler(params (string tag, int size)[] pools)
    {
        var pooler = new GameObject("Pooler").AddComponent<ObjectPooler>();
        foreach (var (tag, size) in pools)
            pooler.pools.Add(new ObjectPooler.Pool { tag = tag, size = size, itemTemplate = new Prefab(tag, () => new GameObject(tag + "Item")) });
        // The dictionary is read only after this frame, so the pool list has to be complete before
        // it.
        Host.Step();
        return pooler;
    }

    [Fact]
    public void A_pool_hands_its_copies_out_in_a_circle()
    {
        var pooler = Pooler(("coin", 3));
        var queue = pooler.poolDictionary["coin"];
        Assert.Equal(3, queue.Count);
        Assert.All(queue, o => Assert.False(o.activeSelf));

        // ToList makes the four spawns happen once; a lazy query would spawn again on each
        // reading. With three copies the fourth spawn reuses the first, although it is still
        // active, and moves it to x = 3.
        var spawned = Enumerable.Range(0, 4)
            .Select(i => pooler.SpawnFromPool("coin", new Vector3(i, 0, 0), Quaternion.Identity)!)
            .ToList();
        Assert.Equal(3, spawned.Distinct().Count());
        Assert.Same(spawned[0], spawned[3]);
        Assert.True(spawned[3].activeSelf);
        Assert.Equal(new Vector3(3, 0, 0), spawned[3].transform.position);
    }

    [Theory]
    [InlineData("gem", "Pool with tag gem doesn't exist.")]
    [InlineData("empty", "Pool with tag empty is empty.")]
    public void A_missing_or_empty_pool_warns_and_gives_nothing(string tag, string warning)
    {
        // The tag coin is listed twice. The first entry wins, so its queue holds 2 copies and not
        // 5 or 7.
        var pooler = Pooler(("coin", 2), ("empty", 0), ("coin", 5));
        Assert.Null(pooler.SpawnFromPool(tag, Vector3.Zero, Quaternion.Identity));
        Assert.True(Host.HasLog(warning, LogLevel.Warning));
        Assert.Equal(2, pooler.poolDictionary["coin"].Count);
    }

    [Fact]
    public void Billboards_turn_with_the_camera_after_the_updates()
    {
        // The label gets no camera reference and relies on the MainCamera tag, while the icon is
        // given its camera.
        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        camGo.transform.rotation = Quaternion.Euler(20, 130, 0);
        var label = new GameObject("Label").AddComponent<BillboardUI>();
        var icon = new GameObject("Icon").AddComponent<CamraFacing>();
        icon.m_Camera = camGo.GetComponent<Camera>();
        // Standing away from the origin, the icon would face elsewhere if it looked at the
        // camera's position; it must copy the camera's direction instead.
        icon.transform.position = new Vector3(5, 1, -3);
        Host.Step();
        Assert.True(Vector3.Distance(camGo.transform.forward, label.transform.forward) < 1e-4f);
        Assert.True(Vector3.Distance(camGo.transform.forward, icon.transform.forward) < 1e-4f);
        Assert.True(Vector3.Distance(camGo.transform.up, icon.transform.up) < 1e-4f);
    }
}
