using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Common.CommonModules;

/// <summary>
/// Local notifications the app posts itself. On the desktop there is no system notification service:
/// the channel and every scheduled notification are recorded here, and a notification whose time comes
/// while the app runs is raised through <see cref="NotificationDue"/> so a screen can show it as a notice.
/// The scheduled notification is remembered in the preferences under the caller's keys.
/// </summary>
public sealed class LocalNotifications : SingletonComponent<LocalNotifications>
{
    public const string POST_NOTIFICATIONS_PERMISSION = "android.permission.POST_NOTIFICATIONS";
    public const string CHANNEL_ID = "channel_id";
    public const string SMALL_ICON = "icon_0";
    public const string LARGE_ICON = "icon_1";

    /// <summary>The channel registered when the object begins.</summary>
    public static readonly NotificationChannel Channel = new(
        CHANNEL_ID, "Default Channel", "Generic notifications", Group: null, Importance: 4, CanBypassDnd: false,
        CanShowBadge: false, EnableLights: false, EnableVibration: true, VibrationPattern: [0, 300, 200, 300], LockScreenVisibility: 0);

    private readonly List<ScheduledNotification> scheduled = [];
    private readonly List<ScheduledNotification> pending = [];
    private readonly List<NotificationChannel> channels = [];
    private int nextId = 1;

    /// <summary>The live object.</summary>
    public static LocalNotifications? instance => Instance;

    /// <summary>Raised on the main thread when a scheduled notification's time comes while the app runs.</summary>
    public static event Action<ScheduledNotification>? NotificationDue
    {
        add => Subscribers.Handlers += value;
        remove => Subscribers.Handlers -= value;
    }

    private static DueEvent Subscribers => LoopServices.Ambient("The notification event").GetOrAdd(() => new DueEvent());

    /// <summary>Whether the app may post notifications; a desktop grants it.</summary>
    public bool permissionGranted = true;

    /// <summary>The activity the notification opens (a build setting).</summary>
    public string intentData = "";

    /// <summary>Where the keys of scheduled notifications are stored; the app's preferences when the builder sets none.</summary>
    public PreferenceStore? preferences;

    /// <summary>How many times the permission was asked for.</summary>
    public int PermissionRequests { get; private set; }

    /// <summary>The channels registered, in order.</summary>
    public IReadOnlyList<NotificationChannel> Channels => channels;

    /// <summary>Every notification scheduled, in order.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => scheduled;

    private PreferenceStore Store => preferences ??= Preferences.Store;

    public bool HasNotificationPermission() => permissionGranted;

    /// <summary>Asks the user for the permission; the answer is not awaited.</summary>
    public void RequestNotificationPermission() => PermissionRequests++;

    /// <summary>Schedules a notification with the app's icons ("icon_1" as the large icon when asked for).</summary>
    public void ScheduleNotification(string title, string text, double delaySeconds, bool showLargeIcon, string key, string idKey) =>
        ScheduleAndroidNotification(title, text, SMALL_ICON, showLargeIcon ? LARGE_ICON : "", delaySeconds, key, idKey);

    /// <summary>Schedules a notification at now + the delay and stores preference key = 1 and idKey = its id.</summary>
    public void ScheduleAndroidNotification(string title, string text, string smallIcon, string largeIcon, double delaySeconds, string key, string idKey)
    {
        var notification = new ScheduledNotification(
            nextId++, title ?? "", text ?? "", smallIcon ?? "", largeIcon ?? "", Time.LocalNow.AddSeconds(delaySeconds),
            AutoCancel: true, ShowTimestamp: true, intentData, CHANNEL_ID);
        scheduled.Add(notification);
        pending.Add(notification);
        Store.SetInt(key, 1);
        Store.SetString(idKey, notification.Id.ToString(CultureInfo.InvariantCulture));
        Store.Save();
    }

    protected override void Start()
    {
        if (!HasNotificationPermission())
        {
            RequestNotificationPermission();
        }
        channels.Add(Channel);
    }

    protected override void Update()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var now = Time.LocalNow;
        foreach (var due in pending.Where(n => n.FireTime <= now).ToArray())
        {
            pending.Remove(due);
            Subscribers.Handlers?.Invoke(due);
        }
    }

    /// <summary>The subscribers of <see cref="NotificationDue"/> on one loop.</summary>
    private sealed class DueEvent
    {
        public Action<ScheduledNotification>? Handlers { get; set; }
    }
}
