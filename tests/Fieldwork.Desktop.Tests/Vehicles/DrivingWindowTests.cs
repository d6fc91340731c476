/*
 * Builds a car, a trailer and a grass terrain in code, drives them for 360 frames in a real window
 * with the W key held, and checks that the trailer hitched itself and followed. GrassTerrain and
 * CarAndTrailer make the world inside the scene callback, and the test keeps references to it for
 * the checks after the run. The positions depend on one another: both hitches start at the same
 * point, and the car starts on a bare track through the grass. The frame rate and blade counts are
 * only written to the test output, not asserted.
 */
using Fieldwork.Desktop.Platform;
using Fieldwork.Desktop.Tests.Window;
using Fieldwork.Engine.Tests.PhysicsSuite.Vehicles;
using Xunit.Abstractions;

namespace Fieldwork.Desktop.Tests.Vehicles;

/// <summary>A car towing a trailer across a grass terrain, in the desktop window.</summary>
public sealed class DrivingWindowTests
{
    private readonly ITestOutputHelper _out;
    public DrivingWindowTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Makes a mesh and a renderer without a collider, so the look of a part can change without
    /// touching the physics, which uses the colliders added separately.
    /// </summary>
    private static GameObject Visual(PrimitiveType type, Transform parent, Vector3 pos, Vector3 scale, Color color, Quaternion? rot = null)
    {
        var go = new GameObject(type.ToString());
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localRotation = rot ?? Quaternion.Identity;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().mesh = Mesh.Primitive(type);
        go.AddComponent<MeshRenderer>().material.color = color;
        return go;
    }

    internal static Terrain GrassTerrain(out int blades)
    {
        // 512 detail cells over 160 m make a cell 0.3125 m wide, or 32 cells to 10 m.
        const int res = 129, detail = 512;
        var data = new TerrainData { heightmapResolution = res, size = new Vector3(160, 6, 160) };
        var h = new float[res, res];
        // Heights are fractions of the 6 m size. The waves add at most 0.17 either way, so the
        // values stay between 0.13 and 0.47, inside the valid 0 to 1 range. The first index is z.
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                h[z, x] = 0.3f + 0.12f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.07f) + 0.05f * MathF.Sin(z * 0.23f + x * 0.05f);
        data.SetHeights(0, 0, h);
        data.SetDetailResolution(detail, 32);
        data.detailPrototypes = new[] { new DetailPrototype { minHeight = 0.3f, maxHeight = 0.6f, minWidth = 0.1f, maxWidth = 0.18f } };
        var map = new int[detail, detail];
        blades = 0;
        // Going by the numbers, a stripe is one 10 m band in every 50 m: x cells 128 to 159, 288
        // to 319 and 448 to 479. The track clears cells 247 to 265, about 6 m around world x = 0,
        // where the car drives.
        for (int z = 0; z < detail; z++)
            for (int x = 0; x < detail; x++)
            {
                // mown stripes every 20 m, and a bare track down the middle
                bool stripe = (x / 32) % 5 == 4;
                bool track = Math.Abs(x - detail / 2) < 10;
                int d = stripe || track ? 0 : 1;
                map[z, x] = d;
                // A grass cell counts as one blade, so the total is (512 - 96 - 19) * 512 =
                // 203,264.
                blades += d;
            }
        data.SetDetailLayer(0, 0, 0, map);
        var go = new GameObject("Terrain");
        // Moves the 160 m square so that its middle lies at world x and z of 0.
        go.transform.position = new Vector3(-80, -2, -80);
        var t = go.AddComponent<Terrain>();
        t.terrainData = data;
        go.AddComponent<TerrainCollider>();
        return t;
    }

    /// <summary>
    /// Places the trailer so that its hitch meets the car's from the first frame; the joining
    /// itself is left to the components while the engine runs.
    /// </summary>
    internal static (CarController car, Trailer trailer) CarAndTrailer(Vector3 at)
    {
        var car = TestCar.Build(at);
        var body = car.transform;
        Visual(PrimitiveType.Cube, body, new Vector3(0, 0, 0), new Vector3(1.8f, 0.8f, 4f), new Color(0.85f, 0.15f, 0.1f));
        Visual(PrimitiveType.Cube, body, new Vector3(0, 0.7f, 0.3f), new Vector3(1.6f, 0.7f, 1.8f), new Color(0.2f, 0.25f, 0.3f));
        foreach (var w in car.allWheels)
        {
            var model = new GameObject("WheelModel");
            // The quarter turn lays the cylinder's axis along x, like an axle. It is on a child of
            // the model, so a pose written to wheelModel does not undo it.
            Visual(PrimitiveType.Cylinder, model.transform, Vector3.Zero, new Vector3(0.8f, 0.15f, 0.8f), new Color(0.1f, 0.1f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            w.wheelModel = model.transform;
        }
        var hitch = new GameObject("CarHitch");
        hitch.transform.SetParent(body, false);
        hitch.transform.localPosition = new Vector3(0, -0.2f, -2.3f);
        var hc = hitch.AddComponent<SphereCollider>();
        hc.radius = 0.25f;
        // Triggers detect the overlap of the two hitches without pushing the car and trailer
        // apart.
        hc.isTrigger = true;
        hitch.AddComponent<TrailerAttachPoint>();

        var tr = new GameObject("Trailer");
        // The trailer hitch at (0, -0.1, 2.9) from here comes to (0, -0.2, -2.3) from the car,
        // exactly where CarHitch is. Move one and the other has to follow.
        tr.transform.position = at + new Vector3(0, -0.1f, -5.2f);
        tr.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 3f);
        var trb = tr.AddComponent<Rigidbody>();
        trb.mass = 300;
        trb.centerOfMass = new Vector3(0, -0.2f, 0);
        Visual(PrimitiveType.Cube, tr.transform, Vector3.Zero, new Vector3(1.8f, 0.6f, 3f), new Color(0.95f, 0.75f, 0.15f));
        Visual(PrimitiveType.Cube, tr.transform, new Vector3(0, -0.1f, 2.1f), new Vector3(0.15f, 0.15f, 1.4f), new Color(0.3f, 0.3f, 0.3f));
        var joint = tr.AddComponent<ConfigurableJoint>();
        // The same local point as TrailerHitch below, so the joint pulls at the hitch. The joint
        // is added before Trailer, which then finds it already in place.
        joint.anchor = new Vector3(0, -0.1f, 2.9f);
        tr.AddComponent<Trailer>();
        var front = new GameObject("TrailerHitch");
        front.transform.SetParent(tr.transform, false);
        front.transform.localPosition = new Vector3(0, -0.1f, 2.9f);
        var fc = front.AddComponent<SphereCollider>();
        fc.radius = 0.3f;
        fc.isTrigger = true;
        front.AddComponent<TrailerAttachPoint>();
        // The trailer rolls on plain sphere colliders of radius 0.4, which become part of its
        // rigidbody; the cylinders, 0.8 across, are scaled to match.
        foreach (var x in new[] { -1f, 1f })
        {
            var wheel = new GameObject("TrailerWheel");
            wheel.transform.SetParent(tr.transform, false);
            wheel.transform.localPosition = new Vector3(x, -0.35f, -0.4f);
            wheel.AddComponent<SphereCollider>().radius = 0.4f;
            Visual(PrimitiveType.Cylinder, wheel.transform, Vector3.Zero, new Vector3(0.8f, 0.12f, 0.8f), new Color(0.1f, 0.1f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        }
        return (car, tr.GetComponent<Trailer>()!);
    }

    [WindowFact]
    public void A_car_driven_with_the_keyboard_tows_a_trailer_across_the_grass()
    {
        string png = WindowRun.TempPng("driving");
        // Filled in by the scene callback and read after Run returns, hence the null-forgiving
        // starts.
        CarController car = null!;
        Trailer trailer = null!;
        Terrain terrain = null!;
        int blades = 0;
        float startZ = 0;
        var result = WindowRun.Run(() =>
        {
            var sun = new GameObject("Sun");
            sun.AddComponent<Light>().type = LightType.Directional;
            sun.transform.rotation = Quaternion.Euler(50, -30, 0);
            terrain = GrassTerrain(out blades);
            // SampleHeight is relative to the terrain, so the terrain's own height of -2 is added.
            // The last 1.0 starts the car above the ground, to settle on its wheels.
            float y = terrain.SampleHeight(new Vector3(0, 0, -60)) + terrain.GetPosition().Y + 1.0f;
            (car, trailer) = CarAndTrailer(new Vector3(0, y, -60));
            car.maxspeed = 30f;
            startZ = car.transform.position.Z;
            var rig = new GameObject("VehicleCamera");
            var vc = rig.AddComponent<VehicleCamera>();
            vc.playerCar = car;
            vc.tpsDistance = 11f;
            vc.tpsHeight = 4.5f;
            vc.tpsPitchAngle = 16f;
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.transform.SetParent(rig.transform, false);
            camGo.AddComponent<Camera>().farClipPlane = 400f;
            vc.actualCamera = camGo.GetComponent<Camera>();
            // the keyboard: W held through the engine's input source
            var keys = ((CompositeInput)Fieldwork.Engine.Engine.Current.InputSource!).Sources.OfType<VirtualInput>().First();
            // No KeyUp follows, so W stays down for the whole run.
            keys.KeyDown(KeyCode.W);
        }, frames: 360, png, options: new WindowOptions { VSync = false, Msaa = false }, timeout: TimeSpan.FromSeconds(240));
        WindowRun.Keep(png, "driving.png");
        double fps = result.Frames / result.Seconds;
        _out.WriteLine($"{result.Frames} frames in {result.Seconds:F2} s = {fps:F1} fps; grass blades {blades}, drawn {terrain.grassBladeCount}; car at {car.transform.position}, speed {car.speed:F1} km/h; trailer attached {trailer.attached}");
        Assert.Equal(0, result.ExitCode);
        // Nothing in the setup attaches the trailer, so this holds only if the hitches found each
        // other during the run.
        Assert.True(trailer.attached);
        Assert.Same(car, trailer.towingCar);
        Assert.True(car.transform.position.Z > startZ + 15f, $"car only got to {car.transform.position}");
        // The centres start 5.2 m apart, so 7 allows for swing and joint stretch but not for a
        // trailer left behind while the car covers 15 m.
        Assert.True((trailer.transform.position - car.transform.position).Length() < 7f);
        Assert.True(File.Exists(png));
        File.Copy(png, "/tmp/fieldwork-driving.png", true);
    }
}
