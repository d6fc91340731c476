/*
 * Get answers from Cache without locking and, on a miss, builds the converters of the type and of
 * all it reaches under BuildGate. GetWhileBuilding and Create call each other down through element
 * and field types, collecting results in Building. Only when the outermost build is finished are
 * they copied to Cache, so other threads never see a record without its member table.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// The converter of each type, built once from reflection and shared by all threads. Null means the type is
/// not part of a plain record (such fields are left out): objects, interfaces, delegates, dictionaries and other
/// collections, multidimensional and jagged-of-unsupported arrays, Nullable, and System types other than the
/// supported primitives, string and the System.Numerics vectors.
/// </summary>
internal static class JsonTypeCache
{
    private static readonly ConcurrentDictionary<Type, JsonConverter?> Cache = new();
    private static readonly object BuildGate = new();
    /// <summary>
    /// Touched only while BuildGate is held, and emptied after each build, even a failed one, so
    /// half-filled converters are not reused.
    /// </summary>
    private static readonly Dictionary<Type, JsonConverter?> Building = new();

    public static JsonConverter? Get(Type type)
    {
        if (Cache.TryGetValue(type, out var converter)) return converter;
        lock (BuildGate)
        {
            try
            {
                converter = GetWhileBuilding(type);
                // Publish only once every record reached from here has its members.
                foreach (var (t, c) in Building) Cache.TryAdd(t, c);
                return converter;
            }
            finally
            {
                Building.Clear();
            }
        }
    }

    private static JsonConverter? GetWhileBuilding(Type type)
    {
        // Looking in Cache again matters for a thread that waited at the lock while another built
        // the same type. A stored null counts as found, so an unsupported type is not examined
        // twice.
        if (Cache.TryGetValue(type, out var c) || Building.TryGetValue(type, out c)) return c;
        c = Create(type, out var record);
        // Registered before its members are filled, so a class Node with a Node field finds itself
        // instead of recursing forever. The indexer is needed, not Add: building List<Node> where
        // Node holds a List<Node> registers that list type inside first, then again here.
        Building[type] = c;
        record?.Invoke();
        return c;
    }

    private static JsonConverter? Create(Type type, out Action? initialise)
    {
        initialise = null;
        if (type == typeof(int)) return new JsonInt32Converter();
        if (type == typeof(float)) return new JsonSingleConverter();
        if (type == typeof(string)) return new JsonStringConverter();
        if (type == typeof(bool)) return new JsonBoolConverter();
        if (type == typeof(long)) return new JsonSignedConverter<long>();
        if (type == typeof(short)) return new JsonSignedConverter<short>();
        if (type == typeof(sbyte)) return new JsonSignedConverter<sbyte>();
        if (type == typeof(byte)) return new JsonUnsignedConverter<byte>();
        if (type == typeof(ushort)) return new JsonUnsignedConverter<ushort>();
        if (type == typeof(uint)) return new JsonUnsignedConverter<uint>();
        if (type == typeof(ulong)) return new JsonUnsignedConverter<ulong>();
        if (type == typeof(double)) return new JsonDoubleConverter();
        // The Vector2 argument only gives access to the static method; Create picks the real
        // vector type from its parameter.
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            return JsonVectorConverter<Vector2>.Create(type);
        // Must come before the record test, which a user-defined enum would pass as a value type.
        if (type.IsEnum) return Make(typeof(JsonEnumConverter<>), type);

        if (type.IsSZArray)
        {
            var element = GetWhileBuilding(type.GetElementType()!);
            // An unsupported element makes the whole array unsupported: object[] gives null, while
            // int[][] works because int[] does.
            return element == null ? null : Make(typeof(JsonArrayConverter<>), type.GetElementType()!, element);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var element = GetWhileBuilding(elementType);
            return element == null ? null : Make(typeof(JsonListConverter<>), elementType, element);
        }

        if (!IsRecordType(type)) return null;
        var converter = Make(typeof(JsonRecordConverter<>), type);
        // Deferred so that the caller can register the converter first. It passes GetWhileBuilding
        // because Get would re-enter the lock, publish early and clear Building in mid-build.
        initialise = () => ((IJsonRecordConverter)converter).Initialise(GetWhileBuilding);
        return converter;
    }

    private static bool IsRecordType(Type type)
    {
        // Single-dimension arrays were handled earlier, so IsArray here turns away the
        // multidimensional ones.
        if (type.IsPrimitive || type.IsPointer || type.IsByRef || type.IsArray || type.IsInterface || type.IsAbstract) return false;
        if (type.IsGenericTypeDefinition || type.ContainsGenericParameters) return false;
        if (!type.IsClass && !type.IsValueType) return false;
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        if (typeof(System.Collections.IEnumerable).IsAssignableFrom(type)) return false;
        if (Nullable.GetUnderlyingType(type) != null) return false;
        string ns = type.Namespace ?? "";
        // The dot in the prefix test keeps a namespace such as Systems.Core eligible, while
        // System.Text is refused.
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) ||
            ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>
    /// Closes the generic converter over a type known only at run time. Arrays and lists pass their
    /// element converter to the constructor; enums and records pass nothing.
    /// </summary>
    private static JsonConverter Make(Type generic, Type argument, params object[] ctorArgs) =>
        (JsonConverter)Activator.CreateInstance(generic.MakeGenericType(argument), ctorArgs)!;
}
