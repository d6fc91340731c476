/*
 * Holds the readiness, description and latency of one adapter as given to the constructor; there
 * are no setters, so a change of state needs a new instance.
 */
namespace Fieldwork.Engine.Services;

public enum AdapterState { NotReady, Ready }

/// <summary>One mediation adapter of the app-open network after initialisation.</summary>
public sealed class AdapterStatus
{
    public AdapterState InitializationState { get; }
    public string Description { get; }
    public int Latency { get; }

    public AdapterStatus(AdapterState state, string description, int latency)
    {
        InitializationState = state;
        Description = description;
        Latency = latency;
    }
}
