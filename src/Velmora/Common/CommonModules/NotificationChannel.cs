namespace Velmora.Common.CommonModules;

/// <summary>A notification channel as the app registers it.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    string? Group,
    int Importance,
    bool CanBypassDnd,
    bool CanShowBadge,
    bool EnableLights,
    bool EnableVibration,
    long[] VibrationPattern,
    int LockScreenVisibility);

/// <summary>A local notification the app scheduled: its id, texts, icons, fire time (local) and channel.</summary>
public sealed record ScheduledNotification(
    int Id,
    string Title,
    string Text,
    string SmallIcon,
    string LargeIcon,
    DateTime FireTime,
    bool AutoCancel,
    bool ShowTimestamp,
    string IntentData,
    string ChannelId);
