/*
 * Checks three device-side services: permission requests, settings screens and the online check.
 * The tests act through the static game-facing API or a component, and use bed.S to change the
 * simulated device and to read what was recorded. Frames have to be stepped in between, since a
 * permission answer and a periodic check both arrive with a later frame.
 */
using Fieldwork.Engine.Services;

namespace Fieldwork.Engine.Tests.Services;

[Collection("services")]
public sealed class PlatformServiceTests
{
    [Fact]
    public void Permissions_are_granted_a_frame_after_the_request_unless_configured_as_denied()
    {
        using var bed = new ServiceBed();
        const string notify = "android.permission.POST_NOTIFICATIONS", camera = "android.permission.CAMERA";
        Assert.True(Permissions.HasUserAuthorizedPermission("android.permission.VIBRATE")); // granted in the config
        Assert.False(Permissions.HasUserAuthorizedPermission(notify));
        Permissions.RequestUserPermission(notify);
        Permissions.RequestUserPermission(camera);
        // The request alone changes nothing; the answer comes with the next frame.
        Assert.False(Permissions.HasUserAuthorizedPermission(notify));
        bed.Step();
        Assert.True(Permissions.HasUserAuthorizedPermission(notify));
        Assert.False(Permissions.HasUserAuthorizedPermission(camera));
        // A grant made through the service overrides the denial in the configuration.
        bed.S.Permissions.Grant(camera);
        Assert.True(Permissions.HasUserAuthorizedPermission(camera));
        // The denied request is recorded too, in the order of asking.
        Assert.Equal(new[] { notify, camera }, bed.S.Permissions.Requests);
    }

    [Fact]
    public void Settings_screens_are_recorded_and_logged()
    {
        using var bed = new ServiceBed();
        AndroidSettings.Open("android.settings.WIFI_SETTINGS");
        Assert.Equal(new[] { "android.settings.WIFI_SETTINGS" }, bed.S.Settings.Opened);
        Assert.True(bed.HasLog("android.settings.WIFI_SETTINGS"));
    }

    /// <summary>
    /// Writes the event and the overridable method into one list, which makes their relative order
    /// testable.
    /// </summary>
    private sealed class GameCheck : OnlineCheck
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// The subscription has to exist before the first result is reported, or "event True" would
        /// be missing.
        /// </summary>
        protected override void Start() => OnlineStatusChanged += c => Steps.Add("event " + c);
        protected override void OnConnectionStatusChanged(bool connected) => Steps.Add("step " + connected);
    }

    [Fact]
    public void Online_check_reports_the_first_result_and_each_change_after_its_own_event()
    {
        using var bed = new ServiceBed();
        var check = new GameObject("online").AddComponent<GameCheck>();
        Assert.Same(check, OnlineCheck.Instance);
        bed.Step();
        Assert.Equal(new[] { "event True", "step True" }, check.Steps);
        Assert.True(check.IsOnline);
        Assert.True(bed.HasLog("Online check: internet available"));

        Time.timeScale = 0f; // checks run in real time
        bed.S.Offline = true;
        Assert.Equal(NetworkReachability.NotReachable, Reachability.Current);
        // Checks are 2.0 s apart, so the change goes unnoticed after 1.9 s and is seen 0.2 s
        // later.
        bed.Run(1.9);
        Assert.True(check.IsOnline);
        bed.Run(0.2);
        Assert.Equal(new[] { "event True", "step True", "event False", "step False" }, check.Steps);

        // reachable again, but the test finds no internet
        bed.S.Offline = false;
        bed.S.OnlineCheck.InternetAvailable = false;
        bed.Run(4);
        Assert.Equal(OnlineStatus.Offline, check.Status);
        bed.S.OnlineCheck.InternetAvailable = true;
        check.CheckNow();
        // CheckNow reports its result before it returns; no frame is run in between.
        Assert.Equal("step True", check.Steps[^1]);

        check.enabled = false;
        int runs = bed.S.OnlineCheck.ChecksRun;
        // Five seconds would hold at least two checks if the disabled component still ran them.
        bed.Run(5);
        Assert.Equal(runs, bed.S.OnlineCheck.ChecksRun);
    }
}
