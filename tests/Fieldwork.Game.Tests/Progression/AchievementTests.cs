/*
 * Checks how achievement counters grow, are claimed and are stored, and how earned or spent coins
 * become points that feed the cash tiers. Scene builds the manager and the points component on one
 * object and returns without stepping a frame, so a test that needs the first update steps the
 * host itself. The tests seed and read the static Prefs store, whose achievement keys are the type
 * name plus _current, _target or _claimed. Values to be loaded go into Prefs before Scene runs,
 * because the manager has its counters once Build returns.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Progression;

using Engine = Fieldwork.Engine.Engine;

public class AchievementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each one gets its own host, and
    /// Dispose ends it before the next case here starts.
    /// </summary>
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    private (AchievementManager manager, AchievementPoints points) Scene()
    {
        var r = _host.Engine.Build(() =>
        {
            var go = new GameObject("Achievements");
            var m = go.AddComponent<AchievementManager>();
            m.achievementPoints = go.AddComponent<AchievementPoints>();
            return m;
        });
        return (r, r.achievementPoints!);
    }

    private static Achievement Get(AchievementManager m, AchievementType t) => m.GetAchievement(t)!;

    /// <summary>
    /// ReachXpLevel starts with target 5: seven counts and a claim keep current at 7 and raise the
    /// target to 10, so three more make it claimable again. WatchAds goes to 5/5, back to 0/5 on
    /// the claim, then to 1/5.
    /// </summary>
    [Theory]
    // type, increments before the claim, increments after, current and target at the end, claimable at the end
    [InlineData(AchievementType.WatchAds, 5, 1, 1, 5, false)]             // reset on claim
    [InlineData(AchievementType.ReachXpLevel, 7, 0, 7, 10, false)]        // progressive: target +5
    [InlineData(AchievementType.ReachXpLevel, 7, 3, 10, 10, true)]
    [InlineData(AchievementType.PurchaseForm, 1, 4, 1, 1, false)]         // permanent: ignores further counts
    [InlineData(AchievementType.CompleteRaceChallenge, 2, 0, 2, 3, false)] // not reached: the claim does nothing
    public void Claim_rules(AchievementType type, int before, int after, int current, int target, bool claimable)
    {
        var (m, _) = Scene();
        var a = Get(m, type);
        for (int i = 0; i < before; i++) a.Increment(1);
        a.Claim();
        for (int i = 0; i < after; i++) a.Increment(1);
        Assert.Equal((current, target, claimable), (a.current, a.target, a.CanClaim()));
        // The test saves nothing explicitly, so these reads prove that increments and claims write
        // to the store themselves.
        Assert.Equal(current, Prefs.GetInt(type + "_current"));
        Assert.Equal(target, Prefs.GetInt(type + "_target"));
        Assert.Equal(a.isClaimed ? 1 : 0, Prefs.GetInt(type + "_claimed"));
    }

    [Fact]
    public void Permanent_claim_sticks_and_a_refused_claim_saves_nothing()
    {
        var (m, _) = Scene();
        var form = Get(m, AchievementType.PurchaseForm);
        int changes = 0;
        form.OnProgressChanged += _ => changes++;
        form.Claim();
        Assert.Equal(0, changes);
        Assert.Empty(Prefs.GetAll());

        form.Increment(1);
        form.Claim();
        Assert.True(form.isClaimed);
        // One change comes from the increment and one from the accepted claim.
        Assert.Equal(2, changes);
        Assert.Equal(1, Prefs.GetInt("PurchaseForm_claimed"));
    }

    [Fact]
    public void Empty_store_gives_the_table_and_one_increment_writes_all_72_keys()
    {
        var (m, _) = Scene();
        Assert.Equal(Enum.GetValues<AchievementType>().Length, m.achievements.Count);
        Assert.All(m.achievements, a => Assert.Equal(0, a.current));
        Assert.Equal(5, Get(m, AchievementType.WatchAds).target);
        Assert.Equal(30, Get(m, AchievementType.SpendCash_30000).target);

        m.OnAdWatched();
        // Three keys per type make 72 for 24 types, so a single increment saves the whole table,
        // and adding a type changes this number.
        Assert.Equal(72, Prefs.GetAll().Count);
        Assert.Equal(1, Prefs.GetInt("WatchAds_current"));
    }

    [Fact]
    public void Stored_values_overlay_the_table()
    {
        Prefs.SetInt("ReachXpLevel_current", 7);
        Prefs.SetInt("ReachXpLevel_target", 10);
        Prefs.SetInt("PurchaseForm_current", 1);
        Prefs.SetInt("PurchaseForm_target", 1);
        Prefs.SetInt("PurchaseForm_claimed", 1);
        Prefs.SetInt("WatchAds_current", 3);       // counter without a stored target
        Prefs.SetInt("CatchThief_target", 9);      // target without a counter is ignored
        var (m, _) = Scene();

        Assert.Equal((7, 10), (Get(m, AchievementType.ReachXpLevel).current, Get(m, AchievementType.ReachXpLevel).target));
        Assert.True(Get(m, AchievementType.PurchaseForm).isClaimed);
        // The lone counter loads as 3 and keeps the table's target of 5, so it is not yet
        // claimable.
        Assert.Equal((3, 5, false), (Get(m, AchievementType.WatchAds).current, Get(m, AchievementType.WatchAds).target,
            Get(m, AchievementType.WatchAds).CanClaim()));
        Assert.Equal(1, Get(m, AchievementType.CatchThief).target);
    }

    [Fact]
    public void Saves_on_pause_and_quit_but_not_on_resume()
    {
        var (m, _) = Scene();
        _host.Step();
        Get(m, AchievementType.CowRescue).current = 4; // changed without an increment
        // A pause value of false means the application resumes; the changed counter must still be
        // missing from the store.
        _host.Engine.SendApplicationPause(false);
        Assert.False(Prefs.HasKey("CowRescue_current"));
        _host.Engine.SendApplicationPause(true);
        Assert.Equal(4, Prefs.GetInt("CowRescue_current"));
        Get(m, AchievementType.CowRescue).current = 5;
        _host.Engine.SendApplicationQuit();
        Assert.Equal(5, Prefs.GetInt("CowRescue_current"));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_stays_registered()
    {
        var (first, _) = Scene();
        var second = _host.Engine.Build(() => new GameObject("Second").AddComponent<AchievementManager>());
        _host.Step();
        Assert.Same(first, AchievementManager.Instance);
        Assert.False(second.gameObject.IsAlive());
    }

    [Fact]
    public void Hooks_count_their_own_type_and_cash_indices_map_to_tiers()
    {
        var (m, _) = Scene();
        m.OnEmployeeHirring();
        m.OnXpLevelReached();
        // Indices count from zero: 2 is the third earned-cash tier, 15000, and 1 is the second
        // spent-cash tier, 20000.
        m.EarnCashAchievement(2);
        m.SpendCashAchievement(1);
        m.EarnCashAchievement(3); // out of range: nothing
        var counted = m.achievements.Where(a => a.current > 0).Select(a => a.type).ToArray();
        // The order is that of the manager's list, not of the calls above, so reordering the table
        // breaks this check.
        Assert.Equal(new[] { AchievementType.ReachXpLevel, AchievementType.EmployeeHirring, AchievementType.SpendCash_20000,
            AchievementType.EarnCash_15000 }, counted);
    }

    /// <summary>
    /// The remainder carries over between calls: 400 three times gives 1200, which is 1 point with
    /// 200 left.
    /// </summary>
    [Theory]
    // earned amounts, then points, remainder and the counter of each earned-cash tier
    [InlineData(new[] { 999, 1 }, 1, 0)]
    [InlineData(new[] { 12500 }, 12, 500)]
    [InlineData(new[] { 400, 400, 400 }, 1, 200)]
    [InlineData(new[] { 0 }, 0, 0)]
    public void EarnCash_turns_every_1000_coins_into_a_point(int[] amounts, int points, int remainder)
    {
        var (m, p) = Scene();
        _host.Step();
        foreach (var a in amounts) p.EarnCash(a);
        Assert.Equal((points, remainder), (p.currentPoints, p.cashRemainder));
        // Each tier's counter holds points, that is thousands of coins, so the same number is
        // expected in the three of them.
        foreach (var t in new[] { AchievementType.EarnCash_5000, AchievementType.EarnCash_10000, AchievementType.EarnCash_15000 })
            Assert.Equal(points, Get(m, t).current);
        // The store is read once a point was made, because a remainder alone may stay in memory
        // until the component is destroyed.
        if (points > 0) Assert.Equal((points, remainder), (Prefs.GetInt("AchievementPoints"), Prefs.GetInt("CashRemainder")));
    }

    [Fact]
    public void Twelve_points_make_the_10000_tier_claimable_and_spending_keeps_its_own_remainder()
    {
        var (m, p) = Scene();
        _host.Step();
        p.EarnCash(12500);
        // 12500 coins make 12 points: enough for the 10000 tier, whose target is 10, but short of
        // the 15000 tier.
        Assert.True(Get(m, AchievementType.EarnCash_10000).CanClaim());
        Assert.False(Get(m, AchievementType.EarnCash_15000).CanClaim());

        p.SpendCash(2500);
        Assert.Equal((2, 500), (p.currentspendPoints, p.cashspendRemainder));
        Assert.Equal((2, 500), (Prefs.GetInt("AchievementSpendPoints"), Prefs.GetInt("CashSpendRemainder")));
        Assert.Equal(2, Get(m, AchievementType.SpendCash_10000).current);
        // Spending leaves the earned points alone, as the two totals have separate fields and
        // keys.
        Assert.Equal(12, p.currentPoints);
    }

    [Fact]
    public void Points_load_before_they_are_written()
    {
        Prefs.SetInt("AchievementPoints", 7);
        Prefs.SetInt("CashRemainder", 600);
        var (_, p) = Scene();
        // Destroyed before its first update: the stored points must survive.
        EngineObject.DestroyImmediate(p.gameObject);
        Assert.Equal((7, 600), (Prefs.GetInt("AchievementPoints"), Prefs.GetInt("CashRemainder")));

        // Cash reported before the first update adds to the stored remainder.
        var (_, q) = Scene();
        q.EarnCash(500);
        _host.Step();
        // 600 stored plus 500 gives 1100: one point on top of the stored 7, with 100 left.
        Assert.Equal((8, 100), (q.currentPoints, q.cashRemainder));

        // The remainder short of a point is written when the scene ends.
        q.EarnCash(50);
        EngineObject.DestroyImmediate(q.gameObject);
        Assert.Equal((8, 150), (Prefs.GetInt("AchievementPoints"), Prefs.GetInt("CashRemainder")));
    }
}
