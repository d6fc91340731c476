namespace Fieldwork.Engine.Services;

/// <summary>A remote configuration fetch that failed (no network, or the service's values could not be read).</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public FetchFailureReason Reason { get; }
    public RemoteConfigFetchException(string message, FetchFailureReason reason = FetchFailureReason.Error) : base(message) => Reason = reason;
}
