using System.Diagnostics;

namespace Fieldwork.Bench;

/// <summary>Physics step and terrain detail writes.</summary>
public static class PhysicsBench
{
    private static CarController Car(Vector3 at)
    {
        var go = new GameObject("Car");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.8f, 4f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.centerOfMass = new Vector3(0, -0.35f, 0);
        var car = go.AddComponent<CarController>();
        car.rigid = rb;
        CarWheel W(float x, float z, float steer)
        {
            var w = new GameObject("Wheel");
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = new Vector3(x, -0.1f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.4f;
            var cw = w.AddComponent<CarWheel>();
            cw.wheelCollider = wc;
            cw.steeringMultiplier = steer;
            return cw;
        }
        car.frontLeftWheel = W(-0.85f, 1.35f, 1); car.frontRightWheel = W(0.85f, 1.35f, 1);
        car.rearLeftWheel = W(-0.85f, -1.35f, 0); car.rearRightWheel = W(0.85f, -1.35f, 0);
        return car;
    }

    /// <summary>One fixed step with a driving car, 200 dynamic boxes (falling, then resting in piles) and 100 triggers.</summary>
    [Bench]
    public static void StepCarBoxesTriggers()
    {
        using var engine = new Fieldwork.Engine.Engine();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        var car = Car(new Vector3(0, 0.9f, -40));
        for (int i = 0; i < 200; i++)
        {
            var b = new GameObject("Box" + i);
            b.transform.position = new Vector3((i % 20) * 2.5f - 25f, 0.6f + (i / 20) * 1.1f, 20f + (i % 7) * 0.3f);
            b.AddComponent<BoxCollider>().size = Vector3.One;
            b.AddComponent<Rigidbody>().mass = 20;
        }
        for (int i = 0; i < 100; i++)
        {
            var t = new GameObject("Zone" + i);
            t.transform.position = new Vector3((i % 10) * 8f - 40f, 1f, (i / 10) * 8f - 40f);
            var c = t.AddComponent<BoxCollider>();
            c.size = new Vector3(3, 2, 3);
            c.isTrigger = true;
        }
        car.throttleInput = 0.6f;
        car.steerInput = 0.3f;
        for (int i = 0; i < 120; i++) engine.Tick(0.02f); // settle
        var sys = engine.GetSystem<PhysicsSystem>();
        Program.Measure("physics step (car, 200 boxes, 100 triggers)", 300, () => engine.Tick(0.02f), warmup: 20);
        // the step alone, without the frame loop around it
        Program.Measure("  of which the physics system", 300, () => sys.StepOnce(0.02f), warmup: 5);
    }

    /// <summary>A 3 m circle cut written back whole into a 1024 × 1024 layer, then the touched chunks re-meshed.</summary>
    [Bench]
    public static void SetDetailLayerAfterCircleCut()
    {
        using var engine = new Fieldwork.Engine.Engine();
        var data = new TerrainData { heightmapResolution = 257, size = new Vector3(512, 20, 512) };
        data.SetDetailResolution(1024, 32);
        data.detailPrototypes = new[] { new DetailPrototype() };
        var map = new int[1024, 1024];
        for (int z = 0; z < 1024; z++) for (int x = 0; x < 1024; x++) map[z, x] = 1;
        data.SetDetailLayer(0, 0, 0, map);
        var go = new GameObject("Terrain");
        var terrain = go.AddComponent<Terrain>();
        terrain.terrainData = data;
        terrain.Flush();
        var work = data.GetDetailLayer(0, 0, 1024, 1024, 0);
        float m = 1024f / 512f;
        int k = 0;
        Program.Measure("SetDetailLayer 1024x1024 after a 3 m cut + re-mesh", 200, () =>
        {
            // a new spot each run so every write really changes cells
            float cx = 40 + (k * 7) % 430, cz = 40 + (k * 13) % 430;
            k++;
            int r = (int)(3 * m);
            int ix = (int)(cx * m), iz = (int)(cz * m);
            for (int j = -r; j <= r; j++) for (int i = -r; i <= r; i++) if (i * i + j * j <= r * r) work[iz + j, ix + i] = 0;
            data.SetDetailLayer(0, 0, 0, work);
            terrain.UpdateMeshes();
        }, warmup: 5);
        Console.WriteLine($"  chunks re-meshed: {terrain.grassChunkBuilds}, blades drawn: {terrain.grassBladeCount}");
    }
}
