namespace Fieldwork.Engine.Services;

/// <summary>
/// A full-screen ad on screen ("Test ad" with a countdown and a close button). Interstitials and app-open ads can
/// be closed once the countdown has run out; a rewarded video can be closed at any time but grants its reward only
/// when closed after the countdown.
/// </summary>
public sealed class FullScreenAd
{
    public string NetworkName { get; }
    public AdFormatKind Format { get; }
    public string UnitId { get; }
    public double StartedAt { get; }
    public double CountdownSeconds { get; }
    public bool RewardGranted { get; internal set; }
    public bool IsClosed { get; internal set; }
    internal AdInfo? Info;
    internal Action? CloseAction;
    internal Action? ClickAction;

    internal FullScreenAd(string networkName, AdFormatKind format, string unitId, double countdownSeconds)
    {
        NetworkName = networkName;
        Format = format;
        UnitId = unitId;
        StartedAt = SimulatedServices.Now;
        CountdownSeconds = Math.Max(0, countdownSeconds);
    }

    public bool IsRewarded => Format == AdFormatKind.Rewarded;
    public double SecondsLeft => Math.Max(0, StartedAt + CountdownSeconds - SimulatedServices.Now);
    public bool CountdownDone => SecondsLeft <= 1e-9;
    /// <summary>Whether the close button is offered.</summary>
    public bool CanClose => !IsClosed && (IsRewarded || CountdownDone);

    /// <summary>The close button: refused while the countdown of an interstitial or app-open ad runs.</summary>
    public bool CloseByPlayer()
    {
        if (!CanClose) return false;
        CloseAction?.Invoke();
        return true;
    }

    /// <summary>The player tapped the ad itself.</summary>
    public void Click()
    {
        if (!IsClosed) ClickAction?.Invoke();
    }

    /// <summary>The text of the countdown line.</summary>
    public string CountdownText
    {
        get
        {
            int s = (int)Math.Ceiling(SecondsLeft - 1e-9);
            if (IsRewarded) return s > 0 ? $"Reward in {s}" : "Reward earned";
            return s > 0 ? $"Close in {s}" : "";
        }
    }
}
