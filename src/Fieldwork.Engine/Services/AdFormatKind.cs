/*
 * Names the ad formats and maps each to its label in ad records, its configuration key and whether
 * it fills the screen.
 */
namespace Fieldwork.Engine.Services;

/// <summary>The ad formats of the mediation SDK.</summary>
public enum AdFormatKind { Banner, MRec, Interstitial, Rewarded, AppOpen }

internal static class AdFormatKindNames
{
    /// <summary>The format name in ad-info records.</summary>
    public static string Label(this AdFormatKind k) => k switch
    {
        AdFormatKind.Banner => "BANNER",
        AdFormatKind.MRec => "MREC",
        AdFormatKind.Interstitial => "INTER",
        AdFormatKind.Rewarded => "REWARDED",
        _ => "APPOPEN",
    };

    /// <summary>The format's key in config/ads.json.</summary>
    public static string ConfigName(this AdFormatKind k) => k switch
    {
        AdFormatKind.Banner => "banner",
        AdFormatKind.MRec => "mrec",
        AdFormatKind.Interstitial => "interstitial",
        AdFormatKind.Rewarded => "rewarded",
        _ => "appOpen",
    };

    /// <summary>
    /// Lists its formats explicitly, so a new enum member counts as not full-screen until added
    /// here, whereas Label and ConfigName would give it the app-open names through their default
    /// arms.
    /// </summary>
    public static bool IsFullScreen(this AdFormatKind k) => k is AdFormatKind.Interstitial or AdFormatKind.Rewarded or AdFormatKind.AppOpen;
}
