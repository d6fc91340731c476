using System.Diagnostics;
using Fieldwork.Desktop.Rendering;
using Fieldwork.Engine;
using Raylib_cs;

namespace Fieldwork.Desktop.Platform;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Fieldwork";
    public bool Resizable { get; set; } = true;
    /// <summary>Wait for the display's refresh (quality settings may switch it later).</summary>
    public bool VSync { get; set; } = true;
    /// <summary>Anti-aliasing of the world when the quality level asks for samples (drawn into a multisampled picture
    /// of its own; the window has one sample, so the interface costs one a pixel).</summary>
    public bool Msaa { get; set; } = true;
    public bool FullScreen { get; set; }
    /// <summary>Open the window without showing it (rendering and screenshots still work).</summary>
    public bool Hidden { get; set; }
    /// <summary>Frame-rate cap; 0 leaves pacing to vsync. Application.targetFrameRate, when set, wins.</summary>
    public int TargetFps { get; set; }
    /// <summary>Quit the engine once when the loop ends, for whatever reason it ended (OnApplicationQuit, the
    /// objects torn down, the preferences flushed).</summary>
    public bool SendQuitOnExit { get; set; } = true;
}

/// <summary>
/// The desktop window around an engine: opens a Raylib window, installs the renderer, the input source and the
/// platform services on the engine, and runs frames on the wall clock until asked to stop. Each frame: apply
/// pending window requests (resolution, full screen, F11), report size and focus changes, then
/// <c>engine.Tick(dt)</c>, whose render step draws through <see cref="RaylibRenderer"/> (which also lets Raylib poll
/// the window's events). Everything runs on the thread that created the host (the GL context lives there).
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly Engine.Engine _engine;
    private readonly WindowOptions _options;
    private bool _open;
    private bool _seenFocused;
    private bool _focused = true;
    private bool _quitSent;
    private int _lastWidth, _lastHeight;
    private int _appliedFps = int.MinValue;

    public RaylibRenderer Renderer { get; } = new();
    public RaylibInput Input { get; } = new();
    public DesktopPlatformServices Platform { get; } = new();
    public bool IsOpen => _open;
    /// <summary>Frames run by <see cref="Run"/> and the wall-clock seconds they took.</summary>
    public long Frames { get; private set; }
    public double Seconds { get; private set; }
    /// <summary>Why the last run ended: "close", "quit" or "stop".</summary>
    public string? StopReason { get; private set; }

    /// <summary>
    /// Opens the window and wires the engine to it. An input source already set on the engine (a script driver)
    /// keeps working: it is polled first and the window's devices after it.
    /// </summary>
    public WindowHost(Engine.Engine engine, WindowOptions? options = null)
    {
        _engine = engine;
        _options = options ?? new WindowOptions();
        Open();
        Renderer.Multisampling = _options.Msaa;
        var ui = new UiDrawListPass { Targets = Renderer.Targets };
        Renderer.ScreenPasses.Add(ui);
        Renderer.CameraOverlays.Add(ui);
        Renderer.WorldPasses.Add(new EffectsDraw());
        engine.Renderer = Renderer;
        engine.Platform = Platform;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        engine.InputSource = engine.InputSource is { } existing && existing is not RaylibInput
            ? new CompositeInput(existing, Input)
            : Input;
        ReportSize();
    }

    private void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is a display available?)");
        _open = true;
        // Escape belongs to the game (pause), not to closing the window
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.FullScreen) SetFullScreen(true);
    }

    /// <summary>Writes a PNG of the next frame drawn (the script's screenshot command).</summary>
    public void RequestScreenshot(string path) => Renderer.RequestScreenshot(path);

    /// <summary>
    /// Runs frames until the window is closed, the game quits or <paramref name="shouldStop"/> (asked after every
    /// frame) returns true; then writes <paramref name="screenshotPath"/> (the last frame) and sends the quit
    /// callbacks. Returns 0, or 1 when a screenshot could not be written.
    /// </summary>
    public int Run(Func<bool>? shouldStop = null, string? screenshotPath = null)
    {
        if (!_open) throw new ObjectDisposedException(nameof(WindowHost));
        var clock = Stopwatch.StartNew();
        double last = 0;
        StopReason = null;
        while (true)
        {
            if (Raylib.WindowShouldClose()) { StopReason = "close"; break; }
            ApplyWindowRequests();
            ApplyFrameRate();
            ReportSize();
            ReportFocus();

            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            long rendered = Renderer.FramesRendered;
            _engine.Tick(dt);
            if (Renderer.FramesRendered == rendered) PresentEmpty();
            Frames++;

            if (_engine.QuitRequested || Platform.QuitRequested) { StopReason = "quit"; break; }
            if (shouldStop?.Invoke() == true) { StopReason = "stop"; break; }
        }
        Seconds = clock.Elapsed.TotalSeconds;

        if (screenshotPath != null)
        {
            // the frame on screen was drawn inside the last tick; draw the same state again to read it back
            Renderer.RequestScreenshot(screenshotPath);
            Renderer.RenderAgain(_engine);
        }
        SendQuit();
        return Renderer.FailedScreenshots.Count > 0 ? 1 : 0;
    }

    /// <summary>Quits the engine once (see <see cref="Engine.Engine.Quit"/>).</summary>
    public void SendQuit()
    {
        if (_quitSent || !_options.SendQuitOnExit) return;
        _quitSent = true;
        _engine.Quit();
    }

    /// <summary>A frame in which the engine drew nothing still has to reach the screen, or events stop flowing.</summary>
    private static void PresentEmpty()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    private void ApplyWindowRequests()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            Screen.fullScreen = !IsFullScreen; // goes through the platform services like any request

        ApplyVSync();

        if (Platform.TakePendingResolution(out int w, out int h, out bool full))
        {
            if (full != IsFullScreen) SetFullScreen(full);
            if (!full && w > 0 && h > 0 && (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()))
                Raylib.SetWindowSize(w, h);
        }
    }

    /// <summary>The game's Application.targetFrameRate when it sets one, else the window option (0 = no cap).</summary>
    private void ApplyFrameRate()
    {
        int fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : Math.Max(0, _options.TargetFps);
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    private int _appliedVSync = -1;

    /// <summary>Follows the quality settings' vertical-sync count (0 off, anything else on).</summary>
    private void ApplyVSync()
    {
        int wanted = QualitySettings.vSyncCount > 0 ? 1 : 0;
        if (_appliedVSync == -1) _appliedVSync = _options.VSync ? 1 : 0;
        if (wanted == _appliedVSync) return;
        _appliedVSync = wanted;
        if (wanted == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static void SetFullScreen(bool on)
    {
        // borderless full screen keeps the desktop's video mode: no mode switch, quick to leave
        if (on != IsFullScreen)
        {
            if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            else Raylib.ToggleBorderlessWindowed();
        }
    }

    private void ReportSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w == _lastWidth && h == _lastHeight) return;
        _lastWidth = w;
        _lastHeight = h;
        Screen.SetSize(w, h);
    }

    private void ReportFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        // some X servers never give a window focus; until it has had focus once, it counts as focused
        if (!_seenFocused)
        {
            if (!focused) return;
            _seenFocused = true;
        }
        if (focused == _focused) return;
        _focused = focused;
        _engine.SendApplicationFocus(focused);
        _engine.SendApplicationPause(!focused);
    }

    private void OnSceneLoaded(Scene scene) => Renderer.SceneChanged();

    public void Dispose()
    {
        if (!_open) return;
        _engine.Scenes.SceneLoaded -= OnSceneLoaded;
        if (_engine.Renderer == Renderer) _engine.Renderer = null;
        if (_engine.Platform == Platform) _engine.Platform = null;
        if (_engine.InputSource is CompositeInput c && c.Sources.Contains(Input)) _engine.InputSource = c.Sources[0];
        else if (_engine.InputSource == Input) _engine.InputSource = null;
        Renderer.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
