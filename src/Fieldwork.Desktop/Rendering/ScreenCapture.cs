using Raylib_cs;

namespace Fieldwork.Desktop.Rendering;

/// <summary>Writes window images as PNG files at exact paths.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Writes <paramref name="image"/> as a PNG to <paramref name="path"/> (relative paths are taken from the current
    /// directory). The file appears whole or not at all: it is written beside the target and moved into place.
    /// </summary>
    public static bool Export(Image image, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Raylib picks the format from the extension, so the temporary name ends in .png
            var tmp = full + "." + Environment.ProcessId + ".tmp.png";
            if (!Raylib.ExportImage(image, tmp))
            {
                Fieldwork.Engine.Debug.LogError($"Could not write the screenshot {full}");
                TryDelete(tmp);
                return false;
            }
            File.Move(tmp, full, overwrite: true);
            Fieldwork.Engine.Debug.Log($"Screenshot written to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fieldwork.Engine.Debug.LogError($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    private static void TryDelete(string p)
    {
        try { if (File.Exists(p)) File.Delete(p); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
