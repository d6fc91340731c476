/*
 * Checks the Animator from the outside: state timing, transitions, Play and CrossFade, parameters,
 * pose channels and inverse kinematics. Most tests build an AnimatorController in code, put it on
 * a new object through Make, step the host and read the current state or the child transforms; two
 * use an Animator with no controller. Frames last 1/60 s, and the expected numbers are worked out
 * from frame counts. IkProbe supplies the callback that sets the hand and look goals for the last
 * part.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.Presentation;

/// <summary>
/// Sets a right-hand goal and a look-at goal from the Animator's callback, and records the layer of
/// each call so that a test can count them.
/// </summary>
public class IkProbe : Behaviour
{
    public Transform? target;
    public float weight = 1f;
    public readonly List<int> layers = new();

    protected override void OnAnimatorIK(int layerIndex)
    {
        // Recorded before the null check, so a call is counted even when no goal is set.
        layers.Add(layerIndex);
        var a = GetComponent<Animator>()!;
        if (target == null) return;
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, weight);
        a.SetIKPosition(AvatarIKGoal.RightHand, target.position);
        a.SetLookAtWeight(1f);
        a.SetLookAtPosition(target.position);
    }
}

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test gets its own host, which
    /// Dispose ends with it.
    /// </summary>
    private readonly EngineTestHost _host = new();
    public void Dispose() => _host.Dispose();

    private static Animator Make(AnimatorController c, string name = "animated")
    {
        var go = new GameObject(name);
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return a;
    }

    [Fact]
    public void Normalized_time_passes_one_on_a_loop_and_a_finished_state_holds_past_its_end()
    {
        var c = new AnimatorController();
        c.AddState("Walk", length: 0.5f, loop: true);
        var a = Make(c);
        _host.Step(45); // 0.75 s
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Walk"));
        Assert.True(info.IsName("Base Layer.Walk"));
        Assert.Equal(Animator.StringToHash("Walk"), info.shortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.Walk"), info.fullPathHash);
        Assert.Equal(0.5f, info.length);
        // Normalized time counts whole loops instead of wrapping: 0.75 s over a 0.5 s state is
        // 1.5, not 0.5.
        Assert.Equal(1.5f, info.normalizedTime, 3);

        a.speed = 2f;
        _host.Step(15); // 0.25 s at double speed = 0.5 s
        Assert.Equal(2.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // The animator runs on scaled time, so at scale 0 the ten frames below add nothing to the
        // 2.5.
        Time.timeScale = 0f;
        _host.Step(10);
        Assert.Equal(2.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void Transitions_follow_bools_triggers_and_exit_times()
    {
        var c = new AnimatorController()
            .AddParameter("DriveCar", AnimatorControllerParameterType.Bool)
            .AddParameter("Climb", AnimatorControllerParameterType.Trigger)
            .AddParameter("CarStatus", AnimatorControllerParameterType.Float);
        var idle = c.AddState("Idle", 1f, loop: true);
        var drive = c.AddState("Drive Car", 1f, loop: true);
        var climb = c.AddState("Climb", 0.5f);
        idle.AddTransition(drive).If("DriveCar");
        drive.AddTransition(idle).IfNot("DriveCar");
        // Can be taken from whichever state is current; it is tried below while Drive Car plays.
        c.BaseLayer.AddAnyStateTransition(climb).If("Climb");
        // Has no condition: Climb returns to Idle when its 0.5 s are over.
        climb.AddExitTransition(idle);
        // CarStatus has not been set yet and does not exceed 5, so this transition stays closed
        // until the test writes 6.
        drive.AddTransition(climb).When("CarStatus", AnimatorConditionMode.Greater, 5f);
        var a = Make(c);

        _host.Step(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetBool("DriveCar", true);
        _host.Step(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Drive Car"));
        // The frame that takes the transition does not also advance the new state, so its time is
        // exactly 0.
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);

        a.SetTrigger(Animator.StringToHash("Climb"));
        // A trigger reads back as a true bool until a transition uses it up.
        Assert.True(a.GetBool("Climb"));
        _host.Step(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Climb"));
        Assert.False(a.GetBool("Climb")); // consumed
        // Climb lasts 30 frames and was entered at time 0, so after 28 it stands at about 0.47 s
        // of 0.5 s and must not have left yet.
        _host.Step(28);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Climb"));
        // at its end it goes back to idle, which sends it on to Drive Car in the next frame
        Assert.True(_host.RunUntil(() => !a.GetCurrentAnimatorStateInfo(0).IsName("Climb"), 0.1f));
        // DriveCar is still true, yet Idle is seen for one frame: the move to Idle and the move on
        // to Drive Car do not happen in the same frame.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        _host.Step(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Drive Car"));

        a.SetFloat("CarStatus", 6f);
        _host.Step(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Climb"));

        // Reset before a frame runs, so no transition gets to see the trigger.
        a.SetTrigger("Climb");
        a.ResetTrigger("Climb");
        Assert.False(a.GetBool("Climb"));

        // Written twice on purpose: an unknown parameter logs one warning, not one per write.
        a.SetFloat("Missing", 1f);
        a.SetFloat("Missing", 1f);
        Assert.Single(_host.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("'Missing'"));
    }

    [Fact]
    public void Play_restarts_only_when_given_a_time_and_cross_fade_switches_at_once()
    {
        var c = new AnimatorController();
        c.AddState("Idle", 1f, true);
        c.AddState("Drive Car", 2f, true);
        var a = Make(c);
        a.Play("Drive Car");
        _host.Step(30);
        a.Play("Drive Car");                       // already current: keeps its time
        // 30 frames are 0.5 s of a 2 s state, so 0.25. A restart by the second Play would have
        // given 0.
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // Takes the full path hash in place of a name. The explicit time 0 is what forces the
        // restart of a state that is already current.
        a.Play(a.GetCurrentAnimatorStateInfo(0).fullPathHash, 0, 0f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.Play("Idle", 0, 0.5f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        a.CrossFade("Drive Car", 0.25f);
        // The target state is reported as current from the moment of the call, before a frame has
        // run, while IsInTransition stays true until the fade is done.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Drive Car"));
        Assert.True(a.IsInTransition(0));
        // 16 frames are about 0.27 s, just past the 0.25 fade.
        _host.Step(16);
        Assert.False(a.IsInTransition(0));

        // An unknown state leaves the current one playing and logs a warning.
        a.Play("Nope");
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Drive Car"));
        Assert.Contains(_host.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("'Nope'"));
    }

    [Fact]
    public void Without_a_controller_parameters_and_played_states_are_kept()
    {
        // With no controller there is nothing to check names against, so parameters and state
        // names are accepted and kept without the warnings seen in the tests above.
        var a = new GameObject("handle").AddComponent<Animator>();
        a.SetBool("On", true);
        a.SetInt("Count", 3);
        a.SetFloat("Speed", 0.5f);
        Assert.True(a.GetBool("On"));
        Assert.Equal(3, a.GetInteger("Count"));
        Assert.Equal(0.5f, a.GetFloat("Speed"));
        a.Play("off");
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("off"));
        a.Play("on");
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("on"));
        Assert.DoesNotContain(_host.Logs, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Hiding_the_object_returns_to_the_default_state_and_values()
    {
        var c = new AnimatorController().AddParameter("Open", AnimatorControllerParameterType.Bool);
        c.AddState("Closed");
        c.AddState("Opened");
        var a = Make(c);
        a.SetBool("Open", true);
        a.Play("Opened");
        // Hiding resets both the parameters and the state; the default is Closed, the first state
        // added.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        Assert.False(a.GetBool("Open"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Closed"));

        // With this flag set, the same hide and show keeps the state that was playing.
        a.keepAnimatorStateOnDisable = true;
        a.Play("Opened");
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Opened"));
    }

    [Fact]
    public void Pose_channels_move_child_transforms_from_their_rest_pose()
    {
        var c = new AnimatorController().AddParameter("Speed", AnimatorControllerParameterType.Float)
            .AddParameter("Open", AnimatorControllerParameterType.Bool);
        c.AddState("off"); c.AddState("on");
        c.AddPose(new PoseChannel { target = "Wheel", kind = PoseKind.Spin, parameter = "Speed", axis = Vector3.UnitX, amount = 360f });
        // With frequency 0 the door does not oscillate: it stands at the full 90 degrees while
        // Open is true.
        c.AddPose(new PoseChannel { target = "Door", kind = PoseKind.Swing, parameter = "Open", amount = 90f, frequency = 0f });
        c.AddPose(new PoseChannel { target = "Body", kind = PoseKind.Bob, parameter = "Speed", amount = 0.1f, frequency = 2f });
        c.AddPose(new PoseChannel { target = "Handle", kind = PoseKind.StatePose, state = "on", offset = new Vector3(1, 0, 0) });
        var a = Make(c);
        // The local position given here is the rest pose against which the later checks measure
        // movement.
        Transform Child(string n, Vector3 at) { var t = new GameObject(n).transform; t.SetParent(a.transform, false); t.localPosition = at; return t; }
        var wheel = Child("Wheel", Vector3.Zero);
        var door = Child("Door", Vector3.Zero);
        var body = Child("Body", new Vector3(0, 1, 0));
        var handle = Child("Handle", new Vector3(-0.5f, 0, 0));

        // Speed is 0 and the state is off, so a frame must leave the wheel and body exactly at
        // rest.
        _host.Step(1);
        Assert.Equal(Quaternion.Identity, wheel.localRotation);
        Assert.Equal(new Vector3(0, 1, 0), body.localPosition);

        a.SetFloat("Speed", 0.5f);       // half a turn per second
        // 360 degrees x 0.5 gives 180 per second, so 30 frames turn the wheel by 90.
        _host.Step(30);
        Assert.Equal(90f, Quaternion.Angle(Quaternion.Identity, wheel.localRotation), 1);
        Assert.NotEqual(1f, body.localPosition.Y);
        // Speed 0.5 scales the bob of 0.1 down to 0.05 either side of the rest height 1.
        Assert.InRange(body.localPosition.Y, 0.95f, 1.05f);

        a.SetBool("Open", true);
        _host.Step(1);
        Assert.Equal(90f, Quaternion.Angle(Quaternion.Identity, door.localRotation), 1);

        a.Play("on");
        _host.Step(1);
        // The offset is added to the rest position: -0.5 + 1 = 0.5. Leaving the state brings back
        // -0.5 exactly, so offsets do not pile up.
        Assert.Equal(new Vector3(0.5f, 0, 0), handle.localPosition);
        a.Play("off");
        _host.Step(1);
        Assert.Equal(new Vector3(-0.5f, 0, 0), handle.localPosition);
    }

    [Fact]
    public void IK_goals_are_recorded_each_frame_and_pull_named_bones()
    {
        var a = new GameObject("driver").AddComponent<Animator>();
        var hand = new GameObject("RightHand").transform;
        hand.SetParent(a.transform, false);
        // Named with a rig prefix, to show that the bone lookup finds Head behind it. A bone with
        // no matching child gives null.
        var head = new GameObject("mixamorig:Head").transform;
        head.SetParent(a.transform, false);
        head.localPosition = new Vector3(0, 2, 0);
        var probe = a.gameObject.AddComponent<IkProbe>();
        var wheel = new GameObject("wheel").transform;
        // At head height and straight ahead, so the expected look direction is +Z.
        wheel.position = new Vector3(0, 2, 4);
        probe.target = wheel;

        Assert.Same(hand, a.GetBoneTransform(HumanBodyBones.RightHand));
        Assert.Same(head, a.GetBoneTransform(HumanBodyBones.Head));
        Assert.Null(a.GetBoneTransform(HumanBodyBones.LeftFoot));

        _host.Step(1);
        Assert.Equal(new[] { 0 }, probe.layers);
        Assert.Equal(1f, a.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(wheel.position, a.GetIKPosition(AvatarIKGoal.RightHand));
        Assert.Equal(wheel.position, hand.position);
        Assert.True(Vector3.Distance(head.forward, Vector3.UnitZ) < 1e-3f);

        probe.weight = 0.5f;
        _host.Step(2);                        // pulled halfway from its rest pose, not creeping frame by frame
        // Half of the way from rest (0,0,0) to (0,2,4). Blending from the last frame's pose, which
        // was already on the target, would have left the hand at (0,2,4).
        Assert.Equal(new Vector3(0, 1, 2), hand.position);

        probe.target = null;                  // goals not set again this frame fall back to weight 0
        _host.Step(1);
        Assert.Equal(0f, a.GetIKPositionWeight(AvatarIKGoal.RightHand));
        // With weight 0 the hand goes back to its rest position instead of staying where it was
        // last pulled.
        Assert.Equal(Vector3.Zero, hand.localPosition);

        a.enabled = false;
        _host.Step(1);
        // The frames so far made 1 + 2 + 1 = 4 calls; the frame run while disabled adds none.
        Assert.Equal(4, probe.layers.Count);
    }

    [Fact]
    public void String_hashes_are_stable()
    {
        // The well-known CRC-32 check value for this text. As a literal it is larger than
        // int.MaxValue, so the cast needs unchecked to compile.
        Assert.Equal(unchecked((int)0xCBF43926), Animator.StringToHash("123456789"));
        Assert.NotEqual(Animator.StringToHash("Climb"), Animator.StringToHash("ClimbExit"));
    }
}
