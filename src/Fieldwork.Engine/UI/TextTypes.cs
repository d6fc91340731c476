namespace Fieldwork.Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>A font by name. The host draws every text with one TTF found on the system (or its built-in
/// font); the name is kept for content that assigns fonts.</summary>
public sealed class Font
{
    public string name { get; }
    public Font(string name = "Default") => this.name = name;
    public static Font Default { get; } = new("Default");
    public override string ToString() => name;
}
