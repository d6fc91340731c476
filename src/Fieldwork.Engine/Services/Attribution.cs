namespace Fieldwork.Engine.Services;

/// <summary>The attribution SDK: pre-initialise with the app key, initialise with the app key, the account id and
/// options, then report ad impressions. Calls are made on the main thread.</summary>
public static class Attribution
{
    public static void PreInit(string appKey) => SimulatedServices.Current.Attribution.PreInit(appKey);

    public static void Init(string appKey, string accountId, AttributionConfig config) =>
        SimulatedServices.Current.Attribution.Init(appKey, accountId, config);

    /// <summary>The SDK's id of this installation.</summary>
    public static string GetDistinctId() => SimulatedServices.Current.Attribution.DistinctId;

    public static void TrackAdImpression(AdImpressionRecord impression) => SimulatedServices.Current.Attribution.Track(impression);
}
