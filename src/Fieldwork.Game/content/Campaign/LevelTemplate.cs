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
    /// <summary>Drive into the zone to complete the level.</summary>
    Win,
}

/// <summary>One step of a level: what to do, where, and the objective typed when it begins.</summary>
public sealed record Stage(StageKind kind, Vector3 at, int objective);

/// <summary>A campaign level as data: its name, reward, objectives (typed in order) and steps.</summary>
public sealed record LevelTemplate(string name, int reward, string[] objectives, Stage[] stages)
{
    public Vector3 tractorAt { get; init; } = new(0, 0.9f, 2);
    public float tractorYaw { get; init; }
    public Vector3 trolleyAt { get; init; } = new(-12, 0, 34);
    public float trolleyYaw { get; init; }
    /// <summary>The level's vehicle is the fork lifter and its trolley the silage trailer, hitched by backing up to it.</summary>
    public bool lifter { get; init; }
}
