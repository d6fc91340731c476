/*
 * Plays through the garage showroom from the main menu that MenuFixture provides: paging cars,
 * buying, trying a car once, earning coins and turning the turntable. Open clicks into the panel
 * and hands back its CarSelectionManager, and Close leaves it again, which ends a trial and stores
 * the turntable's angle. Tests mix real button clicks with direct calls to the manager and compare
 * its widgets with the stored preferences. Purchases, trials and the chosen car live in those
 * preferences, so they are checked there as well as on screen.
 */
using Fieldwork.Game.Tests.Menu;

namespace Fieldwork.Game.Tests.Showroom;

using Engine = Fieldwork.Engine.Engine;

public sealed class ShowroomTests : MenuFixture
{
    private CarSelectionManager Open(int? coins = null)
    {
        // The wallet is written before the click, so the showroom already opens with it; null
        // leaves the stored amount alone.
        if (coins is int c) DataHandler.SetIntPrefs(DataHandler.coins, c);
        Host.Click("GarageButton");
        Host.Step();
        return Host.Get("ShowroomPanel").GetComponent<CarSelectionManager>()!;
    }

    private void Close()
    {
        Host.Click("ShowroomCloseButton");
        Host.Step();
    }

    [Fact]
    public void First_visit_shows_only_the_first_car_unlocked_with_its_ratings()
    {
        var s = Open();
        Assert.Equal(1, Prefs.GetInt("1st"));
        Assert.True(s.cars[0].isUnlocked);
        Assert.All(s.cars.Skip(1), c => Assert.False(c.isUnlocked));
        Assert.True(s.cars[0].car!.activeInHierarchy);
        Assert.False(s.cars[1].car!.activeInHierarchy);
        Assert.Equal(0.5f, s.topSpeedFiller!.fillAmount, 4);   // 120 / 240
        Assert.Equal("120", s.topSpeedText!.text);
        Assert.Equal("0.5", s.accelerationText!.text);
        Assert.True(s.playButton!.gameObject.activeSelf);
        Assert.False(s.unlockButton!.gameObject.activeSelf);
        // The arrow is off at the first car even though the paging method itself would wrap round.
        Assert.False(s.previousButton!.interactable);
        Assert.True(s.nextButton!.interactable);
        Assert.False(Host.Get("Pager").activeSelf);
        Close();
        Assert.True(Host.Get("Pager").activeSelf);
        Assert.False(Host.Get("Showroom").activeSelf);
    }

    [Fact]
    public void Paging_wraps_at_both_ends_and_gates_the_arrows()
    {
        var s = Open();
        // Called directly because the arrow is disabled on the first car; the method still wraps
        // to the last one.
        s.OnPreviousCar();
        Assert.Equal(s.cars.Length - 1, s.CurrentCarIndex);
        Assert.False(s.nextButton!.interactable);
        s.OnNextCar();
        Assert.Equal(0, s.CurrentCarIndex);
        Host.Click("NextCarButton");
        Assert.Equal(1, s.CurrentCarIndex);
        Assert.True(s.priceImage!.activeSelf);
        Assert.Equal("1000", s.priceText!.text);
        Assert.True(s.tryOnceBtn!.gameObject.activeSelf);
        Assert.False(s.playButton!.gameObject.activeSelf);
    }

    /// <summary>
    /// The car costs 1000: 900 is refused and kept, 1500 leaves 500, and 1000 shows that the exact
    /// price is enough and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(900, false, 900)]
    [InlineData(1500, true, 500)]
    [InlineData(1000, true, 0)]
    public void Buying_pays_from_the_wallet_or_shows_not_enough(int wallet, bool buys, int after)
    {
        var s = Open(wallet);
        s.OnNextCar();   // price 1000
        Host.Click("BuyCarButton");
        Assert.Equal(after, Prefs.GetInt("coins"));
        Assert.Equal(!buys, s.notEnoughPanel!.activeSelf);
        Assert.Equal(buys ? 1 : 0, Prefs.GetInt("CarUnlocked_1"));
        Assert.Equal(buys, s.cars[1].isUnlocked);
        Assert.Equal(buys, s.particles!.activeSelf);
        // a second press on a bought car never charges again
        s.OnUnlock();
        // Holds for the refused case too: with 900 the second press is turned down again and the
        // wallet is unchanged.
        Assert.Equal(after, Prefs.GetInt("coins"));
        Assert.True(Prefs.GetInt("coins") >= 0);
    }

    [Fact]
    public void A_trial_is_playable_for_one_visit_only_and_never_saved_as_a_purchase()
    {
        var s = Open(1500);
        s.OnNextCar();
        s.OnUnlock();                          // car 1 bought
        s.OnNextCar();                         // car 2, locked
        s.OnPlay();
        // Pressing play on a locked car does store its index, so that number alone does not decide
        // which car is driven; ChosenIndex falls back to 0 until the car is bought or on trial.
        Assert.Equal(2, Prefs.GetInt("car", 0));
        Assert.Equal(0, GarageTractor.ChosenIndex); // neither bought nor tried: the scenes drive the first car
        s.TryOnceSuccessfully();
        Assert.True(s.cars[2].isUnlocked);
        Assert.True(s.cars[1].isUnlocked, "a bought car stays unlocked during a trial");
        Assert.Equal(1, Prefs.GetInt("CarTryOnce_2"));
        Host.Click("ChooseCarButton");
        Assert.Equal(2, Prefs.GetInt("car"));
        Assert.Equal(2, GarageTractor.ChosenIndex);

        // A pause during the trial must not turn the temporary unlock into a stored purchase,
        // while car 1's real purchase stays.
        Host.Engine.SendApplicationPause(true);
        Assert.Equal(0, Prefs.GetInt("CarUnlocked_2"));
        Assert.Equal(1, Prefs.GetInt("CarUnlocked_1"));

        Close();
        s = Open();
        Assert.False(s.cars[2].isUnlocked);
        Assert.True(s.cars[1].isUnlocked);
        Assert.Equal(0, Prefs.GetInt("car"));   // the trial's choice ends with it
        Assert.Equal(0, GarageTractor.ChosenIndex);
        // One step back lands on car 1, so the showroom reopened on car 2 although the stored
        // choice had gone back to 0.
        s.OnPreviousCar();                     // car 1, bought: its choice stays across visits
        Host.Click("ChooseCarButton");
        Close();
        Open();
        Assert.Equal(1, GarageTractor.ChosenIndex);
    }

    [Fact]
    public void The_reward_adds_100_coins_hides_not_enough_and_the_coin_effect_goes_after_3_s()
    {
        // 50 coins cannot pay for the car, so the purchase below brings up the not-enough panel
        // that the reward must hide.
        var s = Open(50);
        s.OnNextCar();
        s.OnUnlock();
        Assert.True(s.notEnoughPanel!.activeSelf);
        s.WatchAdSuccefully();
        Assert.Equal(150, Prefs.GetInt("coins"));
        Assert.Equal("150", s.coinText!.text);
        Assert.False(s.notEnoughPanel.activeSelf);
        Assert.True(s.coinPraticle!.activeSelf);
        Host.Advance(3.2f);
        Assert.False(s.coinPraticle.activeSelf);

        // a second reward 2 s after the first: the first one's hide still comes 3 s after it
        s.WatchAdSuccefully();
        Host.Advance(2f);
        s.WatchAdSuccefully();
        Assert.True(s.coinPraticle.activeSelf);
        // 3.2 s after the first of these two rewards but only 1.2 s after the second, so the
        // second did not restart the countdown.
        Host.Advance(1.2f);
        Assert.False(s.coinPraticle.activeSelf);
        // 150 from before plus two more rewards of 100.
        Assert.Equal(350, Prefs.GetInt("coins"));
    }

    [Fact]
    public void A_swipe_right_turns_the_target_back_and_stops_the_idle_spin()
    {
        Open();
        var table = Host.Get("Turntable").GetComponent<RotationScript>()!;
        Host.Input.PointerDown(0, new Vector2(400, 300));
        Host.Step();
        // Read once the press has been handled, so idle spin from before the touch is not counted
        // as part of the swipe.
        float before = table.TargetRotation;
        for (int i = 1; i <= 3; i++)
        {
            // Three moves of 20 pixels make 60 in all and turn the target back by 15, a quarter of
            // a degree per pixel.
            Host.Input.PointerMove(0, new Vector2(400 + 20 * i, 300));
            Host.Step();
        }
        Assert.True(table.IsSwiping);
        Assert.Equal(before - 15f, table.TargetRotation, 3);
        Host.Step(5);                                         // held still: no idle spin
        Assert.Equal(before - 15f, table.TargetRotation, 3);
        Host.Input.PointerUp(0, new Vector2(460, 300));
        Host.Step(2);
        Assert.False(table.IsSwiping);
        // After the release the idle spin takes over again and raises the target.
        Assert.True(table.TargetRotation > before - 15f);
        Close();
        Assert.Equal(table.TargetRotation, Prefs.GetFloat("targetRotation"), 3);
    }
}
