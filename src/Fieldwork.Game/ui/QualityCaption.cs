/// <summary>Names the quality level the picker shows.</summary>
public sealed class QualityCaption : Behaviour
{
    public SettingSoundsButton? picker;
    public Text? text;

    protected override void LateUpdate()
    {
        if (picker == null || text == null) return;
        var names = QualitySettings.names;
        text.text = (uint)picker.count < (uint)names.Length ? names[picker.count].ToUpperInvariant() : "";
    }
}
