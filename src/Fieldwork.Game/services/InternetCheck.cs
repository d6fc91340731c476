/// <summary>
/// The online check of the connectivity gate: tests real internet access and, on each change, fires the scene's
/// "internet on" or "internet off" list; carries the offline-play modes and the two settings buttons.
/// </summary>
public class InternetCheck : OnlineCheck
{
    public const string WifiSettings = "android.settings.WIFI_SETTINGS";
    public const string DataSettings = "android.settings.DATA_ROAMING_SETTINGS";

    public bool OfflineModeNotAllowed;
    public bool TeaserMode;
    public SceneEvent onInternetoff = new();
    public SceneEvent oninterneton = new();

    protected override void OnConnectionStatusChanged(bool connected)
    {
        if (connected)
        {
            oninterneton.Invoke();
            if ((OfflineModeNotAllowed || TeaserMode) && transform.childCount > 0)
                transform.GetChild(0).gameObject.SetActive(false);
        }
        else
        {
            onInternetoff.Invoke();
        }
    }

    public void OnWifiButtonClick() => AndroidSettings.Open(WifiSettings);
    public void OnDataButtonClick() => AndroidSettings.Open(DataSettings);
}
