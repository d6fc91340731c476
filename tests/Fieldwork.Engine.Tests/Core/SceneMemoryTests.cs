/*
 * Measures whether memory use grows when a heavy scene is loaded and left repeatedly. BuildField
 * fills the scene with terrain, grass, a camera and physics crates; the test switches between it
 * and a small menu scene, then compares heap sizes taken after full collections. A few unmeasured
 * visits come first, so that lasting caches don't count as growth.
 */
using Fieldwork.Engine.Testing;
using Fieldwork.Engine.Tests.PhysicsSuite;

namespace Fieldwork.Engine.Tests.Core;

/// <summary>What a scene held must be free once it is unloaded, however often it is visited.</summary>
public class SceneMemoryTests
{
    private static void BuildField()
    {
        var data = PhysicsTests.HillData();
        data.detailPrototypes = new[] { new DetailPrototype { name = "Grass" } };
        data.SetDetailResolution(128, 16);
        var d = new int[128, 128];
        for (int z = 0; z < 128; z++)
            for (int x = 0; x < 128; x++)
                d[z, x] = 3;
        data.SetDetailLayer(0, 0, 0, d);
        PhysicsTests.MakeTerrain(data, new Vector3(-32, 0, -32));
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // Twenty crates in a row, from x = -10 to 9, at height 6.
        for (int i = 0; i < 20; i++)
        {
            var crate = GameObject.CreatePrimitive(PrimitiveType.Cube);
            crate.transform.position = new Vector3(i - 10, 6, 0);
            crate.AddComponent<Rigidbody>();
        }
    }

    [Fact]
    public void Visiting_a_scene_with_terrain_again_and_again_leaves_the_heap_flat()
    {
        using var host = new EngineTestHost(e =>
        {
            e.Scenes.Register("Menu", () => new GameObject("menu"));
            e.Scenes.Register("Field", BuildField);
        }, "Menu");

        void Visit()
        {
            SceneManager.LoadScene("Field");
            host.Step(30);
            // Going back to the menu unloads the field, and the five frames after it give the
            // teardown time to finish before the heap is read.
            SceneManager.LoadScene("Menu");
            host.Step(5);
        }

        // the first visits fill caches and pools that are meant to stay
        for (int i = 0; i < 3; i++) Visit();
        long before = EngineTestHost.HeapAfterFullCollection();
        for (int i = 0; i < 12; i++) Visit();
        long after = EngineTestHost.HeapAfterFullCollection();
        // The limit is for all twelve visits together, about 42 KiB each. The grass grid alone
        // takes 128 * 128 * 4 bytes = 64 KiB, so keeping one per visit would hold 768 KiB and
        // fail.
        Assert.True(after - before < 512 * 1024,
            $"12 visits kept {(after - before) / 1024} KiB ({before / 1024} KiB -> {after / 1024} KiB)");
    }
}
