/*
 * Loads a JSON file from the engine's config directory into a settings object. Callers get an
 * object in place of a missing or malformed file, so they need no null check.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fieldwork.Engine.Services;

/// <summary>Reads the shipped JSON configuration files. A missing or unreadable file gives the built-in defaults and
/// a warning; the game goes on.</summary>
internal static class ConfigFiles
{
    /// <summary>
    /// Lenient for hand-edited files: comments, trailing commas, any letter case and quoted numbers
    /// such as "5" are accepted. IncludeFields is needed for settings held in public fields, which
    /// the serializer skips by default.
    /// </summary>
    internal static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public static T Read<T>(Engine engine, string fileName) where T : new()
    {
        string path = Path.Combine(engine.ConfigDir, fileName);
        try
        {
            if (!File.Exists(path))
            {
                Debug.LogWarning($"config/{fileName} not found; the simulated services use their defaults");
                return new T();
            }
            // A file holding just the JSON literal null deserializes to null, and the defaults
            // replace it without a warning.
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? new T();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"config/{fileName} could not be read ({e.Message}); the simulated services use their defaults");
            return new T();
        }
    }
}
