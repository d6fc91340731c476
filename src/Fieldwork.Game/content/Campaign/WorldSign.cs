/// <summary>A board standing in the world with a world-space canvas on its face, readable from the south (the
/// way the farmer and the cameras arrive).</summary>
public static class WorldSign
{
    /// <summary>Canvas units per metre on a sign.</summary>
    public const float PixelsPerMetre = 100f;

    /// <summary>A canvas of <paramref name="size"/> metres, its centre <paramref name="height"/> above
    /// <paramref name="at"/>, turned by <paramref name="yaw"/>; returns the face to put labels on.</summary>
    public static RectTransform Canvas(string name, Transform parent, Vector3 at, float height, Vector2 size, float yaw = 0f)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size * PixelsPerMetre;
        rt.localScale = new Vector3(1f / PixelsPerMetre, 1f / PixelsPerMetre, 1f / PixelsPerMetre);
        rt.localPosition = at + new Vector3(0, height, 0);
        rt.localRotation = Quaternion.Euler(0, yaw, 0);
        return rt;
    }

    /// <summary>A painted board on two posts with a canvas on it.</summary>
    public static RectTransform Board(string name, Transform parent, Vector3 at, Vector2 size, Color board, float yaw = 0f)
    {
        var sign = new GameObject(name);
        sign.transform.SetParent(parent, false);
        sign.transform.localPosition = at;
        sign.transform.localRotation = Quaternion.Euler(0, yaw, 0);
        var t = sign.transform;
        float top = 1.2f + size.Y;
        foreach (float x in new[] { -size.X / 2f + 0.1f, size.X / 2f - 0.1f })
            Props.Box("Post", t, new Vector3(x, top / 2f, 0.08f), new Vector3(0.12f, top, 0.12f), Palette.Wood);
        Props.Box("Board", t, new Vector3(0, 1.2f + size.Y / 2f, 0.05f), new Vector3(size.X, size.Y, 0.06f), board);
        var face = Canvas("Face", t, Vector3.Zero, 1.2f + size.Y / 2f, size);
        face.localPosition += new Vector3(0, 0, -0.01f);
        return face;
    }
}
