using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Fieldwork.Engine;

/// <summary>
/// A plain record: a class or struct whose public instance fields (base class first, then declaration order)
/// are its members. Fields of unsupported types, readonly fields and [NonSerialized] fields are left out.
/// New instances run the type's parameterless constructor, so field initialisers give the defaults that
/// missing members keep.
/// </summary>
internal interface IJsonRecordConverter
{
    void Initialise(Func<Type, JsonConverter?> converterFor);
    void ReadMembers(ref Utf8JsonReader r, object target);
}

internal sealed class JsonRecordConverter<T> : JsonConverter<T>, IJsonRecordConverter
{
    /// <summary>Deeper than this a null record is written as {} instead of a default instance (self-referencing types).</summary>
    private const int NullExpansionDepth = 10;

    /// <summary>Deeper than this the writer stops (a record that contains itself).</summary>
    private const int MaxWriteDepth = 64;

    private sealed record Member(string Name, byte[] Utf8Name, JsonEncodedText EncodedName, FieldInfo Field, JsonConverter Converter);

    private Member[] _members = Array.Empty<Member>();
    private readonly Func<object> _create;

    public JsonRecordConverter()
    {
        var type = typeof(T);
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (type.IsValueType) _create = () => Activator.CreateInstance(type)!;
        else if (ctor != null) _create = () => ctor.Invoke(null);
        else _create = () => RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>Fills the member table; done after the converter is cached so that a type may refer to itself.</summary>
    public void Initialise(Func<Type, JsonConverter?> converterFor)
    {
        var chain = new List<Type>();
        for (var t = typeof(T); t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var members = new List<Member>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false))
                .OrderBy(f => f.MetadataToken);
            foreach (var f in fields)
            {
                var converter = converterFor(f.FieldType);
                if (converter == null) continue;
                members.Add(new Member(f.Name, Encoding.UTF8.GetBytes(f.Name), JsonEncodedText.Encode(f.Name, JsonUtility.Encoder), f, converter));
            }
        }
        _members = members.ToArray();
    }

    public override void Write(Utf8JsonWriter w, T value, int depth)
    {
        object? boxed = value;
        if (boxed == null)
        {
            if (depth > NullExpansionDepth)
            {
                w.WriteStartObject();
                w.WriteEndObject();
                return;
            }
            boxed = _create();
        }
        if (depth > MaxWriteDepth)
        {
            Debug.LogWarning($"JsonUtility: {typeof(T).Name} nests deeper than {MaxWriteDepth} records; the rest is written as {{}}.");
            w.WriteStartObject();
            w.WriteEndObject();
            return;
        }
        w.WriteStartObject();
        foreach (var m in _members)
        {
            w.WritePropertyName(m.EncodedName);
            m.Converter.WriteBoxed(w, m.Field.GetValue(boxed), depth + 1);
        }
        w.WriteEndObject();
    }

    /// <summary>A JSON null reads as a default instance, like a missing record.</summary>
    public override bool TryRead(ref Utf8JsonReader r, out T value)
    {
        if (r.TokenType == JsonTokenType.Null)
        {
            value = (T)_create();
            return true;
        }
        if (r.TokenType != JsonTokenType.StartObject) return Mismatch(ref r, out value);
        object target = _create();
        ReadMembers(ref r, target);
        value = (T)target;
        return true;
    }

    /// <summary>Overwrites the members present in the JSON object at the reader; others keep their values.</summary>
    public void ReadMembers(ref Utf8JsonReader r, object target)
    {
        int hint = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndObject)
        {
            var member = Find(ref r, ref hint);
            r.Read();
            if (member == null) r.Skip();
            else if (member.Converter.TryReadBoxed(ref r, out object? v)) member.Field.SetValue(target, v);
        }
    }

    private Member? Find(ref Utf8JsonReader r, ref int hint)
    {
        // Members usually come in declaration order, so look at the next one first.
        var members = _members;
        for (int n = 0; n < members.Length; n++)
        {
            int i = (hint + n) % members.Length;
            if (r.ValueTextEquals(members[i].Utf8Name))
            {
                hint = i + 1;
                return members[i];
            }
        }
        return null;
    }
}
