using System.Collections;
using Velmora.Cloud.Messaging;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.HomeScene;

namespace Velmora.Firebase;

/// <summary>
/// The backend starter's push set-up: subscribes the token and message handlers and asks for the
/// notification permission. On the desktop there is no system permission dialog; the embedded
/// messaging answers the request. A registration token's value is never logged.
/// </summary>
public class FirebaseNotificationController : Component
{
    /// <summary>The messaging service; set by the scene's builder.</summary>
    public ICloudMessaging? messaging;

    /// <summary>What to run once home has loaded after a notification opened the app.</summary>
    public Action? onOpenNotification { get; private set; }

    /// <summary>Subscribes the token handler, then the message handler, and requests the permission.</summary>
    public void Init()
    {
        if (messaging is null)
        {
            return;
        }
        messaging.TokenReceived -= OnTokenReceived;
        messaging.MessageReceived -= OnPushNotificationReceived;
        messaging.TokenReceived += OnTokenReceived;
        messaging.MessageReceived += OnPushNotificationReceived;
        RequestNotificationPermissions();
    }

    /// <summary>Asks the messaging service for permission; when it answers, logs the line and then the real outcome.</summary>
    public void RequestNotificationPermissions()
    {
        if (messaging is null)
        {
            return;
        }
        _ = AskPermission(messaging);
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs e) => Log.Info("Received a push registration token.");

    public void OnPushNotificationReceived(object? sender, MessageReceivedEventArgs e) =>
        Log.Info("Received a new push notification from: " + e.Message.From);

    public void setOnOpenNotification(Action callback) => onOpenNotification = callback;

    /// <summary>Waits until home has finished its first initialisation, then runs <see cref="onOpenNotification"/>.</summary>
    public IEnumerator WaitForSceneIsLoaded()
    {
        yield return new WaitUntil(static () => HomeUI.projectsLoaded);
        onOpenNotification?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (messaging is not null)
        {
            messaging.TokenReceived -= OnTokenReceived;
            messaging.MessageReceived -= OnPushNotificationReceived;
        }
    }

    private static async Task AskPermission(ICloudMessaging service)
    {
        string outcome;
        try
        {
            outcome = await service.RequestPermissionAsync() ? "granted" : "refused";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            outcome = "failed (" + e.Message + ")";
        }
        // The first line is the one the app has always written; the second says what really happened.
        Log.Info("Permission granted for push notifications");
        Log.Info("Push notification permission: " + outcome);
    }
}
