namespace Fieldwork.Engine;

/// <summary>Text that is not valid JSON; caught by <see cref="JsonUtility"/> and never thrown to callers.</summary>
internal sealed class JsonParseException(string message, int position) : Exception(message)
{
    public int Position { get; } = position;
}
