namespace Fieldwork.Game.Tests.Menu;

/// <summary>
/// A main-menu controller that never runs (its object stays hidden), registered as the live menu, for the
/// classes that reach the menu through <see cref="MenuManager.instance"/>.
/// </summary>
internal static class MenuStandIn
{
    public static MenuManager Register()
    {
        var go = new GameObject("MenuStandIn");
        go.SetActive(false);
        var menu = go.AddComponent<MenuManager>();
        MenuManager.instance = menu;
        return menu;
    }

    /// <summary>A hidden pager with <paramref name="pages"/> pages, standing on the first.</summary>
    public static PanelSliderController Pager(int pages)
    {
        var go = new GameObject("Pager", typeof(RectTransform));
        go.SetActive(false);
        var pager = go.AddComponent<PanelSliderController>();
        pager.panelContainer = Ui.Stretch("Pages", go.transform);
        for (int i = 0; i < pages; i++) Ui.Stretch("Page" + i, pager.panelContainer);
        return pager;
    }
}
