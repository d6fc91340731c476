/// <summary>
/// The sheep event's yard around the pasture: solid fences (the pasture's, the yard's boundary and the pens'),
/// the ranch path, the ranch and next-ranch pens with their gates, the wool machine, the lamb paddock and pen,
/// and the countryside beyond the boundary out to the horizon.
/// </summary>
public static class SheepYard
{
    /// <summary>The yard's boundary fence: world x and z ranges (the pasture's west and north fences are part of it).</summary>
    public static readonly (float x0, float x1, float z0, float z1) Boundary = (-23f, 36f, -25f, 13f);

    /// <summary>Where the pasture's south fence ends: the pasture is open to the yard east of it.</summary>
    public const float PastureEdgeX = 3f, PastureSouthZ = -13f;

    /// <summary>Angles (degrees, counter-clockwise from +x seen from above) of the two pens' gates.</summary>
    public const float RanchGateAngle = 236f, NextRanchGateAngle = 117f;
    public const float PenRadius = 3.2f;

    /// <summary>The lamb pen: x and z ranges, open on its west side.</summary>
    public static readonly (float x0, float x1, float z0, float z1) LambPen = (28f, 36f, -10f, -5f);

    public static readonly Vector3 RanchGate = GatePoint(SheepScene.RanchCentre, RanchGateAngle, PenRadius + 0.6f);
    public static readonly Vector3 NextRanchGate = GatePoint(SheepScene.NextRanchCentre, NextRanchGateAngle, PenRadius + 0.6f);

    public static Vector3 GatePoint(Vector3 centre, float angleDeg, float radius)
    {
        float a = angleDeg * MathF.PI / 180f;
        return centre + new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
    }

    /// <summary>The fence lines the herded sheep may not cross: the boundary, the pasture's south fence and the
    /// line that keeps them out of the strip behind it, the pens' sections and the lamb pen's sides.</summary>
    public static List<(Vector2 a, Vector2 b)> SheepFences()
    {
        var (x0, x1, z0, z1) = Boundary;
        var (lx0, lx1, lz0, lz1) = LambPen;
        var fences = new List<(Vector2, Vector2)>
        {
            (new(x0, z0), new(x0, z1)), (new(x0, z1), new(x1, z1)), (new(x1, z1), new(x1, z0)), (new(x1, z0), new(x0, z0)),
            (new(x0, PastureSouthZ), new(PastureEdgeX, PastureSouthZ)),
            (new(PastureEdgeX, PastureSouthZ), new(PastureEdgeX, z0)),
            (new(lx0, lz1), new(lx1, lz1)), (new(lx0, lz0), new(lx1, lz0)),
        };
        foreach (var (centre, gate) in new[] { (SheepScene.RanchCentre, RanchGateAngle), (SheepScene.NextRanchCentre, NextRanchGateAngle) })
            foreach (var (a, b) in PenSections(centre, gate))
                fences.Add((new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)));
        return fences;
    }

    /// <summary>The fence sections of a round pen, without the two that face its gate.</summary>
    public static IEnumerable<(Vector3 a, Vector3 b)> PenSections(Vector3 centre, float gateAngle)
    {
        const int sections = 12;
        for (int i = 0; i < sections; i++)
        {
            float a0 = i * 360f / sections, a1 = (i + 1) * 360f / sections;
            if (MathF.Abs(Mathf.DeltaAngle((a0 + a1) / 2f, gateAngle)) < 360f / sections) continue;
            yield return (GatePoint(centre, a0, PenRadius), GatePoint(centre, a1, PenRadius));
        }
    }

    public static Transform Build(Transform env)
    {
        var (x0, x1, z0, z1) = Boundary;
        // the pasture's fences: west and north are the yard's boundary, the east side is open to the yard
        Wall(env, new Vector3(x0, 0, z0), new Vector3(x0, 0, z1));
        Wall(env, new Vector3(x0, 0, z1), new Vector3(x1, 0, z1));
        Wall(env, new Vector3(x1, 0, z1), new Vector3(x1, 0, z0));
        Wall(env, new Vector3(x1, 0, z0), new Vector3(x0, 0, z0));
        Wall(env, new Vector3(x0, 0, PastureSouthZ), new Vector3(PastureEdgeX, 0, PastureSouthZ));
        // the pasture's open side: a gate post with a sign pointing the way to the ranch
        Props.Box("GatePost", env, new Vector3(PastureEdgeX, 1.1f, PastureSouthZ), new Vector3(0.35f, 2.2f, 0.35f), Palette.Wood, solid: true);
        var sign = Props.Box("RanchSign", env, new Vector3(PastureEdgeX + 0.9f, 1.9f, PastureSouthZ), new Vector3(1.6f, 0.5f, 0.08f), Palette.Trim);
        Props.Box("SignArrow", sign.transform, new Vector3(0.1f, 0, -0.6f), new Vector3(0.6f, 0.4f, 0.4f), Palette.BarnRed);

        BuildPath(env);
        Pen(env, "RanchCircle", SheepScene.RanchCentre, RanchGateAngle);
        Pen(env, "NextRanchCircle", SheepScene.NextRanchCentre, NextRanchGateAngle);
        var machine = Machine(env);
        LambPenFence(env);
        Countryside(env);
        return machine;
    }

    private static void Wall(Transform parent, Vector3 from, Vector3 to) => Props.Fence(parent, from, to, solid: true);

    private static void BuildPath(Transform env)
    {
        var path = new[] { new Vector3(4f, 0f, 0f), new Vector3(10f, 0f, 4f), RanchGate };
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i]; var b = path[i + 1];
            float yaw = MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180f / MathF.PI;
            Props.Box("RanchPath", env, (a + b) / 2f + new Vector3(0, 0.03f, 0), new Vector3(2.2f, 0.04f, Vector3.Distance(a, b) + 2f), Palette.Road,
                rotation: Quaternion.Euler(0, yaw, 0));
        }
    }

    /// <summary>A round pen of fence sections, open at its gate.</summary>
    private static void Pen(Transform env, string name, Vector3 centre, float gateAngle)
    {
        var pen = new GameObject(name);
        pen.transform.SetParent(env, false);
        Props.Shape(PrimitiveType.Cylinder, "Floor", pen.transform, centre + new Vector3(0, 0.02f, 0), new Vector3(PenRadius * 2f, 0.02f, PenRadius * 2f),
            Palette.Soil);
        foreach (var (a, b) in PenSections(centre, gateAngle)) Wall(pen.transform, a, b);
    }

    /// <summary>The wool machine: a red housing with a hopper and a chute; the sheep go through its opening.</summary>
    private static Transform Machine(Transform env)
    {
        var machine = new GameObject("WoolMachine");
        machine.transform.SetParent(env, false);
        machine.transform.localPosition = SheepScene.MachineAt;
        var mt = machine.transform;
        Props.Box("Housing", mt, new Vector3(0, 1.1f, 0), new Vector3(2.2f, 2.2f, 2.6f), Palette.BarnRed);
        Props.Box("Hopper", mt, new Vector3(0, 2.5f, 0), new Vector3(1.4f, 0.6f, 1.4f), Palette.Roof);
        Props.Box("Chute", mt, new Vector3(1.4f, 0.8f, 0), new Vector3(0.8f, 0.3f, 1.2f), Palette.Trim);
        Props.Box("Opening", mt, new Vector3(0, 0.7f, 1.31f), new Vector3(1.2f, 1.2f, 0.04f), Palette.Tyre);
        // the walkers bump into the housing; it is not parented to the shaking machine
        var solid = new GameObject("MachineWall");
        solid.transform.SetParent(env, false);
        solid.transform.localPosition = SheepScene.MachineAt + new Vector3(0, 1.1f, 0);
        solid.AddComponent<BoxCollider>().size = new Vector3(2.4f, 2.2f, 2.8f);
        return mt;
    }

    private static void LambPenFence(Transform env)
    {
        var (x0, x1, z0, z1) = LambPen;
        Props.Box("LambPenFloor", env, new Vector3((x0 + x1) / 2f, 0.02f, (z0 + z1) / 2f), new Vector3(x1 - x0, 0.02f, z1 - z0), Palette.Straw);
        Wall(env, new Vector3(x0, 0, z1), new Vector3(x1, 0, z1));
        Wall(env, new Vector3(x0, 0, z0), new Vector3(x1, 0, z0));
    }

    /// <summary>The land beyond the boundary: meadow to the horizon, woods, a barn and low hills.</summary>
    private static void Countryside(Transform env)
    {
        var (x0, x1, z0, z1) = Boundary;
        Props.Countryside(env, new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f), new Vector2((x1 - x0) / 2f, (z1 - z0) / 2f), 70, 23);
        Props.Barn(env, new Vector3(48f, 0f, -8f));
    }
}
