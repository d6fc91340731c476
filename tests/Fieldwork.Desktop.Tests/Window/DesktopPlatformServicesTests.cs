/*
 * Checks how the desktop platform layer opens links, reports the network and passes resolution and
 * quit requests to the window loop. The Launcher delegate is replaced in the link tests, so they
 * see the process start request without starting a process. Tests that read logs or call the
 * static engine API first create an EngineTestHost, and those that go through Screen or
 * Application also set the services as the engine's Platform.
 */
using System.Diagnostics;
using Fieldwork.Desktop.Platform;

namespace Fieldwork.Desktop.Tests.Window;

public sealed class DesktopPlatformServicesTests
{
    [Theory]
    [InlineData("https://example.com/a?b=1&c=2;rm -rf ~")]
    [InlineData("http://example.com/$(touch x)`id`")]
    public void A_link_reaches_the_opener_as_one_argument_without_a_shell(string url)
    {
        // The links hold characters a shell would act on. Without shell execution, and with the
        // link as the single ArgumentList entry, they stay plain text. Arguments must stay empty
        // because .NET refuses to start a process that has both filled in.
        var services = new DesktopPlatformServices();
        var launched = new List<ProcessStartInfo>();
        services.Launcher = psi => { launched.Add(psi); return true; };

        services.OpenUrl(url);

        var psi = Assert.Single(launched);
        Assert.False(psi.UseShellExecute);
        Assert.Contains(psi.FileName, new[] { "xdg-open", "open", "explorer" });
        Assert.Equal(new[] { url }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    /// <summary>
    /// Covers local and script schemes, text that an opener could take for an option, a link
    /// without a scheme, and an empty string.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-h")]
    [InlineData("example.com")]
    [InlineData("")]
    public void Anything_but_an_absolute_web_link_is_refused_before_a_process_starts(string url)
    {
        using var host = new Fieldwork.Engine.Testing.EngineTestHost();
        var services = new DesktopPlatformServices();
        int launches = 0;
        services.Launcher = _ => { launches++; return true; };

        services.OpenUrl(url);

        Assert.Equal(0, launches);
        Assert.True(host.HasLog("Refused to open", LogLevel.Warning));
    }

    [Fact]
    public void Reachability_follows_the_machines_interfaces_from_the_first_question_on()
    {
        var services = new DesktopPlatformServices();
        bool expected = DesktopPlatformServices.AnyInterfaceUp();
        Assert.Equal(expected, services.IsNetworkReachable());
        // The second call is answered from the cache and has to agree with the first.
        Assert.Equal(expected, services.IsNetworkReachable()); // the cached answer
    }

    [Fact]
    public void A_missing_opener_is_a_warning_not_a_crash_and_the_game_is_told()
    {
        using var host = new Fieldwork.Engine.Testing.EngineTestHost();
        var failed = new List<string>();
        void Record(string url) => failed.Add(url);
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // stay subscribed during later tests.
        Application.openURLFailed += Record;
        try
        {
            // An opener can fail in two ways, by throwing when it is not found or by returning
            // false. Both have to raise openURLFailed with the link.
            var services = new DesktopPlatformServices { Launcher = _ => throw new System.ComponentModel.Win32Exception(2, "No such file") };
            services.OpenUrl("https://example.com/");
            services.Launcher = _ => false;
            services.OpenUrl("https://example.com/b");
        }
        finally { Application.openURLFailed -= Record; }

        Assert.True(host.HasLog("Could not open https://example.com/", LogLevel.Warning));
        Assert.Equal(new[] { "https://example.com/", "https://example.com/b" }, failed);
    }

    [Fact]
    public void Resolution_requests_from_the_game_reach_the_window_once_and_the_last_one_wins()
    {
        using var host = new Fieldwork.Engine.Testing.EngineTestHost();
        var services = new DesktopPlatformServices();
        host.Engine.Platform = services;

        Screen.SetResolution(800, 600, false);
        Screen.SetResolution(1024, 768, true);

        // Taking a request also clears it: the first call gives 1024 by 768, which replaced 800 by
        // 600, and the second finds nothing. LastRequestedResolution keeps its value after that.
        Assert.True(services.TakePendingResolution(out int w, out int h, out bool full));
        Assert.Equal((1024, 768, true), (w, h, full));
        Assert.False(services.TakePendingResolution(out _, out _, out _));
        Assert.Equal((1024, 768, true), services.LastRequestedResolution);
    }

    [Fact]
    public void Quitting_is_recorded_for_the_window_loop()
    {
        using var host = new Fieldwork.Engine.Testing.EngineTestHost();
        var services = new DesktopPlatformServices();
        host.Engine.Platform = services;

        Application.Quit();

        // The quit has to show in both places: on the services, for the window loop, and on the
        // engine itself.
        Assert.True(services.QuitRequested);
        Assert.True(host.Engine.QuitRequested);
    }
}
