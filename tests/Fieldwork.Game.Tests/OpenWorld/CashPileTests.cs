/*
 * Exercises the pool that hands out cash piles and the burst, spin and return of the four notes in
 * each pile. Tests build a pool with Pool(), take piles with GetMoney and watch moneyPool, which
 * holds just the piles that are not out: its count drops by one per pile taken and recovers when a
 * pile's last note is gone. A stored size has to be in Prefs before Pool() is called, because the
 * pool is already filled when it returns.
 */
namespace Fieldwork.Game.Tests.OpenWorld;

public sealed class CashPileTests : PartsBed
{
    /// <summary>The farm shop's pool of piles (four notes of 25 coins each).</summary>
    private MoneyPool Pool(float? durationRot = null)
    {
        var pool = Go("MoneyPool").AddComponent<MoneyPool>();
        pool.moneyPrefab = OpenWorldScene.CashPileTemplate(25);
        // The pool builds its piles from the template during this step, so the prefab must be set
        // before it and the piles can be changed only after it.
        Host.Step();
        if (durationRot.HasValue)
            foreach (var pile in pool.moneyPool) pile.GetComponent<CashBatch>()!.durationRot = durationRot.Value;
        return pool;
    }

    [Theory]
    [InlineData(null, 10, 15)]
    [InlineData(45, 45, 50)]
    [InlineData(50, 50, 55)]
    [InlineData(55, 55, 55)]
    public void The_pool_starts_from_the_stored_size_and_running_dry_adds_five_and_raises_it_to_at_most_55(int? stored, int start, int after)
    {
        // With null the key stays absent, and the first row shows that the pool then starts with
        // 10.
        if (stored.HasValue) Prefs.SetInt("MoneyPoolSize", stored.Value);
        var pool = Pool();
        Assert.Equal(start, pool.moneyPool.Count);
        Assert.All(pool.moneyPool, p => Assert.False(p.activeSelf));
        Assert.All(pool.moneyPool, p => Assert.Same(pool.transform, p.transform.parent));

        for (int i = 0; i < start; i++) Assert.True(pool.GetMoney()!.activeSelf);
        // Emptying the pool exactly must not touch the stored size; only the next request may.
        Assert.False(Prefs.HasKey("MoneyPoolSize") && Prefs.GetInt("MoneyPoolSize") != (stored ?? 0));
        Assert.NotNull(pool.GetMoney());
        // The request on the empty pool adds five piles and hands one out, which leaves four. At
        // 55 the five are still added, but the stored size stays put.
        Assert.Equal(4, pool.moneyPool.Count);
        Assert.Equal(after, Prefs.GetInt("MoneyPoolSize"));
        Assert.True(Host.HasLog("Customer Gave Money"));
    }

    [Fact]
    public void Notes_burst_to_the_corners_spin_and_land_with_their_colliders_on()
    {
        var pool = Pool();
        var pile = pool.GetMoney()!;
        var batch = pile.GetComponent<CashBatch>()!;
        Host.Step();
        Assert.All(batch.money, n => Assert.False(n!.GetComponent<BoxCollider>()!.enabled));
        Host.AdvanceGame(0.7f);
        for (int i = 0; i < 4; i++)
        {
            Near(batch.Offset(i), batch.money[i]!.localPosition, 1e-3f);
            Assert.True(batch.money[i]!.GetComponent<BoxCollider>()!.enabled);
            Assert.True(DOTween.IsTweening(batch.money[i]!), "the notes keep spinning while the pile is out");
        }
        Assert.Equal(new Vector3(-batch.val, -0.462f, batch.val), batch.Offset(0));
        Assert.Equal(new Vector3(batch.val, -0.462f, -batch.val), batch.Offset(3));
    }

    [Fact]
    public void Taking_the_fourth_note_sends_the_pile_back_hidden_with_its_notes_ready_and_its_spins_stopped()
    {
        var pool = Pool();
        int before = pool.moneyPool.Count;
        var pile = pool.GetMoney()!;
        var batch = pile.GetComponent<CashBatch>()!;
        Host.AdvanceGame(0.7f);
        // Three hidden notes must leave the pile out; the fourth is what sends it back.
        for (int i = 0; i < 3; i++) batch.money[i]!.gameObject.SetActive(false);
        Host.Step(2);
        Assert.True(pile.activeSelf);
        Assert.Equal(before - 1, pool.moneyPool.Count);

        batch.money[3]!.gameObject.SetActive(false);
        Host.Step();
        Assert.False(pile.activeSelf);
        Assert.Equal(before, pool.moneyPool.Count);
        Assert.All(batch.money, n => Assert.True(n!.gameObject.activeSelf));
        Assert.All(batch.money, n => Assert.False(DOTween.IsTweening(n!)));
        // Further frames would show a pile that was returned twice as a count above the starting
        // one.
        Host.Step(3);
        Assert.Equal(before, pool.moneyPool.Count);
    }

    [Fact]
    public void A_spin_time_of_nothing_still_spins_in_short_loops_without_stalling_the_frame()
    {
        var pool = Pool(durationRot: 0f);
        var batch = pool.GetMoney()!.GetComponent<CashBatch>()!;
        Host.AdvanceGame(1f);
        Assert.True(DOTween.IsTweening(batch.money[0]!));
        Assert.Empty(Host.Errors);
    }
}
