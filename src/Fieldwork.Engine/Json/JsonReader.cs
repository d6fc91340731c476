/*
 * Walks JSON text held in memory, with the caller pulling values in the order they appear. A
 * caller may Peek at the kind of the next value, then calls the matching read method; for
 * containers it calls BeginObject or BeginArray and, if that returns true, reads a value and
 * repeats while NextMember or NextElement returns true. The methods share one position and one
 * depth counter, so the reader must be passed by ref: a copy would advance on its own. Malformed
 * text raises JsonParseException, while the TryRead methods return false for a well-formed number
 * that does not fit. ExpectEnd closes a whole document.
 */
using System.Globalization;
using System.Text;

namespace Fieldwork.Engine;

/// <summary>
/// None stands for both the end of the text and a character that cannot start a value.
/// </summary>
internal enum JsonTokenKind { None, Object, Array, String, Number, True, False, Null }

/// <summary>
/// A strict JSON (RFC 8259) reader over a string, pulled by the converters. Nesting is limited to
/// <see cref="MaxDepth"/> so hostile text cannot exhaust the stack.
/// </summary>
internal ref struct JsonReader
{
    public const int MaxDepth = 256;

    private readonly ReadOnlySpan<char> _text;
    private int _pos;
    private int _depth;
    /// <summary>
    /// Created at the first string that contains an escape and reused for later ones.
    /// </summary>
    private StringBuilder? _scratch;

    public JsonReader(ReadOnlySpan<char> text)
    {
        _text = text;
        _pos = 0;
        _depth = 0;
        _scratch = null;
    }

    public int Position => _pos;

    public JsonParseException Error(string message) => new(message, _pos);

    private void SkipWhiteSpace()
    {
        var t = _text;
        int p = _pos;
        while (p < t.Length)
        {
            char c = t[p];
            // JSON allows just these four characters as white space; char.IsWhiteSpace would let
            // others through, such as the no-break space.
            if (c != ' ' && c != '\n' && c != '\r' && c != '\t') break;
            p++;
        }
        _pos = p;
    }

    /// <summary>
    /// Judges by the first character alone and consumes nothing but white space. Text such as "tru"
    /// is still reported as True and fails later, in ReadLiteral.
    /// </summary>
    public JsonTokenKind Peek()
    {
        SkipWhiteSpace();
        if (_pos >= _text.Length) return JsonTokenKind.None;
        return _text[_pos] switch
        {
            '{' => JsonTokenKind.Object,
            '[' => JsonTokenKind.Array,
            '"' => JsonTokenKind.String,
            't' => JsonTokenKind.True,
            'f' => JsonTokenKind.False,
            'n' => JsonTokenKind.Null,
            '-' or (>= '0' and <= '9') => JsonTokenKind.Number,
            _ => JsonTokenKind.None,
        };
    }

    /// <summary>Fails unless only white space is left.</summary>
    public void ExpectEnd()
    {
        SkipWhiteSpace();
        if (_pos != _text.Length) throw Error("unexpected text after the value");
    }

    private void Expect(char c)
    {
        SkipWhiteSpace();
        if (_pos >= _text.Length || _text[_pos] != c)
            throw Error(_pos >= _text.Length ? $"unexpected end, expected '{c}'" : $"expected '{c}'");
        _pos++;
    }

    private bool TryConsume(char c)
    {
        SkipWhiteSpace();
        if (_pos < _text.Length && _text[_pos] == c)
        {
            _pos++;
            return true;
        }
        return false;
    }

    private void Enter()
    {
        // Counts the level before testing it, so 256 nested containers pass and the 257th throws.
        // The decrement is made where the matching bracket is consumed.
        if (++_depth > MaxDepth) throw Error("nesting too deep");
    }

    /// <summary>Consumes '{'; true when a member follows, false when the object was empty (and is consumed).</summary>
    public bool BeginObject()
    {
        Expect('{');
        Enter();
        // An empty object closes here, so the caller must not call NextMember after a false
        // result.
        if (TryConsume('}'))
        {
            _depth--;
            return false;
        }
        return true;
    }

    /// <summary>Reads a member name and its ':'; the span points into the text or at a decoded copy.</summary>
    public ReadOnlySpan<char> ReadPropertyName()
    {
        SkipWhiteSpace();
        // ReadStringSpan steps over the opening quote without looking at it, so the quote has to
        // be checked first.
        if (_pos >= _text.Length || _text[_pos] != '"') throw Error("expected a member name");
        var name = ReadStringSpan();
        Expect(':');
        return name;
    }

    /// <summary>After a member's value: true when another member follows, false at '}' (consumed).</summary>
    public bool NextMember()
    {
        // A comma promises another member without checking for one. In {"a":1,} this returns true
        // and the next ReadPropertyName throws at '}', which is how trailing commas are rejected.
        if (TryConsume(',')) return true;
        Expect('}');
        _depth--;
        return false;
    }

    /// <summary>
    /// Consumes '['; true when an element follows, false when the array was empty and its ']' is
    /// consumed too.
    /// </summary>
    public bool BeginArray()
    {
        Expect('[');
        Enter();
        if (TryConsume(']'))
        {
            _depth--;
            return false;
        }
        return true;
    }

    /// <summary>
    /// After an element: true past a comma, false once ']' is consumed. In [1,] it returns true,
    /// and reading the next value then fails on ']'.
    /// </summary>
    public bool NextElement()
    {
        if (TryConsume(',')) return true;
        Expect(']');
        _depth--;
        return false;
    }

    public void ReadNull() => ReadLiteral("null");

    public bool ReadBool()
    {
        if (Peek() == JsonTokenKind.True)
        {
            ReadLiteral("true");
            return true;
        }
        // Whatever is not 't' ends up here, so a number or a string throws "invalid literal".
        ReadLiteral("false");
        return false;
    }

    private void ReadLiteral(string literal)
    {
        SkipWhiteSpace();
        // At the end of the text the slice is empty and the test simply fails. The character after
        // the literal is not examined: in "truex" the x is left for the next structural call or
        // ExpectEnd to reject.
        if (!_text[_pos..].StartsWith(literal, StringComparison.Ordinal)) throw Error("invalid literal");
        _pos += literal.Length;
    }

    /// <summary>Reads a number and returns its text, checked against the JSON grammar.</summary>
    public ReadOnlySpan<char> ReadNumber()
    {
        SkipWhiteSpace();
        var t = _text;
        // The scan advances a local p, and _pos moves only once the whole number has passed. For
        // -12.5e+3 the steps take the sign, 12, .5 and e+3 in turn.
        int start = _pos, p = _pos;
        if (p < t.Length && t[p] == '-') p++;
        if (p >= t.Length) throw Error("invalid number");
        // A leading zero stands alone: 012 yields "0" and leaves 12 in the text, where the next
        // structural call rejects it.
        if (t[p] == '0') p++;
        else if (t[p] is >= '1' and <= '9') while (p < t.Length && char.IsAsciiDigit(t[p])) p++;
        else throw Error("invalid number");
        if (p < t.Length && t[p] == '.')
        {
            p++;
            // At least one digit must follow the point, so "1." is an error.
            if (p >= t.Length || !char.IsAsciiDigit(t[p])) throw Error("invalid number");
            while (p < t.Length && char.IsAsciiDigit(t[p])) p++;
        }
        if (p < t.Length && (t[p] == 'e' || t[p] == 'E'))
        {
            p++;
            if (p < t.Length && (t[p] == '+' || t[p] == '-')) p++;
            if (p >= t.Length || !char.IsAsciiDigit(t[p])) throw Error("invalid number");
            while (p < t.Length && char.IsAsciiDigit(t[p])) p++;
        }
        _pos = p;
        return t[start..p];
    }

    /// <summary>
    /// Reads an integer number. False (with the number consumed) when it has a fraction or does not fit a long;
    /// a fraction-free exponent form such as 1e3 is accepted.
    /// </summary>
    public bool TryReadInt64(out long value)
    {
        // ReadNumber throws instead of returning an empty span, so s[0] exists.
        var s = ReadNumber();
        int i = 0;
        bool negative = s[0] == '-';
        if (negative) i = 1;
        // Eighteen digits stay below long.MaxValue, which has nineteen, so this loop cannot
        // overflow. For -42, v goes 4, then 42, and is negated at the end. A '.' or an exponent
        // breaks the loop early and falls through to the parsers below.
        if (s.Length - i <= 18)
        {
            long v = 0;
            for (; i < s.Length; i++)
            {
                char c = s[i];
                if ((uint)(c - '0') > 9) break;
                v = v * 10 + (c - '0');
            }
            if (i == s.Length)
            {
                value = negative ? -v : v;
                return true;
            }
        }
        if (long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        // Whole values in other notations: 1e3 gives 1000 and 2.0 gives 2, while 2.5 fails the
        // Floor test. The upper bound rounds to 2^63 as a double, one more than long.MaxValue,
        // hence '<' there and '>=' at the lower end.
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) &&
            Math.Floor(d) == d && d >= long.MinValue && d < 9.2233720368547758e18)
        {
            value = (long)d;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>
    /// The unsigned counterpart of TryReadInt64: false, with the number consumed, for negative,
    /// fractional or too large values.
    /// </summary>
    public bool TryReadUInt64(out ulong value)
    {
        var s = ReadNumber();
        // NumberStyles.None refuses a sign, so -0 falls through to the double test, passes it and
        // gives 0.
        if (ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value)) return true;
        // The upper bound is 2^64 as a double, one past ulong.MaxValue, so it is excluded.
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) &&
            Math.Floor(d) == d && d >= 0 && d < 1.8446744073709552e19)
        {
            value = (ulong)d;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>A float from a number, or from the strings "NaN", "Infinity" and "-Infinity" that the writer uses.</summary>
    public bool TryReadSingle(out float value)
    {
        // An unknown string is consumed and gives false. A value that is neither a string nor a
        // number makes ReadNumber throw.
        if (Peek() == JsonTokenKind.String) return TryParseNamedFloat(ReadStringSpan(), out value);
        return float.TryParse(ReadNumber(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public bool TryReadDouble(out double value)
    {
        if (Peek() == JsonTokenKind.String)
        {
            bool ok = TryParseNamedFloat(ReadStringSpan(), out float f);
            // The three named values widen from float to double unchanged.
            value = f;
            return ok;
        }
        return double.TryParse(ReadNumber(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    private static bool TryParseNamedFloat(ReadOnlySpan<char> s, out float value)
    {
        value = s switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        // An unknown name leaves 0 in value, so callers have to go by this result.
        return s is "NaN" or "Infinity" or "-Infinity";
    }

    /// <summary>
    /// Returns a new string that does not depend on the text. A JSON null is not accepted here and
    /// throws.
    /// </summary>
    public string ReadString()
    {
        SkipWhiteSpace();
        if (_pos >= _text.Length || _text[_pos] != '"') throw Error("expected a string");
        return ReadStringSpan().ToString();
    }

    /// <summary>Reads a string at the current '"'. Without escapes the span is a slice of the text.</summary>
    private ReadOnlySpan<char> ReadStringSpan()
    {
        var t = _text;
        // Steps over the opening quote, which the caller has already checked. This first loop
        // looks for the closing quote and returns a slice without allocating; a backslash ends it
        // and hands over to the decoding loop.
        int start = ++_pos;
        int p = start;
        while (p < t.Length)
        {
            char c = t[p];
            if (c == '"')
            {
                _pos = p + 1;
                return t[start..p];
            }
            if (c == '\\') break;
            if (c < ' ') throw new JsonParseException("control character in a string", p);
            p++;
        }
        if (p >= t.Length) throw new JsonParseException("unterminated string", p);

        var sb = _scratch ??= new StringBuilder();
        sb.Clear();
        // Keeps the part already scanned, so decoding goes on from the first backslash instead of
        // starting again.
        sb.Append(t[start..p]);
        while (true)
        {
            if (p >= t.Length) throw new JsonParseException("unterminated string", p);
            char c = t[p];
            if (c == '"') break;
            if (c < ' ') throw new JsonParseException("control character in a string", p);
            if (c != '\\')
            {
                sb.Append(c);
                p++;
                continue;
            }
            if (++p >= t.Length) throw new JsonParseException("unterminated string", p);
            // Takes the escape letter and moves past it, so for 'u' p is on the first hex digit.
            char e = t[p++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (p + 4 > t.Length ||
                        !ushort.TryParse(t.Slice(p, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                        throw new JsonParseException("invalid \\u escape", p);
                    // One escape adds one UTF-16 unit; a character outside the basic plane arrives
                    // as two escapes, appended one after the other.
                    sb.Append((char)code);
                    p += 4;
                    break;
                default:
                    throw new JsonParseException("invalid escape", p - 1);
            }
        }
        _pos = p + 1;
        // The copy detaches the result from _scratch, so a name returned earlier stays intact when
        // the next escaped string clears the builder.
        return sb.ToString().AsSpan();
    }

    /// <summary>Skips one value of any kind, checking it.</summary>
    public void SkipValue()
    {
        switch (Peek())
        {
            case JsonTokenKind.Object:
                if (BeginObject())
                {
                    do
                    {
                        ReadPropertyName();
                        // Recursion is bounded because BeginObject and BeginArray count the level,
                        // and throw past MaxDepth, before going deeper.
                        SkipValue();
                    } while (NextMember());
                }
                break;
            case JsonTokenKind.Array:
                if (BeginArray())
                {
                    do SkipValue();
                    while (NextElement());
                }
                break;
            case JsonTokenKind.String:
                // The result is dropped, but the string is still checked for bad escapes and
                // control characters.
                ReadStringSpan();
                break;
            case JsonTokenKind.Number:
                ReadNumber();
                break;
            case JsonTokenKind.True:
                ReadLiteral("true");
                break;
            case JsonTokenKind.False:
                ReadLiteral("false");
                break;
            case JsonTokenKind.Null:
                ReadLiteral("null");
                break;
            default:
                // Peek has already skipped white space, so _pos tells the two meanings of None
                // apart: the end of the text or a character that starts no value.
                throw Error(_pos >= _text.Length ? "unexpected end of text" : "unexpected character");
        }
    }
}
