namespace Fieldwork.Engine.Services;

/// <summary>The mobile backend's crash reporting switches. While collection is on, every exception the frame loop
/// catches is recorded in crashes.jsonl. Safe to use from any thread.</summary>
public static class CrashReporting
{
    public static bool IsCollectionEnabled
    {
        get => SimulatedServices.Current.Crashes.CollectionEnabled;
        set => SimulatedServices.Current.Crashes.SetCollectionEnabled(value);
    }

    /// <summary>Uncaught exceptions are reported as fatal crashes (otherwise as non-fatal).</summary>
    public static bool ReportUncaughtExceptionsAsFatal
    {
        get => SimulatedServices.Current.Crashes.UncaughtAsFatal;
        set => SimulatedServices.Current.Crashes.UncaughtAsFatal = value;
    }

    /// <summary>Records a caught exception as a non-fatal report.</summary>
    public static void LogException(Exception exception) => SimulatedServices.Current.Crashes.Record(exception, fatal: false, uncaught: false);
}
