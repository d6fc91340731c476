/// <summary>
/// The loading screen template every scene carries, hidden until its controller shows it; each scene gives it
/// its own list of scene names.
/// </summary>
public static class LoadingScreen
{
    public static readonly Prefab Template = new("Loading", Build);

    /// <summary>Builds the scene's loading screen (hidden) with <paramref name="scenes"/> as its list.</summary>
    public static Loading Create(params string[] scenes)
    {
        var go = EngineObject.Instantiate(Template);
        go.name = "Loading";
        var loading = go.GetComponent<Loading>()!;
        loading.sceneName = scenes.ToList();
        return loading;
    }

    private static GameObject Build()
    {
        // Its own canvas above the scene's interface; the cover also takes every pointer while it is up.
        var root = Ui.Canvas("Loading", sortingOrder: 100);
        root.SetActive(false);
        var cover = Ui.Stretch("Cover", root.transform);
        Ui.Image(cover, new Color(0.16f, 0.29f, 0.12f)).raycastTarget = true;
        for (int i = 0; i < 6; i++)
        {
            var stripe = Ui.Rect("Row" + i, cover, new Vector2(0, i / 6f), new Vector2(1, i / 6f + 0.07f));
            Ui.Image(stripe, new Color(0.12f, 0.24f, 0.09f, 0.6f));
        }

        Ui.ShadowedLabel("Title", root.transform, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 120),
            "Fieldwork", 96, Palette.Cream);

        var loading = root.AddComponent<Loading>();
        // the medium rectangle of a paused game goes when the game is left
        root.AddComponent<HiderMrec>();
        var bar = ProgressBar.Create(root.transform, new Vector2(0.5f, 0.32f), new Vector2(640, 34));
        loading.filler = bar.fill;
        loading.slider = bar.slider;
        loading.fullFiller = bar.full;
        loading.halfFiller = bar.filling;
        loading.loadingText = Ui.Label(Ui.Box("Percent", root.transform, new Vector2(0.5f, 0.32f), new Vector2(0, -52),
            new Vector2(200, 40)), "0%", 30, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        return root;
    }
}
