namespace Fieldwork.Engine.Services;

/// <summary>An ad request of the app-open network (keywords are passed on as they are).</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
}
