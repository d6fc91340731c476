/// <summary>Names the quality level the picker shows.</summary>
public sealed class QualityCaption : Behaviour
{
    public SettingSoundsButton? picker;
    public Text? text;

    private string[]? _names;
    private string? _name;
    private string _caption = "";

    protected override void LateUpdate()
    {
        if (picker == null || text == null) return;
        // the level names are fixed for the run (reading them hands out a copy)
        var names = _names ??= QualitySettings.names;
        string name = (uint)picker.count < (uint)names.Length ? names[picker.count] : "";
        // upper-cased again only when the picker moves
        if (!ReferenceEquals(name, _name)) { _name = name; _caption = name.ToUpperInvariant(); }
        text.text = _caption;
    }
}
