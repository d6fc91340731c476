namespace Fieldwork.Engine.Services;

/// <summary>
/// The mobile backend's remote configuration: fetch the service's values, activate them, read them typed. Fetches
/// take the configured latency, fail while offline, and keep nothing between runs. Continuations of its tasks run
/// on a worker thread unless attached with <c>ContinueWithOnMainThread</c>.
/// </summary>
public sealed class RemoteConfig
{
    private readonly RemoteConfigService _service;

    internal RemoteConfig(RemoteConfigService service) => _service = service;

    public static RemoteConfig DefaultInstance => SimulatedServices.Current.RemoteConfig.Facade;

    /// <summary>Fetches unless the last successful fetch is younger than <paramref name="cacheExpiration"/>
    /// (zero: always go to the service). Faults with <see cref="RemoteConfigFetchException"/> when it fails.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => _service.Fetch(cacheExpiration);

    /// <summary>Fetches with the default cache age of 12 hours.</summary>
    public Task FetchAsync() => _service.Fetch(TimeSpan.FromHours(12));

    /// <summary>Makes the last fetched values the active ones; true when there were fetched values not yet active.</summary>
    public Task<bool> ActivateAsync() => _service.Activate();

    public ConfigValue GetValue(string key) => _service.Get(key);

    public IEnumerable<string> Keys => _service.ActiveKeys;

    public ConfigInfo Info => _service.Info;
}
