/*
 * Checks that attribution holds an impression tracked before start-up, writes it after the init
 * line, and keeps the keys out of its output. The tests call the static Attribution API as a game
 * would, then read back the JSON lines the service left in the bed's data directory. Order
 * matters: the early impression has to be tracked before Init for the holding to be seen.
 */
using System.Text.Json;
using Fieldwork.Engine.Services;

namespace Fieldwork.Engine.Tests.Services;

[Collection("services")]
public sealed class AttributionTests
{
    [Fact]
    public void Init_and_impressions_are_written_without_the_app_key()
    {
        using var bed = new ServiceBed();
        var keys = bed.S.Config.Attribution;
        var early = new AdImpressionRecord { AdPlatform = "Sim Network", MediationPlatform = keys.MediationPlatform, AdId = "p1", AdType = 3, Ecpm = 12.5, IsRendered = true };
        Attribution.TrackAdImpression(early); // held until the SDK is started
        Assert.Empty(bed.Lines(AttributionService.FileName));

        Attribution.PreInit(keys.AppKey);
        int initCode = -1;
        Attribution.Init(keys.AppKey, keys.AccountId, new AttributionConfig { DebugMode = true, LogEnabled = true, InitCompleted = c => initCode = c });
        Attribution.TrackAdImpression(new AdImpressionRecord { AdPlatform = "Sim Network", MediationPlatform = "testmed", AdId = "p2", AdType = 1, Ecpm = 20, IsRendered = true });

        Assert.Equal(0, initCode);
        Assert.Equal(32, Attribution.GetDistinctId().Length);
        var lines = bed.Lines(AttributionService.FileName);
        // One init line and two impressions: the held p1 is written after init and before p2,
        // which was tracked later.
        Assert.Equal(3, lines.Length);
        var init = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("init", init.GetProperty("kind").GetString());
        Assert.Equal("00112233aabbccdd", bed.S.Attribution.AccountId);
        Assert.True(init.GetProperty("debug").GetBoolean());
        var first = JsonDocument.Parse(lines[1]).RootElement;
        // The early record set no currency, so USD here is the default that gets written.
        Assert.Equal(("p1", 3, 12.5, "USD"), (first.GetProperty("ad_id").GetString(), first.GetProperty("ad_type").GetInt32(),
            first.GetProperty("ecpm").GetDouble(), first.GetProperty("currency_type").GetString()));
        Assert.Equal(JsonValueKind.Null, first.GetProperty("ad_appid").ValueKind);
        Assert.Equal(new[] { "p1", "p2" }, bed.S.Attribution.Impressions.Select(i => i.AdId));
        var written = File.ReadAllText(Path.Combine(bed.DataDir, AttributionService.FileName));
        // The account id may stay in memory, as checked above, but must not reach the file; the
        // app key must reach neither the file nor the log.
        Assert.DoesNotContain(keys.AppKey, written);
        Assert.DoesNotContain(keys.AccountId, written);
        Assert.DoesNotContain(keys.AppKey, bed.AllLogText());
    }

    [Fact]
    public void A_malformed_account_id_is_warned_about()
    {
        using var bed = new ServiceBed();
        // Seven characters, with capitals and a hyphen, break the expected form in length and in
        // alphabet.
        Attribution.Init("k", "NOT-HEX", new AttributionConfig());
        Assert.True(bed.HasLog("16 lower-case hexadecimal digits"));
    }
}
