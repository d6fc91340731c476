/// <summary>Builders for the campaign's 3D objects: coloured primitives, the farm yard, the tractor and the farmer.</summary>
public static class Props
{
    /// <summary>A vehicle camera rig trailing <paramref name="car"/>, <paramref name="distance"/> behind and
    /// <paramref name="height"/> up at <paramref name="pitch"/> degrees, with the steering field-of-view aid.</summary>
    public static (GameObject rig, Camera camera) VehicleCameraRig(CarController car, float distance, float height, float pitch)
    {
        var rig = new GameObject("VehicleCamera");
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.SetParent(rig.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.backgroundColor = Palette.Sky;
        camGo.AddComponent<AudioListener>();
        var vc = rig.AddComponent<VehicleCamera>();
        vc.actualCamera = cam;
        vc.playerCar = car;
        vc.tpsDistance = distance;
        vc.tpsHeight = height;
        vc.tpsPitchAngle = pitch;
        rig.AddComponent<VehDynamicFOV>().targetVehCamera = vc;
        rig.transform.SetPositionAndRotation(car.transform.position + new Vector3(0, height, -distance), Quaternion.Euler(pitch, 0, 0));
        return (rig, cam);
    }

    /// <summary>The farm's daylight: soft ambient light, a sun from the south-west and the look of the haze from
    /// <paramref name="fogStart"/> to <paramref name="fogEnd"/> metres. Whether the haze is drawn is the player's
    /// fog option, applied by the scene's graphics-settings loader.</summary>
    public static Light Daylight(float fogStart, float fogEnd)
    {
        RenderSettings.ambientLight = new Color(0.55f, 0.58f, 0.62f);
        RenderSettings.fogColor = new Color(0.74f, 0.85f, 0.93f);
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        light.color = new Color(1f, 0.97f, 0.90f);
        return light;
    }


    /// <summary>A primitive shape without a collider.</summary>
    public static GameObject Shape(PrimitiveType type, string name, Transform? parent, Vector3 localPos, Vector3 scale, Color color,
        Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().mesh = Mesh.Primitive(type);
        go.AddComponent<MeshRenderer>().material = new Material(color, name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        go.transform.localScale = scale;
        if (rotation.HasValue) go.transform.localRotation = rotation.Value;
        return go;
    }

    public static GameObject Box(string name, Transform? parent, Vector3 localPos, Vector3 size, Color color, bool solid = false,
        Quaternion? rotation = null)
    {
        var go = Shape(PrimitiveType.Cube, name, parent, localPos, size, color, rotation);
        if (solid) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>An invisible trigger box (for zones whose look is drawn by other shapes).</summary>
    public static BoxCollider TriggerBox(GameObject go, Vector3 size, Vector3 center = default)
    {
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = center;
        return box;
    }

    /// <summary>The layer of colliders that only the follow cameras see: nothing collides with it.</summary>
    public const int CameraOnlyLayer = 12;

    /// <summary>
    /// Makes <paramref name="go"/> (a tree crown, an awning) something the follow cameras keep out of without it
    /// stopping anything that drives under it: a sphere collider of <paramref name="radius"/> (in the object's
    /// units) on <see cref="CameraOnlyLayer"/>, which collides with nothing.
    /// </summary>
    public static SphereCollider CameraBlocker(GameObject go, float radius)
    {
        for (int layer = 0; layer < 32; layer++) Physics.IgnoreLayerCollision(CameraOnlyLayer, layer);
        go.layer = CameraOnlyLayer;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        return c;
    }

    // ---- the farm ----

    /// <summary>The fields, yard, barn, silo, fences, trees, road and pond around the origin.</summary>
    public static GameObject Farm()
    {
        var root = new GameObject("Farm");
        var t = root.transform;

        var ground = Box("Ground", t, new Vector3(0, -0.5f, 0), new Vector3(600, 1, 600), Palette.Grass);
        ground.AddComponent<BoxCollider>();

        // crop fields in strips, east and west of the yard
        for (int i = 0; i < 8; i++)
        {
            Box("FieldStripE" + i, t, new Vector3(45 + i * 4f, 0.02f, 40), new Vector3(2.6f, 0.05f, 60), i % 2 == 0 ? Palette.Soil : Palette.GrassDark);
            Box("FieldStripW" + i, t, new Vector3(-45 - i * 4f, 0.02f, 30), new Vector3(2.6f, 0.05f, 50), i % 2 == 0 ? Palette.GrassDark : Palette.Soil);
        }

        // the farm road north-south and a yard
        Box("Road", t, new Vector3(0, 0.01f, 40), new Vector3(7, 0.04f, 180), Palette.Road);
        Box("Yard", t, new Vector3(-14, 0.015f, 6), new Vector3(26, 0.04f, 24), new Color(0.70f, 0.62f, 0.48f));

        Barn(t, new Vector3(-20, 0, 10));
        Shape(PrimitiveType.Cylinder, "Silo", t, new Vector3(-31, 5, 16), new Vector3(5, 5, 5), new Color(0.82f, 0.82f, 0.80f));
        Shape(PrimitiveType.Sphere, "SiloCap", t, new Vector3(-31, 10, 16), new Vector3(5, 3, 5), Palette.Roof);
        Box("Shed", t, new Vector3(-8, 1.5f, 16), new Vector3(8, 3, 5), Palette.Wood, solid: true);
        Box("ShedRoof", t, new Vector3(-8, 3.2f, 16), new Vector3(9, 0.3f, 6), Palette.Roof);

        // fence around the yard, open to the road
        Fence(t, new Vector3(-28, 0, -6), new Vector3(-28, 0, 22), solid: true);
        Fence(t, new Vector3(-28, 0, -6), new Vector3(-4, 0, -6), solid: true);
        Fence(t, new Vector3(-28, 0, 22), new Vector3(-4, 0, 22), solid: true);

        // trees along the road
        for (int i = 0; i < 10; i++)
        {
            Tree(t, new Vector3(9, 0, -20 + i * 16), 0.9f + (i % 3) * 0.15f);
            Tree(t, new Vector3(-70 + (i % 2) * 6, 0, -30 + i * 14), 1.1f);
        }

        // the pond: driving into it fails a level (its trigger is added by the levels)
        Shape(PrimitiveType.Cylinder, "Pond", t, new Vector3(28, 0.01f, -14), new Vector3(14, 0.03f, 10), Palette.Water);

        // a distant hill line
        for (int i = 0; i < 7; i++)
            Shape(PrimitiveType.Sphere, "Hill" + i, t, new Vector3(-240 + i * 80, -8, 260), new Vector3(120, 50, 60), new Color(0.45f, 0.62f, 0.32f));
        return root;
    }

    public static void Barn(Transform parent, Vector3 at)
    {
        var barn = new GameObject("Barn");
        barn.transform.SetParent(parent, false);
        barn.transform.localPosition = at;
        var b = barn.transform;
        Box("Walls", b, new Vector3(0, 3, 0), new Vector3(10, 6, 12), Palette.BarnRed, solid: true);
        Box("RoofL", b, new Vector3(-2.6f, 7.1f, 0), new Vector3(6.4f, 0.4f, 12.6f), Palette.Roof, rotation: Quaternion.Euler(0, 0, 38));
        Box("RoofR", b, new Vector3(2.6f, 7.1f, 0), new Vector3(6.4f, 0.4f, 12.6f), Palette.Roof, rotation: Quaternion.Euler(0, 0, -38));
        Box("Gable", b, new Vector3(0, 6.9f, -6.05f), new Vector3(5, 2.2f, 0.1f), Palette.BarnRed);
        Box("Door", b, new Vector3(0, 2, -6.05f), new Vector3(4, 4, 0.12f), Palette.Trim);
        Box("DoorInner", b, new Vector3(0, 1.9f, -6.1f), new Vector3(3.4f, 3.6f, 0.12f), new Color(0.50f, 0.12f, 0.09f));
        Box("Loft", b, new Vector3(0, 5.2f, -6.1f), new Vector3(1.4f, 1.1f, 0.12f), Palette.Trim);
    }

    /// <summary>A post-and-rail fence from <paramref name="from"/> to <paramref name="to"/>; a
    /// <paramref name="solid"/> one has a wall along it that walkers and vehicles bump into.</summary>
    public static void Fence(Transform parent, Vector3 from, Vector3 to, bool solid = false)
    {
        var d = to - from;
        float len = d.Length();
        int posts = Math.Max(2, (int)(len / 2.5f) + 1);
        var yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        for (int i = 0; i < posts; i++)
            Box("Post", parent, from + d * (i / (float)(posts - 1)) + new Vector3(0, 0.6f, 0), new Vector3(0.2f, 1.2f, 0.2f), Palette.Wood);
        var mid = (from + to) * 0.5f;
        foreach (float h in new[] { 0.45f, 0.95f })
            Box("Rail", parent, mid + new Vector3(0, h, 0), new Vector3(0.1f, 0.12f, len), Palette.Trim, rotation: Quaternion.Euler(0, yaw, 0));
        if (!solid) return;
        var wall = new GameObject("FenceWall");
        wall.transform.SetParent(parent, false);
        wall.transform.SetLocalPositionAndRotation(mid + new Vector3(0, 0.75f, 0), Quaternion.Euler(0, yaw, 0));
        wall.AddComponent<BoxCollider>().size = new Vector3(0.3f, 1.5f, len + 0.3f);
    }

    /// <summary>The land around a play area out to the horizon: a meadow a little under ground level, a ring of
    /// <paramref name="trees"/> trees from 6 to 36 m outside the area's <paramref name="half"/> extents around
    /// <paramref name="centre"/>, and low hills far off. A non-zero <paramref name="bare"/> leaves that half-size
    /// square round the centre without meadow, for a terrain lying there: the two surfaces 2 cm apart flicker
    /// through each other at a distance.</summary>
    public static void Countryside(Transform parent, Vector3 centre, Vector2 half, int trees, int seed, Vector2 bare = default)
    {
        const float reach = 450f;
        if (bare == Vector2.Zero)
            Box("Meadow", parent, new Vector3(centre.X, -0.52f, centre.Z), new Vector3(reach * 2f, 1f, reach * 2f), Palette.Grass, solid: true);
        else
        {
            // four strips round the bare square: north and south the whole width, east and west between them
            float strip = reach - bare.Y, side = reach - bare.X;
            foreach (float sz in new[] { 1f, -1f })
                Box("Meadow", parent, new Vector3(centre.X, -0.52f, centre.Z + sz * (bare.Y + strip / 2f)), new Vector3(reach * 2f, 1f, strip), Palette.Grass, solid: true);
            foreach (float sx in new[] { 1f, -1f })
                Box("Meadow", parent, new Vector3(centre.X + sx * (bare.X + side / 2f), -0.52f, centre.Z), new Vector3(side, 1f, bare.Y * 2f), Palette.Grass, solid: true);
        }
        var rng = new System.Random(seed);
        for (int i = 0; i < trees; i++)
        {
            float a = i * MathF.Tau / trees + (float)rng.NextDouble() * 0.05f;
            float rx = half.X + 6f + (float)rng.NextDouble() * 30f, rz = half.Y + 6f + (float)rng.NextDouble() * 30f;
            Tree(parent, centre + new Vector3(MathF.Cos(a) * rx, 0f, MathF.Sin(a) * rz), 0.8f + (float)rng.NextDouble() * 0.7f);
        }
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9f + 0.3f;
            Shape(PrimitiveType.Sphere, "Hill", parent, centre + new Vector3(MathF.Cos(a) * 190f, -8f, MathF.Sin(a) * 190f),
                new Vector3(120f, 34f, 90f), i % 2 == 0 ? Palette.GrassDark : Palette.Grass);
        }
    }

    /// <summary>A tree: a trunk that stops what runs into it and a crown, which the follow cameras keep out of.</summary>
    public static void Tree(Transform parent, Vector3 at, float scale)
    {
        Shape(PrimitiveType.Cylinder, "Trunk", parent, at + new Vector3(0, 1.5f * scale, 0), new Vector3(0.5f, 1.5f, 0.5f) * scale, Palette.Wood)
            .AddComponent<BoxCollider>();
        var crown = Shape(PrimitiveType.Sphere, "Crown", parent, at + new Vector3(0, 4f * scale, 0), new Vector3(3.4f, 3.8f, 3.4f) * scale,
            new Color(0.20f, 0.48f, 0.18f));
        CameraBlocker(crown, 0.5f);
    }

    // ---- vehicles and people ----

    /// <summary>A tractor on four wheel colliders: big rear wheels, a bonnet, a cab and an exhaust. Tagged "Player"
    /// so the level's zones see it.</summary>
    public static CarController Tractor(string name, Transform? parent, Vector3 position, float yaw, Color body)
    {
        var go = new GameObject(name) { tag = "Player" };
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(0, yaw, 0));
        var t = go.transform;
        var collider = go.AddComponent<BoxCollider>();
        collider.size = new Vector3(1.8f, 1.2f, 3.8f);
        collider.center = new Vector3(0, 0.3f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1800f;
        rb.centerOfMass = new Vector3(0, -0.4f, 0.1f);
        rb.isKinematic = true;

        Box("Chassis", t, new Vector3(0, 0.1f, 0), new Vector3(1.1f, 0.5f, 3.6f), Palette.Tyre);
        Box("Bonnet", t, new Vector3(0, 0.65f, 0.9f), new Vector3(1.2f, 0.9f, 1.9f), body);
        Box("Grille", t, new Vector3(0, 0.6f, 1.86f), new Vector3(1.0f, 0.7f, 0.05f), new Color(0.2f, 0.2f, 0.2f));
        Box("CabBase", t, new Vector3(0, 0.75f, -0.8f), new Vector3(1.7f, 0.9f, 1.5f), body);
        Box("CabGlass", t, new Vector3(0, 1.75f, -0.8f), new Vector3(1.5f, 1.1f, 1.3f), new Color(0.65f, 0.85f, 0.95f));
        Box("CabRoof", t, new Vector3(0, 2.36f, -0.8f), new Vector3(1.8f, 0.12f, 1.6f), Palette.TractorYellow);
        Shape(PrimitiveType.Cylinder, "Exhaust", t, new Vector3(0.35f, 1.6f, 1.5f), new Vector3(0.12f, 0.55f, 0.12f), new Color(0.25f, 0.25f, 0.25f));
        Box("Hitch", t, new Vector3(0, 0.2f, -2.0f), new Vector3(0.3f, 0.2f, 0.4f), new Color(0.3f, 0.3f, 0.3f));

        var car = go.AddComponent<CarController>();
        car.rigid = rb;
        car.maxspeed = 35f;
        car.engineTorque = 3600f;
        car.steerAngle = 32f;
        car.enabled = false;
        CarWheel Wheel(string wname, float x, float z, float radius, float steer)
        {
            var w = new GameObject(wname);
            w.transform.SetParent(t, false);
            w.transform.localPosition = new Vector3(x, 0f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = radius;
            wc.suspensionDistance = 0.25f;
            var model = new GameObject(wname + "Model");
            model.transform.SetParent(w.transform, false);
            Shape(PrimitiveType.Cylinder, "Tyre", model.transform, Vector3.Zero, new Vector3(radius * 2, 0.25f, radius * 2), Palette.Tyre,
                Quaternion.Euler(0, 0, 90));
            Shape(PrimitiveType.Cylinder, "Rim", model.transform, Vector3.Zero, new Vector3(radius * 1.1f, 0.26f, radius * 1.1f), Palette.TractorYellow,
                Quaternion.Euler(0, 0, 90));
            var cw = w.AddComponent<CarWheel>();
            cw.wheelCollider = wc;
            cw.wheelModel = model.transform;
            cw.steeringMultiplier = steer;
            cw.car = car;
            return cw;
        }
        car.frontLeftWheel = Wheel("FL", -0.85f, 1.3f, 0.42f, 1f);
        car.frontRightWheel = Wheel("FR", 0.85f, 1.3f, 0.42f, 1f);
        car.rearLeftWheel = Wheel("RL", -0.95f, -1.1f, 0.7f, 0f);
        car.rearRightWheel = Wheel("RR", 0.95f, -1.1f, 0.7f, 0f);
        partcleSystem.AddWheelDust(car, new Color(0.62f, 0.52f, 0.38f, 0.55f));
        return car;
    }

    /// <summary>A trolley for the tractor to pull, with four hidden loads shown as they are collected.</summary>
    public static GameObject Trolley(string name, Transform parent, Vector3 position, float yaw)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(0, yaw, 0));
        var t = go.transform;
        Box("Bed", t, new Vector3(0, 0.9f, 0), new Vector3(2.0f, 0.2f, 3.2f), Palette.Wood);
        Box("SideL", t, new Vector3(-1.0f, 1.2f, 0), new Vector3(0.08f, 0.5f, 3.2f), Palette.BarnRed);
        Box("SideR", t, new Vector3(1.0f, 1.2f, 0), new Vector3(0.08f, 0.5f, 3.2f), Palette.BarnRed);
        Box("Front", t, new Vector3(0, 1.2f, 1.6f), new Vector3(2.0f, 0.5f, 0.08f), Palette.BarnRed);
        Box("Drawbar", t, new Vector3(0, 0.6f, 2.3f), new Vector3(0.15f, 0.12f, 1.4f), new Color(0.3f, 0.3f, 0.3f));
        foreach (float x in new[] { -1.05f, 1.05f })
            Shape(PrimitiveType.Cylinder, "Wheel", t, new Vector3(x, 0.45f, -0.3f), new Vector3(0.9f, 0.2f, 0.9f), Palette.Tyre, Quaternion.Euler(0, 0, 90));
        var items = go.AddComponent<TrollyItems>();
        for (int i = 0; i < 4; i++)
        {
            var bale = Shape(PrimitiveType.Cylinder, "Load" + i, t, new Vector3(i % 2 == 0 ? -0.45f : 0.45f, 1.45f, i < 2 ? 0.7f : -0.7f),
                new Vector3(0.8f, 0.45f, 0.8f), Palette.TractorYellow, Quaternion.Euler(0, 0, 90));
            bale.SetActive(false);
            items.salage.Add(bale);
        }
        return go;
    }

    /// <summary>The farmer: a capsule body with a head and a hat, walked by the third-person controller. Tagged "Player".</summary>
    public static GameObject Farmer(string name, Transform parent, Vector3 position, float yaw, Color shirt, TouchStick? stick)
    {
        var go = new GameObject(name) { tag = "Player" };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(0, yaw, 0));
        var t = go.transform;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = 1.8f;
        capsule.radius = 0.35f;
        capsule.center = new Vector3(0, 0.9f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 75f;
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        Shape(PrimitiveType.Capsule, "Body", t, new Vector3(0, 0.9f, 0), new Vector3(0.6f, 0.65f, 0.6f), shirt);
        Shape(PrimitiveType.Sphere, "Head", t, new Vector3(0, 1.7f, 0), new Vector3(0.38f, 0.38f, 0.38f), new Color(0.93f, 0.76f, 0.62f));
        Shape(PrimitiveType.Cylinder, "Hat", t, new Vector3(0, 1.92f, 0), new Vector3(0.6f, 0.04f, 0.6f), new Color(0.85f, 0.72f, 0.35f));
        Shape(PrimitiveType.Cylinder, "HatTop", t, new Vector3(0, 2.0f, 0), new Vector3(0.32f, 0.1f, 0.32f), new Color(0.85f, 0.72f, 0.35f));
        var input = go.AddComponent<ThirdPersonInput>();
        input.stick = stick;
        var walker = go.AddComponent<ThirdPersonController>();
        walker.input = input;
        walker.body = rb;
        return go;
    }

    /// <summary>An unloading zone: a trigger volume of 8 × 4 × 8 m tagged <paramref name="tag"/> around
    /// <paramref name="at"/>, with a ring on the ground glowing at <paramref name="glow"/> of its colour and, with
    /// <paramref name="label"/>, its name floating over it turned to <paramref name="faceCamera"/> (the main
    /// camera when none is given).</summary>
    public static GameObject UnloadZone(string name, Vector3 at, string tag, Color color, float glow, string? label = null,
        Camera? faceCamera = null)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        TriggerBox(go, new Vector3(8f, 4f, 8f));
        var ring = Shape(PrimitiveType.Cylinder, "Ring", go.transform, new Vector3(0f, -0.45f, 0f), new Vector3(6f, 0.04f, 6f), color);
        ring.GetComponent<MeshRenderer>()!.material.emissionColor = color * glow;
        if (label != null) WorldLabel(go.transform, "Label", new Vector3(0f, 3.2f, 0f), label, color, faceCamera);
        return go;
    }

    /// <summary>
    /// A name floating in the world ("…Label"): a small board with bold text on a world-space canvas, about
    /// 3.6 × 1 m, turned every frame to face <paramref name="faceCamera"/> when one is given, else the main camera.
    /// </summary>
    public static GameObject WorldLabel(Transform parent, string name, Vector3 localPos, string text, Color color, Camera? faceCamera = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent, false);
        rect.localPosition = localPos;
        rect.localScale = new Vector3(0.012f, 0.012f, 0.012f);
        rect.sizeDelta = new Vector2(300, 84);
        go.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        Ui.Image(Ui.Stretch("Board", rect), new Color(0.06f, 0.10f, 0.05f, 0.78f), SpriteShape.Rounded, 0.5f);
        Ui.Label(Ui.Stretch("Text", rect), text, 48, Color.Lerp(color, Palette.Cream, 0.45f), TextAnchor.MiddleCenter, FontStyle.Bold);
        if (faceCamera != null) go.AddComponent<CamraFacing>().m_Camera = faceCamera;
        else go.AddComponent<BillboardUI>();
        return go;
    }

    /// <summary>A camera view point at <paramref name="at"/> looking at <paramref name="lookAt"/>.</summary>
    public static Transform ViewPoint(string name, Vector3 at, Vector3 lookAt)
    {
        var v = new GameObject(name).transform;
        v.position = at;
        v.rotation = Quaternion.LookRotation(Vector3.Normalize(lookAt - at), Vector3.up);
        return v;
    }

    /// <summary>A glowing ring on the ground that marks where to go, with <paramref name="label"/> (when given)
    /// floating over its beam towards the camera.</summary>
    public static GameObject ZoneMarker(Transform parent, string name, Vector3 at, float size, Color color, string? label = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var ring = Shape(PrimitiveType.Cylinder, "Ring", go.transform, new Vector3(0, 0.05f, 0), new Vector3(size, 0.04f, size), color);
        ring.GetComponent<MeshRenderer>()!.material.emissionColor = color * 0.6f;
        var beam = Shape(PrimitiveType.Cylinder, "Beam", go.transform, new Vector3(0, 3f, 0), new Vector3(0.25f, 3f, 0.25f), color);
        beam.GetComponent<MeshRenderer>()!.material.emissionColor = color * 0.8f;
        Shape(PrimitiveType.Sphere, "Top", go.transform, new Vector3(0, 6.3f, 0), new Vector3(0.9f, 0.9f, 0.9f), color);
        if (label != null) WorldLabel(go.transform, "Label", new Vector3(0, 7.5f, 0), label, color);
        return go;
    }

    /// <summary>A cow: body, head and legs.</summary>
    public static GameObject Animal(Transform parent, string name, Vector3 at, float yaw, Color coat)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetLocalPositionAndRotation(at, Quaternion.Euler(0, yaw, 0));
        var t = go.transform;
        Box("Body", t, new Vector3(0, 1.0f, 0), new Vector3(0.9f, 0.8f, 1.8f), coat);
        Box("Patch", t, new Vector3(0.2f, 1.15f, 0.2f), new Vector3(0.92f, 0.4f, 0.6f), new Color(0.15f, 0.12f, 0.1f));
        Box("Head", t, new Vector3(0, 1.35f, 1.1f), new Vector3(0.5f, 0.5f, 0.6f), coat);
        foreach (var (x, z) in new[] { (-0.3f, 0.65f), (0.3f, 0.65f), (-0.3f, -0.65f), (0.3f, -0.65f) })
            Box("Leg", t, new Vector3(x, 0.3f, z), new Vector3(0.18f, 0.6f, 0.18f), coat);
        return go;
    }
}
