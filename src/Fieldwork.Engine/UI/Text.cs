/*
 * Holds a label's string and style and estimates its size from fixed per-character ratios, without
 * measuring glyphs. Preferred sizes and best fit both work on Plain, the string with known
 * rich-text tags removed. FittedSize answers from a one-entry cache or has ComputeFit search for
 * the largest size that Fits accepts; UISystem then scales that size to window pixels.
 */
using System.Text;

namespace Fieldwork.Engine;

/// <summary>A text label. The host draws it with its font; sizes here are estimates used for best fit and
/// preferred sizes.</summary>
public class Text : Graphic
{
    private string _text = "";
    public Font font = Font.Default;
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool alignByGeometry;

    // a rough advance and line height of the host's font, as fractions of the font size
    internal const float CharWidth = 0.55f;
    internal const float LineHeight = 1.15f;

    public virtual string text
    {
        get => _text;
        // Null becomes empty, so _text is never null. Plain depends on this, and so does the unset
        // _fit, whose null text can then never match.
        set => _text = value ?? "";
    }

    public float preferredWidth
    {
        get
        {
            float best = 0;
            foreach (var line in Plain.Split('\n')) best = MathF.Max(best, line.Length * CharWidth * fontSize);
            return best;
        }
    }

    /// <summary>
    /// Splitting an empty string still yields one element, so empty text is one line high: 1.15 *
    /// 14 = 16.1 at the defaults.
    /// </summary>
    public float preferredHeight => Plain.Split('\n').Length * LineHeight * fontSize * lineSpacing;

    /// <summary>The text without rich-text tags.</summary>
    internal string Plain => supportRichText ? StripTags(_text) : _text;

    internal static string StripTags(string s)
    {
        if (s.IndexOf('<') < 0) return s;
        var sb = new StringBuilder(s.Length);
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                int end = s.IndexOf('>', i + 1);
                // Only a closed bracket pair around a known tag name is dropped: "<b>Hi</b>"
                // becomes "Hi", while "a < b" and "<x>" stay as typed.
                if (end > i && IsTag(s.AsSpan(i + 1, end - i - 1))) { i = end + 1; continue; }
            }
            sb.Append(s[i++]);
        }
        return sb.ToString();
    }

    private static bool IsTag(ReadOnlySpan<char> t)
    {
        if (t.Length > 0 && t[0] == '/') t = t[1..];
        int eq = t.IndexOf('=');
        var name = eq >= 0 ? t[..eq] : t;
        return name is "b" or "i" or "color" or "size" or "material" or "quad";
    }

    /// <summary>The font size that fits the rectangle (best fit), or the set size.</summary>
    private (string text, float w, float h, int min, int max, int size) _fit;

    internal int FittedSize(float width, float height)
    {
        if (!resizeTextForBestFit) return fontSize;
        var f = _fit;
        if (ReferenceEquals(f.text, _text) && f.w == width && f.h == height && f.min == resizeTextMinSize && f.max == resizeTextMaxSize) return f.size;
        int fitted = ComputeFit(width, height);
        _fit = (_text, width, height, resizeTextMinSize, resizeTextMaxSize, fitted);
        return fitted;
    }

    private int ComputeFit(float width, float height)
    {
        var plain = Plain;
        int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize);
        while (lo < hi)
        {
            // Rounding up makes mid greater than lo, so lo = mid always advances; rounding down
            // would loop forever at lo = 10, hi = 11. If no size fits, the search ends at the
            // minimum.
            int mid = (lo + hi + 1) / 2;
            if (Fits(plain, mid, width, height)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private bool Fits(string plain, int size, float width, float height)
    {
        float cw = CharWidth * size;
        int lines = 0;
        foreach (var line in plain.Split('\n'))
        {
            float w = line.Length * cw;
            // Without wrapping, one line that is too wide rejects the size. With wrapping, 154
            // units of text in a width of 100 count as 2 lines, and an empty line still counts as
            // 1.
            if (horizontalOverflow == HorizontalWrapMode.Overflow) { if (w > width) return false; lines++; }
            else lines += Math.Max(1, (int)MathF.Ceiling(w / MathF.Max(1f, width)));
        }
        return lines * LineHeight * size * lineSpacing <= height + 0.01f;
    }
}
