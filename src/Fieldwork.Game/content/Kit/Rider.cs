/// <summary>
/// The walking farmer made ready to ride: hands, feet and limbs the driver's IK poses, the animator of getting
/// in and climbing, and the way into vehicles (<see cref="DriveVehicle"/> for doors, <see cref="VehicleEntry"/> for
/// the buttons). Used by every scene whose farmer takes vehicles.
/// </summary>
public static class Rider
{
    public static readonly Color Skin = new(0.93f, 0.76f, 0.62f);
    public static readonly Color Trousers = new(0.25f, 0.22f, 0.20f);

    /// <summary>Hands, feet, arms and legs on a <see cref="Props.Farmer"/>, and its animator.</summary>
    public static Animator Body(GameObject farmer, Color shirt)
    {
        var t = farmer.transform;
        var shoulderL = Point(t, "ShoulderL", new Vector3(-0.34f, 1.35f, 0));
        var shoulderR = Point(t, "ShoulderR", new Vector3(0.34f, 1.35f, 0));
        var hipL = Point(t, "HipL", new Vector3(-0.14f, 0.75f, 0));
        var hipR = Point(t, "HipR", new Vector3(0.14f, 0.75f, 0));
        var handL = Props.Shape(PrimitiveType.Sphere, "LeftHand", t, new Vector3(-0.38f, 0.78f, 0.05f), new Vector3(0.14f, 0.14f, 0.14f), Skin);
        var handR = Props.Shape(PrimitiveType.Sphere, "RightHand", t, new Vector3(0.38f, 0.78f, 0.05f), new Vector3(0.14f, 0.14f, 0.14f), Skin);
        var footL = Props.Box("LeftFoot", t, new Vector3(-0.14f, 0.05f, 0.06f), new Vector3(0.16f, 0.1f, 0.28f), Palette.Tyre);
        var footR = Props.Box("RightFoot", t, new Vector3(0.14f, 0.05f, 0.06f), new Vector3(0.16f, 0.1f, 0.28f), Palette.Tyre);
        Limb(t, "ArmL", shoulderL, handL.transform, shirt, 0.13f);
        Limb(t, "ArmR", shoulderR, handR.transform, shirt, 0.13f);
        Limb(t, "LegL", hipL, footL.transform, Trousers, 0.17f);
        Limb(t, "LegR", hipR, footR.transform, Trousers, 0.17f);

        var animator = farmer.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        farmer.AddComponent<WalkAnimation>().walker = farmer.GetComponent<ThirdPersonController>();
        return animator;
    }

    /// <summary>
    /// The farmer's way into vehicles: the door state machine with the character's body, collider and walking
    /// parts, and the entry that shows <paramref name="getIn"/> beside a vehicle (labelled with its name) and
    /// <paramref name="getOut"/> while seated. Both buttons are bound here.
    /// </summary>
    public static VehicleEntry Entry(GameObject farmer, GameObject getIn, Text? getInLabel, GameObject? getOut, Collider? reach = null,
        GameManager? gameManager = null)
    {
        var input = farmer.GetComponent<ThirdPersonInput>()!;
        var walker = farmer.GetComponent<ThirdPersonController>()!;
        var drive = farmer.AddComponent<DriveVehicle>();
        drive.characterComponents.myRigidbody = farmer.GetComponent<Rigidbody>();
        drive.characterComponents.myCollider = farmer.GetComponent<CapsuleCollider>();
        drive.characterComponents.thirdPersonInput = input;
        drive.characterComponents.thirdPersonController = walker;
        drive.gameManager = gameManager;
        var entry = farmer.AddComponent<VehicleEntry>();
        entry.drive = drive;
        entry.walker = walker;
        entry.walkInput = input;
        entry.reach = reach;
        entry.getInButton = getIn;
        entry.getInLabel = getInLabel;
        entry.getOutButton = getOut;
        getIn.GetComponent<Button>()!.onClick.AddPersistent(entry.GetIn);
        getOut?.GetComponent<Button>()!.onClick.AddPersistent(entry.GetOut);
        return entry;
    }

    /// <summary>The farmer's states: standing, getting into a car ("Drive Car"), climbing on and off a tractor,
    /// with the parameters the parts set and a bob of the body while walking.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController { name = "Farmer" };
        c.AddParameter(DriveVehicle.CarStatus, AnimatorControllerParameterType.Float)
            .AddParameter(DriveVehicle.DriveCar, AnimatorControllerParameterType.Bool)
            .AddParameter(ObjectPickupAdvanced.IsLifting, AnimatorControllerParameterType.Bool)
            .AddParameter("Climb", AnimatorControllerParameterType.Trigger)
            .AddParameter("ClimbExit", AnimatorControllerParameterType.Trigger)
            .AddParameter(WalkAnimation.Speed, AnimatorControllerParameterType.Float);
        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle", 1f, loop: true);
        layer.AddState(DriveVehicle.DriveCarState, 1f);
        var climb = layer.AddState("Climb", 1.5f);
        var climbExit = layer.AddState("ClimbExit", 1.5f);
        layer.AddAnyStateTransition(climb).If("Climb");
        layer.AddAnyStateTransition(climbExit).If("ClimbExit");
        climb.AddTransition(idle).AfterExitTime(1f);
        climbExit.AddTransition(idle).AfterExitTime(1f);
        c.AddPose(new PoseChannel { target = "Body", kind = PoseKind.Bob, parameter = WalkAnimation.Speed, axis = Vector3.UnitY, amount = 0.04f, frequency = 2.2f });
        c.AddPose(new PoseChannel { target = "Body", kind = PoseKind.StatePose, state = "Climb", offset = new Vector3(0, 0.25f, 0), axis = Vector3.UnitX, amount = -12f });
        return c;
    }

    /// <summary>An empty transform at <paramref name="local"/> under <paramref name="parent"/>.</summary>
    public static Transform Point(Transform parent, string name, Vector3 local, Quaternion? rotation = null)
    {
        var c = new GameObject(name).transform;
        c.SetParent(parent, false);
        c.localPosition = local;
        if (rotation.HasValue) c.localRotation = rotation.Value;
        return c;
    }

    private static void Limb(Transform parent, string name, Transform from, Transform to, Color color, float thickness)
    {
        var limb = Props.Box(name, parent, (from.localPosition + to.localPosition) * 0.5f, new Vector3(thickness, thickness, 0.5f), color);
        var stretch = limb.AddComponent<LimbStretch>();
        stretch.from = from;
        stretch.to = to;
        stretch.thickness = thickness;
    }
}
