namespace Fieldwork.Engine;

/// <summary>One stored key with its type and value (an <see cref="int"/>, <see cref="float"/> or <see cref="string"/>).</summary>
public readonly record struct PrefsEntry(string Key, PrefsValueType Type, object Value);
