using System.Buffers;
using System.Buffers.Text;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Fieldwork.Engine;

/// <summary>
/// The text being read, for the fast path of integer arrays: the reader's bytes and where the current reader's
/// span starts in them. Set by <see cref="JsonUtility"/> for each document it reads on this thread.
/// </summary>
internal static class JsonReadContext
{
    [ThreadStatic] public static byte[]? Buffer;
    [ThreadStatic] public static int Length, Base;

    public static void Begin(byte[] buffer, int length)
    {
        Buffer = buffer;
        Length = length;
        Base = 0;
    }

    public static void End() => Buffer = null;
}

/// <summary>
/// Arrays of int, the bulk of what the game stores (grass density layers), written and read a whole array at a
/// time instead of a token at a time. Writing formats the numbers straight into one raw value. Reading scans the
/// array's bytes; when it holds only plain integers (the form the writer makes) it continues the reader after the
/// closing bracket, and anything else (fractions, exponents, other values, bad text) is left to the ordinary
/// token-by-token read, which reports errors as usual.
/// </summary>
internal static class JsonIntArrays
{
    [ThreadStatic] private static byte[]? _text;

    public static bool TryWrite(Utf8JsonWriter w, ReadOnlySpan<int> items)
    {
        if (w.Options.Indented) return false;
        int max = 2 + items.Length * 12;
        var text = _text;
        if (text == null || text.Length < max)
        {
            text = GC.AllocateUninitializedArray<byte>(Math.Max(max, 1024));
            if (text.Length <= 4 << 20) _text = text;
        }
        ref byte o = ref MemoryMarshal.GetArrayDataReference(text);
        int n = 0;
        Unsafe.Add(ref o, n++) = (byte)'[';
        for (int i = 0; i < items.Length; i++)
        {
            if (i > 0) Unsafe.Add(ref o, n++) = (byte)',';
            int v = items[i];
            if ((uint)v < 10u) Unsafe.Add(ref o, n++) = (byte)('0' + v);
            else if ((uint)v < 100u)
            {
                Unsafe.Add(ref o, n++) = (byte)('0' + v / 10);
                Unsafe.Add(ref o, n++) = (byte)('0' + v % 10);
            }
            else
            {
                Utf8Formatter.TryFormat(v, text.AsSpan(n), out int written);
                n += written;
            }
        }
        Unsafe.Add(ref o, n++) = (byte)']';
        w.WriteRawValue(text.AsSpan(0, n), skipInputValidation: true);
        return true;
    }

    /// <summary>With the reader on the array's '[': reads the whole array and leaves the reader on its ']';
    /// false (reader untouched) when the array is not a plain list of ints.</summary>
    public static bool TryRead(ref Utf8JsonReader r, out int[] values) => TryRead(ref r, out values, null);

    /// <summary>The same into a list, its elements replaced by the array's.</summary>
    public static bool TryRead(ref Utf8JsonReader r, List<int> list) => TryRead(ref r, out _, list);

    private static bool TryRead(ref Utf8JsonReader r, out int[] values, List<int>? list)
    {
        values = Array.Empty<int>();
        var buffer = JsonReadContext.Buffer;
        if (buffer == null || r.HasValueSequence) return false;
        int start = JsonReadContext.Base + (int)r.TokenStartIndex + 1;
        var rest = buffer.AsSpan(start, JsonReadContext.Length - start);
        // a plain int array has no nested brackets, so its end is the first ']'
        int end = rest.IndexOf((byte)']');
        if (end < 0) return false;
        var body = rest[..end];
        int count = body.IndexOfAnyExcept(Space) < 0 ? 0 : body.Count((byte)',') + 1;
        int[] result = Array.Empty<int>();
        Span<int> into;
        if (list != null)
        {
            CollectionsMarshal.SetCount(list, count);
            into = CollectionsMarshal.AsSpan(list);
        }
        else into = result = count == 0 ? Array.Empty<int>() : GC.AllocateUninitializedArray<int>(count);
        if (!Parse(body, into))
        {
            list?.Clear();
            return false;
        }
        // go on reading after the array: a reader over the rest, in the state the '[' left
        int close = start + end;
        var state = r.CurrentState;
        r = new Utf8JsonReader(buffer.AsSpan(close, JsonReadContext.Length - close), isFinalBlock: true, state);
        JsonReadContext.Base = close;
        r.Read();
        values = result;
        return true;
    }

    private static readonly SearchValues<byte> Space = SearchValues.Create(" \t\r\n"u8);

    /// <summary>Numbers separated by commas (with white space around them) into <paramref name="into"/>, one each.</summary>
    private static bool Parse(ReadOnlySpan<byte> b, Span<int> into)
    {
        if (into.Length == 0) return true;
        int p = 0, k = 0, len = b.Length;
        ref byte s = ref MemoryMarshal.GetReference(b);
        while (true)
        {
            while (p < len && IsSpace(Unsafe.Add(ref s, p))) p++;
            if (p >= len) return false;
            bool negative = Unsafe.Add(ref s, p) == '-';
            if (negative) p++;
            if (p >= len) return false;
            uint c = (uint)(Unsafe.Add(ref s, p) - '0');
            if (c > 9) return false;
            long v = c;
            p++;
            if (c == 0)
            {
                if (p < len && (uint)(Unsafe.Add(ref s, p) - '0') <= 9) return false; // no leading zeros
            }
            else
            {
                int digits = 1;
                while (p < len && (c = (uint)(Unsafe.Add(ref s, p) - '0')) <= 9)
                {
                    if (++digits > 10) return false;
                    v = v * 10 + c;
                    p++;
                }
            }
            if (negative) v = -v;
            if (v < int.MinValue || v > int.MaxValue || k >= into.Length) return false;
            into[k++] = (int)v;
            while (p < len && IsSpace(Unsafe.Add(ref s, p))) p++;
            if (p >= len) return k == into.Length;
            if (Unsafe.Add(ref s, p) != ',') return false;
            p++;
        }
    }

    private static bool IsSpace(byte c) => c is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t';
}
