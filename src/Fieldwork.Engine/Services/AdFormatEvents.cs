/*
 * Lets game code subscribe to the events of one ad format and gives the engine an internal method
 * to raise each of them. Every raising method wraps its arguments in a lambda and passes it, with
 * the event's handlers and a short label, to Each. Each then hands the handlers one at a time to
 * the shared SimulatedServices, so this class never invokes a handler directly.
 */
namespace Fieldwork.Engine.Services;

/// <summary>
/// The mediation SDK's callbacks for one ad format. Every handler receives the ad unit id and the SDK's records.
/// They are raised on the main thread during the frame; banners have no displayed, hidden or reward events.
/// </summary>
public sealed class AdFormatEvents
{
    private readonly SimulatedServices _services;
    private readonly string _format;

    internal AdFormatEvents(SimulatedServices services, string format)
    {
        _services = services;
        _format = format;
    }

    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, AdInfo>? OnAdExpandedEvent;
    public event Action<string, AdInfo>? OnAdCollapsedEvent;

    internal void Loaded(string unit, AdInfo info) => Each(OnAdLoadedEvent, "loaded", h => h(unit, info));
    internal void LoadFailed(string unit, AdErrorInfo error) => Each(OnAdLoadFailedEvent, "load failed", h => h(unit, error));
    internal void Displayed(string unit, AdInfo info) => Each(OnAdDisplayedEvent, "displayed", h => h(unit, info));
    internal void DisplayFailed(string unit, AdErrorInfo error, AdInfo info) => Each(OnAdDisplayFailedEvent, "display failed", h => h(unit, error, info));
    internal void Clicked(string unit, AdInfo info) => Each(OnAdClickedEvent, "clicked", h => h(unit, info));
    internal void Hidden(string unit, AdInfo info) => Each(OnAdHiddenEvent, "hidden", h => h(unit, info));
    internal void Rewarded(string unit, AdReward reward, AdInfo info) => Each(OnAdReceivedRewardEvent, "reward", h => h(unit, reward, info));
    internal void RevenuePaid(string unit, AdInfo info) => Each(OnAdRevenuePaidEvent, "revenue paid", h => h(unit, info));
    internal void Expanded(string unit, AdInfo info) => Each(OnAdExpandedEvent, "expanded", h => h(unit, info));
    internal void Collapsed(string unit, AdInfo info) => Each(OnAdCollapsedEvent, "collapsed", h => h(unit, info));

    /// <summary>
    /// The generic T lets one method serve events with different signatures: call knows the
    /// arguments, and this method only knows the handlers. An event without subscribers is null and
    /// delivers nothing.
    /// </summary>
    private void Each<T>(T? handlers, string what, Action<T> call) where T : Delegate
    {
        if (handlers == null) return;
        // Splits the combined delegate so that each subscriber is a separate delivery, in
        // subscription order. The list is fixed when the event is raised, so subscribing or
        // unsubscribing in a handler affects only later raises.
        foreach (var d in handlers.GetInvocationList())
            _services.Deliver($"{_format} ad {what}", () => call((T)d));
    }
}
