namespace Fieldwork.Engine;

/// <summary>Text that does not fit what is read from it; caught by <see cref="JsonUtility"/> and never thrown to callers.</summary>
internal sealed class JsonParseException(string message) : Exception(message);
