/*
 * Plays level 0 on foot through a CampaignBed: pay 5000 on the pad, hire each worker, then
 * continue to the win. Paying in full moves the flow from stage 0 to 1 and shows the second zone,
 * which holds the workers. One test walks there with the keyboard, while the others set the farmer
 * down with Stand to reach a single step quickly. The waits matter, since panels, buttons and
 * workers turn up some time after what causes them.
 */
namespace Fieldwork.Game.Tests.Campaign;

/// <summary>The first level: the farm bought on the pay-in pad and the farm hands hired, played on foot.</summary>
public sealed class FarmHandsLevelTests
{
    /// <summary>
    /// Stand adds another 0.1, so the farmer ends up 0.2 above SalePad.
    /// </summary>
    private static Vector3 Pad => LevelTemplates.SalePad + new Vector3(0, 0.1f, 0);
    /// <summary>
    /// Template order is also the order of the children under the second zone, so Workers[0] is the
    /// hand at GetChild(0).
    /// </summary>
    private static Worker[] Workers => LevelTemplates.All[0].workers;

    /// <summary>Puts the farmer at <paramref name="at"/> and lets physics report the contact.</summary>
    private static void Stand(CampaignBed bed, Vector3 at)
    {
        var farmer = bed.Level.Character!;
        // Clears the speed left from before, which would otherwise carry the farmer off the new
        // spot during the steps.
        farmer.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        farmer.transform.position = at + new Vector3(0, 0.1f, 0);
        bed.Host.Step(3);
    }

    [Fact]
    public void Played_with_the_keyboard_the_farm_is_bought_the_hands_hired_and_the_level_won()
    {
        using var bed = new CampaignBed(0, cutsceneSeen: false, beforeLoad: () => DataHandler.SetIntPrefs(DataHandler.coins, 22000));
        var host = bed.Host;
        host.AdvanceGame(5.6f); // the fly-over
        Assert.True(bed.GM.playerControls!.activeSelf);
        Assert.Empty(bed.Level.vehicles);
        // Later sums start from the balance read here instead of repeating 22000, so they check
        // only what this level takes and gives.
        int coins = CampaignBed.Coins;
        var hands = bed.Flow.zones[1]!;
        Assert.False(hands.activeSelf);

        host.Input.KeyDown(KeyCode.W);
        // RunUntil gives false when the time runs out, so the assert fails if the farmer misses
        // the pad. W is let go once payment starts, to keep him on it.
        Assert.True(host.RunUntil(() => bed.Flow.payIn!.isUnlocking, 4f));
        host.Input.KeyUp(KeyCode.W);
        Assert.True(host.RunUntil(() => hands.activeSelf, 4f));
        Assert.Equal(coins - 5000, CampaignBed.Coins);
        Assert.Equal((coins - 5000).ToString(), bed.GM.totalCoins!.text);
        Assert.Equal(1, bed.Flow.stage);
        host.AdvanceGame(1.1f); // the farm hands join the list a second after they appear

        int paid = 0;
        for (int i = 0; i < Workers.Length; i++)
        {
            // No other key is pressed, so W alone has to bring the farmer from the pad to the
            // first hand and from each hand to the next.
            host.Input.KeyDown(KeyCode.W);
            Assert.True(host.RunUntil(() => host.Get("HirePanel").activeSelf, 4f), "worker " + i);
            host.Input.KeyUp(KeyCode.W);
            host.AdvanceGame(1.4f); // the panel's rows and buttons come after its title
            Assert.Equal(Workers[i].name, GameTestHostText("HirePanelContent/Title"));
            Assert.Equal("$" + Workers[i].price, bed.Host.Get("PriceValue").GetComponent<Text>()!.text);
            host.Click("HireButton");
            paid += Workers[i].price;
            Assert.Equal(coins - 5000 - paid, CampaignBed.Coins);
            Assert.False(host.Get("HirePanel").activeSelf);
        }

        // The two checks bracket the delay: the panel is still hidden 1.4 s after the last hire
        // and shown by 1.6 s.
        host.AdvanceGame(1.4f);
        Assert.False(host.Get("AllHiredPanel").activeSelf);
        host.AdvanceGame(0.2f);
        Assert.True(host.Get("AllHiredPanel").activeSelf);
        host.AdvanceGame(1.5f);
        host.Click("AllHiredContinueButton");
        Assert.True(bed.GM.hasWon);
        host.AdvanceGame(3.2f);
        Assert.True(bed.GM.winPanel!.activeSelf);
        // Level 0 is won, so the stored index has moved on to 1.
        Assert.Equal(1, CampaignBed.StoredLevel);
        Assert.Equal(1, CampaignBed.Counted("PurchaseForm"));
        Assert.Equal(1, CampaignBed.Counted("EmployeeHirring"));
        // The win pays 500 back. A wallet of 20000 with wages of 3000, for example, would end at
        // 20000 - 5000 - 3000 + 500 = 12500.
        Assert.Equal(coins - 5000 - paid + 500, CampaignBed.Coins);
    }

    private static string? GameTestHostText(string path) => Fieldwork.Engine.Testing.HostHooks.UiText(path);

    [Fact]
    public void The_hands_are_met_in_order_each_lighting_the_way_to_the_next_and_a_hired_hand_opens_nothing()
    {
        using var bed = new CampaignBed(0, beforeLoad: () => DataHandler.SetIntPrefs(DataHandler.coins, 22000));
        Stand(bed, Pad);
        Assert.True(bed.Host.RunUntil(() => bed.Flow.stage == 1, 4f));
        var hands = bed.Flow.zones[1]!.transform;
        var second = hands.GetChild(1);
        // The second hand can't be met yet: his collider is off and his guide is dark until the
        // farmer reaches the first.
        Assert.False(second.GetComponent<BoxCollider>()!.enabled);
        Assert.False(second.Find("HireMarker/Guide")!.gameObject.activeSelf);

        bed.Host.AdvanceGame(1.1f);
        Stand(bed, Workers[0].at);
        Assert.True(bed.Host.Get("HirePanel").activeSelf);
        // Checked before the hire button is clicked, because meeting the first hand is what opens
        // the second, not hiring him.
        Assert.True(second.GetComponent<BoxCollider>()!.enabled);
        Assert.True(second.Find("HireMarker/Guide")!.gameObject.activeSelf);
        bed.Host.AdvanceGame(1.4f);
        bed.Host.Click("HireButton");
        var first = hands.GetChild(0);
        Assert.False(first.Find("HireMarker")!.gameObject.activeSelf);
        Assert.True(first.Find("HiredRing")!.gameObject.activeSelf);

        // back to the hired hand: no panel
        Stand(bed, new Vector3(10, 0, -10));
        // The farmer was moved away first so that this is a new contact; had he stayed put, a
        // closed panel would prove nothing.
        Stand(bed, Workers[0].at);
        Assert.False(bed.Host.Get("HirePanel").activeSelf);
    }

    [Fact]
    public void A_short_wallet_pays_what_it_has_shows_the_note_for_a_while_and_a_restart_gives_the_part_payment_back()
    {
        using var bed = new CampaignBed(0);
        // Set after the level has loaded. The pad wants 5000, so it takes all 3000 and stays 2000
        // short, which keeps the stage at 0 and the hands hidden.
        DataHandler.SetIntPrefs(DataHandler.coins, 3000);
        Stand(bed, Pad);
        bed.Host.AdvanceGame(3f);
        Assert.Equal(0, CampaignBed.Coins);
        Assert.Equal(3000, bed.Flow.payIn!.currentPaid);
        Assert.True(bed.Host.Get("NotEnoughCoins").activeSelf);
        Assert.False(bed.Flow.zones[1]!.activeSelf);
        Assert.Equal(0, bed.Flow.stage);
        // The farmer is still on the pad with an empty wallet, so this also shows that the note
        // doesn't come back while he stands there.
        bed.Host.AdvanceGame(FarmHandsHud.NotEnoughTime);
        Assert.False(bed.Host.Get("NotEnoughCoins").activeSelf);

        bed.GM.Restart();
        bed.Host.AdvanceGame(1.5f);
        // Wallet and pad together still hold 3000: the part payment has moved back, not been lost
        // or doubled.
        Assert.Equal(3000, CampaignBed.Coins);
        Assert.Equal(0, bed.Flow.payIn!.currentPaid);
    }

    [Fact]
    public void The_pad_swells_under_the_farmer_and_the_coin_over_the_sign_spins()
    {
        using var bed = new CampaignBed(0);
        var zone = bed.Flow.zones[0]!.transform;
        var pad = zone.Find("Pad")!;
        var coin = zone.Find("CoinSpin")!;
        var turn = coin.rotation;
        Stand(bed, Pad);
        bed.Host.AdvanceGame(0.25f);
        // Only the width and depth grow, by 0.3; the height stays at 1.
        Assert.Equal(new Vector3(1.3f, 1f, 1.3f), pad.localScale);
        Assert.NotEqual(turn, coin.rotation);
    }
}
