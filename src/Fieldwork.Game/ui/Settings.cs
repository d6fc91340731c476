/// <summary>The simple quality picker: one button per quality level, the chosen one highlighted.</summary>
public class Settings : Behaviour
{
    public Sprite? white;
    public Sprite? blue;
    public Button?[] buttons = Array.Empty<Button?>();

    protected override void Start() => SetQuality(DataHandler.GetIntPrefs(DataHandler.settings));

    protected override void OnEnable() => QualitySettings.activeQualityLevelChanged += Highlight;

    protected override void OnDisable() => QualitySettings.activeQualityLevelChanged -= Highlight;

    public void SetQuality(int index)
    {
        // a level beyond the engine's own (an edited store) falls back to the nearest one
        index = Math.Clamp(index, 0, Math.Max(0, QualitySettings.count - 1));
        GraphicsPrefs.StoreQuality(index);
        QualitySettings.SetQualityLevel(index);
        Highlight(index, index);
    }

    /// <summary>The button of the level on: <paramref name="level"/> (also when another control chose it).</summary>
    private void Highlight(int from, int level)
    {
        foreach (var b in buttons)
            if (b != null && b.image != null) b.image.sprite = blue;
        if ((uint)level < (uint)buttons.Length && buttons[level] is { image: { } img }) img.sprite = white;
    }
}
