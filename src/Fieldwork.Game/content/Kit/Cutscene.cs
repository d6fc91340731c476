/// <summary>
/// The parts of a camera cutscene that opens a scene: a camera drawn over the game's that flies from key to key
/// for <see cref="Flight"/> seconds, the end signal a moment after it arrives, the canvas over it and the Skip
/// button (also Space), which jumps to just before the end so that the end signal still fires.
/// </summary>
public static class Cutscene
{
    /// <summary>Seconds the camera flies until it reaches its last key.</summary>
    public const double Flight = 5;

    /// <summary>When the end signal fires.</summary>
    public const double End = Flight + 0.2;

    /// <summary>Where Skip puts the timeline.</summary>
    public const double SkipTo = End - 0.1;

    /// <summary>The cutscene's camera ("CutsceneCamera") under <paramref name="cut"/>.</summary>
    public static Camera Camera(GameObject cut)
    {
        var camGo = new GameObject("CutsceneCamera");
        camGo.transform.SetParent(cut.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.depth = 5;
        cam.fieldOfView = 55f;
        return cam;
    }

    /// <summary>The canvas over the cutscene ("CutsceneCanvas"), part of it.</summary>
    public static Transform Canvas(Transform cut)
    {
        var canvas = Ui.Canvas("CutsceneCanvas", sortingOrder: 20);
        canvas.transform.SetParent(cut, false);
        return canvas.transform;
    }

    /// <summary>The "SkipCutscene" button at the bottom right and the Space key.</summary>
    public static Button SkipButton(Transform canvas, PlayableDirector director, GameObject cut)
    {
        var skip = Ui.Button("SkipCutscene", canvas, new Vector2(1, 0), new Vector2(-90, 50), new Vector2(140, 56),
            new Color(0, 0, 0, 0.5f), "Skip", 26);
        skip.onClick.AddPersistent(() => director.time = SkipTo);
        cut.AddComponent<KeyShortcut>().Set(KeyCode.Space, skip);
        return skip;
    }

    /// <summary>The rotation that looks from <paramref name="from"/> at <paramref name="to"/>.</summary>
    public static Quaternion Look(Vector3 from, Vector3 to) => Quat.LookRotation(to - from, Vector3.UnitY);
}
