namespace Fieldwork.Engine.Services;

public enum OnlineStatus { Unknown, Online, Offline }

/// <summary>
/// Tests real internet access at a configured interval of real time (while the component is active and enabled)
/// and reports each change of the result, including the first one. A game component derives from it to act on
/// the change (<see cref="OnConnectionStatusChanged"/>); the frame callbacks stay free for it.
/// </summary>
public class OnlineCheck : Behaviour
{
    internal double NextCheckAt;
    internal bool WasRunning;

    /// <summary>The first live online-check component.</summary>
    public static OnlineCheck? Instance => SimulatedServices.Existing?.OnlineCheck.First;

    public OnlineStatus Status { get; private set; } = OnlineStatus.Unknown;
    public bool IsOnline => Status == OnlineStatus.Online;

    /// <summary>Raised with the new result (true: connected) whenever it changes.</summary>
    public event Action<bool>? OnlineStatusChanged;

    internal override void OnAddedInternal()
    {
        SimulatedServices.Current.OnlineCheck.Add(this);
    }

    internal override void OnRemovedInternal()
    {
        SimulatedServices.Existing?.OnlineCheck.Remove(this);
    }

    /// <summary>Tests now instead of at the next interval.</summary>
    public void CheckNow() => SimulatedServices.Current.OnlineCheck.Check(this);

    internal void Report(bool connected)
    {
        var now = connected ? OnlineStatus.Online : OnlineStatus.Offline;
        if (now == Status) return;
        Status = now;
        Debug.Log(connected ? "Online check: internet available" : "Online check: no internet access");
        var handlers = OnlineStatusChanged;
        if (handlers != null)
            foreach (var d in handlers.GetInvocationList())
                SimulatedServices.Current.Deliver("online status", () => ((Action<bool>)d)(connected));
        try { OnConnectionStatusChanged(connected); }
        catch (Exception e) { Engine.Current.LogCallbackError(this, nameof(OnConnectionStatusChanged), e); }
    }

    /// <summary>Runs after the component's own log line and status event whenever the result changes.</summary>
    protected virtual void OnConnectionStatusChanged(bool connected) { }
}
