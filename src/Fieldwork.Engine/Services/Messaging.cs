namespace Fieldwork.Engine.Services;

/// <summary>The mobile backend's push messaging. Registering for the token starts the registration; handlers are
/// called on the main thread. Handlers may be added from any thread.</summary>
public static class Messaging
{
    public static event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add => SimulatedServices.Current.Messaging.AddTokenHandler(value);
        remove => SimulatedServices.Current.Messaging.RemoveTokenHandler(value);
    }

    public static event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add => SimulatedServices.Current.Messaging.AddMessageHandler(value);
        remove => SimulatedServices.Current.Messaging.RemoveMessageHandler(value);
    }
}
