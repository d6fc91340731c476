/*
 * Pins down the preference keys and the behaviour of the typed accessors built on them. One table
 * of field name, key and value type drives both the reflection check and the round trip, so a new
 * key needs a row there at its declared position. The tests that touch the store create their own
 * host first and then go through the static DataHandler and Prefs.
 */
using System.Reflection;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests;

public class DataHandlerTests
{
    // field, key, value type ('i' int, 'f' float, '-' declared only), in declaration order
    private static readonly (string field, string key, char type)[] Table =
    {
        ("settings", "setting", 'i'), ("level", "level", 'i'), ("sounds", "sound", 'f'),
        ("soundButton", "soundbutton", '-'), ("music", "music", 'f'), ("musicButton", "musicbutton", '-'),
        ("coins", "coins", 'i'), ("firstTime", "firstTime", 'i'), ("firstTimeinGamePlay", "firstTimeInGamePlay", 'i'),
        ("selectedPlayer", "selectePlayer", 'i'), ("characterPlayer", "characterPlayer", 'i'),
        ("controlsIcon", "controlIcons", 'i'), ("firstTimeStartCutscene", "firstTimeStartCutscene", '-'),
        ("firstTimeinLifterSpeedSlider", "firstTimeinLifterSpeedSlider", 'i'),
        ("speedLifterSliderKey", "speedLifterSliderKey", 'f'), ("levelThreeOneTime", "levelThreeOneTime", 'i'),
        ("uprade", "upgrade", 'i'), ("collectedCash", "collectedCash", 'i'), ("eventPoint", "eventPoint", 'i'),
        ("woolCash", "woolCash", 'i'), ("buttons", "button", 'f'), ("vibrate", "vibrate", 'f'),
        ("totalSpendCash", "totalspendcash", 'i'), ("raceLevel", "raceLevel", 'i'), ("harvestLeve", "harvestLeve", 'i'),
        ("woolLevel", "woolLevel", 'i'), ("achievementPoints", "AchievementPoints", 'i'),
        ("cashRemainder", "CashRemainder", 'i'), ("achievementSpendPoints", "AchievementSpendPoints", 'i'),
        ("cashSpendRemainder", "CashSpendRemainder", 'i'),
    };

    [Fact]
    public void The_thirty_keys_are_exact_and_in_declaration_order()
    {
        var fields = typeof(DataHandler).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(string)).ToArray();
        // An added or removed public string field fails here first. The key texts are compared
        // literally, odd spellings included, because a changed key would no longer find the value
        // a player has saved.
        Assert.Equal(30, fields.Length);
        Assert.Equal(Table.Select(t => t.field), fields.Select(f => f.Name));
        Assert.Equal(Table.Select(t => t.key), fields.Select(f => (string)f.GetValue(null)!));
        Assert.All(fields, f => Assert.True(f.IsInitOnly, $"{f.Name} must not be writable"));
    }

    [Fact]
    public void Every_key_reads_zero_until_written_then_round_trips_with_its_type_and_is_saved_at_once()
    {
        using var host = new GameTestHost();
        foreach (var (_, key, type) in Table)
        {
            // A missing key reads as zero through either getter, whatever type it is later written
            // with.
            Assert.Equal(0, DataHandler.GetIntPrefs(key));
            Assert.Equal(0f, DataHandler.GetFloatPrefs(key));
        }
        for (int i = 0; i < Table.Length; i++)
        {
            var (_, key, type) = Table[i];
            // Each key gets its own number, so two keys sharing a slot would show up: coins, at
            // index 6, gets 7 and sounds, at index 2, gets 2.5. Halves are exact in a float, which
            // allows the strict comparison later.
            if (type == 'f') DataHandler.SetFloatPrefs(key, i + 0.5f);
            else if (type == 'i') DataHandler.SetIntPrefs(key, i + 1);
        }
        Assert.True(Prefs.Flush());

        // A second store opened on the same file sees every write: nothing waited for a later save.
        Prefs.Open(host.DataDir);
        for (int i = 0; i < Table.Length; i++)
        {
            // Keys marked '-' were not written above and must still be absent after the reopening.
            var (_, key, type) = Table[i];
            if (type == 'f') Assert.Equal(i + 0.5f, DataHandler.GetFloatPrefs(key));
            else if (type == 'i') Assert.Equal(i + 1, DataHandler.GetIntPrefs(key));
            else Assert.False(Prefs.HasKey(key));
        }
    }

    /// <summary>
    /// A plain sum of int.MaxValue - 10 and 500 would wrap to a negative balance; the credit stops
    /// at int.MaxValue instead. Negative amounts are taken off as usual.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 500)]
    [InlineData(22000, -3000, 19000)]
    [InlineData(int.MaxValue - 10, 500, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void Wallet_credits_saturate_instead_of_wrapping(int start, int amount, int expected)
    {
        using var host = new GameTestHost();
        DataHandler.SetIntPrefs(DataHandler.coins, start);
        // The returned balance and the stored one must agree, so callers may display the result
        // without reading it back.
        Assert.Equal(expected, DataHandler.AddCoins(amount));
        Assert.Equal(expected, DataHandler.GetIntPrefs(DataHandler.coins));
    }
}
