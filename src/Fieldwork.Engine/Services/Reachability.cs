namespace Fieldwork.Engine.Services;

/// <summary>The device's network reachability as the services see it: the machine's own (the host reports it)
/// unless the engine is set offline (<c>--offline</c>, "offline on", or a test).</summary>
public static class Reachability
{
    public static NetworkReachability Current => Application.internetReachability;

    public static bool IsReachable => Current != NetworkReachability.NotReachable;

    /// <summary>The simulated device's network switch.</summary>
    public static bool Offline
    {
        get => Engine.Current.Offline;
        set => Engine.Current.Offline = value;
    }
}
