using Fieldwork.Engine.Services;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.SheepEvent;

using Engine = Fieldwork.Engine.Engine;

/// <summary>
/// The sheep event scene on a fresh engine with an ad manager and an XP system living across loads (as the
/// splash leaves them), no ad fill, and empty stand-ins for the other scenes of its loading list.
/// </summary>
internal sealed class SheepEventBed : IDisposable
{
    public GameTestHost Host { get; }
    public XPSystem Xp { get; }

    public SheepEventBed(Action? beforeLoad = null)
    {
        Host = new GameTestHost(e =>
        {
            e.Scenes.Register(SheepScene.Name, SheepScene.Build);
            foreach (var n in new[] { "MainMenu", CampaignScene.Name })
                e.Scenes.Register(n, () => new GameObject(n + "StandIn"));
        });
        SimulatedServices.Current.AdsFill = false;
        Host.Engine.Build(() => new GameObject("Ads").AddComponent<MaxAdsManager>());
        Xp = Host.BuildXp(keepOnLoad: true);
        beforeLoad?.Invoke();
        Host.Engine.Scenes.LoadNow(SheepScene.Name);
        Host.Step(3);
    }

    public AllManagers Hub => AllManagers.instance ?? throw new InvalidOperationException("no ranch hub");
    public UIManager Screen => (UIManager)Hub.uiManager!;
    public SheepFlockPhaseManager Phases => EngineObject.FindObjectOfType<SheepFlockPhaseManager>()!;
    public Transform Dog => Hub.dogPlayer!.transform;
    public Transform Farmer => Hub.characterPlayer!.transform;
    public Transform CarryStack => Farmer.GetComponent<CashStackingController>()!.stackParent[0]!;

    public static int Coins => DataHandler.GetIntPrefs(DataHandler.coins);
    public static int EventPoint => DataHandler.GetIntPrefs(DataHandler.eventPoint);
    public IReadOnlyList<string> Events => SimulatedServices.Current.Analytics.EventNames.ToList();

    /// <summary>Puts <paramref name="body"/> in the middle of the zone named <paramref name="zone"/>.</summary>
    public void Place(Transform body, string zone)
    {
        body.position = Host.Get(zone).transform.position + new Vector3(0f, 0.1f, 0f);
        Host.Step(2);
    }

    public void Dispose()
    {
        Host.Dispose();
    }

}
