using System.Text.Json;

/// <summary>config/links.json: the menu's outbound links (privacy policy, rate us, more games). A missing or
/// unreadable file leaves the links empty, and an empty link is refused when it is opened.</summary>
public sealed class MenuLinks
{
    public string privacyPolicy = "";
    public string rateUs = "";
    public string moreGames = "";

    public const string FileName = "links.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static MenuLinks Load(string configDir)
    {
        string path = Path.Combine(configDir, FileName);
        try
        {
            if (!File.Exists(path))
            {
                Debug.LogWarning($"config/{FileName} not found; the menu's links are off");
                return new MenuLinks();
            }
            var links = JsonSerializer.Deserialize<MenuLinks>(File.ReadAllText(path), Options) ?? new MenuLinks();
            links.privacyPolicy ??= "";
            links.rateUs ??= "";
            links.moreGames ??= "";
            return links;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"config/{FileName} could not be read ({e.Message}); the menu's links are off");
            return new MenuLinks();
        }
    }
}
