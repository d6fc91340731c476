/*
 * Draws a small scene in a real window for 20 frames, takes a screenshot and counts pixels by
 * colour to see that particles and lines reach the screen. BuildScene makes the objects in code
 * and is handed to WindowRun.Run, which builds, runs and captures. The colours and positions in
 * the scene are tied to the thresholds in the test, so a change to one calls for a look at the
 * other. The animated machine has no pixel count of its own; it is covered by the check that no
 * errors were logged.
 */
using Fieldwork.Desktop.Rendering;
using Fieldwork.Desktop.Tests.Window;

namespace Fieldwork.Desktop.Tests.Presentation;

public class EffectsWindowTests
{
    /// <summary>A ground, a spinning and bobbing machine, a particle burst and a coloured line.</summary>
    internal static void BuildScene()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.55f, 0.75f, 0.95f);
        camGo.transform.position = new Vector3(0, 3, -9);
        camGo.transform.LookAt(new Vector3(0, 1, 0));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(50, -30, 0);

        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.GetComponent<MeshRenderer>()!.material.color = new Color(0.35f, 0.6f, 0.25f);

        // the machine: a body that bobs and a blade that spins, driven by one parameter
        var machine = new GameObject("Machine");
        machine.transform.position = new Vector3(-2.5f, 0, 0);
        var body = GameObject.CreatePrimitive(PrimitiveType.Cube);
        body.name = "Body";
        body.transform.SetParent(machine.transform, false);
        body.transform.localPosition = new Vector3(0, 0.75f, 0);
        body.transform.localScale = new Vector3(1.5f, 1f, 2f);
        body.GetComponent<MeshRenderer>()!.material.color = new Color(0.8f, 0.15f, 0.1f);
        var blade = GameObject.CreatePrimitive(PrimitiveType.Cube);
        blade.name = "Blade";
        blade.transform.SetParent(machine.transform, false);
        blade.transform.localPosition = new Vector3(0, 1.6f, -1.1f);
        blade.transform.localScale = new Vector3(2.2f, 0.15f, 0.05f);
        blade.GetComponent<MeshRenderer>()!.material.color = new Color(0.9f, 0.9f, 0.9f);
        // Speed keeps its default of 1, since nothing sets it later; both pose channels below are
        // driven by it.
        var controller = new AnimatorController().AddParameter("Speed", AnimatorControllerParameterType.Float, 1f);
        controller.AddState("Run", 1f, loop: true);
        // The targets repeat the names given to the child objects above, so rename them together.
        controller.AddPose(new PoseChannel { target = "Blade", kind = PoseKind.Spin, parameter = "Speed", axis = Vector3.UnitZ, amount = 200f });
        controller.AddPose(new PoseChannel { target = "Body", kind = PoseKind.Bob, parameter = "Speed", amount = 0.1f, frequency = 3f });
        machine.AddComponent<Animator>().runtimeAnimatorController = controller;

        // a burst of orange sparks, held in the air
        var puff = new GameObject("Puff");
        puff.transform.position = new Vector3(1.5f, 1.5f, 0);
        var ps = puff.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        // Five seconds outlasts the 20 frames of the run, so the sparks are still alive when the
        // screenshot is taken.
        ps.main.startLifetime = 5f;
        ps.main.startSpeed = new MinMaxCurve(0.8f, 1.6f);
        ps.main.startSize = 0.18f;
        ps.main.startColor = new Color(1f, 0.55f, 0.05f);
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.2f;
        // With no steady rate, the 150 particles come only from the burst at time 0, and with
        // looping off it happens once.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new Burst(0f, 150) });
        // A fixed seed keeps the spread, and so the pixel count, repeatable from run to run.
        ps.randomSeed = 7;

        // a loop line around the machine, magenta to cyan
        var rope = new GameObject("Rope").AddComponent<LineRenderer>();
        rope.positionCount = 4;
        // A rectangle 4 wide and 2.5 high, centred on the machine's x of -2.5. At z -1.5 it is
        // nearer the camera than the machine, whose blade is at -1.1, so it is not hidden. The
        // fourth side comes from loop.
        rope.SetPositions(new[] { new Vector3(-4.5f, 0.1f, -1.5f), new Vector3(-0.5f, 0.1f, -1.5f), new Vector3(-0.5f, 2.6f, -1.5f), new Vector3(-4.5f, 2.6f, -1.5f) });
        rope.loop = true;
        rope.startWidth = rope.endWidth = 0.12f;
        rope.startColor = Color.magenta;
        rope.endColor = Color.cyan;
    }

    [WindowFact]
    public void Particles_lines_and_an_animated_machine_show_in_the_window()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"fieldwork-effects-{Guid.NewGuid():N}.png");
        var result = WindowRun.Run(BuildScene, 20, shot);
        Assert.True(File.Exists(shot), "no screenshot written");
        WindowRun.Keep(shot, "effects.png");
        var (width, height, rgba) = WindowRun.ReadPng(shot);
        int orange = 0, magenta = 0;
        for (int i = 0; i < width * height * 4; i += 4)
        {
            byte r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            // The spark colour (1, 0.55, 0.05) is about (255, 140, 13) in bytes and falls inside
            // these limits. The red body, about (204, 38, 26) before lighting, is kept out by its
            // low green.
            if (r > 200 && g > 100 && g < 180 && b < 60) orange++;
            // Only the magenta end of the line counts. In a linear blend to cyan, green passes 90
            // about 35% of the way along, and from there pixels are skipped.
            if (r > 150 && g < 90 && b > 150) magenta++;
        }
        Assert.True(orange > 200, $"particles not drawn ({orange} orange pixels)");
        Assert.True(magenta > 100, $"line not drawn ({magenta} magenta pixels)");
        Assert.DoesNotContain(result.Logs, l => l.Level == LogLevel.Error);
        File.Delete(shot);
    }
}
