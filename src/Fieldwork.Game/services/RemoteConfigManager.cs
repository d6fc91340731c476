/// <summary>
/// Holder of the remote switches. Until a fetch completes every switch is off; a holder of an unloaded scene
/// keeps its values readable until a later one registers.
/// </summary>
public partial class RemoteConfigManager : Behaviour
{
    public static RemoteConfigManager? instance;
    /// <summary>Set once any holder registered (a holder of an unloaded scene keeps answering).</summary>
    internal static bool everRegistered;
    public float ads_interval;
    public bool Hide_Ads;
    public bool hidebannersecond;
    public bool hideMREC;
    public bool hideAppOpen;
    public bool hideStartCutscene;

    /// <summary>The switches as the readers see them: all off while no holder has registered.</summary>
    public static bool HideAds => instance != null && instance.Hide_Ads;
    public static bool HideBannerSecond => instance != null && instance.hidebannersecond;
    public static bool HideMrec => instance != null && instance.hideMREC;
    public static bool HideAppOpen => instance != null && instance.hideAppOpen;
    public static bool HideStartCutscene => instance != null && instance.hideStartCutscene;

    internal void Register()
    {
        instance = this;
        everRegistered = true;
    }
}
