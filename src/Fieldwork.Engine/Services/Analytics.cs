namespace Fieldwork.Engine.Services;

/// <summary>The mobile backend's analytics. Safe to call from any thread. Like the real service it may throw.</summary>
public static class Analytics
{
    public static void LogEvent(string name) => SimulatedServices.Current.Analytics.Log(name, Array.Empty<AnalyticsParameter>());

    /// <summary>An event with typed parameters, kept in the order given.</summary>
    public static void LogEvent(string name, params AnalyticsParameter[] parameters) =>
        SimulatedServices.Current.Analytics.Log(name, parameters ?? Array.Empty<AnalyticsParameter>());

    public static void LogEvent(string name, string parameterName, string parameterValue) =>
        LogEvent(name, new AnalyticsParameter(parameterName, parameterValue));

    public static void LogEvent(string name, string parameterName, long parameterValue) =>
        LogEvent(name, new AnalyticsParameter(parameterName, parameterValue));

    public static void LogEvent(string name, string parameterName, double parameterValue) =>
        LogEvent(name, new AnalyticsParameter(parameterName, parameterValue));
}
