namespace Fieldwork.Engine.Services;

public enum LastFetchStatus { Success, Failure, Pending }
public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>The outcome of the remote configuration's last completed fetch. <see cref="LastFetchStatus.Pending"/>
/// until a fetch has completed.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; internal init; } = LastFetchStatus.Pending;
    public FetchFailureReason LastFetchFailureReason { get; internal init; } = FetchFailureReason.Invalid;
    /// <summary>UTC time of the last successful fetch (the Unix epoch when none).</summary>
    public DateTime FetchTime { get; internal init; } = DateTime.UnixEpoch;
    public DateTime ThrottledEndTime => DateTime.UnixEpoch;
}
