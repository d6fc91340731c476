namespace Fieldwork.Engine.Services;

/// <summary>Opens an Android system settings screen by its intent action ("android.settings.WIFI_SETTINGS").
/// A desktop has no such screens: the request is recorded and logged.</summary>
public static class AndroidSettings
{
    public static void Open(string action) => SimulatedServices.Current.Settings.Open(action);
}
