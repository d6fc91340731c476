/// <summary>
/// How one scene controller's copy of the <see cref="SceneHelpers"/> routines behaves. The presets are the
/// game's controllers; scene content may still change the tunables on the helpers themselves.
/// </summary>
public sealed record SceneHelperSettings
{
    /// <summary>A haptic pulse when a panel glides open and when it glides closed.</summary>
    public bool HapticOnGlide { get; init; } = true;

    /// <summary>Closing a panel puts the time scale back to 1 (a pause panel may have frozen it).</summary>
    public bool ResetTimeScaleOnClose { get; init; } = true;

    /// <summary>The XP panel is hidden while a glided panel is open and shown again as soon as it closes.</summary>
    public bool XpPanelFollowsGlide { get; init; }

    /// <summary>A revealed result panel also drops in from above, in real time, while it fades in.</summary>
    public bool DropInResultPanel { get; init; }

    /// <summary>Coins per count-up step and seconds between steps.</summary>
    public int IncrementAmount { get; init; } = 10;
    public float IncrementSpeed { get; init; } = 0.05f;

    /// <summary>Volumes set when the controller starts (null: the controller sets none).</summary>
    public float? EffectsVolume { get; init; } = 0.8f;
    public float? MusicVolume { get; init; } = 0.4f;

    public static readonly SceneHelperSettings Campaign = new();

    public static readonly SceneHelperSettings Menu = new()
    {
        ResetTimeScaleOnClose = false,
        XpPanelFollowsGlide = true,
        EffectsVolume = 0.5f,
    };

    public static readonly SceneHelperSettings SheepEvent = new()
    {
        HapticOnGlide = false,
        DropInResultPanel = true,
        EffectsVolume = null,
        MusicVolume = null,
    };

    public static readonly SceneHelperSettings Challenge = new() { DropInResultPanel = true };

    public static readonly SceneHelperSettings Delivery = new() { HapticOnGlide = false, IncrementAmount = 20 };

    public static readonly SceneHelperSettings Race = Delivery;

    public static readonly SceneHelperSettings LevelThree = new();
}
