namespace Fieldwork.Engine;

/// <summary>The three kinds of value a preference key can hold.</summary>
public enum PrefsValueType
{
    Int,
    Float,
    String,
}
