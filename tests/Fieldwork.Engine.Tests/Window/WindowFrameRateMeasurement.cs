/*
 * Measures how fast a window draws a generated scene of lit primitives and prints averages per
 * second and per frame. An attribute derived from Fact decides whether the test is skipped, and
 * one environment variable both enables it and can set the number of frames. The test hands the
 * scene builder to the window runner as a callback, then divides the returned timings by the
 * frames drawn. It asserts nothing about speed.
 */
using Fieldwork.Desktop.Platform;
using Xunit.Abstractions;

namespace Fieldwork.Engine.Tests.Window;

/// <summary>
/// Frame rate of the window with about 500 lit primitives, for the performance notes. A measurement, not a check:
/// it only runs when FIELDWORK_WINDOW_FPS is set (it takes a while) and prints what it saw.
/// </summary>
public sealed class WindowFrameRateMeasurement
{
    private readonly ITestOutputHelper _out;
    public WindowFrameRateMeasurement(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The skip reason is chosen while the attribute is constructed, with the display checked
    /// first, so without a display that reason is given even when the variable is set.
    /// </summary>
    public sealed class MeasureFactAttribute : FactAttribute
    {
        public MeasureFactAttribute()
        {
            if (!WindowRun.HasDisplay) Skip = "No display: set DISPLAY to run window measurements";
            else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("FIELDWORK_WINDOW_FPS")))
                Skip = "Measurement: set FIELDWORK_WINDOW_FPS=1 to run it";
        }
    }

    [MeasureFact]
    public void Frame_rate_with_500_primitives()
    {
        // Only a number above 10 is taken as a frame count. The value "1" therefore just switches
        // the run on and gives 300 frames, 10 also gives 300, and 11 gives 11.
        int frames = int.TryParse(Environment.GetEnvironmentVariable("FIELDWORK_WINDOW_FPS"), out var n) && n > 10 ? n : 300;
        var png = WindowRun.TempPng("fps");
        try
        {
            var result = WindowRun.Run(() => BuildScene(500), frames, png, new WindowOptions { VSync = false, Msaa = false });
            // The picture has to be kept here, before the finally block deletes the temporary
            // file.
            WindowRun.Keep(png, "window-500.png");
            _out.WriteLine($"500 primitives, 1280x720, no vsync, no MSAA: {result.Frames} frames in {result.Seconds:F2} s = {result.Frames / result.Seconds:F1} frames/s");
            Console.WriteLine($"[window fps] {result.Frames / result.Seconds:F1} frames/s ({result.Frames} frames, {result.Seconds:F2} s); " +
                $"per frame: collect {result.CollectSeconds * 1000 / result.Frames:F2} ms, draw calls {result.SubmitSeconds * 1000 / result.Frames:F2} ms, with present {result.PresentSeconds * 1000 / result.Frames:F2} ms");
        }
        finally { File.Delete(png); }
    }

    internal static void BuildScene(int count)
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
        // The smallest square grid that holds the count: for 500 the root is about 22.4, so the
        // side is 23 with 529 places. The ground plane comes on top of the count.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var go = GameObject.CreatePrimitive(types[i % types.Length]);
            // Remainder gives the column and integer division the row, both centred by half the
            // side. With a side of 23, object 0 stands at x -18.4, z -13.4.
            go.transform.position = new Vector3((i % side - side / 2f) * 1.6f, 1f, (i / side - side / 2f) * 1.6f + 5f);
            go.transform.rotation = Quaternion.Euler(0, i * 17 % 360, 0);
            // The colours are fixed by the index, so runs are comparable: object 1 gets 0.37,
            // 0.61, 0.83.
            go.GetComponent<MeshRenderer>()!.material.color = new Color((i * 37 % 100) / 100f, (i * 61 % 100) / 100f, (i * 83 % 100) / 100f);
        }
    }
}
