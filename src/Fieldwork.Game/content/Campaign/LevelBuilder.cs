/// <summary>Builds a level template from its <see cref="LevelTemplate"/>: characters, cameras, the tractor, the
/// step zones, the start cutscene, the pond that fails the level and the level's props.</summary>
public static class LevelBuilder
{
    /// <summary>
    /// Builds the whole level under one root and hands it back still inactive, so the caller
    /// decides when it starts. The order matters: BuildZone reads flow.thief, flow.silage, the farm
    /// hands and template.trolleyAt's hitch point, so the thief part, the silage rig and the hands
    /// must exist before the loop that makes the zones.
    /// </summary>
    public static GameObject Build(int index, LevelTemplate template)
    {
        var root = new GameObject("Level" + index);
        // Kept inactive while it is filled, so components added below do not wake up half wired;
        // handler.onAwake and onStart get their listeners only at the end.
        root.SetActive(false);
        root.AddComponent<LevelManager>();
        var t = root.transform;
        var handler = root.AddComponent<levelHandler>();
        var flow = root.AddComponent<LevelFlow>();
        flow.name = "level" + index;
        flow.handler = handler;
        flow.template = template;

        // the two farmers (level 0 has the first, later levels the second)
        var hud = CampaignHud.current;
        // Without a farmerAt the farmer starts behind and to the left of the tractor, turned with
        // it: at yaw 0 a tractor at (10, 0.9, 20) puts him at (7.4, 0, 10), facing the same way. A
        // given farmerAt is used as it stands, with yaw 0.
        var farmerStart = template.farmerAt ?? template.tractorAt + Quat.Euler(0, template.tractorYaw, 0) * new Vector3(-2.6f, -0.9f, -10f);
        float farmerYaw = template.farmerAt.HasValue ? 0f : template.tractorYaw;
        for (int i = 0; i < 2; i++)
        {
            var shirt = i == 0 ? new Color(0.22f, 0.40f, 0.75f) : new Color(0.75f, 0.25f, 0.22f);
            var farmer = Props.Farmer("Farmer" + i, t, farmerStart, farmerYaw, shirt, hud?.walkStick);
            Rider.Body(farmer, shirt);
            // The climb-on entry needs the HUD's button and its label, so without a HUD the
            // farmers are built but get no entry.
            if (hud?.getInButton != null)
                Rider.Entry(farmer, hud.getInButton.gameObject, hud.getInButton.GetComponentInChildren<Text>(true), null);
            farmer.SetActive(false);
            handler.player.Add(farmer);
        }

        // cameras: walking, driving and the cutscene's
        var walkCam = new GameObject("PlayerCamera");
        walkCam.transform.SetParent(t, false);
        walkCam.AddComponent<Camera>().fieldOfView = 60f;
        var follow = walkCam.AddComponent<ThirdPersonCamera>();
        follow.distance = 6f;
        follow.height = 2.8f;
        walkCam.SetActive(false);
        handler.playerCamera = walkCam;

        var vehRig = new GameObject("VehicleCamera");
        vehRig.transform.SetParent(t, false);
        var vehCamGo = new GameObject("Camera");
        vehCamGo.transform.SetParent(vehRig.transform, false);
        handler.vehCam = vehCamGo.AddComponent<Camera>();
        // Only the Camera component is switched off here; the rig and its VehicleCamera stay
        // active, unlike the walking camera, whose whole object is hidden.
        handler.vehCam.enabled = false;
        handler.vehCamera = vehRig.AddComponent<VehicleCamera>();
        handler.vehCamera.tpsDistance = 9f;
        handler.vehCamera.tpsHeight = 4f;
        handler.vehCamera.tpsPitchAngle = 14f;
        vehRig.AddComponent<VehDynamicFOV>().targetVehCamera = handler.vehCamera;

        // the tractor, a trolley and what the steps need
        // a level without a get-in step is played on foot: it has no tractor to climb onto
        CarController? tractor = null;
        // Stays null in a thief level and in one played on foot. The lifter branch below tests it,
        // so silage is set up only when a tractor was really built.
        if (template.thief)
        {
            // the farm's tractor stands in the yard; the level's own vehicles are the harvester and the chase tractor
            handler.vehicles.Add(Props.Tractor("YardTractor", t, template.tractorAt, template.tractorYaw, Palette.TractorGreen));
            // Runs after the yard tractor has been added, which keeps that tractor first in
            // handler.vehicles. The result must be in flow.thief before the zones are built,
            // because several cases there choose on it.
            flow.thief = ThiefLevel.Build(t, flow, handler);
        }
        else if (template.stages.Any(s => s.kind == StageKind.GetIn))
        {
            // the tractor chosen in the garage
            tractor = GarageTractor.Chosen("Tractor", t, template.tractorAt, template.tractorYaw);
            VehicleMounts.ClimbOn(tractor, template.lifter ? "lifter" : "tractor", null, new Vector3(0f, 4f, -9f));
            handler.vehicles.Add(tractor);
            flow.tractor = tractor;
        }
        // A lifter level can have a Hitch step too, but its trailer comes from the silage rig. The
        // else-if below therefore makes the plain trolley only when the silage branch was not
        // taken.
        bool needsTrolley = template.stages.Any(s => s.kind is StageKind.Hitch or StageKind.Collect);
        if (template.lifter && tractor != null)
        {
            // The field is where the first Silage step stands, or EastField when the level has no
            // such step.
            var field = template.stages.FirstOrDefault(s => s.kind == StageKind.Silage)?.at ?? LevelTemplates.EastField;
            flow.silage = SilageLevel.Build(t, tractor, template, field, handler);
            flow.silage.panel.transform.SetParent(t, false);
            handler.trolly = flow.silage.trailer;
            var full = new GameObject("SilageFull");
            full.transform.SetParent(t, false);
            full.SetActive(false);
            // Works as a switch: whatever activates handler.winObject makes flow.SilageFull run.
            // It has to start inactive, or the level would report a full trailer as it opens.
            full.AddComponent<EnableDisable>().onEnabled.AddPersistent(flow.SilageFull);
            handler.winObject = full;
        }
        else if (needsTrolley) handler.trolly = Props.Trolley("Trolley", t, template.trolleyAt, template.trolleyYaw);

        // With no workers this is null, and any PayIn or Hire step then falls through to the
        // ordinary ring zone in BuildZone.
        var farmHands = template.workers.Length > 0 ? FarmHands.Workers(t, template.workers) : null;
        // One entry is added for each step, null ones included, so flow.zones[i] belongs to
        // template.stages[i]. Leaving out a null would shift the zones of the later steps.
        for (int i = 0; i < template.stages.Length; i++) flow.zones.Add(BuildZone(flow, t, template, i, farmHands, handler.trolly));
        BuildSites(flow, t, template);
        BuildPond(t);
        if (template.traffic) BuildTraffic(flow, t, handler);
        // The panel is built under the HUD's transform, not the level root, so hiding the root
        // does not by itself hide the panel. Without a HUD flow.milk is left unset.
        if (template.stages.Any(s => s.kind == StageKind.MilkTest) && CampaignHud.current != null)
            flow.milk = MilkTestPanel.Build(CampaignHud.current.transform, flow);

        // start cutscene: a fly-over of the farm down to the farmer, then play
        var cut = BuildCutscene(t, template, farmerStart, flow);
        handler.startCutscene = cut;
        // The second way into play: activating this object calls flow.Intro directly, the same
        // call the cutscene makes at its end.
        var without = new GameObject("WithoutCutscene");
        without.transform.SetParent(t, false);
        without.SetActive(false);
        without.AddComponent<EnableDisable>().onEnabled.AddPersistent(flow.Intro);
        handler.enableWithoutCutscene = without;

        handler.onAwake.AddPersistent(flow.Prepare);
        // Added after BuildTraffic, so in a level with traffic flow.StartTraffic is registered on
        // onStart ahead of the cutscene.
        handler.onStart.AddPersistent(handler.FirstTimeStartCutscene);
        return root;
    }

    /// <summary>
    /// Makes the object that marks step i, hidden until it is wanted, or returns null when the step
    /// has no place to reach. Some zones report the step themselves through Relay; others are only
    /// markers, and the report comes from elsewhere. Cases with a condition come before the general
    /// case of the same kind.
    /// </summary>
    private static GameObject? BuildZone(LevelFlow flow, Transform t, LevelTemplate template, int i, GameObject? farmHands, GameObject? trolley)
    {
        var s = template.stages[i];
        int index = i;
        GameObject zone;
        switch (s.kind)
        {
            case StageKind.GetIn when flow.thief != null:
            {
                // Takes the ring's place from the harvester's door handle, dropped to height 0, so
                // the harvester must already be built and standing where it starts.
                var door = flow.thief.harvester.parts!.handleTrigger!.position;
                zone = Props.ZoneMarker(t, "GetInZone", new Vector3(door.X, 0, door.Z), 2.2f, new Color(0.3f, 0.9f, 0.4f));
                break;
            }
            case StageKind.Mow:
                // Only a marker: no trigger is added, so driving into it does not complete the
                // step here. In a thief level it hangs under partOne and is visible only while
                // that is active too.
                zone = Props.ZoneMarker(flow.thief != null ? flow.thief.partOne.transform : t, "MowZone", s.at, 8f, Palette.Gold);
                break;
            case StageKind.CatchUp when flow.thief != null:
                zone = flow.thief.catchZone;
                break;
            case StageKind.Countdown:
            case StageKind.Chase:
                // These steps have no spot to drive to, yet the caller still stores the null to
                // keep the indexes in line.
                return null;
            case StageKind.GetIn:
            {
                // a ring where the farmer climbs on, beside the left rear wheel; the tractor's own climb zone does the rest
                var side = template.tractorAt + Quat.Euler(0, template.tractorYaw, 0) * new Vector3(-2.2f, -0.9f, -0.6f);
                zone = Props.ZoneMarker(t, "GetInZone", side, 2.2f, new Color(0.3f, 0.9f, 0.4f), "GET IN");
                break;
            }
            case StageKind.Hitch when flow.silage != null:
            {
                // the trailer's own hitch reports the step once the lifter has backed onto it
                var at = template.trolleyAt + Quat.Euler(0, template.trolleyYaw, 0) * new Vector3(0, 0, 2.9f);
                zone = Props.ZoneMarker(t, "HitchZone", at, 1.6f, Palette.Gold);
                // The listener sits on the hitch rather than on the ring, so the ring gets no
                // trigger box. Hiding the ring does not silence the hitch.
                flow.silage.hitch.OnTriggered.AddPersistent(() => flow.Arrive(index));
                break;
            }
            case StageKind.Hitch:
            {
                // The zone lies 5.5 along the trolley's own forward axis and turns with it: at yaw
                // 0 a trolley at z 20 has its zone at z 25.5.
                var at = template.trolleyAt + Quat.Euler(0, template.trolleyYaw, 0) * new Vector3(0, 0, 5.5f);
                zone = Props.ZoneMarker(t, "HitchZone", at, 4f, Palette.Gold);
                Props.TriggerBox(zone, new Vector3(4f, 3f, 4f), new Vector3(0, 1.5f, 0));
                Relay(zone, () => flow.Arrive(index));
                break;
            }
            case StageKind.Collect:
            {
                zone = new GameObject("LoadZones");
                zone.transform.SetParent(t, false);
                for (int k = 0; k < 4; k++)
                {
                    // Two columns and two rows: k = 0 to 3 gives x and z offsets of (-4, 0), (4,
                    // 0), (-4, 12) and (4, 12) from the step's place.
                    var at = s.at + new Vector3((k % 2) * 8f - 4f, 0, (k / 2) * 12f);
                    var load = Props.ZoneMarker(zone.transform, "Load" + k, at, 3f, new Color(1f, 0.6f, 0.2f));
                    Props.Box("Sack", load.transform, new Vector3(0, 0.5f, 0), new Vector3(0.9f, 1f, 0.7f), Palette.Trim);
                    Props.TriggerBox(load, new Vector3(4f, 3f, 4f), new Vector3(0, 1.5f, 0));
                    var l = load;
                    // Each load reports itself to flow.Collected instead of calling Arrive, so one
                    // pick-up does not finish the step here; counting the loads is left to the
                    // flow.
                    Relay(load, () => flow.Collected(l));
                }
                break;
            }
            case StageKind.PayIn when farmHands != null:
                // Entering the pad does not complete this step. PayInZone hooks Arrive to the farm
                // hands becoming active, which ties the step to the purchase.
                zone = FarmHands.PayInZone(t, flow, index, s.at, template.farmPrice, farmHands);
                break;
            case StageKind.Hire when farmHands != null:
                // the farm hands themselves, shown once the farm is paid for
                return farmHands;
            default:
            {
                // Also catches the steps whose condition failed above, such as PayIn without
                // workers or CatchUp without a thief. The box is 4 high and centred at 2, so it
                // reaches from the ground up.
                var color = s.kind == StageKind.Win ? new Color(0.3f, 0.85f, 1f) : Palette.Gold;
                zone = Props.ZoneMarker(t, s.kind + "Zone", s.at, 6f, color);
                Props.TriggerBox(zone, new Vector3(7f, 4f, 7f), new Vector3(0, 2f, 0));
                Relay(zone, () => flow.Arrive(index));
                break;
            }
        }
        zone.SetActive(false);
        return zone;
    }

    /// <summary>
    /// Calls onEnter when the zone's trigger is entered. The collider is not made here: callers
    /// give the zone its trigger box themselves.
    /// </summary>
    private static void Relay(GameObject zone, Action onEnter)
    {
        var trig = zone.AddComponent<TriggerScript>();
        trig.isDestroy = true;
        trig.onTriggerEnter.AddPersistent(onEnter);
    }

    /// <summary>What stands at the level's places: the market stall, the dock, the pen with its animals, the plot.</summary>
    private static void BuildSites(LevelFlow flow, Transform t, LevelTemplate template)
    {
        foreach (var s in template.stages)
        {
            if (s.kind is StageKind.BuyAnimals)
            {
                Stall(t, s.at + new Vector3(6, 0, 0));
                var animals = new GameObject("BoughtAnimals");
                animals.transform.SetParent(t, false);
                // The cows stand at x offsets -3, 0 and 3 and z offsets 2, 4 and 2, inside the
                // pen's fence, which runs from -6 to 6 and from -4 to 8.
                for (int k = 0; k < 3; k++)
                    Props.Animal(animals.transform, "Cow" + k, LevelTemplates.Pen + new Vector3(-3 + k * 3, 0, 2 + (k % 2) * 2), 30 * k,
                        new Color(0.95f, 0.95f, 0.92f));
                animals.SetActive(false);
                flow.animals = animals;
            }
            if (s.kind is StageKind.BuyLand)
            {
                Props.Box("ForSale", t, s.at + new Vector3(5, 1.2f, 0), new Vector3(0.2f, 2.4f, 0.2f), Palette.Wood);
                Props.Box("ForSaleSign", t, s.at + new Vector3(5, 2.4f, 0), new Vector3(0.1f, 1f, 1.8f), Palette.Trim);
                var fence = new GameObject("PaddockFence");
                fence.transform.SetParent(t, false);
                // The paddock is 16 square and starts 6 from the step's place (14 - 8), clear of
                // the zone's trigger, which reaches 3.5. Its fence is solid, so it stays inactive,
                // colliders included, until shown.
                var c = s.at + new Vector3(14, 0, 0);
                Props.Fence(fence.transform, c + new Vector3(-8, 0, -8), c + new Vector3(8, 0, -8), solid: true);
                Props.Fence(fence.transform, c + new Vector3(8, 0, -8), c + new Vector3(8, 0, 8), solid: true);
                Props.Fence(fence.transform, c + new Vector3(8, 0, 8), c + new Vector3(-8, 0, 8), solid: true);
                Props.Fence(fence.transform, c + new Vector3(-8, 0, 8), c + new Vector3(-8, 0, -8), solid: true);
                fence.SetActive(false);
                flow.paddockFence = fence;
            }
        }
        // Sites are found by comparing positions, so a step must use the LevelTemplates constant
        // itself; a slightly moved position gets its zone but no dock. The dairy, the neighbour's
        // house and the stray cow work the same way.
        if (template.stages.Any(s => s.at == LevelTemplates.Dock))
        {
            // The water covers x offsets -32 to -8 and the pier -13 to -7, so the pier overlaps
            // the shore by 1.
            Props.Box("Water", t, LevelTemplates.Dock + new Vector3(-20, 0.02f, 4), new Vector3(24, 0.05f, 30), Palette.Water);
            Props.Box("Pier", t, LevelTemplates.Dock + new Vector3(-10, 0.3f, 0), new Vector3(6, 0.3f, 12), Palette.Wood);
            Props.Box("Crate", t, LevelTemplates.Dock + new Vector3(-9, 1.2f, 2), new Vector3(1.6f, 1.6f, 1.6f), new Color(0.6f, 0.45f, 0.25f));
        }
        if (template.stages.Any(s => s.at == LevelTemplates.Dairy))
            Props.Box("Dairy", t, LevelTemplates.Dairy + new Vector3(10, 3, 0), new Vector3(8, 6, 10), Palette.Trim, solid: true);
        if (template.stages.Any(s => s.at == LevelTemplates.Neighbour))
        {
            Props.Box("House", t, LevelTemplates.Neighbour + new Vector3(-10, 2.5f, 0), new Vector3(7, 5, 7), new Color(0.9f, 0.85f, 0.7f), solid: true);
            Props.Box("HouseRoof", t, LevelTemplates.Neighbour + new Vector3(-10, 5.3f, 0), new Vector3(7.6f, 0.6f, 7.6f), Palette.BarnRed);
        }
        if (template.stages.Any(s => s.at == LevelTemplates.PondBank)) flow.strayCow = StrayCow(t);
        // the pen is always on the farm
        var pen = LevelTemplates.Pen;
        Props.Fence(t, pen + new Vector3(-6, 0, -4), pen + new Vector3(6, 0, -4), solid: true);
        Props.Fence(t, pen + new Vector3(6, 0, -4), pen + new Vector3(6, 0, 8), solid: true);
        Props.Fence(t, pen + new Vector3(-6, 0, 8), pen + new Vector3(6, 0, 8), solid: true);
        Props.Fence(t, pen + new Vector3(-6, 0, -4), pen + new Vector3(-6, 0, 8), solid: true);
    }

    /// <summary>The cow to rescue: knocked over by anything of the player's that runs into her (which fails the
    /// level), loaded onto the trolley once the tractor stops beside her.</summary>
    private static AnimalHit StrayCow(Transform t)
    {
        var cow = Props.Animal(t, "StrayCow", LevelTemplates.StrayCowAt, 200, new Color(0.55f, 0.35f, 0.2f));
        Props.TriggerBox(cow, new Vector3(1.4f, 1.8f, 2.6f), new Vector3(0, 0.9f, 0.2f));
        var body = cow.AddComponent<Rigidbody>();
        body.mass = 600f;
        var animator = cow.AddComponent<Animator>();
        animator.runtimeAnimatorController = CowAnimator();
        var hit = cow.AddComponent<AnimalHit>();
        hit.animator = animator;
        return hit;
    }

    /// <summary>
    /// Adds the two states and a pose but no transition between them, so Death has to be started by
    /// whoever holds the animator. The pose is tied to its state by the name "Death": rename both
    /// together.
    /// </summary>
    private static AnimatorController CowAnimator()
    {
        var c = new AnimatorController { name = "Cow" };
        c.BaseLayer.AddState("Idle", 1f, loop: true);
        c.BaseLayer.AddState("Death", 0.8f);
        // While in Death the part named "Body" is lowered by 0.4 and turned 80 about Z, so the cow
        // lies on her side.
        c.AddPose(new PoseChannel { target = "Body", kind = PoseKind.StatePose, state = "Death", offset = new Vector3(0, -0.4f, 0), axis = Vector3.UnitZ, amount = 80f });
        return c;
    }

    private static void Stall(Transform t, Vector3 at)
    {
        Props.Box("StallCounter", t, at + new Vector3(0, 0.6f, 0), new Vector3(2, 1.2f, 4), Palette.Wood, solid: true);
        Props.Box("StallRoof", t, at + new Vector3(0, 2.6f, 0), new Vector3(2.6f, 0.15f, 4.6f), new Color(0.95f, 0.3f, 0.3f));
        foreach (float z in new[] { -2f, 2f })
            Props.Box("StallPole", t, at + new Vector3(0.9f, 1.3f, z), new Vector3(0.12f, 2.6f, 0.12f), Palette.Trim);
    }

    /// <summary>
    /// The level's traffic: switched on when the level starts, and shown only while the player is out beyond the
    /// farm (a volume over the land north of the yard, entered and left as often as the player likes).
    /// </summary>
    private static void BuildTraffic(LevelFlow flow, Transform t, levelHandler handler)
    {
        handler.onStart.AddPersistent(flow.StartTraffic);
        var outside = new GameObject("TrafficArea");
        outside.transform.SetParent(t, false);
        outside.transform.localPosition = new Vector3(0, 2, 120);
        // Centred on (0, 2, 120), the box covers x -200 to 200 and z 40 to 200; the yard south of
        // z 40 is outside it.
        Props.TriggerBox(outside, new Vector3(400, 6, 160));
        var relay = outside.AddComponent<TrafficEnableTrigger>();
        // The manager is looked up when the trigger fires, not while the level is built; if there
        // is none, nothing happens.
        relay.onTriggerEnter.AddPersistent(() => GameManager.instance?.EnableDisableAllTraffic(true));
        relay.onTriggerExit.AddPersistent(() => GameManager.instance?.EnableDisableAllTraffic(false));
    }

    /// <summary>The pond: anything of the player's that ends up in it fails the level.</summary>
    private static void BuildPond(Transform t)
    {
        var pond = new GameObject("PondTrigger");
        pond.transform.SetParent(t, false);
        pond.transform.localPosition = new Vector3(28, 1, -14);
        // Covers x 22.5 to 33.5 and z -17.5 to -10.5. The place is fixed and must be moved
        // together with the pond it stands for.
        Props.TriggerBox(pond, new Vector3(11, 3, 7));
        var trig = pond.AddComponent<TriggerScript>();
        trig.onTriggerEnter.AddPersistent(() => GameManager.instance?.GameFail());
    }

    /// <summary>
    /// Builds the fly-over as an inactive object: activating it starts the director. Three camera
    /// keys lead from above the goal, over the yard, to just behind the farmer, and a signal then
    /// hands over to flow.Intro.
    /// </summary>
    private static GameObject BuildCutscene(Transform t, LevelTemplate template, Vector3 farmerStart, LevelFlow flow)
    {
        var cut = new GameObject("StartCutscene");
        cut.transform.SetParent(t, false);
        cut.SetActive(false);
        var cam = Cutscene.Camera(cut);
        // The flight opens on the last Win step, or on the gate if the level has none. A goal at
        // (0, 0, 100) gives a first camera place of (-30, 30, 70).
        var goal = template.stages.LastOrDefault(s => s.kind == StageKind.Win)?.at ?? LevelTemplates.Gate;
        var timeline = new TimelineAsset { name = "StartCutscene" };
        var path = timeline.AddTransformPathTrack(cam.transform);
        path.AddKey(0, goal + new Vector3(-30, 30, -30), Look(goal + new Vector3(-30, 30, -30), goal));
        path.AddKey(Cutscene.Flight / 2, new Vector3(-40, 22, -20), Look(new Vector3(-40, 22, -20), new Vector3(-18, 2, 8)));
        // The offset is in world axes and does not turn with the farmer's yaw.
        var near = farmerStart + new Vector3(-3, 3, -6);
        path.AddKey(Cutscene.Flight, near, Look(near, farmerStart + new Vector3(0, 1.5f, 4)));
        var signals = timeline.AddSignalTrack();
        signals.AddSignal(Cutscene.End, () =>
        {
            // Hides the cutscene, its camera and its skip button before play begins, so they are
            // gone when flow.Intro runs.
            cut.SetActive(false);
            flow.Intro();
        });
        var director = cut.AddComponent<PlayableDirector>();
        director.playableAsset = timeline;
        director.playOnAwake = true;
        Cutscene.SkipButton(Cutscene.Canvas(cut.transform), director, cut);
        return cut;
    }

    private static Quaternion Look(Vector3 from, Vector3 to) => Cutscene.Look(from, to);
}
