using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Fieldwork.Desktop.Rendering;

/// <summary>
/// A TTF font found on the system, rasterised once per pixel size that is asked for (sizes are rounded, and only
/// a bounded number are kept), so text is sharp at every size. Without a usable TTF, Raylib's built-in font is
/// scaled instead.
/// </summary>
public sealed class FontCache : IDisposable
{
    private const int MaxSizes = 24;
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
    private readonly LinkedList<int> _order = new();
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

    /// <summary>The font to draw <paramref name="pixelSize"/> text with, and the size to pass to DrawTextEx.</summary>
    public Font Get(float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 200);
        if (_fallbackOnly) return Raylib.GetFontDefault();
        if (_sizes.TryGetValue(size, out var f))
        {
            _order.Remove(size);
            _order.AddFirst(size);
            return f;
        }
        var font = Raylib.LoadFontEx(FontPath!, size, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Fieldwork.Engine.Debug.LogWarning($"Could not load the font {FontPath}; using the built-in font");
            _fallbackOnly = true;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _sizes[size] = font;
        _order.AddFirst(size);
        if (_order.Count > MaxSizes)
        {
            int drop = _order.Last!.Value;
            _order.RemoveLast();
            Raylib.UnloadFont(_sizes[drop]);
            _sizes.Remove(drop);
        }
        return font;
    }

    public Vector2 Measure(string text, float pixelSize) => Raylib.MeasureTextEx(Get(pixelSize), text, pixelSize, Spacing(pixelSize));

    /// <summary>Letter spacing: none for a TTF; the built-in font needs a little.</summary>
    public float Spacing(float pixelSize) => _fallbackOnly ? MathF.Max(1f, pixelSize / 10f) : 0f;

    public void Dispose()
    {
        foreach (var f in _sizes.Values) Raylib.UnloadFont(f);
        _sizes.Clear();
        _order.Clear();
    }
}
