/*
 * Callers build a document by appending tokens: Open, then Separator before each member or
 * element, Name and a value, and finally Close. Nothing checks that order or the nesting, so
 * balanced calls are the caller's duty. Every token goes in at _length, and Reserve swaps _buffer
 * for a larger pooled array when the text outgrows it. Take the result with ToString before
 * Dispose gives the array back to the pool.
 */
using System.Buffers;
using System.Globalization;

namespace Fieldwork.Engine;

/// <summary>
/// Builds JSON text in a pooled buffer: invariant numbers, escaped strings, and optional indentation
/// (four spaces, one member or element a line).
/// </summary>
internal sealed class JsonTextWriter : IDisposable
{
    private char[] _buffer;
    private int _length;
    private int _indent;

    public JsonTextWriter(bool pretty)
    {
        Pretty = pretty;
        _buffer = ArrayPool<char>.Shared.Rent(256);
    }

    public bool Pretty { get; }

    /// <summary>
    /// Returns all free space from _length on, at least count chars, without advancing _length; the
    /// caller adds what it used. With 250 of 256 chars used, asking for 20 rents at least 512.
    /// Growing replaces _buffer, so a span from an earlier call must not be written afterwards.
    /// </summary>
    private Span<char> Reserve(int count)
    {
        if (_length + count > _buffer.Length)
        {
            var bigger = ArrayPool<char>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + count));
            _buffer.AsSpan(0, _length).CopyTo(bigger);
            ArrayPool<char>.Shared.Return(_buffer);
            _buffer = bigger;
        }
        return _buffer.AsSpan(_length);
    }

    public void Raw(char c)
    {
        if (_length == _buffer.Length) Reserve(1);
        _buffer[_length++] = c;
    }

    public void Raw(ReadOnlySpan<char> text)
    {
        text.CopyTo(Reserve(text.Length));
        _length += text.Length;
    }

    public void Open(char bracket)
    {
        Raw(bracket);
        _indent++;
    }

    public void Close(char bracket, bool empty)
    {
        // The level drops before the line break so that the bracket lines up with the line that
        // opened it. An empty container skips the break and stays as [] or {}.
        _indent--;
        if (!empty) NewLine();
        Raw(bracket);
    }

    /// <summary>Before a member or element: a comma after the first one, then the line break when pretty.</summary>
    public void Separator(bool first)
    {
        if (!first) Raw(',');
        NewLine();
    }

    private void NewLine()
    {
        if (!Pretty) return;
        // One line feed plus four spaces a level: at _indent 2 this reserves and fills 9 chars.
        var span = Reserve(1 + _indent * 4);
        span[0] = '\n';
        span.Slice(1, _indent * 4).Fill(' ');
        _length += 1 + _indent * 4;
    }

    /// <summary>Writes a pre-quoted member name such as "\"x\"" and the colon.</summary>
    public void Name(string quotedName)
    {
        Raw(quotedName);
        Raw(':');
        if (Pretty) Raw(' ');
    }

    public void Null() => Raw("null");

    public void Bool(bool value) => Raw(value ? "true" : "false");

    public void Number<T>(T value) where T : ISpanFormattable
    {
        int written;
        // A false result means the free space was too short, so more is reserved and the same
        // value is formatted again.
        while (!value.TryFormat(Reserve(32), out written, default, CultureInfo.InvariantCulture))
            Reserve(_buffer.Length);
        _length += written;
    }

    /// <summary>Shortest text that parses back to the same float; NaN and infinities as strings, since JSON has none.</summary>
    public void Single(float value)
    {
        if (float.IsFinite(value))
        {
            value.TryFormat(Reserve(32), out int written, "R", CultureInfo.InvariantCulture);
            _length += written;
        }
        else
        {
            Raw(float.IsNaN(value) ? "\"NaN\"" : value > 0 ? "\"Infinity\"" : "\"-Infinity\"");
        }
    }

    public void Double(double value)
    {
        if (double.IsFinite(value))
        {
            // The result can be ignored because 32 chars hold any finite double; the longest, such
            // as -1.7976931348623157E+308, takes 24.
            value.TryFormat(Reserve(32), out int written, "R", CultureInfo.InvariantCulture);
            _length += written;
        }
        else
        {
            Raw(double.IsNaN(value) ? "\"NaN\"" : value > 0 ? "\"Infinity\"" : "\"-Infinity\"");
        }
    }

    public void String(string? value)
    {
        Raw('"');
        if (value != null)
        {
            int start = 0;
            for (int i = 0; i < value.Length; i++)
            {
                char c = value[i];
                if (c >= ' ' && c != '"' && c != '\\') continue;
                Raw(value.AsSpan(start, i - start));
                start = i + 1;
                switch (c)
                {
                    case '"': Raw("\\\""); break;
                    case '\\': Raw("\\\\"); break;
                    case '\n': Raw("\\n"); break;
                    case '\r': Raw("\\r"); break;
                    case '\t': Raw("\\t"); break;
                    case '\b': Raw("\\b"); break;
                    case '\f': Raw("\\f"); break;
                    default:
                        Raw("\\u");
                        Raw(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                        break;
                }
            }
            Raw(value.AsSpan(start));
        }
        Raw('"');
    }

    public override string ToString() => new(_buffer, 0, _length);

    public void Dispose()
    {
        ArrayPool<char>.Shared.Return(_buffer);
        // The empty array keeps this instance from using or returning again an array that the pool
        // may already have lent to someone else.
        _buffer = Array.Empty<char>();
    }
}
