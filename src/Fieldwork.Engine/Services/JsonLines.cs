using System.Text;
using System.Text.Json;

namespace Fieldwork.Engine.Services;

/// <summary>Appends one JSON object per line to a file in the data dir. Safe to call from any thread; a write
/// that fails is logged at warning level (once, until a write to that file succeeds again) and the record stays in
/// memory only.</summary>
internal static class JsonLines
{
    private static readonly object Gate = new();
    private static readonly HashSet<string> Failing = new(StringComparer.Ordinal);

    public static string Write(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", Clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("t", Math.Round(Time.realtimeSinceStartupAsDouble, 3));
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static void Append(Engine engine, string fileName, string line)
    {
        if (string.IsNullOrEmpty(engine.DataDir)) return;
        try
        {
            lock (Gate)
            {
                Directory.CreateDirectory(engine.DataDir);
                File.AppendAllText(Path.Combine(engine.DataDir, fileName), line + "\n");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // once per file while it keeps failing (a read-only data dir fails every record)
            bool first;
            lock (Gate) first = Failing.Add(Path.Combine(engine.DataDir, fileName));
            if (first) Debug.LogWarning($"{fileName}: could not append a record ({e.Message}); records that cannot be written are kept in memory only");
            return;
        }
        lock (Gate) Failing.Remove(Path.Combine(engine.DataDir, fileName));
    }
}
