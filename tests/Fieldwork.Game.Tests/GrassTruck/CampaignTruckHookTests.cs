/*
 * Builds a small harvest set with a player, a meadow and a level handler, and lets
 * GrassTruckContent.FitBed join them into a truck. The test then requests bundles in three rounds,
 * which fill the bed, overflow it and overflow it again, and looks at the coins and the win object
 * in between. The truck must be enabled and set up before the first round.
 */
namespace Fieldwork.Game.Tests.GrassTruck;

/// <summary>The truck's hook for a campaign level: fitted with the level's script, its first overflow pays the level's
/// bundle reward once and shows the level's next part.</summary>
public sealed class CampaignTruckHookTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_overflow_pays_the_level_reward_once_and_shows_its_win_object()
    {
        var (truck, level) = _host.Engine.Build(() =>
        {
            var canvasGo = Hud.Canvas("LevelCanvas");
            var stick = HarvestScene.BuildJoystick(canvasGo.transform);
            var player = HarvestScene.BuildVehicle(canvasGo.GetComponent<Canvas>()!, stick);
            stick._playercontroller = player;
            var field = new MowableField
            {
                name = "LevelMeadow",
                size = new Vector3(16f, 1f, 16f),
                layers = new[] { (new DetailPrototype { name = "Grass" }, Color.white) },
                detailResolution = 16,
                density = (_, _, _, _) => 2,
            }.Build(new Vector3(-8f, 0f, -8f));
            var levelGo = new GameObject("Level");
            var handler = levelGo.AddComponent<levelHandler>();
            handler.winObject = new GameObject("LevelPartTwo");
            // Hidden from the start, so that finding it active later shows the overflow at work.
            handler.winObject.SetActive(false);
            return (GrassTruckContent.FitBed(player, field, handler), handler);
        });
        _host.Step(2);
        truck.enabled = true;                                      // what the level's grass zone does
        _host.Step(2);
        Assert.True(truck.IsSetUp);
        Assert.Same(level, truck.levelHandler);
        // The balance is kept as a base, so the checks compare differences and do not depend on
        // the starting coins.
        int coins = DataHandler.GetIntPrefs(DataHandler.coins);
        // Ten bundles just fill the bed, so neither the reward nor the win object may appear yet.
        truck.Request(_host, 10);
        Assert.Equal(coins, DataHandler.GetIntPrefs(DataHandler.coins));
        Assert.False(level.winObject!.activeSelf);

        truck.Request(_host, 1);                                  // the first bundle that finds the truck full
        Assert.Equal(coins + truck.bundleReward, DataHandler.GetIntPrefs(DataHandler.coins));
        Assert.True(level.winObject.activeSelf);
        Assert.Equal(1, DataHandler.GetIntPrefs(DataHandler.levelThreeOneTime));
        // Two more bundles overflow as well, but the reward is already spent and the balance stays
        // put.
        truck.Request(_host, 2);
        Assert.Equal(coins + truck.bundleReward, DataHandler.GetIntPrefs(DataHandler.coins));
    }
}
