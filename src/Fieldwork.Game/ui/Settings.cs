/// <summary>The simple quality picker: one button per quality level, the chosen one highlighted.</summary>
public class Settings : Behaviour
{
    public Sprite? white;
    public Sprite? blue;
    public Button?[] buttons = Array.Empty<Button?>();

    protected override void Start() => SetQuality(DataHandler.GetIntPrefs(DataHandler.settings));

    public void SetQuality(int index)
    {
        // a level beyond the engine's own (an edited store) falls back to the nearest one
        index = Math.Clamp(index, 0, Math.Max(0, QualitySettings.count - 1));
        DataHandler.SetIntPrefs(DataHandler.settings, index);
        QualitySettings.SetQualityLevel(index);
        foreach (var b in buttons)
            if (b != null && b.image != null) b.image.sprite = blue;
        if ((uint)index < (uint)buttons.Length && buttons[index] is { image: { } img }) img.sprite = white;
    }
}
