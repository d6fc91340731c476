namespace Fieldwork.Engine.Services;

/// <summary>Passed to the app-open network's initialisation callback.</summary>
public sealed class InitializationStatus
{
    private readonly Dictionary<string, AdapterStatus> _map;

    internal InitializationStatus(Dictionary<string, AdapterStatus> map) => _map = map;

    /// <summary>Adapter class name to its state, in configuration order.</summary>
    public Dictionary<string, AdapterStatus> getAdapterStatusMap() => new(_map);
    public AdapterStatus? getAdapterStatusForClassName(string className) => _map.GetValueOrDefault(className);
}
