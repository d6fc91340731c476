namespace Fieldwork.Engine.Services;

/// <summary>The device's push registration token. It identifies the device: never write it to a log.</summary>
public sealed class TokenReceivedEventArgs : EventArgs
{
    public string Token { get; }
    public TokenReceivedEventArgs(string token) => Token = token;
    public override string ToString() => "TokenReceivedEventArgs(token withheld)";
}

public sealed class MessageReceivedEventArgs : EventArgs
{
    public RemoteMessage Message { get; }
    public MessageReceivedEventArgs(RemoteMessage message) => Message = message;
    public override string ToString() => Message.ToString();
}
