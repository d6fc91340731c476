using System.Net.NetworkInformation;

namespace Fieldwork.Engine.Services;

/// <summary>The device's network reachability: the machine's own (some non-loopback interface is up) unless the
/// engine is set offline (<c>--offline</c>, "offline on", or a test).</summary>
public static class Reachability
{
    private static readonly object Gate = new();
    private static double _checkedAt = double.NegativeInfinity;
    private static bool _machine;

    /// <summary>Whether any non-loopback network interface of this machine is up. Cached for a second, so hosts
    /// can answer <see cref="IPlatformServices.IsNetworkReachable"/> with it every frame.</summary>
    public static bool MachineHasNetwork()
    {
        double now = Environment.TickCount64 / 1000.0;
        lock (Gate)
        {
            if (now - _checkedAt < 1.0) return _machine;
            _checkedAt = now;
            try
            {
                _machine = NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    n.OperationalStatus == OperationalStatus.Up &&
                    n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
            }
            catch (NetworkInformationException)
            {
                _machine = false;
            }
            return _machine;
        }
    }

    /// <summary>The simulated device is offline (the engine's switch).</summary>
    public static bool Offline
    {
        get => Engine.Current.Offline;
        set => Engine.Current.Offline = value;
    }

    public static NetworkReachability Current => Application.internetReachability;
}
