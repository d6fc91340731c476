using Fieldwork.Desktop.Platform;
using Fieldwork.Engine.Testing;
using Raylib_cs;

namespace Fieldwork.Desktop.Tests.Window;

/// <summary>A test that needs an X display (CI runs one with Xvfb); skipped with the reason when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowRun.HasDisplay)
            Skip = "No display: set DISPLAY to run window tests (e.g. `Xvfb :99 -screen 0 1280x720x24 &` and DISPLAY=:99)";
    }
}

/// <summary>
/// Runs a window host in this process on a thread of its own: the engine, the scene, the window and its GL
/// context are all created and used on that thread and torn down before it ends, so the test thread only waits
/// and then reads the files the run wrote. One window at a time (tests in this assembly run one at a time).
/// </summary>
public static class WindowRun
{
    public static bool HasDisplay =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public sealed class Result
    {
        public long Frames;
        public double SubmitSeconds, PresentSeconds, CollectSeconds;
        public double Seconds;
        public int ExitCode;
        public string? StopReason;
        public List<LogEntry> Logs = new();
        public Exception? Error;
    }

    /// <summary>
    /// Builds a scene with <paramref name="build"/> (on the window thread, after the window opened), then runs
    /// <paramref name="frames"/> frames and writes <paramref name="screenshot"/>. <paramref name="configure"/> may
    /// add render passes or request extra screenshots before the loop starts.
    /// </summary>
    public static Result Run(Action build, int frames, string? screenshot, WindowOptions? options = null,
        Action<WindowHost>? configure = null, TimeSpan? timeout = null)
    {
        var result = new Result();
        var thread = new Thread(() =>
        {
            try
            {
                using var host = new EngineTestHost();
                var window = new WindowHost(host.Engine, options ?? new WindowOptions { VSync = false });
                try
                {
                    host.Engine.Build(build);
                    configure?.Invoke(window);
                    int n = 0;
                    result.ExitCode = window.Run(() => ++n >= frames, screenshot);
                    result.Frames = window.Frames;
                    result.Seconds = window.Seconds;
                    result.SubmitSeconds = window.Renderer.SubmitSeconds;
                    result.PresentSeconds = window.Renderer.PresentSeconds;
                    result.CollectSeconds = window.Renderer.CollectSeconds;
                    result.StopReason = window.StopReason;
                }
                finally { window.Dispose(); }
                lock (host.Logs) result.Logs.AddRange(host.Logs);
            }
            catch (Exception e) { result.Error = e; }
        });
        thread.IsBackground = true;
        thread.Name = "window test";
        thread.Start();
        if (!thread.Join(timeout ?? TimeSpan.FromSeconds(120)))
            throw new TimeoutException("the window run did not finish");
        if (result.Error != null) throw new Exception("the window run failed", result.Error);
        return result;
    }

    /// <summary>Pixels of a PNG as 8-bit RGBA, top row first.</summary>
    public static (int width, int height, byte[] rgba) ReadPng(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
            var rgba = new byte[image.Width * image.Height * 4];
            for (int y = 0, i = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++, i += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    rgba[i] = c.R; rgba[i + 1] = c.G; rgba[i + 2] = c.B; rgba[i + 3] = c.A;
                }
            return (image.Width, image.Height, rgba);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Copies a picture to $FIELDWORK_WINDOW_SHOTS (when set) so it can be looked at after the run.</summary>
    public static void Keep(string path, string name)
    {
        var dir = Environment.GetEnvironmentVariable("FIELDWORK_WINDOW_SHOTS");
        if (string.IsNullOrEmpty(dir) || !File.Exists(path)) return;
        Directory.CreateDirectory(dir);
        File.Copy(path, Path.Combine(dir, name), overwrite: true);
    }

    public static string TempPng(string name) =>
        Path.Combine(Path.GetTempPath(), $"fieldwork-window-{name}-{Guid.NewGuid():N}.png");
}
