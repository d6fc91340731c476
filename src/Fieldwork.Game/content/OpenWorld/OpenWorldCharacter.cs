/// <summary>The farmer of the open world: the walking body with simple limbs posed by IK, the animator its parts
/// drive, the hands that carry crates, and the way into vehicles.</summary>
public static class OpenWorldCharacter
{
    public static readonly Color Shirt = new(0.20f, 0.42f, 0.75f);
    public static readonly Color Skin = new(0.93f, 0.76f, 0.62f);
    public static readonly Color Trousers = new(0.25f, 0.22f, 0.20f);

    public static GameObject Build(Transform parent, Vector3 at, OpenWorldHud.Parts hud)
    {
        var go = Props.Farmer("Farmer", parent, at, 0f, Shirt, hud.walkStick);
        go.transform.SetParent(null, true);
        var t = go.transform;
        var rb = go.GetComponent<Rigidbody>()!;
        var capsule = go.GetComponent<CapsuleCollider>()!;

        // hands, feet and a head the IK goals move, and the arms and legs stretched to them
        var shoulderL = Joint(t, "ShoulderL", new Vector3(-0.34f, 1.35f, 0));
        var shoulderR = Joint(t, "ShoulderR", new Vector3(0.34f, 1.35f, 0));
        var hipL = Joint(t, "HipL", new Vector3(-0.14f, 0.75f, 0));
        var hipR = Joint(t, "HipR", new Vector3(0.14f, 0.75f, 0));
        var handL = Props.Shape(PrimitiveType.Sphere, "LeftHand", t, new Vector3(-0.38f, 0.78f, 0.05f), new Vector3(0.14f, 0.14f, 0.14f), Skin);
        var handR = Props.Shape(PrimitiveType.Sphere, "RightHand", t, new Vector3(0.38f, 0.78f, 0.05f), new Vector3(0.14f, 0.14f, 0.14f), Skin);
        var footL = Props.Box("LeftFoot", t, new Vector3(-0.14f, 0.05f, 0.06f), new Vector3(0.16f, 0.1f, 0.28f), Palette.Tyre);
        var footR = Props.Box("RightFoot", t, new Vector3(0.14f, 0.05f, 0.06f), new Vector3(0.16f, 0.1f, 0.28f), Palette.Tyre);
        Limb(t, "ArmL", shoulderL, handL.transform, Shirt, 0.13f);
        Limb(t, "ArmR", shoulderR, handR.transform, Shirt, 0.13f);
        Limb(t, "LegL", hipL, footL.transform, Trousers, 0.17f);
        Limb(t, "LegR", hipR, footR.transform, Trousers, 0.17f);

        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        var input = go.GetComponent<ThirdPersonInput>()!;
        var walker = go.GetComponent<ThirdPersonController>()!;
        go.AddComponent<WalkAnimation>().walker = walker;

        // the hands' reach and what they carry to
        var reach = new GameObject("Reach");
        reach.transform.SetParent(t, false);
        var sphere = reach.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.9f;
        sphere.center = new Vector3(0, 0.9f, 0.35f);
        var hold = new GameObject("HandHold");
        hold.transform.SetParent(t, false);
        // carried high in front, where the camera behind the farmer still sees the load
        hold.transform.localPosition = new Vector3(0, 1.5f, 0.55f);
        var dropPoint = new GameObject("ThrowPoint");
        dropPoint.transform.SetParent(t, false);
        // thrown flat and forwards, so the load lands clear of the hands' reach
        dropPoint.transform.localPosition = new Vector3(0, 1.7f, 3f);
        var hands = go.AddComponent<ObjectPickupAdvanced>();
        hands.objectInHand = hold;
        hands.dropPoint = dropPoint.transform;
        hands.projectileForce = 8f;
        var gripL = Joint(hold.transform, "GripL", new Vector3(-0.34f, 0, 0));
        var gripR = Joint(hold.transform, "GripR", new Vector3(0.34f, 0, 0));
        var carry = go.AddComponent<TowHandIK>();
        carry.leftHandTarget = new Transform?[] { gripL };
        carry.rightHandTarget = new Transform?[] { gripR };
        carry.ikActive = false;

        var drive = go.AddComponent<DriveVehicle>();
        drive.characterComponents.myRigidbody = rb;
        drive.characterComponents.myCollider = capsule;
        drive.characterComponents.thirdPersonInput = input;
        drive.characterComponents.thirdPersonController = walker;
        var entry = go.AddComponent<VehicleEntry>();
        entry.drive = drive;
        entry.walker = walker;
        entry.walkInput = input;
        entry.reach = sphere;
        entry.getInButton = hud.getIn;
        entry.getInLabel = hud.getInLabel;
        entry.getOutButton = hud.getOut;
        hud.getIn.GetComponent<Button>()!.onClick.AddPersistent(entry.GetIn);
        hud.getOut.GetComponent<Button>()!.onClick.AddPersistent(entry.GetOut);
        return go;
    }

    private static Transform Joint(Transform parent, string name, Vector3 local)
    {
        var j = new GameObject(name).transform;
        j.SetParent(parent, false);
        j.localPosition = local;
        return j;
    }

    private static void Limb(Transform parent, string name, Transform from, Transform to, Color color, float thickness)
    {
        var limb = Props.Box(name, parent, (from.localPosition + to.localPosition) * 0.5f, new Vector3(thickness, thickness, 0.5f), color);
        var stretch = limb.AddComponent<LimbStretch>();
        stretch.from = from;
        stretch.to = to;
        stretch.thickness = thickness;
    }

    /// <summary>The farmer's states: standing, getting into a car ("Drive Car"), climbing on and off a tractor,
    /// with the parameters the parts set and a bob of the body while walking.</summary>
    private static AnimatorController Controller()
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
}
