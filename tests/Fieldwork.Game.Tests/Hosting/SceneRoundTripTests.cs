using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Hosting;

/// <summary>Going from the menu into a mode and back, again and again, must not keep the old scenes.</summary>
public sealed class SceneRoundTripTests
{
    [Theory]
    [InlineData("HarvestMode")]
    [InlineData("FeedTheSheeps")]
    [InlineData("CropChallenge")]
    public void Round_trips_from_the_menu_leave_the_heap_flat(string mode)
    {
        using var host = new GameTestHost(GameContent.RegisterScenes, MenuScene.Name);
        HostHooks.SetAdsFill(false);
        host.Step(30);
        void RoundTrip()
        {
            SceneManager.LoadScene(mode);
            host.Step(90);
            SceneManager.LoadScene(MenuScene.Name);
            host.Step(30);
        }

        // the first trips fill what is meant to stay (the save's values, pools, caches)
        for (int i = 0; i < 2; i++) RoundTrip();
        long before = EngineTestHost.HeapAfterFullCollection();
        for (int i = 0; i < 6; i++) RoundTrip();
        long after = EngineTestHost.HeapAfterFullCollection();
        Assert.True(after - before < 1024 * 1024,
            $"6 trips to {mode} kept {(after - before) / 1024} KiB ({before / 1024} KiB -> {after / 1024} KiB)");
    }
}
