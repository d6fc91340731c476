using Fieldwork.Engine.Services;

namespace Fieldwork.Game.Tests.Screens;

/// <summary>What a player sees on the screen, in window pixels (origin bottom left): the ad banners on show and
/// the drawn pieces of the game's own interface.</summary>
internal static class ScreenProbe
{
    public readonly record struct Box(float xMin, float yMin, float xMax, float yMax)
    {
        public bool Overlaps(Box o) => xMin < o.xMax - 0.5f && o.xMin < xMax - 0.5f && yMin < o.yMax - 0.5f && o.yMin < yMax - 0.5f;
        public float Width => xMax - xMin;
        public float Height => yMax - yMin;
        public override string ToString() => $"({xMin:0},{yMin:0})-({xMax:0},{yMax:0})";
    }

    public static Box BoxOf(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Box(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    /// <summary>The faces of the banners and the medium rectangle drawn now.</summary>
    public static List<(string name, Box box)> AdFaces()
    {
        var root = SimulatedServices.Current.Overlay.Root;
        var faces = new List<(string, Box)>();
        if (root == null) return faces;
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var strip = root.transform.GetChild(i);
            if (!strip.gameObject.activeInHierarchy || strip.name is not ("BannerAd" or "MRecAd")) continue;
            faces.Add((strip.name, BoxOf((RectTransform)strip.Find("Face")!)));
        }
        return faces;
    }

    /// <summary>Every picture and non-empty text of the game's screen-space interface that is drawn now, leaving
    /// out the ad overlay, the banner's own backdrop and full-screen veils and touch areas.</summary>
    public static List<(string path, Box box)> Drawn(params string[] exceptUnder)
    {
        var list = new List<(string, Box)>();
        foreach (var g in EngineObject.FindObjectsOfType<Graphic>())
        {
            if (!g.isActiveAndEnabled || g.color.a < 0.02f) continue;
            if (g is Text t && string.IsNullOrWhiteSpace(t.text)) continue;
            var canvas = g.canvas;
            if (canvas == null || canvas.renderMode == RenderMode.WorldSpace) continue;
            string path = Path(g.transform);
            if (path.StartsWith(AdOverlay.RootName, StringComparison.Ordinal)) continue;
            if (g.gameObject.name == ChangeBanner.TopBannerBackground) continue;
            if (exceptUnder.Any(p => path.StartsWith(p, StringComparison.Ordinal))) continue;
            if (HiddenByGroup(g.transform)) continue;
            var box = BoxOf(g.rectTransform);
            if (box.Width >= Screen.width * 0.9f && box.Height >= Screen.height * 0.5f) continue;
            list.Add((path, box));
        }
        return list;
    }

    private static bool HiddenByGroup(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var group = p.GetComponent<CanvasGroup>();
            if (group != null && group.alpha < 0.02f) return true;
        }
        return false;
    }

    public static string Path(Transform t) => t.parent == null ? t.name : Path(t.parent) + "/" + t.name;
}
