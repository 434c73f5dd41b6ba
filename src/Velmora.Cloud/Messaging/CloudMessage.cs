namespace Velmora.Cloud.Messaging;

/// <summary>The notification part of a push message.</summary>
public sealed record CloudNotification(string? Title, string? Body);

/// <summary>
/// One push message: id, sender, notification, data (text to text, in the order sent) and whether it was
/// delivered because the user opened its notification.
/// </summary>
public sealed record CloudMessage(
    string? MessageId, string? From, CloudNotification? Notification, IReadOnlyList<KeyValuePair<string, string>> Data, bool NotificationOpened)
{
    /// <summary>The data value of a key, or null.</summary>
    public string? DataValue(string key)
    {
        foreach (var (k, v) in Data)
        {
            if (k == key)
            {
                return v;
            }
        }
        return null;
    }
}

public sealed class MessageReceivedEventArgs(CloudMessage message) : EventArgs
{
    public CloudMessage Message { get; } = message;
}

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}
