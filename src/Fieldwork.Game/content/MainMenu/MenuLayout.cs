/// <summary>
/// Where the main menu's rows sit, in menu canvas units from the top edge: the banner strip, then the top bar
/// (the XP widget at the left, the wallet and the settings at the right), then the garage and the daily
/// countdown under them, with the title in the middle. The game modes and the footer are anchored to the bottom.
/// </summary>
public static class MenuLayout
{
    /// <summary>Centre of the top bar.</summary>
    public const float TopRowY = Ui.MenuBannerStrip + 70f;

    /// <summary>Centre of the row under the top bar (the garage, the daily countdown).</summary>
    public const float SecondRowY = TopRowY + 140f;

    /// <summary>Centre of the title; the tagline is under it.</summary>
    public const float TitleY = TopRowY + 135f;

    /// <summary>Top of the list boards of the achievements and daily-reward pages: below the top bar.</summary>
    public const float BoardTop = TopRowY + 70f;

    /// <summary>Bottom of the list boards: above the footer.</summary>
    public const float BoardBottom = 200f;
}
