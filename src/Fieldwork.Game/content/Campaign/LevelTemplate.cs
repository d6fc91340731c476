/// <summary>What the player does at one step of a level.</summary>
public enum StageKind
{
    /// <summary>Walk to the tractor's door; Get in hands the tractor over.</summary>
    GetIn,
    /// <summary>Drive into the marked zone.</summary>
    DriveTo,
    /// <summary>Back the tractor to the trolley; it is hitched on arrival.</summary>
    Hitch,
    /// <summary>Drive over each marked load; each goes onto the trolley.</summary>
    Collect,
    /// <summary>Stop at the market and buy animals (<see cref="GameManager.AnimalPrice"/>); they appear in the pen.</summary>
    BuyAnimals,
    /// <summary>Stop at the plot and buy it (<see cref="levelHandler.LandPrice"/>); its fence goes up.</summary>
    BuyLand,
    /// <summary>The neighbour offers the crop challenge; Later goes on with the level.</summary>
    ChallengeOffer,
    /// <summary>The shepherd asks for help with the flock; Later goes on with the level.</summary>
    SheepOffer,
    /// <summary>Cut the field's grass with the lifter until the silage trailer is full.</summary>
    Silage,
    /// <summary>Stand on the pay-in pad until the farm is paid for; the farm hands appear.</summary>
    PayIn,
    /// <summary>Walk up to each farm hand and hire them; the last hire opens the all-hired panel, whose Continue wins.</summary>
    Hire,
    /// <summary>Mow the meadow with the harvester until its hay truck is full.</summary>
    Mow,
    /// <summary>The countdown before a chase; its last count lets the chase go.</summary>
    Countdown,
    /// <summary>Drive up to the fleeing thief's tractor.</summary>
    CatchUp,
    /// <summary>Send the dogs after the running thief with the Chase button; the catch wins the level.</summary>
    Chase,
    /// <summary>Stop at the dairy and test the milk; selling it once the reading is in completes the level.</summary>
    MilkTest,
    /// <summary>Drive into the zone to complete the level.</summary>
    Win,
}

/// <summary>A farm hand waiting to be hired: name, hiring price, salary (shown only) and where they stand.</summary>
public sealed record Worker(string name, int price, int salary, Vector3 at);

/// <summary>One step of a level: what to do, where, and the objective typed when it begins.</summary>
public sealed record Stage(StageKind kind, Vector3 at, int objective);

/// <summary>A campaign level as data: its name, reward, objectives (typed in order) and steps.</summary>
public sealed record LevelTemplate(string name, int reward, string[] objectives, Stage[] stages)
{
    public Vector3 tractorAt { get; init; } = new(0, 0.9f, 2);
    public float tractorYaw { get; init; }
    public Vector3 trolleyAt { get; init; } = new(-12, 0, 34);
    /// <summary>The trolley stands in front of the pen with its drawbar to the south, so it is hitched from outside the pen.</summary>
    public float trolleyYaw { get; init; } = 180;
    /// <summary>The level's vehicle is the fork lifter and its trolley the silage trailer, hitched by backing up to it.</summary>
    public bool lifter { get; init; }
    /// <summary>What the farm's pay-in pad takes before the farm hands appear.</summary>
    public int farmPrice { get; init; }
    public Worker[] workers { get; init; } = Array.Empty<Worker>();
    /// <summary>The level switches the county road's traffic on (it shows while the player is out beyond the farm).</summary>
    public bool traffic { get; init; }
    /// <summary>Where the farmer starts, when not beside the tractor.</summary>
    public Vector3? farmerAt { get; init; }
    /// <summary>The thief level's machinery: the meadow and the harvester, then the chase (<see cref="ThiefLevel"/>).</summary>
    public bool thief { get; init; }
    /// <summary>The first step of the level's second part, played once "levelThreeOneTime" marks it (0: no second part).</summary>
    public int secondPart { get; init; }
}
