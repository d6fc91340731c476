/// <summary>
/// A rounded progress bar: a filled image, a marker riding its leading edge (a display slider), a caption while
/// it fills and a green full bar with "Ready!" shown when it is done.
/// </summary>
public sealed class ProgressBar
{
    public required Image fill;
    public required Slider slider;
    public required GameObject filling;
    public required GameObject full;

    public static ProgressBar Create(Transform parent, Vector2 anchor, Vector2 size)
    {
        var frame = Ui.Box("Bar", parent, anchor, Vector2.Zero, size + new Vector2(12, 12));
        Ui.Image(frame, Palette.BarFrame, SpriteShape.Rounded, 1f);
        var track = Ui.Box("Track", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.Image(track, Palette.BarTrack, SpriteShape.Rounded, 1f);

        var fillRect = Ui.Stretch("Fill", track);
        var fill = Ui.FillBar(fillRect, Palette.Wheat, 1f);
        var shine = Ui.Rect("Shine", track, new Vector2(0, 0.58f), new Vector2(1, 0.84f), Vector2.Zero, new Vector2(-14, 0));
        var shineImage = Ui.FillBar(shine, new Color(1f, 0.96f, 0.74f, 0.6f), 1f);

        var caption = new Vector2(0.5f, 1f);
        var filling = Ui.Label(Ui.Box("LoadingLabel", frame, caption, new Vector2(0, 32), new Vector2(400, 40)),
            "Loading…", 28, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold).gameObject;

        var full = Ui.Stretch("Full", frame);
        Ui.Image(Ui.Box("FullBar", full, new Vector2(0.5f, 0.5f), Vector2.Zero, size), new Color(0.56f, 0.83f, 0.31f),
            SpriteShape.Rounded, 1f);
        Ui.Label(Ui.Box("ReadyLabel", full, caption, new Vector2(0, 32), new Vector2(400, 40)),
            "Ready!", 28, Palette.Cream, TextAnchor.MiddleCenter, FontStyle.Bold);
        full.gameObject.SetActive(false);

        var sliderRect = Ui.Stretch("Marker", track);
        var handleArea = Ui.Stretch("HandleArea", sliderRect);
        // The slider stretches the handle over the track's height; the size adds to that.
        var handle = Ui.Box("Handle", handleArea, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y + 18, 18));
        Ui.Image(handle, Palette.DeepGreen, SpriteShape.Circle);
        Ui.Image(Ui.Box("HandleFace", handle, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.Y + 6, size.Y + 6)),
            Palette.Cream, SpriteShape.Circle);
        var slider = Ui.DisplaySlider(sliderRect, handle);
        slider.onValueChanged.AddListener(v => shineImage.fillAmount = v);

        return new ProgressBar { fill = fill, slider = slider, filling = filling, full = full.gameObject };
    }
}
