namespace Fieldwork.Engine.Services;

/// <summary>The second ad network, which serves the app-open ads (<see cref="AppOpenAd"/>).</summary>
public static class AppOpenNetwork
{
    /// <summary>When set, the load callbacks and ad events are raised on the main thread during the frame;
    /// otherwise on a worker thread, where they must not touch scene objects.</summary>
    public static bool RaiseAdEventsOnMainThread
    {
        get => SimulatedServices.Current.AppOpen.RaiseOnMainThread;
        set => SimulatedServices.Current.AppOpen.RaiseOnMainThread = value;
    }

    /// <summary>Starts the SDK; <paramref name="initCompleteAction"/> receives each adapter's state.</summary>
    public static void Initialize(Action<InitializationStatus> initCompleteAction) =>
        SimulatedServices.Current.AppOpen.Initialize(initCompleteAction);
}
