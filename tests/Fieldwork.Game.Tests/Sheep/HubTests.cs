/*
 * Checks the hub that hands control between a dog and a farmer, counts the expected wool and shows
 * one checkpoint at a time, along with the zones that place everybody at a checkpoint. The Hub
 * helper builds the linked objects and wakes the hub last; the tests then step a frame before they
 * use it. The hub registers itself as a static instance and collects parts from the two bodies, so
 * those have to be complete before it wakes. In the zone test a PoistoinHandler moves the bodies
 * and the flock and passes the marker on to the next checkpoint.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Game.Tests.Sheep;

using Engine = Fieldwork.Engine.Engine;

/// <summary>The ranch hub's hand-over switches, wool tally, checkpoints and the checkpoint placements.</summary>
public sealed class HubTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Dog and farmer get the same set of parts because the hub looks up the animator and the car
    /// controller on the body itself; a part left out here would be missing in the hand-over tests.
    /// </summary>
    private static GameObject Body(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Rigidbody>();
        go.AddComponent<ThirdPersonInput>();
        go.AddComponent<ThirdPersonController>();
        go.AddComponent<Animator>();
        go.AddComponent<CarController>().enabled = false;
        return go;
    }

    private AllManagers Hub(int sheep) => _host.Engine.Build(() =>
    {
        var flock = new GameObject("Flock").AddComponent<SheepFlockController>();
        for (int i = 0; i < sheep; i++) flock.sheepList.Add(new GameObject("Sheep" + i).transform);
        var env = new GameObject("Env");
        // Switched off beforehand so that the creation test can see the hub switch it on.
        env.SetActive(false);
        var go = new GameObject("Hub");
        // The hub's object stays inactive while its fields are filled, so its start-up code runs
        // at SetActive(true) below and finds the flock, the bodies and the environment in place.
        go.SetActive(false);
        var hub = go.AddComponent<AllManagers>();
        hub.env = env;
        hub.sheepFlockController = flock;
        hub.sheepFlock = flock.gameObject;
        hub.dogPlayer = Body("Dog").GetComponent<ThirdPersonController>();
        hub.characterPlayer = Body("Farmer").GetComponent<ThirdPersonController>();
        hub.playerCamera = new GameObject("Follow").AddComponent<VehicleCamera>();
        hub.cfTwo = new GameObject("CfTwo");
        hub.dogControls = new GameObject?[] { new GameObject("DogStick") };
        hub.characterControls = new GameObject?[] { new GameObject("FarmerStick") };
        hub.dogChild = new GameObject("DogChild").AddComponent<Animator>();
        hub.characterChild = new GameObject("FarmerChild").AddComponent<Animator>();
        // Four markers make 0 to 3 the valid indices, which is why 9 serves as the unknown one.
        hub.checkPoints = Enumerable.Range(0, 4).Select(i => (GameObject?)new GameObject("Cp" + i)).ToArray();
        go.SetActive(true);
        return hub;
    });

    [Fact]
    public void Creation_registers_the_hub_takes_the_bodies_parts_and_counts_the_sheep()
    {
        var hub = Hub(5);
        _host.Step();
        Assert.Same(hub, AllManagers.instance);
        Assert.True(hub.env!.activeSelf);
        Assert.Same(hub.dogPlayer!.GetComponent<Animator>(), hub.dogAnimator);
        Assert.Same(hub.characterPlayer!.GetComponent<CarController>(), hub.characterVehPlayer);
        // One bundle is expected per sheep, so five sheep give 5. After the list is cleared, the
        // count is asked for again and has to give 0, not add to the old total.
        Assert.Equal(5, hub.totalWoolBundles);
        hub.sheepFlockController!.sheepList.Clear();
        hub.GetTotalExpectedWoolBundlesBySheps();
        Assert.Equal(0, hub.totalWoolBundles);
    }

    [Fact]
    public void Handing_over_points_the_camera_at_the_loser_first_then_at_the_one_who_gains_control()
    {
        var hub = Hub(1);
        _host.Step();
        var dogBody = hub.dogPlayer!.GetComponent<Rigidbody>()!;
        var farmerBody = hub.characterPlayer!.GetComponent<Rigidbody>()!;

        // A call points the camera at its own body whether control is taken or given. The side
        // that loses control therefore has to be called first, or the camera would end up on the
        // wrong body.
        hub.EnableDisableDogControles(false);
        Assert.Same(hub.dogVehPlayer, hub.playerCamera!.playerCar);
        Assert.False(hub.dogPlayer.enabled);
        Assert.False(hub.dogPlayer.GetComponent<ThirdPersonInput>()!.enabled);
        Assert.True(dogBody.isKinematic);
        // The two animators swap roles: the child's runs while the body is not controlled, and the
        // body's own is switched off.
        Assert.True(hub.dogChild!.enabled);
        Assert.False(hub.dogAnimator!.enabled);
        Assert.False(hub.dogControls[0]!.activeSelf);
        Assert.False(hub.cfTwo!.activeSelf);

        hub.EnableDisableCharacterControles(true);
        Assert.Same(hub.characterVehPlayer, hub.playerCamera.playerCar);
        Assert.True(hub.characterPlayer.enabled);
        Assert.False(farmerBody.isKinematic);
        Assert.False(hub.characterChild!.enabled);
        Assert.True(hub.characterControls[0]!.activeSelf);
        // cfTwo is shared by both sides: taking control from the dog hid it, and giving control to
        // the farmer has to bring it back.
        Assert.True(hub.cfTwo.activeSelf);
    }

    [Fact]
    public void Next_checkpoint_leaves_exactly_one_shown_and_an_unknown_index_changes_nothing()
    {
        var hub = Hub(1);
        _host.Step();
        // Several markers are made visible first, so a call that merely switched marker 1 on,
        // without hiding the others, would fail.
        hub.checkPoints[0]!.SetActive(true);
        hub.checkPoints[3]!.SetActive(true);
        hub.EnableNextCheckPoint(1);
        Assert.Equal(new[] { false, true, false, false }, hub.checkPoints.Select(c => c!.activeSelf));
        // The index has to be checked before anything is hidden; otherwise marker 1 would
        // disappear and none would be shown.
        hub.EnableNextCheckPoint(9);
        Assert.Equal(new[] { false, true, false, false }, hub.checkPoints.Select(c => c!.activeSelf));
        Assert.True(_host.HasLog("Checkpoint 9 does not exist", LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zone_places_the_flock_and_each_sheep_only_when_it_has_a_flock_spot(bool withSheepPos)
    {
        var hub = Hub(2);
        var handler = _host.Engine.Build(() =>
        {
            var h = new GameObject("Zone").AddComponent<PoistoinHandler>();
            Transform At(string n, float x) { var t = new GameObject(n).transform; t.position = new Vector3(x, 0, 0); return t; }
            h.playerPos = At("P", 1f);
            h.dogPos = At("D", 2f);
            // Without a flock spot, neither the flock nor the single sheep may move, even though
            // perSheepPos is filled. The bodies and the checkpoints change in both cases.
            if (withSheepPos) h.sheepPos = At("S", 3f);
            // Three spots for two sheep: they are handed out by list index, and the spare third
            // one must do no harm.
            h.perSheepPos = new Transform?[] { At("S0", 10f), At("S1", 11f), At("S2", 12f) };
            h.thisCheckPoint = hub.checkPoints[0];
            h.nextCheckPoint = hub.checkPoints[1];
            return h;
        });
        _host.Step();
        hub.checkPoints[0]!.SetActive(true);
        hub.checkPoints[1]!.SetActive(false);
        handler.SetPosition(hub.characterPlayer!.transform, hub.dogPlayer!.transform, hub.sheepFlock!.transform);
        Assert.Equal(1f, hub.characterPlayer.transform.position.X);
        Assert.Equal(2f, hub.dogPlayer.transform.position.X);
        Assert.False(hub.checkPoints[0]!.activeSelf);
        Assert.True(hub.checkPoints[1]!.activeSelf);
        var sheep = hub.sheepFlockController!.sheepList;
        Assert.Equal(withSheepPos ? 3f : 0f, hub.sheepFlock.transform.position.X);
        // The sheep end at 10 and 11 exactly, so moving the flock object to 3 must not shift them
        // as well.
        Assert.Equal(withSheepPos ? new[] { 10f, 11f } : new[] { 0f, 0f }, sheep.Select(s => s!.position.X));
    }
}
