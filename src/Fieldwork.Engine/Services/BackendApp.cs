namespace Fieldwork.Engine.Services;

/// <summary>The mobile backend's application object and its start-up dependency check.</summary>
public sealed class BackendApp
{
    public string Name => "[DEFAULT]";
    public string ProjectId { get; }

    internal BackendApp(string projectId) => ProjectId = projectId;

    /// <summary>The default application (the one the analytics, crash reporting, remote configuration and
    /// messaging services belong to).</summary>
    public static BackendApp DefaultInstance => SimulatedServices.Current.Backend.App;

    /// <summary>Checks (and on a device would repair) what the backend needs. The task completes after a short
    /// delay with <see cref="DependencyStatus.Available"/> or another status, or ends cancelled or faulted; its
    /// plain continuations run on a worker thread, <c>ContinueWithOnMainThread</c> ones on the main thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => SimulatedServices.Current.Backend.CheckDependencies();
}
