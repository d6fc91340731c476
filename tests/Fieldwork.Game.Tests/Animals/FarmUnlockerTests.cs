/*
 * Exercises a zone that takes coins from the saved wallet while it unlocks a target object. The
 * constructor builds the zone with its panels, labels, bar and sound but does not step, so each
 * test can set the wallet before the zone starts. A tagged body is then moved into the trigger,
 * and the tests compare the amount paid, the wallet and the widgets after a number of frames.
 */
namespace Fieldwork.Game.Tests.Animals;

/// <summary>The pay-in zone draining the wallet until its price is paid.</summary>
public class FarmUnlockerTests : IDisposable
{
    private readonly AnimalsBed _bed = new();
    private readonly FarmUnlocker _zone;
    /// <summary>
    /// Must stay below the bed: field initialisers run in order, and the body needs the bed's
    /// engine to exist.
    /// </summary>
    private readonly GameObject _player = AnimalsBed.Body();

    public FarmUnlockerTests()
    {
        _zone = AnimalsBed.Zone<FarmUnlocker>("PayZone");
        _zone.unlockTarget = new GameObject("NewField");
        _zone.unlockTarget.SetActive(false);
        _zone.notEnoughPanel = new GameObject("NotEnough");
        _zone.notEnoughPanel.SetActive(false);
        _zone.enabler = new GameObject("PayEffect");
        _zone.enabler.SetActive(false);
        _zone.priceText = AnimalsBed.Label("Price");
        _zone.totalCashText = AnimalsBed.Label("Wallet");
        _zone.fillBar = new GameObject("Fill").AddComponent<Image>();
        _zone.audioSource = _zone.gameObject.AddComponent<AudioSource>();
        _zone.reducingSound = AudioClip.Create("coins", 22050, 1, 44100);
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_short_wallet_pays_what_it_has_then_entering_again_with_coins_pays_the_rest()
    {
        AnimalsBed.Coins = 40;
        _bed.Host.Step(1);
        Assert.Equal("100", _zone.priceText!.text);

        _bed.Enter(_player);
        Assert.True(_zone.isUnlocking && _zone.enabler!.activeSelf && _zone.audioSource!.isPlaying);
        // At a coin a frame, 1.5 s is about 90 frames, more than the 40 coins in the wallet need.
        _bed.Host.AdvanceGame(1.5f);
        Assert.Equal((40, 0, false), (_zone.currentPaid, AnimalsBed.Coins, _zone.isUnlocking));
        Assert.True(_zone.notEnoughPanel!.activeSelf);
        Assert.False(_zone.unlockTarget!.activeSelf);
        Assert.False(_zone.audioSource!.isPlaying);
        Assert.Equal(("40", "0"), (_zone.priceText.text, _zone.totalCashText!.text));
        // 40 of the price of 100 fills 0.4 of the bar.
        Assert.Equal(0.4f, _zone.fillBar!.fillAmount, 3);

        AnimalsBed.Coins = 200;
        // New coins alone do not resume the payment; the body has to leave so that a new entry can
        // start it.
        _bed.Leave(_player);
        _bed.Enter(_player);
        _bed.Host.AdvanceGame(1.5f);
        // The earlier 40 stays credited, so 60 more is taken and 200 becomes 140.
        Assert.Equal((100, 140), (_zone.currentPaid, AnimalsBed.Coins));
        Assert.True(_zone.unlockTarget.activeSelf);
        Assert.Equal(1f, _zone.fillBar.fillAmount);

        // a paid zone takes nothing more
        _bed.Leave(_player);
        _bed.Enter(_player);
        _bed.Host.AdvanceGame(0.5f);
        Assert.Equal(140, AnimalsBed.Coins);
    }

    [Fact]
    public void The_payment_goes_on_after_the_player_leaves_at_one_coin_a_frame_from_the_wallet_as_it_is_now()
    {
        AnimalsBed.Coins = 500;
        _bed.Host.Step(1);
        Assert.Equal(500, _zone.totalCash);
        // Tells the two sources apart: paying 100 from the 500 read at the start would leave 400,
        // from the current wallet 200.
        AnimalsBed.Coins = 300;     // spent elsewhere after the zone started: not given back

        // Moved directly and not through Enter, to step a frame at a time and stop as soon as
        // paying begins.
        _player.transform.position = Vector3.Zero;
        int frames = 0;
        while (!_zone.isUnlocking && frames++ < 10) _bed.Host.Step(1);
        _bed.Leave(_player);
        // Read after Leave, whose three steps have already paid further coins with the body
        // outside.
        int paidSoFar = _zone.currentPaid;
        // Stops one coin short of the price: with 4 paid, 95 more frames give 99.
        _bed.Host.Step(100 - paidSoFar - 1);
        Assert.False(_zone.unlockTarget!.activeSelf);
        Assert.Equal(99, _zone.currentPaid);
        _bed.Host.Step(2);
        Assert.True(_zone.unlockTarget.activeSelf);
        Assert.Equal(200, AnimalsBed.Coins);
    }
}
