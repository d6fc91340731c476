using System.Reflection;
using System.Runtime.CompilerServices;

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
    void ReadMembers(ref JsonReader r, object target);
}

internal sealed class JsonRecordConverter<T> : JsonConverter<T>, IJsonRecordConverter
{
    /// <summary>Deeper than this a null record is written as {} instead of a default instance (self-referencing types).</summary>
    private const int NullExpansionDepth = 10;

    /// <summary>Deeper than this the writer stops (a record that contains itself).</summary>
    private const int MaxWriteDepth = 64;

    private sealed record Member(string Name, string QuotedName, FieldInfo Field, JsonConverter Converter);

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
                members.Add(new Member(f.Name, "\"" + Escape(f.Name) + "\"", f, converter));
            }
        }
        _members = members.ToArray();
    }

    private static string Escape(string name)
    {
        using var w = new JsonTextWriter(false);
        w.String(name);
        string quoted = w.ToString();
        return quoted[1..^1];
    }

    public override void Write(JsonTextWriter w, T value, int depth)
    {
        object? boxed = value;
        if (boxed == null)
        {
            if (depth > NullExpansionDepth)
            {
                w.Raw("{}");
                return;
            }
            boxed = _create();
        }
        if (depth > MaxWriteDepth)
        {
            Debug.LogWarning($"JsonUtility: {typeof(T).Name} nests deeper than {MaxWriteDepth} records; the rest is written as {{}}.");
            w.Raw("{}");
            return;
        }
        w.Open('{');
        for (int i = 0; i < _members.Length; i++)
        {
            var m = _members[i];
            w.Separator(i == 0);
            w.Name(m.QuotedName);
            m.Converter.WriteBoxed(w, m.Field.GetValue(boxed), depth + 1);
        }
        w.Close('}', _members.Length == 0);
    }

    /// <summary>A JSON null reads as a default instance, like a missing record.</summary>
    public override bool TryRead(ref JsonReader r, out T value)
    {
        var kind = r.Peek();
        if (kind == JsonTokenKind.Null)
        {
            r.ReadNull();
            value = (T)_create();
            return true;
        }
        if (kind != JsonTokenKind.Object) return Mismatch(ref r, out value);
        object target = _create();
        ReadMembers(ref r, target);
        value = (T)target;
        return true;
    }

    /// <summary>Overwrites the members present in the JSON object at the reader; others keep their values.</summary>
    public void ReadMembers(ref JsonReader r, object target)
    {
        if (!r.BeginObject()) return;
        int hint = 0;
        do
        {
            var name = r.ReadPropertyName();
            var member = Find(name, ref hint);
            if (member == null) r.SkipValue();
            else if (member.Converter.TryReadBoxed(ref r, out object? v)) member.Field.SetValue(target, v);
        } while (r.NextMember());
    }

    private Member? Find(ReadOnlySpan<char> name, ref int hint)
    {
        // Members usually come in declaration order, so look at the next one first.
        var members = _members;
        for (int n = 0; n < members.Length; n++)
        {
            int i = (hint + n) % members.Length;
            if (name.SequenceEqual(members[i].Name))
            {
                hint = i + 1;
                return members[i];
            }
        }
        return null;
    }
}
