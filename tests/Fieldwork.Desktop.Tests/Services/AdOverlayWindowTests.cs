/*
 * Shows a simulated full-screen ad over the smoke-test scene in a real window and checks the
 * screenshot for the dark backdrop and the title. The scene callback builds the scene and takes
 * the ad through request, load and show before the frames are drawn. The pixel checks then read
 * fixed regions, placed relative to the window's size.
 */
using Fieldwork.Desktop.Tests.Window;
using Fieldwork.Engine.Services;
using Xunit.Abstractions;

namespace Fieldwork.Desktop.Tests.Services;

public sealed class AdOverlayWindowTests
{
    private readonly ITestOutputHelper _out;
    public AdOverlayWindowTests(ITestOutputHelper output) => _out = output;

    [WindowFact]
    public void A_full_screen_test_ad_is_drawn_over_the_scene()
    {
        string png = WindowRun.TempPng("test-ad");
        try
        {
            var result = WindowRun.Run(() =>
            {
                WindowSmokeTests.BuildScene();
                var ads = SimulatedServices.Current.Ads;
                // Loading is completed by hand, so the ad is ready before ShowInterstitial asks
                // for it and the test does not depend on a load delay.
                ads.AutoCompleteLoads = false;
                AdMediation.LoadInterstitial("window-test-unit");
                ads.CompleteLoad("window-test-unit");
                AdMediation.ShowInterstitial("window-test-unit");
            }, frames: 8, png);
            Assert.Equal(0, result.ExitCode);
            WindowRun.Keep(png, "test-ad.png");
            var (w, h, px) = WindowRun.ReadPng(png);
            (int r, int g, int b) At(int x, int y) { int i = (y * w + x) * 4; return (px[i], px[i + 1], px[i + 2]); }

            // The backdrop darkens the whole window; the sky still shows faintly through it.
            var corner = At(10, 10);
            _out.WriteLine($"corner {corner}");
            Assert.True(corner.r < 70 && corner.g < 80 && corner.b < 90, $"top-left {corner} is not under the ad backdrop");
            // More blue than red is the tint of the sky; a plain black or grey cover would fail
            // here.
            Assert.True(corner.b > corner.r, "the scene shows through the backdrop");

            // "Test ad" in the accent colour in the middle of the window.
            int accent = 0;
            // Scans 400 by 80 pixels just above the centre, 32,000 in all. Needing over 300 leaves
            // room for thin letters and smoothed edges.
            for (int y = h / 2 - 110; y < h / 2 - 30; y++)
                for (int x = w / 2 - 200; x < w / 2 + 200; x++)
                {
                    var c = At(x, y);
                    if (c.r > 200 && c.g > 150 && c.b < 120) accent++;
                }
            _out.WriteLine($"accent pixels {accent}");
            Assert.True(accent > 300, "the title of the test ad is drawn");
        }
        finally
        {
            if (File.Exists(png)) File.Delete(png);
        }
    }
}
