/*
 * Holds one push message in properties set only at construction, and renders it as one line of
 * text that leaves out the notification and data sections when they have nothing to show.
 */
using System.Text;

namespace Fieldwork.Engine.Services;

/// <summary>A push message as the messaging service delivers it.</summary>
public sealed class RemoteMessage
{
    public string From { get; init; } = "";
    public string MessageId { get; init; } = "";
    public string? NotificationTitle { get; init; }
    public string? NotificationBody { get; init; }
    public IReadOnlyDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("RemoteMessage(from: ").Append(From).Append(", id: ").Append(MessageId);
        // Either field alone brings in the whole section; Append adds nothing for a null string,
        // so a title of Hi without a body prints as {title: Hi, body: }.
        if (NotificationTitle != null || NotificationBody != null)
            sb.Append(", notification: {title: ").Append(NotificationTitle).Append(", body: ").Append(NotificationBody).Append('}');
        if (Data.Count > 0)
            sb.Append(", data: {").Append(string.Join(", ", Data.Select(kv => kv.Key + ": " + kv.Value))).Append('}');
        return sb.Append(')').ToString();
    }
}
