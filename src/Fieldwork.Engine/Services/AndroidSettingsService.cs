/*
 * Turns requests for a system settings screen into a log message and an entry in an in-memory
 * list, kept in call order.
 */
namespace Fieldwork.Engine.Services;

/// <summary>Records the Android settings screens the game asked for.</summary>
public sealed class AndroidSettingsService
{
    private readonly List<string> _opened = new();

    internal AndroidSettingsService(SimulatedServices services) { }

    public IReadOnlyList<string> Opened => _opened;

    internal void Open(string action)
    {
        // A line break inside the action would split the log message, so such names are refused
        // too.
        if (string.IsNullOrWhiteSpace(action) || action.Any(char.IsControl))
        {
            Debug.LogWarning("Android settings: no settings screen named");
            return;
        }
        _opened.Add(action);
        Debug.Log($"Opening the system settings screen {action} (not available on this platform)");
    }
}
