/*
 * Checks the notification component on a headless host that advances half a second per frame.
 * Notifications builds the component on a scene object, with a preference store in a temporary
 * folder. One test then looks at the permission request and the channel; the other schedules two
 * notifications and steps time past the first. NotificationDue is a static event feeding the due
 * list, so the constructor subscribes and Dispose unsubscribes.
 */
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Tests.Helpers;

namespace Velmora.Tests.Services;

public sealed class LocalNotificationsTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.5f);
    private readonly TempFolder folder = new();
    private readonly List<ScheduledNotification> due = [];
    /// <summary>
    /// Held so that Dispose can remove the same delegate the constructor added.
    /// </summary>
    private readonly Action<ScheduledNotification> onDue;

    public LocalNotificationsTests()
    {
        onDue = due.Add;
        LocalNotifications.NotificationDue += onDue;
    }

    public void Dispose()
    {
        LocalNotifications.NotificationDue -= onDue;
        host.Dispose();
        folder.Dispose();
    }

    private LocalNotifications Notifications(bool granted) =>
        new SceneObject("notifications").AddComponent<LocalNotifications>(n =>
        {
            n.permissionGranted = granted;
            n.preferences = new PreferenceStore(folder.Path);
        });

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void OnItsFirstFrameItAsksOnlyWithoutPermissionAndRegistersTheChannel(bool granted, int requests)
    {
        var notifications = Notifications(granted);

        // Three frames are stepped so that a repeated request or a second channel would show up in
        // the counts.
        host.Step(3);

        Assert.Equal(requests, notifications.PermissionRequests);
        var channel = Assert.Single(notifications.Channels);
        Assert.Equal(("channel_id", "Default Channel", "Generic notifications", 4, true, 0), (channel.Id, channel.Name, channel.Description, channel.Importance, channel.EnableVibration, channel.LockScreenVisibility));
        Assert.Equal([0L, 300, 200, 300], channel.VibrationPattern);
    }

    [Fact]
    public void AScheduledNotificationIsRememberedAndShownWhenItsTimeComes()
    {
        var notifications = Notifications(true);
        host.Step();

        notifications.ScheduleNotification("¡Vuelve!", "Tu decoración te espera", 10, showLargeIcon: true, "reminder_scheduled", "reminder_id");
        notifications.ScheduleNotification("Otro", "Texto", 60, showLargeIcon: false, "other_scheduled", "other_id");

        // A second store on the same folder reads the values back, so they are checked through the
        // folder and not through the component's own instance.
        var stored = new PreferenceStore(folder.Path);
        Assert.Equal(1, stored.GetInt("reminder_scheduled"));
        Assert.Equal("1", stored.GetString("reminder_id"));
        Assert.Equal("2", stored.GetString("other_id"));
        var first = notifications.Scheduled[0];
        Assert.Equal(("icon_0", "icon_1", "channel_id", true, true), (first.SmallIcon, first.LargeIcon, first.ChannelId, first.AutoCancel, first.ShowTimestamp));
        Assert.Equal("", notifications.Scheduled[1].LargeIcon);

        // Nine seconds fall short of the 10 second delay. With 1.5 more the total is 10.5, past
        // the first notification but far from the second at 60. The last five seconds show that
        // the first is not raised twice.
        host.StepSeconds(9);
        Assert.Empty(due);
        host.StepSeconds(1.5f);
        Assert.Equal(["¡Vuelve!"], due.Select(d => d.Title));
        host.StepSeconds(5);
        Assert.Single(due);
    }
}
