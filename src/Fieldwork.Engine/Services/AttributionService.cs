/*
 * Records SDK start-up and ad impressions in memory and as JSON lines. Track holds impressions
 * until Init succeeds, then Init writes its own record followed by the held ones in the order they
 * came. After that, Track passes each impression straight to Write.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Fieldwork.Engine.Services;

/// <summary>
/// The simulated attribution SDK. Its records (start-up and ad impressions) go to attribution.jsonl in the data
/// dir and stay in memory for tests. Impressions reported before initialisation are held and written once it
/// has run. The app key and the account id are configuration and are never written anywhere.
/// </summary>
public sealed partial class AttributionService
{
    public const string FileName = "attribution.jsonl";
    private readonly SimulatedServices _services;
    private readonly List<AdImpressionRecord> _impressions = new();
    private readonly List<AdImpressionRecord> _held = new();
    private string? _distinctId;

    internal AttributionService(SimulatedServices services) => _services = services;

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex AccountIdPattern();

    public bool PreInitialized { get; private set; }
    public bool Initialized { get; private set; }
    public AttributionConfig? Config { get; private set; }
    public string AccountId { get; private set; } = "";
    public IReadOnlyList<AdImpressionRecord> Impressions => _impressions;

    /// <summary>
    /// Made on first read and then kept for the life of this instance: 32 hexadecimal digits
    /// without dashes.
    /// </summary>
    internal string DistinctId => _distinctId ??= Guid.NewGuid().ToString("N");

    internal void PreInit(string appKey)
    {
        // A missing key only warns here; Init is what refuses it.
        if (string.IsNullOrWhiteSpace(appKey)) Debug.LogWarning("Attribution: pre-initialised without an app key");
        PreInitialized = true;
    }

    internal void Init(string appKey, string accountId, AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // A repeated call after success changes nothing, and its InitCompleted is not called.
        if (Initialized) return;
        // Initialized stays false on this path, so held impressions are kept and a later Init with
        // a key can still succeed.
        if (string.IsNullOrWhiteSpace(appKey))
        {
            Debug.LogError("Attribution: no app key; the SDK is not initialised");
            _services.Deliver("attribution init", () => config.InitCompleted?.Invoke(1));
            return;
        }
        // A malformed id does not stop initialisation. The message leaves the value out, as the id
        // must not reach the log.
        if (!AccountIdPattern().IsMatch(accountId ?? ""))
            Debug.LogWarning("Attribution: the account id is not 16 lower-case hexadecimal digits");
        // Set before the completion callback is handed over, so a Track call made from it goes to
        // Write and does not add to the held list.
        Initialized = true;
        Config = config;
        AccountId = accountId ?? "";
        // Written before the held impressions, which keeps the init record ahead of them in the
        // file.
        Append(JsonLines.Write(w =>
        {
            w.WriteString("kind", "init");
            w.WriteString("distinctId", DistinctId);
            w.WriteBoolean("debug", config.DebugMode);
            w.WriteBoolean("logEnabled", config.LogEnabled);
        }));
        if (config.LogEnabled) Debug.Log("Attribution: SDK initialised");
        _services.Deliver("attribution init", () => config.InitCompleted?.Invoke(0));
        foreach (var held in _held) Write(held);
        _held.Clear();
    }

    internal void Track(AdImpressionRecord r)
    {
        ArgumentNullException.ThrowIfNull(r);
        if (!Initialized)
        {
            _held.Add(r);
            return;
        }
        Write(r);
    }

    private void Write(AdImpressionRecord r)
    {
        // Impressions therefore lists only written records; held ones appear after Init.
        _impressions.Add(r);
        Append(JsonLines.Write(w =>
        {
            w.WriteString("kind", "ad_impression");
            w.WriteString("ad_platform", r.AdPlatform);
            w.WriteString("mediation_platform", r.MediationPlatform);
            if (r.AdAppId == null) w.WriteNull("ad_appid"); else w.WriteString("ad_appid", r.AdAppId);
            w.WriteString("ad_id", r.AdId);
            w.WriteNumber("ad_type", r.AdType);
            // JSON has no NaN or infinity, so such an eCPM is written as null.
            if (double.IsFinite(r.Ecpm)) w.WriteNumber("ecpm", r.Ecpm); else w.WriteNull("ecpm");
            w.WriteString("currency_type", r.CurrencyType);
            w.WriteBoolean("is_rendered", r.IsRendered);
            // Null and empty properties both leave the object out of the line. Values are turned
            // into text with the invariant culture, so 1.5 becomes "1.5" in any locale.
            if (r.CustomProperties is { Count: > 0 } props)
            {
                w.WriteStartObject("custom_properties");
                foreach (var (k, v) in props)
                    w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
        }));
        // Follows the LogEnabled option given to Init; the file line above is written either way.
        if (Config?.LogEnabled == true)
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Attribution: ad impression {r.AdPlatform} type {r.AdType} eCPM {r.Ecpm}"));
    }

    private void Append(string line) => JsonLines.Append(_services.Engine, FileName, line);
}
