namespace Velmora.Cloud.Messaging;

/// <summary>
/// Push messages as the app uses them: the registration token, received messages, the message that
/// opened the app and the notification permission. Events and results arrive on the main thread.
/// </summary>
public interface ICloudMessaging
{
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>This device's registration token.</summary>
    Task<string> GetTokenAsync();

    /// <summary>The message whose notification opened the app, once; null when there is none.</summary>
    Task<CloudMessage?> GetInitialMessageAsync();

    /// <summary>Asks for permission to show notifications; true when granted.</summary>
    Task<bool> RequestPermissionAsync();
}
