/// <summary>The campaign's levels. Each is built from its <see cref="LevelTemplate"/> by <see cref="LevelBuilder"/>.</summary>
public static class LevelTemplates
{
    // places on the farm map
    public static readonly Vector3 Gate = new(0, 0, 62);
    /// <summary>
    /// Feed Delivery and Harvest Time both finish here. In the lifter level the silage pit is
    /// centred on the position of the Win step and the barn stack is offset from it, so moving this
    /// point moves them too.
    /// </summary>
    public static readonly Vector3 BarnDoor = new(-20, 0, -3);
    public static readonly Vector3 Market = new(34, 0, 40);
    public static readonly Vector3 Dock = new(-40, 0, 92);
    /// <summary>
    /// Levels that finish at the pen, and the shepherd's stop, use this point shifted by -8 in z,
    /// giving (-14, 0, 32), so the tractor stops south of it and not on the point itself.
    /// </summary>
    public static readonly Vector3 Pen = new(-14, 0, 40);
    public static readonly Vector3 Plot = new(30, 0, 86);
    public static readonly Vector3 Neighbour = new(-30, 0, 62);
    public static readonly Vector3 Dairy = new(20, 0, 100);
    /// <summary>
    /// The stop and the cow are separate constants 6.5 apart in x (20 and 26.5). Move both
    /// together, or the player is sent to a stop with no cow beside it.
    /// </summary>
    public static readonly Vector3 PondBank = new(20, 0, -4);
    /// <summary>Where the stray cow stands, beside the pond bank's stop.</summary>
    public static readonly Vector3 StrayCowAt = new(26.5f, 0, -4);
    public static readonly Vector3 EastField = new(40, 0, 60);
    public static readonly Vector3 SalePad = new(-2.6f, 0, -3);

    /// <summary>
    /// The zero position is only a filler: this step takes place at the tractor's door, and the
    /// tractor is placed by the template's tractorAt. The argument is an index into the level's
    /// objectives.
    /// </summary>
    private static Stage GetIn(int o) => new(StageKind.GetIn, Vector3.Zero, o);
    /// <summary>
    /// Reaching this zone only moves the level on to its next step; use Win for a zone that
    /// completes it.
    /// </summary>
    private static Stage Drive(Vector3 at, int o) => new(StageKind.DriveTo, at, o);
    /// <summary>
    /// Goes last in a stage list. Levels without it end on a step that completes the level by its
    /// own rule: Hire, Chase or MilkTest.
    /// </summary>
    private static Stage Win(Vector3 at, int o) => new(StageKind.Win, at, o);

    /// <summary>
    /// Must stay below the position fields: static initialisers run in textual order, so an entry
    /// reading a position declared further down would get (0, 0, 0). Order matters here too,
    /// because an entry's index becomes its level number. Within an entry, each stage's objective
    /// equals its own place in the stage list, so inserting a step means renumbering those after
    /// it. The thief level and Milk Run hold one more text than they have stages. The thief level's
    /// secondPart = 2 is likewise a stage index, pointing at Countdown, and has to follow if
    /// earlier steps change.
    /// </summary>
    public static readonly LevelTemplate[] All =
    {
        new("First Day", 500,
            new[] { "Welcome to your farm! Stand on the gold pad to buy it.", "Hire the farm hands: walk up to each of them." },
            new[] { new Stage(StageKind.PayIn, SalePad, 0), new Stage(StageKind.Hire, Vector3.Zero, 1) })
        {
            // Paid on the pad before the hands appear. Their hiring prices come on top: 1000 +
            // 1500 + 2000 = 4500, so finishing this level takes 9500 in all.
            farmPrice = 5000,
            workers = new Worker[]
            {
                new("Sam", 1000, 50, new Vector3(-4.6f, 0, 4)), new("Rosa", 1500, 80, new Vector3(-0.8f, 0, 10)),
                new("Abel", 2000, 120, new Vector3(-4.6f, 0, 16)),
            },
        },
        new("Animals from the Port", 800,
            new[] { "Get in the tractor.", "Hitch the trolley by the pen.", "Fetch the animals from the dock.", "Bring them home to the pen." },
            new[] { GetIn(0), new Stage(StageKind.Hitch, Vector3.Zero, 1), Drive(Dock, 2), Win(Pen + new Vector3(0, 0, -8), 3) })
        { traffic = true },
        new("Thief in the Night", 900,
            new[]
            {
                "Walk to the harvester and get in (E).", "Mow the meadow until the hay truck is full.",
                "The thief is back, on our old tractor! Get ready...", "After him! Catch up with the old tractor.",
                "He jumped off and runs for the fields! Send the dogs: press Chase (C).", "Press Chase (C) again: send the second dog!",
            },
            new[]
            {
                GetIn(0), new Stage(StageKind.Mow, ThiefLevel.MeadowCorner + new Vector3(ThiefLevel.MeadowSize / 2f, 0, ThiefLevel.MeadowSize / 2f), 1),
                new Stage(StageKind.Countdown, Vector3.Zero, 2), new Stage(StageKind.CatchUp, Vector3.Zero, 3), new Stage(StageKind.Chase, Vector3.Zero, 4),
            })
        { thief = true, secondPart = 2, tractorAt = new(-12, 0.9f, 4), tractorYaw = 90, farmerAt = ThiefLevel.FarmerAt },
        new("Feed Delivery", 1000,
            new[] { "Get in the tractor.", "Hitch the trolley.", "Pick up the four feed sacks.", "Deliver the feed to the barn." },
            new[] { GetIn(0), new Stage(StageKind.Hitch, Vector3.Zero, 1), new Stage(StageKind.Collect, new Vector3(-4, 0, 46), 2),
                Win(BarnDoor, 3) }),
        new("Sheep for the Ranch", 1000,
            new[] { "Get in the tractor.", "Drive to the market.", "Buy animals for the ranch.", "The shepherd needs a hand!", "Drive home to the yard." },
            new[] { GetIn(0), Drive(Market, 1), new Stage(StageKind.BuyAnimals, Market, 2), new Stage(StageKind.SheepOffer, Pen + new Vector3(0, 0, -8), 3),
                Win(new Vector3(-10, 0, 2), 4) }),
        new("The Neighbour's Challenge", 1100,
            new[] { "Get in the tractor.", "Visit the neighbour's farm.", "The neighbour has a challenge for you.", "Drive back to the field gate." },
            new[] { GetIn(0), Drive(Neighbour, 1), new Stage(StageKind.ChallengeOffer, Neighbour, 2), Win(Gate, 3) }),
        new("Cow Rescue", 1200,
            new[]
            {
                "Get in the tractor.", "Hitch the trolley by the pen.",
                "A cow wandered off to the pond. Stop beside her, gently: don't run into her!", "She's on the trolley. Take her back to the pen.",
            },
            new[] { GetIn(0), new Stage(StageKind.Hitch, Vector3.Zero, 1), Drive(PondBank, 2), Win(Pen + new Vector3(0, 0, -8), 3) }),
        new("The Horse Paddock", 1300,
            new[] { "Get in the tractor.", "Drive to the plot for sale.", "Buy the plot for a horse paddock.", "Drive home." },
            new[] { GetIn(0), Drive(Plot, 1), new Stage(StageKind.BuyLand, Plot, 2), Win(new Vector3(0, 0, 20), 3) })
        { traffic = true },
        new("Milk Run", 1400,
            new[] { "Get in the tractor.", "Hitch the milk trolley.", "Take the milk to the dairy.", "Test the milk, then sell it." },
            new[] { GetIn(0), new Stage(StageKind.Hitch, Vector3.Zero, 1), new Stage(StageKind.MilkTest, Dairy, 2) })
        { traffic = true },
        new("A Bigger Herd", 1500,
            new[] { "Get in the tractor.", "Drive to the market.", "Buy more animals.", "Drive back to the pen." },
            new[] { GetIn(0), Drive(Market, 1), new Stage(StageKind.BuyAnimals, Market, 2), Win(Pen + new Vector3(0, 0, -8), 3) }),
        new("Eggs to Market", 1600,
            new[] { "Get in the tractor.", "Hitch the trolley.", "Load the four egg crates.", "Sell the eggs at the market." },
            new[] { GetIn(0), new Stage(StageKind.Hitch, Vector3.Zero, 1), new Stage(StageKind.Collect, new Vector3(10, 0, 50), 2),
                Win(Market, 3) }),
        new("Harvest Time", 2000,
            new[] { "Get in the lifter.", "Back the lifter up to the silage trailer.",
                "Lower the forks, start the cutter and fill the trailer with silage from the east field.", "Park by the barn." },
            new[] { GetIn(0), new Stage(StageKind.Hitch, Vector3.Zero, 1), new Stage(StageKind.Silage, EastField, 2), Win(BarnDoor, 3) })
        { lifter = true, trolleyAt = new(-12, 0, 30), trolleyYaw = 180 },
    };

    /// <summary>The campaign's level list: one record per level, each with its template.</summary>
    public static List<LevelData> Levels()
    {
        // Each call makes a new list with new records, while the templates they refer to are the
        // shared ones in All.
        var list = new List<LevelData>();
        for (int i = 0; i < All.Length; i++)
        {
            // Declared inside the loop body, so each lambda below captures its own template.
            var template = All[i];
            // A for loop has one i shared by all its passes, so a lambda capturing i would see its
            // final value, 12, one past the last entry. The copy fixes the index for this level.
            int index = i;
            // The name is put together at once, so i is correct there: "Level0" is First Day and
            // "Level11" is Harvest Time. The lambda reads index and template whenever the prefab
            // runs it.
            list.Add(new LevelData(template.name, new Prefab("Level" + i, () => LevelBuilder.Build(index, template))));
        }
        return list;
    }
}
