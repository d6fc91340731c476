namespace Fieldwork.Engine.Services;

/// <summary>An analytics event as the simulated service received it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters, double Time)
{
    public AnalyticsParameter? Parameter(string name) => Parameters.FirstOrDefault(p => p.Name == name);
}
