/*
 * Opens the pause panel of the campaign scene and checks that it takes the reward from the game
 * manager and the wallet from the stored coins at each opening, not just the first.
 */
using Fieldwork.Game.Tests.Campaign;

namespace Fieldwork.Game.Tests.SceneRelays;

using Engine = Fieldwork.Engine.Engine;

public class CampaignPauseTests : IDisposable
{
    private readonly CampaignBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_campaign_pause_panel_shows_the_level_reward_and_the_wallet_each_time_it_opens()
    {
        var pause = _bed.Host.Get("PausePanel").GetComponent<PauseHandler>()!;
        Assert.True(pause.isGameManager);
        _bed.GM.levelrewardValue = 750;
        Prefs.SetInt("coins", 1234);
        pause.gameObject.SetActive(true);
        Assert.Equal(("750", "1234"), (pause.levelRewardText!.text, pause.totalRewardText!.text));

        // Closed before the coins change, so the new text must come from reopening.
        pause.gameObject.SetActive(false);
        Prefs.SetInt("coins", 99);
        pause.gameObject.SetActive(true);
        Assert.Equal("99", pause.totalRewardText.text);
    }
}
