using System.Buffers;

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
            Release();
            _items = bigger;
        }
        _items[Count++] = item;
    }

    public readonly ReadOnlySpan<T> Items => _items == null ? default : _items.AsSpan(0, Count);

    public void Release()
    {
        if (_items == null) return;
        ArrayPool<T>.Shared.Return(_items, clearArray: System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        _items = null;
    }

    /// <summary>Reads the elements of a JSON array (already known to be at '['); wrong-kind elements become default.</summary>
    public static JsonElementBuffer<T> ReadArray(ref JsonReader r, JsonConverter<T> element)
    {
        var buffer = new JsonElementBuffer<T>();
        try
        {
            if (r.BeginArray())
            {
                do
                {
                    buffer.Add(element.TryRead(ref r, out T item) ? item : default!);
                } while (r.NextElement());
            }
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
    public override void Write(JsonTextWriter w, T[] value, int depth)
    {
        w.Open('[');
        var items = value ?? Array.Empty<T>();
        for (int i = 0; i < items.Length; i++)
        {
            w.Separator(i == 0);
            element.Write(w, items[i], depth + 1);
        }
        w.Close(']', items.Length == 0);
    }

    public override bool TryRead(ref JsonReader r, out T[] value)
    {
        var kind = r.Peek();
        if (kind == JsonTokenKind.Null)
        {
            r.ReadNull();
            value = Array.Empty<T>();
            return true;
        }
        if (kind != JsonTokenKind.Array) return Mismatch(ref r, out value);
        var buffer = JsonElementBuffer<T>.ReadArray(ref r, element);
        value = buffer.Items.ToArray();
        buffer.Release();
        return true;
    }
}

/// <summary>List&lt;T&gt;, written like an array. A JSON null reads as an empty list.</summary>
internal sealed class JsonListConverter<T>(JsonConverter<T> element) : JsonConverter<List<T>>
{
    public override void Write(JsonTextWriter w, List<T> value, int depth)
    {
        w.Open('[');
        int count = value?.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            w.Separator(i == 0);
            element.Write(w, value![i], depth + 1);
        }
        w.Close(']', count == 0);
    }

    public override bool TryRead(ref JsonReader r, out List<T> value)
    {
        var kind = r.Peek();
        if (kind == JsonTokenKind.Null)
        {
            r.ReadNull();
            value = new List<T>();
            return true;
        }
        if (kind != JsonTokenKind.Array) return Mismatch(ref r, out value);
        var buffer = JsonElementBuffer<T>.ReadArray(ref r, element);
        value = new List<T>(buffer.Count);
        value.AddRange(buffer.Items);
        buffer.Release();
        return true;
    }
}
