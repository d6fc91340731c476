namespace Fieldwork.Engine.Services;

/// <summary>config/ads.json: the game's ad unit ids and how the simulated networks fill, how long they take and
/// what they pay.</summary>
public sealed class AdsConfig
{
    /// <summary>Ad unit ids by placement name (bannerOne, bannerTwo, mrec, interstitial, rewarded, ...).</summary>
    public Dictionary<string, string> Units = new();
    /// <summary>Seed for the fill decisions; absent means a different sequence each run.</summary>
    public int? Seed;
    public MediationSettings Mediation = new();
    public AppOpenSettings AppOpenNetwork = new();

    public string UnitId(string placement) => Units.TryGetValue(placement, out var id) ? id : "";

    public sealed class FormatSettings
    {
        /// <summary>Share of loads that bring an ad (0..1); the rest fail with "no fill".</summary>
        public double FillRate = 1.0;
        public double LoadSeconds = 1.0;
        /// <summary>Price per thousand impressions in US dollars; one impression pays eCPM / 1000.</summary>
        public double EcpmUsd = 1.0;
        /// <summary>Full-screen formats: seconds before the ad can be closed (the rewarded video: before the reward).</summary>
        public double CountdownSeconds = 5.0;
    }

    public sealed class MediationSettings
    {
        public string NetworkName = "Test Network";
        public double InitSeconds = 0.3;
        public bool IsTablet;
        /// <summary>Pixels per density-independent unit.</summary>
        public float ScreenDensity = 1.5f;
        /// <summary>A shown banner loads a new ad this often (0: never).</summary>
        public double BannerRefreshSeconds = 30;
        /// <summary>A banner whose load failed tries again after this long.</summary>
        public double BannerRetrySeconds = 10;
        public Dictionary<string, FormatSettings> Formats = new();

        internal FormatSettings Format(AdFormatKind kind)
        {
            if (Formats.TryGetValue(kind.ConfigName(), out var f)) return f;
            return kind switch
            {
                AdFormatKind.Banner => new FormatSettings { EcpmUsd = 0.5 },
                AdFormatKind.MRec => new FormatSettings { EcpmUsd = 1.0 },
                AdFormatKind.Interstitial => new FormatSettings { EcpmUsd = 5.0, LoadSeconds = 2.0 },
                AdFormatKind.Rewarded => new FormatSettings { EcpmUsd = 10.0, LoadSeconds = 2.0, CountdownSeconds = 15 },
                _ => new FormatSettings { EcpmUsd = 4.0, LoadSeconds = 2.0 },
            };
        }
    }

    public sealed class AppOpenSettings
    {
        public string NetworkName = "Test Network";
        public double InitSeconds = 0.5;
        /// <summary>Adapter name to "ready" or "not ready", reported by the initialisation callback.</summary>
        public Dictionary<string, string> Adapters = new() { ["SimulatedAdapter"] = "ready" };
        public double FillRate = 1.0;
        public double LoadSeconds = 1.5;
        public double EcpmUsd = 4.0;
        public double CountdownSeconds = 5.0;
        /// <summary>A loaded app-open ad can no longer be shown after this long.</summary>
        public double ExpirySeconds = 4 * 3600;
    }
}
