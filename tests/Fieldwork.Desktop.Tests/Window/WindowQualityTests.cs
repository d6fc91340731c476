using Fieldwork.Desktop.Platform;

namespace Fieldwork.Desktop.Tests.Window;

/// <summary>The quality level as it shows in the window.</summary>
public sealed class WindowQualityTests
{
    private readonly record struct Picture(int w, int h, byte[] px)
    {
        public (int r, int g, int b) At(int x, int y)
        {
            int i = (y * w + x) * 4;
            return (px[i], px[i + 1], px[i + 2]);
        }

        /// <summary>How many different colours the picture holds: edges stretched from a smaller picture blend
        /// into in-between colours a hard edge does not have.</summary>
        public int Colours()
        {
            var seen = new HashSet<int>();
            for (int i = 0; i < px.Length; i += 4) seen.Add(px[i] | px[i + 1] << 8 | px[i + 2] << 16);
            return seen.Count;
        }
    }

    /// <summary>The smoke scene drawn at quality <paramref name="level"/>, with <paramref name="samples"/> samples.</summary>
    private static Picture Shot(int level, string name, int samples = 1)
    {
        string png = WindowRun.TempPng(name);
        try
        {
            var result = WindowRun.Run(() =>
            {
                WindowSmokeTests.BuildScene();
                for (int i = 0; i < 3; i++) QualitySettings.GetRenderPipelineAssetAt(i)!.msaaSampleCount = samples;
                QualitySettings.SetQualityLevel(level, false);
            }, frames: 4, png, new WindowOptions { VSync = false });
            Assert.Equal(0, result.ExitCode);
            var (w, h, px) = WindowRun.ReadPng(png);
            WindowRun.Keep(png, $"quality-{name}.png");
            return new Picture(w, h, px);
        }
        finally { File.Delete(png); }
    }

    private static int Distance((int r, int g, int b) a, (int r, int g, int b) b) =>
        Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    [WindowFact]
    public void A_lower_level_draws_the_world_smaller_stretched_over_the_whole_window()
    {
        var high = Shot(2, "high");
        var low = Shot(0, "low");
        Assert.Equal((1280, 720), (low.w, low.h));
        int sharp = high.Colours(), soft = low.Colours();
        Assert.True(soft > sharp * 3 / 2, $"a world drawn at 60 % and stretched has softer edges ({soft} colours against {sharp})");

        // the stretched world still covers the window: the sky reaches the top corner, the ground the bottom one
        Assert.True(Distance(low.At(low.w - 2, 1), high.At(high.w - 2, 1)) < 20);
        Assert.True(Distance(low.At(low.w - 2, low.h - 2), high.At(high.w - 2, high.h - 2)) < 20);
    }

    [WindowFact]
    public void Anti_aliasing_smooths_the_worlds_edges_and_keeps_the_picture()
    {
        var hard = Shot(2, "aa-off");
        var smooth = Shot(2, "aa-4x", samples: 4);
        Assert.Equal((hard.w, hard.h), (smooth.w, smooth.h));
        // the samples blend every slanted edge into in-between colours
        Assert.True(smooth.Colours() > hard.Colours() * 6 / 5, $"4 samples give softer edges ({smooth.Colours()} colours against {hard.Colours()})");
        // and the picture is the same one: sky and ground where they were, resolved into the whole window
        Assert.True(Distance(smooth.At(smooth.w - 2, 1), hard.At(hard.w - 2, 1)) < 20);
        Assert.True(Distance(smooth.At(smooth.w - 2, smooth.h - 2), hard.At(hard.w - 2, hard.h - 2)) < 20);
        Assert.True(Distance(smooth.At(smooth.w / 2, smooth.h / 2), hard.At(hard.w / 2, hard.h / 2)) < 20);
    }
}
