namespace Fieldwork.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
public enum FullScreenMode { ExclusiveFullScreen, FullScreenWindow, MaximizedWindow, Windowed }

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

public readonly record struct Resolution(int width, int height, int refreshRate = 60);

/// <summary>The window (or the virtual screen headless). Hosts report its size; the game may ask for another.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;
    public static float dpi { get; set; } = 96f;
    public static bool fullScreen
    {
        get => _fullScreen;
        set
        {
            _fullScreen = value;
            Engine.CurrentOrNull?.Platform?.SetResolution(width, height, value);
        }
    }
    private static bool _fullScreen;
    public static FullScreenMode fullScreenMode { get; set; } = FullScreenMode.Windowed;
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public static Resolution currentResolution => new(width, height);
    /// <summary>The last resolution the game asked for (the window follows where the host allows).</summary>
    public static Resolution? requestedResolution { get; private set; }

    public static void SetResolution(int w, int h, bool full)
    {
        if (w <= 0 || h <= 0) return;
        requestedResolution = new Resolution(w, h);
        _fullScreen = full;
        Engine.CurrentOrNull?.Platform?.SetResolution(w, h, full);
    }

    public static void SetResolution(int w, int h, FullScreenMode mode) =>
        SetResolution(w, h, mode is FullScreenMode.ExclusiveFullScreen or FullScreenMode.FullScreenWindow);

    /// <summary>Called by hosts when the drawable size changes.</summary>
    public static void SetSize(int w, int h)
    {
        if (w > 0) width = w;
        if (h > 0) height = h;
    }

    internal static void Reset()
    {
        width = 1280;
        height = 720;
        dpi = 96f;
        _fullScreen = false;
        sleepTimeout = SleepTimeout.SystemSetting;
        requestedResolution = null;
    }
}

/// <summary>The running application: quitting, links, platform, focus and reachability.</summary>
public static class Application
{
    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    public static bool isMobilePlatform => false;
    public static bool isEditor => false;
    public static bool isPlaying => Engine.CurrentOrNull != null;
    public static bool isFocused => Engine.CurrentOrNull?.IsFocused ?? true;
    public static int targetFrameRate { get; set; } = -1;
    public static string version => "1.0";
    public static string identifier => "fieldwork";
    public static string persistentDataPath => Engine.CurrentOrNull?.DataDir ?? "";

    public static NetworkReachability internetReachability
    {
        get
        {
            var e = Engine.CurrentOrNull;
            if (e == null || e.Offline) return NetworkReachability.NotReachable;
            bool up = e.Platform?.IsNetworkReachable() ?? true;
            return up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    public static void Quit() => Engine.CurrentOrNull?.RequestQuit();

    /// <summary>Opens an absolute http or https address in the system browser; anything else is refused
    /// with a warning. A link that is refused or that nothing on the machine could open is reported through
    /// <see cref="openURLFailed"/>.</summary>
    public static void OpenURL(string url)
    {
        if (!IsWebLink(url))
        {
            Debug.LogWarning($"Refused to open a link that is not an absolute http/https address: {url}");
            ReportOpenURLFailed(url ?? "");
            return;
        }
        OpenedUrls.Add(url);
        Engine.CurrentOrNull?.Platform?.OpenUrl(url);
    }

    /// <summary>Raised on the main thread with the link when it could not be opened.</summary>
    public static event Action<string>? openURLFailed;

    /// <summary>For the platform: the link could not be opened (from any thread; delivered on the main thread
    /// of the running engine).</summary>
    public static void ReportOpenURLFailed(string url)
    {
        var engine = Engine.CurrentOrNull;
        if (engine == null) return;
        if (Engine.IsMainThread) openURLFailed?.Invoke(url);
        else engine.PostToMainThread(() => openURLFailed?.Invoke(url));
    }

    public static bool IsWebLink(string? url) =>
        !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url, UriKind.Absolute, out var u) &&
        (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !url.Any(char.IsControl);

    /// <summary>Links opened during this run (tests read it).</summary>
    public static List<string> OpenedUrls { get; } = new();
}

/// <summary>Haptic feedback; recorded (a desktop has no vibration motor).</summary>
public static class Haptics
{
    public static int MediumCount { get; private set; }
    public static void Medium() => MediumCount++;
    internal static void Reset() => MediumCount = 0;
}

/// <summary>The device's local date and time; tests replace the source.</summary>
public static class Clock
{
    public static Func<DateTime> Source { get; set; } = () => DateTime.Now;
    public static DateTime Now => Source();
    public static DateTime Today => Source().Date;
    public static DateTime UtcNow => Source().ToUniversalTime();
    public static void Set(DateTime fixedNow) => Source = () => fixedNow;
    public static void UseSystem() => Source = () => DateTime.Now;
}

/// <summary>Layer names and masks.</summary>
public static class LayerMask
{
    public const int Default = 0, TransparentFX = 1, IgnoreRaycast = 2, Water = 4, UI = 5;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
    public const int AllLayers = ~0;
    private static readonly string[] Names = new string[32];

    static LayerMask()
    {
        Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[4] = "Water"; Names[5] = "UI";
    }

    public static void SetName(int layer, string name) { if (layer is >= 0 and < 32) Names[layer] = name; }
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }
}
