/*
 * Runs two hosts one after the other and checks that a singleton, a flag and the fog setting
 * changed under the first are back at their earlier values under the second.
 */
namespace Fieldwork.Game.Tests;

public class GameTestHostTests
{
    [Fact]
    public void What_one_test_registers_or_sets_is_gone_in_the_next()
    {
        bool fogBefore = RenderSettings.fog;
        using (var host = new GameTestHost())
        {
            host.Engine.Build(() =>
            {
                new GameObject("Sounds").AddComponent<SoundManager>();
                Props.Daylight(10f, 20f);
                GraphicsPrefs.ApplyFog(1);
            });
            host.Step();
            ConnectionManager.isPresSplash = true;
            // Proves that the state did change here; otherwise the checks under the next host
            // could pass for nothing.
            Assert.NotNull(SoundManager.Instance);
            Assert.True(RenderSettings.fog);
        }

        using var next = new GameTestHost();
        Assert.Null(SoundManager.Instance);
        Assert.False(ConnectionManager.isPresSplash);
        Assert.Equal(fogBefore, RenderSettings.fog);
    }
}
