/*
 * Answers permission requests in two steps: Request logs and queues the name, and the next Tick
 * grants or refuses everything queued. The granted and denied sets start from the configuration
 * and then change in memory, through Tick, Grant and Deny.
 */
namespace Fieldwork.Engine.Services;

/// <summary>The simulated permission dialog and its answers.</summary>
public sealed class PermissionsService
{
    private readonly SimulatedServices _services;
    private HashSet<string>? _granted;
    private HashSet<string>? _denied;
    private readonly List<string> _requests = new();
    private readonly List<string> _answering = new();

    internal PermissionsService(SimulatedServices services) => _services = services;

    /// <summary>
    /// Copied from the configuration on first use, so later grants and denials leave the
    /// configuration's own lists untouched.
    /// </summary>
    private HashSet<string> Granted => _granted ??= new HashSet<string>(_services.Config.Permissions.Granted, StringComparer.Ordinal);
    private HashSet<string> Denied => _denied ??= new HashSet<string>(_services.Config.Permissions.Denied, StringComparer.Ordinal);

    /// <summary>Every request, in order.</summary>
    public IReadOnlyList<string> Requests => _requests;
    public int RequestCount(string permission) => _requests.Count(r => r == permission);

    internal bool IsGranted(string permission) => permission != null && Granted.Contains(permission);

    internal void Request(string permission)
    {
        if (string.IsNullOrEmpty(permission)) return;
        _requests.Add(permission);
        Debug.Log($"Permission requested: {permission}");
        // A name already granted or already queued gets no second answer, though the request is
        // still counted above.
        if (!IsGranted(permission) && !_answering.Contains(permission)) _answering.Add(permission);
    }

    internal void Tick()
    {
        if (_answering.Count == 0) return;
        foreach (var p in _answering)
        {
            // The denied set is consulted now, not at request time, so a Deny made between the two
            // still refuses the request.
            if (Denied.Contains(p)) Debug.Log($"Permission denied: {p}");
            else
            {
                Granted.Add(p);
                Debug.Log($"Permission granted: {p}");
            }
        }
        _answering.Clear();
    }

    // ---- test controls ----

    public void Grant(string permission)
    {
        // Leaving the name in the denied set would let a request still queued log a refusal.
        Denied.Remove(permission);
        Granted.Add(permission);
    }

    /// <summary>Revokes the permission and has the user refuse it from now on.</summary>
    public void Deny(string permission)
    {
        Granted.Remove(permission);
        Denied.Add(permission);
    }
}
