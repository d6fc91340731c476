/*
 * Reads and writes JSON arrays as T[] and List<T>, passing elements to the element converter given
 * at construction. Both converters first offer int data to JsonIntArrays, which handles a whole
 * array at once, and go element by element when it declines. That slower read gathers elements in
 * a JsonElementBuffer rented from the shared array pool, because the length is unknown until ']'
 * is met. The result is copied out before Release hands the rented array back.
 */
using System.Buffers;
using System.Text.Json;

namespace Fieldwork.Engine;

/// <summary>Collects elements in a pooled buffer while an array is read.</summary>
internal struct JsonElementBuffer<T>
{
    private T[]? _items;
    public int Count;

    public void Add(T item)
    {
        if (_items == null) _items = ArrayPool<T>.Shared.Rent(16);
        else if (Count == _items.Length)
        {
            var bigger = ArrayPool<T>.Shared.Rent(_items.Length * 2);
            Array.Copy(_items, bigger, Count);
            // Release must follow the copy. It leaves Count alone, so the copied elements stay
            // counted in the bigger array.
            Release();
            _items = bigger;
        }
        _items[Count++] = item;
    }

    public readonly ReadOnlySpan<T> Items => _items == null ? default : _items.AsSpan(0, Count);

    public void Release()
    {
        if (_items == null) return;
        // Arrays that hold references are cleared so the pool does not keep those objects alive;
        // plain values such as float skip that cost.
        ArrayPool<T>.Shared.Return(_items, clearArray: System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        _items = null;
    }

    /// <summary>Reads the elements of a JSON array (the reader on its '['); wrong-kind elements become default.</summary>
    public static JsonElementBuffer<T> ReadArray(ref Utf8JsonReader r, JsonConverter<T> element)
    {
        var buffer = new JsonElementBuffer<T>();
        try
        {
            // The element converter must stop on the last token of its value, so that the next
            // Read lands on the next element or on ']'. A refused element still takes a slot:
            // [1,"x",3] read as floats gives 1, 0, 3.
            while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                buffer.Add(element.TryRead(ref r, out T item) ? item : default!);
            return buffer;
        }
        catch
        {
            buffer.Release();
            throw;
        }
    }
}

/// <summary>One-dimensional arrays. Null is written as []; a JSON null reads as an empty array.</summary>
internal sealed class JsonArrayConverter<T>(JsonConverter<T> element) : JsonConverter<T[]>
{
    public override void Write(Utf8JsonWriter w, T[] value, int depth)
    {
        var items = value ?? Array.Empty<T>();
        // The cast through object is what lets T[] become int[] in generic code; it holds because
        // T is int here. TryWrite declines when the writer indents.
        if (typeof(T) == typeof(int) && element is JsonInt32Converter && JsonIntArrays.TryWrite(w, (int[])(object)items)) return;
        w.WriteStartArray();
        foreach (var item in items) element.Write(w, item, depth + 1);
        w.WriteEndArray();
    }

    public override bool TryRead(ref Utf8JsonReader r, out T[] value)
    {
        if (r.TokenType == JsonTokenType.Null)
        {
            value = Array.Empty<T>();
            return true;
        }
        if (r.TokenType != JsonTokenType.StartArray) return Mismatch(ref r, out value);
        if (typeof(T) == typeof(int) && element is JsonInt32Converter && JsonIntArrays.TryRead(ref r, out int[] ints))
        {
            value = (T[])(object)ints;
            return true;
        }
        var buffer = JsonElementBuffer<T>.ReadArray(ref r, element);
        // Items is a view over the rented array, so it has to be copied before Release.
        value = buffer.Items.ToArray();
        buffer.Release();
        return true;
    }
}

/// <summary>List&lt;T&gt;, written like an array. A JSON null reads as an empty list.</summary>
internal sealed class JsonListConverter<T>(JsonConverter<T> element) : JsonConverter<List<T>>
{
    public override void Write(Utf8JsonWriter w, List<T> value, int depth)
    {
        // A null list gives an empty span, so this path writes [] for it as well.
        if (typeof(T) == typeof(int) && element is JsonInt32Converter
            && JsonIntArrays.TryWrite(w, System.Runtime.InteropServices.CollectionsMarshal.AsSpan((List<int>?)(object?)value))) return;
        w.WriteStartArray();
        if (value != null)
            foreach (var item in value) element.Write(w, item, depth + 1);
        w.WriteEndArray();
    }

    public override bool TryRead(ref Utf8JsonReader r, out List<T> value)
    {
        if (r.TokenType == JsonTokenType.Null)
        {
            value = new List<T>();
            return true;
        }
        if (r.TokenType != JsonTokenType.StartArray) return Mismatch(ref r, out value);
        if (typeof(T) == typeof(int) && element is JsonInt32Converter)
        {
            var list = new List<int>();
            if (JsonIntArrays.TryRead(ref r, list))
            {
                value = (List<T>)(object)list;
                return true;
            }
        }
        // A declined fast read leaves the reader on '[', so this read can start from the same
        // place.
        var buffer = JsonElementBuffer<T>.ReadArray(ref r, element);
        value = new List<T>(buffer.Count);
        value.AddRange(buffer.Items);
        buffer.Release();
        return true;
    }
}
