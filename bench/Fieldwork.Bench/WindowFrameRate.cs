/*
 * Opens a desktop window on a generated scene, runs it for a set number of frames and prints the
 * frame rate and the renderer's time per frame. Run calls the measurement and returns 0, also when
 * it is skipped for lack of a display. BuildScene runs inside engine.Build, before the window loop
 * starts.
 */
using Fieldwork.Desktop.Platform;

namespace Fieldwork.Bench;

using Engine = Fieldwork.Engine.Engine;

/// <summary>
/// Frame rate of the desktop window with about 500 lit primitives at 1280×720, no vsync, no MSAA. Needs a
/// display (DISPLAY set, e.g. Xvfb); FIELDWORK_WINDOW_FPS sets the number of frames (default 300).
/// A plain runner: `window-fps`.
/// </summary>
public static class WindowFrameRate
{
    public static int Run(string[] args)
    {
        Frame_rate_with_500_primitives();
        return 0;
    }

    public static void Frame_rate_with_500_primitives()
    {
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("skipped: no display (set DISPLAY)");
            return;
        }
        // Only whole numbers above 10 count: 11 is used as given, while 10, text or an unset
        // variable gives 300.
        int frames = int.TryParse(Environment.GetEnvironmentVariable("FIELDWORK_WINDOW_FPS"), out var n) && n > 10 ? n : 300;
        using var engine = new Engine { DataDir = Path.GetTempPath() };
        Prefs.OpenInMemory();
        // Declared after the engine, so it is disposed before the engine it draws.
        using var window = new WindowHost(engine, new WindowOptions { VSync = false, Msaa = false, Width = 1280, Height = 720 });
        engine.Build(() => BuildScene(500));
        int done = 0;
        // The callback turns true on its call number frames, the 300th by default.
        window.Run(() => ++done >= frames);
        // Turns a total in seconds into milliseconds per frame: 1.5 s over 300 frames gives 5 ms.
        double perFrame = 1000.0 / window.Frames;
        var r = window.Renderer;
        Console.WriteLine(FormattableString.Invariant($"500 primitives, 1280x720: {window.Frames / window.Seconds:F1} frames/s ({window.Frames} frames, {window.Seconds:F2} s)"));
        Console.WriteLine(FormattableString.Invariant($"per frame: collect {r.CollectSeconds * perFrame:F2} ms, draw calls {r.SubmitSeconds * perFrame:F2} ms, with present {r.PresentSeconds * perFrame:F2} ms"));
        Prefs.Close();
    }

    private static void BuildScene(int count)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 18, -30);
        cam.transform.LookAt(new Vector3(0, 0, 5));
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(50, -30, 0);
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.transform.localScale = new Vector3(6, 1, 6);
        ground.GetComponent<MeshRenderer>()!.material.color = new Color(0.3f, 0.6f, 0.2f);
        var types = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule };
        // Rounded up so that the square grid holds every object: 500 gives 23 columns, of which 22
        // rows are used.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var go = GameObject.CreatePrimitive(types[i % types.Length]);
            // Column is i % side and row is i / side, spaced 1.6 apart: i = 499 is column 16, row
            // 21, at x = 7.2, z = 20.2.
            go.transform.position = new Vector3((i % side - side / 2f) * 1.6f, 1f, (i / side - side / 2f) * 1.6f + 5f);
            go.transform.rotation = Quaternion.Euler(0, i * 17 % 360, 0);
            // Colours come from the index, so each run draws the same scene; i = 3 gives 0.11,
            // 0.83, 0.49.
            go.GetComponent<MeshRenderer>()!.material.color = new Color((i * 37 % 100) / 100f, (i * 61 % 100) / 100f, (i * 83 % 100) / 100f);
        }
    }
}
