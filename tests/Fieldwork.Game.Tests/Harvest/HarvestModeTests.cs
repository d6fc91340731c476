/*
 * Plays the harvest scene through its buttons and keys and checks what the player would notice.
 * Each test gets a fresh HarvestModeBed, whose Choose presses a start panel button and waits out
 * the loading, after which the test drives with held keys or sets the vehicle down with Place.
 * Choosing the work must come first, because the driving area and both work areas stay off until
 * then. Game time is advanced by hand, so each wait has to cover the blend, fall or flight checked
 * after it.
 */
namespace Fieldwork.Game.Tests.Harvest;

/// <summary>The harvest mode as it is played: the start panel, the grass view and cutting mode over the field, the
/// camera's jolt, the haystack, the dead trees and the boar of the grove.</summary>
public sealed class HarvestModeTests : IDisposable
{
    private readonly HarvestModeBed _bed = new();
    private GameTestHost Host => _bed.Host;

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The hints are used as attribute arguments, so they must remain compile-time constants in
    /// HarvestHud.
    /// </summary>
    [Theory]
    [InlineData("GrassButton", "GrassTerrain", "TreePlane", HarvestHud.GrassHint)]
    [InlineData("WoodButton", "TreePlane", "GrassTerrain", HarvestHud.WoodHint)]
    public void The_start_panel_brings_out_the_chosen_work_after_a_short_loading(string button, string shown, string hidden, string hint)
    {
        Assert.True(Host.Get("StartPanel").activeSelf);
        Assert.False(Host.Get("JoystickArea").activeSelf);   // no driving behind the panel
        Assert.False(Host.Get("GrassTerrain").activeSelf);
        Assert.False(Host.Get("TreePlane").activeSelf);
        // Holding the drive key for a second with the panel open shows that keyboard input is held
        // back too, not just the hidden stick.
        Host.Input.KeyDown(KeyCode.W);
        Host.AdvanceGame(1f);
        Host.Input.KeyUp(KeyCode.W);
        Assert.True(_bed.Body.velocity.Length() < 0.1f);

        // The button is clicked directly instead of through Choose, which would wait past the
        // loading cover checked next.
        Host.Click(button);
        Assert.True(Host.Get("HarvestLoading").activeSelf);
        Assert.False(Host.Get("StartPanel").activeSelf);
        Assert.Equal(new Color(0, 0, 0, 0), Host.Get("JoystickArea/Background").GetComponent<Image>()!.color);
        Host.AdvanceGame(1.3f);
        Assert.False(Host.Get("HarvestLoading").activeSelf);
        Assert.True(Host.Get("JoystickArea").activeSelf);
        Assert.True(Host.Get(shown).activeSelf);
        Assert.False(Host.Get(hidden).activeSelf);
        Assert.Equal(hint, Host.Get("WorkHint").GetComponent<Text>()!.text);
        Assert.Equal(button == "GrassButton", Host.Get("CutProgress").activeSelf);
        // Choosing wood also has to leave the vehicle within a metre of WoodStart; the grass case
        // makes no claim about position.
        if (button == "WoodButton") Assert.True(Vector3.Distance(WoodContent.WoodStart, _bed.Vehicle.transform.position) < 1f);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void The_harvester_reel_keeps_turning()
    {
        _bed.Choose("GrassButton");
        var reel = Host.Get("ReelHub").transform;
        var before = reel.localRotation;
        Host.AdvanceGame(0.25f);
        // The dot product of two rotations is the cosine of half the angle between them, so below
        // 0.99 means a turn of more than about 16 degrees in the quarter second.
        Assert.True(Quaternion.Dot(before, reel.localRotation) < 0.99f, "the reel stands still");
    }

    [Fact]
    public void Restart_goes_back_to_the_first_scene()
    {
        // No work is chosen first, so the button has to work while the start panel is still up.
        // The scene it loads is the bare Splash registered by the bed.
        Host.Click("RestartButton");
        Host.Step(2);
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Driving_into_the_field_lifts_the_camera_to_the_grass_view_and_mows_in_the_cutting_mode_until_it_leaves()
    {
        _bed.Choose("GrassButton");
        var player = _bed.Player;
        Assert.Equal(10f, _bed.Follow.camHeight);
        Assert.True(_bed.Drive(KeyCode.W, () => _bed.Vehicle.transform.position.Z > -20f), "the vehicle did not get through the gate");
        // Gives the camera's height, field of view and tilt time to finish blending before they
        // are compared with their end values.
        Host.AdvanceGame(1.2f);
        Assert.Equal(22f, _bed.Follow.camHeight, 2);
        Assert.Equal(40f, _bed.Camera.fieldOfView, 1);
        Assert.Equal(38f, _bed.Camera.transform.rotation.eulerAngles.X, 1);
        Assert.True(player.IsCuttingGrass);
        Assert.Equal(HarvestScene.CutRadius, _bed.Vehicle.GetComponentInChildren<MowGrassCutter>()!.radius);
        Assert.Equal(player.grassSlowdownSpeed, player.maxSpeed, 2);
        // Half a percent of the 4096 square metres is about 20, enough to show that the drive
        // through the gate really mowed.
        Assert.True(_bed.Field.CutFraction() > 0.005f);

        // back out of the gate: the stick is pulled down, so the view comes back
        Assert.True(_bed.Drive(KeyCode.S, () => _bed.Vehicle.transform.position.Z < -40f), "the vehicle did not come back out");
        // The vehicle tests allow 0.3 s for the cutting mode to expire and 1 s for the blend back,
        // which fits in this wait.
        Host.AdvanceGame(1.6f);
        Assert.Equal(10f, _bed.Follow.camHeight, 2);
        Assert.Equal(55f, _bed.Camera.fieldOfView, 1);
        Assert.False(player.IsCuttingGrass);
        Assert.Equal(player.originalMaxSpeed, player.maxSpeed, 2);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_first_pass_along_the_field_mows_a_fair_share_of_it()
    {
        _bed.Choose("GrassButton");
        // Starts in a corner region at yaw 0, facing plus z, which is also where W steers, so no
        // time goes into turning.
        _bed.Place(new Vector3(-28f, 0f, -28f));
        Host.Input.KeyDown(KeyCode.W);
        Host.AdvanceGame(20f);
        Host.Input.KeyUp(KeyCode.W);
        // 20 s along a 6 m swath at the cutting speed of 2.5 m/s: some 300 of the field's 4096 square metres
        float cut = _bed.Field.CutFraction();
        // The expected 300 square metres are about 0.073 of the field. The bounds stand for
        // roughly 205 and 490, leaving room for speeding up and for the shape of the swath.
        Assert.InRange(cut, 0.05f, 0.12f);
    }

    [Fact]
    public void Bumping_a_fence_jolts_the_camera_and_puts_it_back()
    {
        _bed.Choose("GrassButton");
        _bed.Follow.enabled = false;                            // hold the camera still so only the jolt moves it
        var cam = _bed.Camera.transform;
        var rest = cam.localPosition;
        // Faces plus x, four metres short of FarmEast, so holding D drives straight at the fence.
        _bed.Place(new Vector3(HarvestScene.FarmEast - 4f, 0f, -60f), 90f);
        // The largest offset is kept over the whole drive, because the jolt may already be over by
        // the last step.
        float most = 0f;
        Host.Input.KeyDown(KeyCode.D);
        for (int i = 0; i < 90; i++)
        {
            Host.Step();
            most = MathF.Max(most, Vector3.Distance(rest, cam.localPosition));
        }
        Host.Input.KeyUp(KeyCode.D);
        Host.AdvanceGame(0.5f);
        Assert.True(most > 0.05f, $"the camera moved {most:0.000} m");
        // Compared exactly: the jolt has to restore the stored position, not merely come close, or
        // repeated bumps would shift the camera.
        Assert.Equal(rest, cam.localPosition);
    }

    [Fact]
    public void Driving_over_loose_hay_sends_it_up_onto_the_haystack()
    {
        _bed.Choose("GrassButton");
        var pile = Host.Get("HayPile0");
        var stack = Host.Get("Haystack").GetComponent<GrassStacking>()!;
        // Setting the vehicle down on the pile counts as driving over it; the steps run by Place
        // and the next half second let the contact register.
        _bed.Place(pile.transform.position);
        Host.AdvanceGame(0.5f);
        Assert.False(pile.activeSelf);
        var bale = Assert.Single(stack.grassBundles);
        Host.AdvanceGame(8f);
        // The first bale ends exactly at playerBack, and the bale at index 1 ends one stackHeight
        // above it, so the height follows the order in the list.
        Assert.Equal(stack.playerBack!.position, bale.transform.position);

        _bed.Place(Host.Get("HayPile1").transform.position);
        Host.AdvanceGame(8f);
        Assert.Equal(2, stack.grassBundles.Count);
        Assert.Equal(stack.playerBack.position + new Vector3(0f, stack.stackHeight, 0f), stack.grassBundles[1].transform.position);
    }

    [Fact]
    public void Each_drive_into_the_grove_topples_the_next_dead_tree()
    {
        _bed.Choose("WoodButton");
        var dead = Host.Get("DeadWood").GetComponent<TreeManager>()!;
        Assert.Equal(HarvestExtras.DeadTrees, dead.treesStack.Count);
        // Peek shows the tree on top of the stack without taking it, so it can still be followed
        // after the drive has removed it.
        var first = dead.treesStack.Peek();
        _bed.Place(WoodContent.GroveAt);
        Assert.Equal(HarvestExtras.DeadTrees - 1, dead.treesStack.Count);
        // At 0.9 s the tree must be caught tilting; by 2.4 s in all it must have finished and no
        // longer count as alive.
        Host.AdvanceGame(0.9f);
        Assert.NotEqual(Quaternion.Identity, first.GetComponent<TreeCuttable>()!.treeVisual!.localRotation);
        Host.AdvanceGame(1.5f);
        Assert.False(first.IsAlive());

        // The vehicle has to leave the grove before the next placement counts as a new drive in,
        // which takes the count from one fewer to two fewer.
        _bed.Place(WoodContent.WoodStart);
        _bed.Place(WoodContent.GroveAt);
        Assert.Equal(HarvestExtras.DeadTrees - 2, dead.treesStack.Count);
    }

    [Fact]
    public void The_boar_trots_after_the_vehicle_and_stops_five_metres_off()
    {
        _bed.Choose("WoodButton");
        var boar = Host.Get("WildBoar").transform;
        var home = boar.position;
        float Gap() => Vector3.Distance(boar.position, _bed.Vehicle.transform.position);
        // The vehicle stands 10 m from the boar on the minus z side with its back to it, so S
        // drives it straight away.
        _bed.Place(home + new Vector3(0f, 0f, -10f), 180f);
        Host.Input.KeyDown(KeyCode.S);                          // drive off, away from it
        Host.AdvanceGame(4f);
        Host.Input.KeyUp(KeyCode.S);
        Assert.True(Vector3.Distance(home, boar.position) > 5f, "the boar never followed");
        // Lets the vehicle coast to rest and the boar close up before its standing place is
        // recorded.
        Host.AdvanceGame(3f);
        var still = boar.position;
        Host.AdvanceGame(2f);
        Assert.True(Vector3.Distance(still, boar.position) < 0.3f, "the vehicle stopped but the boar went on");
        // The limit is 4.5 rather than 5, leaving half a metre for overshoot as the boar stops.
        Assert.True(Gap() > 4.5f, $"gap {Gap():0.0}");

        // close up to it: within 5 m it stands
        _bed.Place(boar.position + new Vector3(0f, 0f, 3f));
        // Read after Place has run its steps, so the exact comparison a second later covers only
        // what the boar does once the vehicle is 3 m away.
        var near = boar.position;
        Host.AdvanceGame(1f);
        Assert.Equal(near, boar.position);
    }
}
