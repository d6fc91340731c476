/// <summary>
/// Every named colour of the game's look, in one place: the interface (boards, text, buttons), then the painted
/// backdrop, then the farm's objects. Scenes pick from here so that a tone reads the same on every screen; a colour
/// used once for one effect (a sky band, a glow) may stay a literal where it is drawn.
/// </summary>
public static class Palette
{
    // ---- interface: boards and text ----

    /// <summary>The dark green board behind HUD panels, pills and bars.</summary>
    public static readonly Color Panel = new(0.10f, 0.16f, 0.08f, 0.86f);
    /// <summary>The light board of the menu's cards.</summary>
    public static readonly Color Board = new(0.99f, 0.95f, 0.84f);
    /// <summary>Text and glyphs on dark boards and coloured buttons.</summary>
    public static readonly Color Cream = new(1f, 0.97f, 0.88f);
    /// <summary>Text on light boards.</summary>
    public static readonly Color Ink = new(0.16f, 0.12f, 0.08f);
    /// <summary>The soft shadow under titles and cards.</summary>
    public static readonly Color Shade = new(0.05f, 0.10f, 0.04f, 0.55f);
    /// <summary>The veil over the game behind an open panel.</summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.35f);
    /// <summary>The darker veil behind a panel that asks for a choice (shop, cleared field).</summary>
    public static readonly Color DimDeep = new(0f, 0f, 0f, 0.45f);
    /// <summary>A surface that catches the pointer but draws nothing.</summary>
    public static readonly Color Clear = new(1f, 1f, 1f, 0f);
    /// <summary>Ghost buttons and stick bases drawn over the game.</summary>
    public static readonly Color Faint = new(1f, 1f, 1f, 0.22f);
    /// <summary>The captions of a result panel's rows.</summary>
    public static readonly Color Caption = new(1f, 1f, 1f, 0.75f);
    /// <summary>The one-line control hints over the game.</summary>
    public static readonly Color Hint = new(1f, 1f, 1f, 0.8f);
    /// <summary>The dark face of on-screen steering wheels.</summary>
    public static readonly Color Wheel = new(0.15f, 0.15f, 0.15f, 0.8f);
    /// <summary>Wheel spokes.</summary>
    public static readonly Color Spoke = new(0.35f, 0.35f, 0.35f);
    /// <summary>The frame and the empty track of progress bars.</summary>
    public static readonly Color BarFrame = new(0.10f, 0.18f, 0.07f, 0.85f);
    public static readonly Color BarTrack = new(0.24f, 0.34f, 0.17f);
    /// <summary>The handle ring of the loading bar and other deep-green details.</summary>
    public static readonly Color DeepGreen = new(0.12f, 0.22f, 0.09f);

    // ---- interface: accents ----

    public static readonly Color Gold = new(1f, 0.80f, 0.20f);
    public static readonly Color GoldDark = new(0.80f, 0.52f, 0.05f);
    /// <summary>The fill of progress bars.</summary>
    public static readonly Color Wheat = new(0.98f, 0.78f, 0.26f);
    /// <summary>Flat HUD buttons that go on (Resume, Next, Gas).</summary>
    public static readonly Color Green = new(0.30f, 0.62f, 0.20f);
    /// <summary>Raised menu buttons that go on, with their lower edge.</summary>
    public static readonly Color Leaf = new(0.36f, 0.70f, 0.20f);
    public static readonly Color LeafDark = new(0.20f, 0.45f, 0.12f);
    /// <summary>Second choices (Restart, Double reward).</summary>
    public static readonly Color Orange = new(0.93f, 0.55f, 0.15f);
    /// <summary>Stops and closes (Brake, Close), with the raised button's lower edge.</summary>
    public static readonly Color Red = new(0.80f, 0.24f, 0.18f);
    public static readonly Color RedDark = new(0.55f, 0.14f, 0.10f);
    /// <summary>Ways out (Home, Later).</summary>
    public static readonly Color Blue = new(0.22f, 0.48f, 0.80f);
    /// <summary>Raised menu buttons in sky blue, with their lower edge.</summary>
    public static readonly Color Azure = new(0.25f, 0.60f, 0.92f);
    public static readonly Color AzureDark = new(0.12f, 0.36f, 0.66f);
    /// <summary>The dark face of the gear button and the text on gold.</summary>
    public static readonly Color Dark = new(0.12f, 0.14f, 0.12f);
    /// <summary>The title of a failed run.</summary>
    public static readonly Color Coral = new(1f, 0.55f, 0.45f);

    // ---- the painted backdrop and the sky ----

    public static readonly Color SkyTop = new(0.36f, 0.64f, 0.91f);
    public static readonly Color SkyHorizon = new(0.80f, 0.91f, 0.97f);
    /// <summary>The clear sky behind the 3D scenes (the cameras' background).</summary>
    public static readonly Color Sky = new(0.62f, 0.80f, 0.95f);

    // ---- the farm ----

    public static readonly Color Grass = new(0.40f, 0.66f, 0.25f);
    /// <summary>Mown stripes and furrows.</summary>
    public static readonly Color GrassDark = new(0.33f, 0.57f, 0.20f);
    public static readonly Color Soil = new(0.50f, 0.36f, 0.22f);
    public static readonly Color Road = new(0.62f, 0.52f, 0.38f);
    public static readonly Color BarnRed = new(0.70f, 0.17f, 0.13f);
    /// <summary>Slate roofs of the yard's sheds.</summary>
    public static readonly Color Roof = new(0.32f, 0.30f, 0.30f);
    /// <summary>The barn's red-brown roof.</summary>
    public static readonly Color RoofRed = new(0.44f, 0.20f, 0.17f);
    /// <summary>Planks, posts, crates (and the garage button's face).</summary>
    public static readonly Color Wood = new(0.56f, 0.38f, 0.21f);
    public static readonly Color Fence = new(0.80f, 0.66f, 0.48f);
    /// <summary>White trim of barns and doors.</summary>
    public static readonly Color Trim = new(0.96f, 0.93f, 0.86f);
    public static readonly Color Metal = new(0.72f, 0.74f, 0.76f);
    public static readonly Color TractorGreen = new(0.19f, 0.53f, 0.21f);
    public static readonly Color TractorYellow = new(0.97f, 0.80f, 0.15f);
    public static readonly Color Tyre = new(0.12f, 0.12f, 0.12f);
    public static readonly Color Water = new(0.25f, 0.52f, 0.82f);
    /// <summary>Ripe crop and grass bales.</summary>
    public static readonly Color Straw = new(0.86f, 0.76f, 0.36f);
    public static readonly Color StrawDark = new(0.72f, 0.60f, 0.26f);
    public static readonly Color Hay = new(0.93f, 0.79f, 0.38f);
    public static readonly Color Silage = new(0.72f, 0.78f, 0.30f);
    public static readonly Color Bark = new(0.42f, 0.28f, 0.16f);
    public static readonly Color LogEnd = new(0.80f, 0.64f, 0.40f);
    public static readonly Color Leaves = new(0.21f, 0.48f, 0.19f);
    public static readonly Color Wool = new(0.98f, 0.98f, 0.96f);
    public static readonly Color WoolShade = new(0.84f, 0.84f, 0.82f);
}
