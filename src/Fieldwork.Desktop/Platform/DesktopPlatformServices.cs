using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using Fieldwork.Engine;

namespace Fieldwork.Desktop.Platform;

/// <summary>
/// The desktop's services to the engine: links open in the system browser through the desktop opener, quitting
/// ends the window loop, resolution requests are recorded and applied by the window host between frames, and
/// the network counts as reachable while any non-loopback interface is up.
/// </summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    private readonly object _gate = new();
    private (int w, int h, bool full)? _pendingResolution;
    private bool _reachable;
    private long? _reachableCheckedAt;

    /// <summary>Starts the opener; replaceable so tests can see what would run without running it.</summary>
    public Func<ProcessStartInfo, bool> Launcher { get; set; } = DefaultLauncher;

    public bool QuitRequested { get; private set; }

    /// <summary>The last resolution asked for (width, height, full screen).</summary>
    public (int width, int height, bool fullScreen)? LastRequestedResolution { get; private set; }

    public void OpenUrl(string url)
    {
        // the engine checks links too; this is the last door before a process starts
        if (!Application.IsWebLink(url))
        {
            Engine.Debug.LogWarning($"Refused to open a link that is not an absolute http/https address: {url}");
            return;
        }
        var psi = OpenerFor(url);
        try
        {
            if (!Launcher(psi))
            {
                Engine.Debug.LogWarning($"Could not open {url}: the desktop opener '{psi.FileName}' did not start");
                Application.ReportOpenURLFailed(url);
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Engine.Debug.LogWarning($"Could not open {url}: {e.Message}");
            Application.ReportOpenURLFailed(url);
        }
    }

    /// <summary>The opener command for this desktop, with the link as its single argument (no shell).</summary>
    public static ProcessStartInfo OpenerFor(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }

    private static bool DefaultLauncher(ProcessStartInfo psi)
    {
        var p = Process.Start(psi);
        if (p == null) return false;
        // drain and reap in the background so the opener never blocks on a full pipe or lingers as a zombie
        _ = Task.Run(async () =>
        {
            try
            {
                var o = p.StandardOutput.ReadToEndAsync();
                var e = p.StandardError.ReadToEndAsync();
                await Task.WhenAll(o, e).ConfigureAwait(false);
                await p.WaitForExitAsync().ConfigureAwait(false);
                // the opener found nothing to open the link with (xdg-open: no browser, no desktop)
                if (p.ExitCode != 0)
                {
                    string url = psi.ArgumentList.Count > 0 ? psi.ArgumentList[^1] : "";
                    int code = p.ExitCode;
                    Engine.Engine.CurrentOrNull?.PostToMainThread(() =>
                        Engine.Debug.LogWarning($"Could not open {url}: the desktop opener '{psi.FileName}' exited with {code}"));
                    Application.ReportOpenURLFailed(url);
                }
            }
            catch (Exception) { /* the opener's own output does not matter */ }
            finally { p.Dispose(); }
        });
        return true;
    }

    public void Quit() => QuitRequested = true;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        lock (_gate)
        {
            LastRequestedResolution = (width, height, fullScreen);
            _pendingResolution = (width, height, fullScreen);
        }
    }

    /// <summary>Takes the resolution request made since the last call, if any (the host applies it).</summary>
    public bool TakePendingResolution(out int width, out int height, out bool fullScreen)
    {
        lock (_gate)
        {
            if (_pendingResolution is { } r)
            {
                (width, height, fullScreen) = r;
                _pendingResolution = null;
                return true;
            }
        }
        width = height = 0;
        fullScreen = false;
        return false;
    }

    /// <summary>Any non-loopback interface up; checked at most every two seconds (the query is not cheap).</summary>
    public bool IsNetworkReachable()
    {
        long now = Environment.TickCount64;
        // the interfaces are asked at most every 2 s
        if (_reachableCheckedAt is { } last && now - last < 2000) return _reachable;
        _reachableCheckedAt = now;
        _reachable = AnyInterfaceUp();
        return _reachable;
    }

    public static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                return true;
            }
        }
        catch (NetworkInformationException) { }
        return false;
    }
}
