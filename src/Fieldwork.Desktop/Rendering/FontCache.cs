using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Fieldwork.Desktop.Rendering;

/// <summary>
/// A TTF font found on the system, rasterised once for each of a fixed ladder of pixel sizes; text of any size is
/// drawn from the nearest rasterisation at or above it, scaled down by at most a sixth, so it stays sharp. Text
/// whose size animates (a panel scaling in) therefore never rasterises a font while it is drawn. Without a usable
/// TTF, Raylib's built-in font is scaled instead.
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>The rasterised sizes: each step at most a sixth above the one before.</summary>
    private static readonly int[] Ladder = { 6, 7, 8, 9, 10, 11, 12, 13, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 43, 48, 54, 60, 68, 76, 86, 96, 108, 122, 138, 156, 176, 200 };
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
    };

    private readonly Dictionary<int, Font> _sizes = new();
    private readonly int[] _codepoints;
    private bool _fallbackOnly;

    public string? FontPath { get; }

    public FontCache(string? preferredPath = null)
    {
        FontPath = Locate(preferredPath);
        _fallbackOnly = FontPath == null;
        // printable ASCII, Latin-1, Latin Extended-A and a few symbols the interface uses
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 384; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x266A });
        _codepoints = cps.ToArray();
    }

    public static string? Locate(string? preferred)
    {
        if (preferred != null && File.Exists(preferred)) return preferred;
        foreach (var c in Candidates) if (File.Exists(c)) return c;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add("sans-serif:style=Regular");
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            if (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path)) return path;
        }
        catch (Exception)
        {
            // no fontconfig on this machine; the built-in font will do
        }
        return null;
    }

    /// <summary>The font to draw <paramref name="pixelSize"/> text with (pass <paramref name="pixelSize"/> itself to
    /// DrawTextEx and MeasureTextEx: they scale the glyphs to it).</summary>
    public Font Get(float pixelSize)
    {
        if (_fallbackOnly) return Raylib.GetFontDefault();
        int size = RasterSize(pixelSize);
        if (_sizes.TryGetValue(size, out var f)) return f;
        var font = Raylib.LoadFontEx(FontPath!, size, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Fieldwork.Engine.Debug.LogWarning($"Could not load the font {FontPath}; using the built-in font");
            _fallbackOnly = true;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _sizes[size] = font;
        return font;
    }

    /// <summary>The rasterised size that text of <paramref name="pixelSize"/> is drawn from.</summary>
    public static int RasterSize(float pixelSize)
    {
        float want = Math.Clamp(MathF.Round(pixelSize), Ladder[0], Ladder[^1]);
        foreach (int s in Ladder) if (s >= want) return s;
        return Ladder[^1];
    }

    public Vector2 Measure(string text, float pixelSize) => Raylib.MeasureTextEx(Get(pixelSize), text, pixelSize, Spacing(pixelSize));

    /// <summary>Letter spacing: none for a TTF; the built-in font needs a little.</summary>
    public float Spacing(float pixelSize) => _fallbackOnly ? MathF.Max(1f, pixelSize / 10f) : 0f;

    public void Dispose()
    {
        foreach (var f in _sizes.Values) Raylib.UnloadFont(f);
        _sizes.Clear();
    }
}
