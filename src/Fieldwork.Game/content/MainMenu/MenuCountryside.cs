/// <summary>The farmyard behind the main menu: sky, fields, a barn with a silo, a tractor, hay bales, trees and a fence.</summary>
public static class MenuCountryside
{


    /// <summary>
    /// The camera sits at z = -15 and looks towards +z, slightly down, so a larger z is further
    /// from the viewer. The barn, the tractor and the trees are placed behind the fence line at z =
    /// -2.5.
    /// </summary>
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Palette.Sky;
        camera.fieldOfView = 48f;
        cam.transform.position = new Vector3(0f, 4.2f, -15f);
        cam.transform.LookAt(new Vector3(0f, 2.2f, 4f));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.86f);
        light.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(48f, -35f, 0f);
        RenderSettings.ambientLight = new Color(0.52f, 0.56f, 0.62f);
        // the haze's look; whether there is haze at all is the player's fog option, applied by the scene's loader
        RenderSettings.fogColor = Palette.Sky;
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 140f;

        // Names matter under this root: MenuScene looks up "Farmyard/Tractor" when it lists what
        // has to give way to the garage view, so renaming the root or the tractor group breaks
        // that lookup.
        var root = new GameObject("Farmyard").transform;
        Part(PrimitiveType.Plane, "Ground", root, new Vector3(0, 0, 20), new Vector3(30, 1, 30), Palette.Grass);

        // a ploughed field with a strip of ripe crop on the right
        for (int i = 0; i < 9; i++)
        {
            // Furrows stand 1.4 apart, from x = 9 to 20.2. Each crop strip is half a step to the
            // right of its furrow: the first furrow covers 8.65 to 9.35, its crop 9.425 to 9.975,
            // and the next furrow starts at 10.05, so the strips alternate without touching.
            float x = 9f + i * 1.4f;
            Part(PrimitiveType.Cube, "Furrow", root, new Vector3(x, 0.08f, 14f), new Vector3(0.7f, 0.16f, 22f), Palette.Soil);
            Part(PrimitiveType.Cube, "Crop", root, new Vector3(x + 0.7f, 0.25f, 14f), new Vector3(0.55f, 0.5f, 22f), Palette.Straw);
        }

        Barn(root, new Vector3(-8.5f, 0, 9f));
        Tractor(root, new Vector3(2.6f, 0, 10f), 225f);

        Bale(root, new Vector3(-3.2f, 0, 3.2f), 10f);
        Bale(root, new Vector3(-1.6f, 0, 4.4f), -20f);
        // This bale lies on the other two: x and z are the midpoint of theirs, and 1.2 is one
        // bale's diameter.
        Bale(root, new Vector3(-2.4f, 1.2f, 3.8f), 0f);

        foreach (var (x, z, s) in new[] { (-16f, 18f, 1.3f), (-12f, 24f, 1.1f), (1f, 26f, 1.4f), (7f, 30f, 1.2f), (19f, 27f, 1.5f), (-22f, 12f, 1.2f) })
            Tree(root, new Vector3(x, 0, z), s);

        for (int i = 0; i < 14; i++)
        {
            // The posts run from x = -14 to 12 in steps of 2. The two rails are centred on -1 and
            // 26 long to cover just that span, so a change in the count or the spacing needs new
            // rails too.
            float x = -14f + i * 2f;
            Part(PrimitiveType.Cube, "FencePost", root, new Vector3(x, 0.55f, -2.5f), new Vector3(0.18f, 1.1f, 0.18f), Palette.Fence);
        }
        Part(PrimitiveType.Cube, "FenceRail", root, new Vector3(-1f, 0.8f, -2.5f), new Vector3(26f, 0.12f, 0.08f), Palette.Fence);
        Part(PrimitiveType.Cube, "FenceRail", root, new Vector3(-1f, 0.45f, -2.5f), new Vector3(26f, 0.12f, 0.08f), Palette.Fence);
    }

    private static void Barn(Transform root, Vector3 at)
    {
        var barn = Group("Barn", root, at, 18f);
        Part(PrimitiveType.Cube, "Walls", barn, new Vector3(0, 2f, 0), new Vector3(6f, 4f, 7f), Palette.BarnRed);
        var roof = Part(PrimitiveType.Cube, "Roof", barn, new Vector3(0, 4f, 0), new Vector3(4.4f, 4.4f, 7.4f), Palette.RoofRed);
        // The 45 degree turn stands the square section on its corner. Its diagonal is 4.4 × √2,
        // about 6.2, a little more than the 6 of the walls, and the ridge ends up near 4 + 3.1 =
        // 7.1.
        roof.transform.localRotation = Quaternion.Euler(0, 0, 45f);
        Part(PrimitiveType.Cube, "Door", barn, new Vector3(0, 1.4f, -3.52f), new Vector3(2.4f, 2.8f, 0.05f), Palette.Trim);
        Part(PrimitiveType.Cube, "DoorInner", barn, new Vector3(0, 1.3f, -3.56f), new Vector3(2.0f, 2.5f, 0.05f), new Color(0.56f, 0.12f, 0.10f));
        Part(PrimitiveType.Cube, "Loft", barn, new Vector3(0, 3.7f, -3.52f), new Vector3(1.0f, 0.9f, 0.05f), Palette.Trim);
        // A cylinder is two units high at scale 1, so a y scale of 3.5 around y = 3.5 reaches from
        // the ground to 7, where the dome is centred.
        Part(PrimitiveType.Cylinder, "Silo", barn, new Vector3(4.6f, 3.5f, 1f), new Vector3(2.6f, 3.5f, 2.6f), Palette.Metal);
        Part(PrimitiveType.Sphere, "SiloDome", barn, new Vector3(4.6f, 7f, 1f), new Vector3(2.6f, 2.0f, 2.6f), new Color(0.58f, 0.22f, 0.18f));
    }

    private static void Tractor(Transform root, Vector3 at, float yaw)
    {
        var t = Group("Tractor", root, at, yaw);
        // The scale on the group enlarges the positions and sizes of the parts alike, so the
        // numbers below are in units before the factor of 1.5.
        t.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        Part(PrimitiveType.Cube, "Chassis", t, new Vector3(0, 1.05f, 0.3f), new Vector3(1.3f, 0.8f, 3.0f), Palette.TractorGreen);
        Part(PrimitiveType.Cube, "Hood", t, new Vector3(0, 1.55f, 1.0f), new Vector3(1.1f, 0.5f, 1.6f), Palette.TractorGreen);
        Part(PrimitiveType.Cube, "Grille", t, new Vector3(0, 1.25f, 1.82f), new Vector3(1.0f, 0.7f, 0.05f), new Color(0.2f, 0.2f, 0.2f));
        Part(PrimitiveType.Cube, "Cab", t, new Vector3(0, 2.35f, -0.6f), new Vector3(1.5f, 1.5f, 1.4f), new Color(0.70f, 0.86f, 0.92f));
        Part(PrimitiveType.Cube, "CabRoof", t, new Vector3(0, 3.15f, -0.6f), new Vector3(1.7f, 0.12f, 1.6f), Palette.TractorGreen);
        Part(PrimitiveType.Cylinder, "Exhaust", t, new Vector3(0.4f, 2.3f, 1.3f), new Vector3(0.12f, 0.5f, 0.12f), new Color(0.25f, 0.25f, 0.25f));
        foreach (float side in new[] { -1f, 1f })
        {
            Wheel(t, new Vector3(side * 0.95f, 0.85f, -0.7f), 1.7f, 0.55f);
            Wheel(t, new Vector3(side * 0.8f, 0.5f, 1.3f), 1.0f, 0.4f);
        }
    }

    /// <summary>
    /// The centre's height must be half the diameter for the wheel to touch the ground, as with
    /// 0.85 for 1.7. The cylinder's axis is upright by default, so the turn about z lays it across
    /// the tractor, and its y scale is half the width.
    /// </summary>
    private static void Wheel(Transform parent, Vector3 at, float diameter, float width)
    {
        var tyre = Part(PrimitiveType.Cylinder, "Tyre", parent, at, new Vector3(diameter, width / 2f, diameter), Palette.Tyre);
        tyre.transform.localRotation = Quaternion.Euler(0, 0, 90f);
        // The hub is moved 0.02 outwards, on the side given by the sign of x, and is 0.01 thicker
        // per side. Its outer face thus stands 0.03 clear of the tyre instead of being buried in
        // it.
        var hub = Part(PrimitiveType.Cylinder, "Hub", parent, at + new Vector3(MathF.Sign(at.X) * 0.02f, 0, 0),
            new Vector3(diameter * 0.55f, width / 2f + 0.01f, diameter * 0.55f), Palette.TractorYellow);
        hub.transform.localRotation = Quaternion.Euler(0, 0, 90f);
    }

    /// <summary>
    /// The given point is where the bale touches its support. The centre is lifted by 0.6, half the
    /// 1.2 diameter, because the cylinder lies on its side.
    /// </summary>
    private static void Bale(Transform root, Vector3 at, float yaw)
    {
        var bale = Part(PrimitiveType.Cylinder, "HayBale", root, at + new Vector3(0, 0.6f, 0), new Vector3(1.2f, 0.7f, 1.2f), Palette.Hay);
        bale.transform.localRotation = Quaternion.Euler(0, yaw, 90f);
    }

    /// <summary>
    /// Heights and sizes grow with the factor, so the crown keeps meeting the trunk. At 1.5 the
    /// trunk ends at 3.6 and the lower crown reaches down to 4.8 - 2.1 = 2.7.
    /// </summary>
    private static void Tree(Transform root, Vector3 at, float size)
    {
        var tree = Group("Tree", root, at, 0f);
        Part(PrimitiveType.Cylinder, "Trunk", tree, new Vector3(0, 1.2f * size, 0), new Vector3(0.5f, 1.2f, 0.5f) * size, Palette.Bark);
        Part(PrimitiveType.Sphere, "Crown", tree, new Vector3(0, 3.2f * size, 0), new Vector3(3f, 2.8f, 3f) * size, Palette.Leaves);
        Part(PrimitiveType.Sphere, "Crown", tree, new Vector3(0.6f * size, 4.1f * size, 0.2f), new Vector3(2f, 1.8f, 2f) * size,
            new Color(0.27f, 0.60f, 0.24f));
    }

    private static Transform Group(string name, Transform parent, Vector3 at, float yaw)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = Quaternion.Euler(0, yaw, 0);
        return go.transform;
    }

    /// <summary>
    /// The parent is set without keeping the world pose, and position and scale are written
    /// afterwards as local values, so a part follows the turn and scale of its group.
    /// </summary>
    private static GameObject Part(PrimitiveType type, string name, Transform parent, Vector3 at, Vector3 scale, Color color)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = name;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.material.color = color;
        return go;
    }
}
