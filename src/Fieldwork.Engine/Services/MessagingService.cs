using System.Security.Cryptography;

namespace Fieldwork.Engine.Services;

/// <summary>
/// The simulated push messaging: the first token handler starts the registration, which yields a random token
/// after the configured delay; handlers added later get the known token on the next frame. Messages arrive only
/// when a test or tool delivers one. The token is never logged.
/// </summary>
public sealed class MessagingService
{
    private readonly SimulatedServices _services;
    private readonly object _gate = new();
    private readonly List<EventHandler<TokenReceivedEventArgs>> _tokenHandlers = new();
    private readonly List<EventHandler<MessageReceivedEventArgs>> _messageHandlers = new();
    private string? _token;
    private bool _registering;

    internal MessagingService(SimulatedServices services) => _services = services;

    /// <summary>The registration token once issued (for tests; do not log it).</summary>
    public string? Token { get { lock (_gate) return _token; } }
    public int TokenHandlerCount { get { lock (_gate) return _tokenHandlers.Count; } }
    public int MessageHandlerCount { get { lock (_gate) return _messageHandlers.Count; } }

    internal void AddTokenHandler(EventHandler<TokenReceivedEventArgs>? h)
    {
        if (h == null) return;
        lock (_gate)
        {
            _tokenHandlers.Add(h);
            if (_token != null)
            {
                string known = _token;
                _services.Timers.After(0, () => CallToken(h, known));
            }
            else if (!_registering)
            {
                _registering = true;
                _services.Timers.After(_services.Config.Messaging.TokenDelaySeconds, () => IssueToken(NewToken()));
            }
        }
    }

    internal void RemoveTokenHandler(EventHandler<TokenReceivedEventArgs>? h)
    {
        if (h != null) lock (_gate) _tokenHandlers.Remove(h);
    }

    internal void AddMessageHandler(EventHandler<MessageReceivedEventArgs>? h)
    {
        if (h != null) lock (_gate) _messageHandlers.Add(h);
    }

    internal void RemoveMessageHandler(EventHandler<MessageReceivedEventArgs>? h)
    {
        if (h != null) lock (_gate) _messageHandlers.Remove(h);
    }

    private static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();

    private void IssueToken(string token)
    {
        EventHandler<TokenReceivedEventArgs>[] handlers;
        lock (_gate)
        {
            _token = token;
            handlers = _tokenHandlers.ToArray();
        }
        foreach (var h in handlers) CallToken(h, token);
    }

    private void CallToken(EventHandler<TokenReceivedEventArgs> h, string token)
    {
        lock (_gate) if (!_tokenHandlers.Contains(h)) return;
        _services.Deliver("messaging token", () => h(null, new TokenReceivedEventArgs(token)));
    }

    // ---- test controls ----

    /// <summary>Issues (or re-issues) the registration token now.</summary>
    public void DeliverToken(string? token = null) => IssueToken(token ?? NewToken());

    /// <summary>Delivers a push message to every message handler now.</summary>
    public void DeliverMessage(RemoteMessage message)
    {
        EventHandler<MessageReceivedEventArgs>[] handlers;
        lock (_gate) handlers = _messageHandlers.ToArray();
        foreach (var h in handlers) _services.Deliver("messaging message", () => h(null, new MessageReceivedEventArgs(message)));
    }
}
