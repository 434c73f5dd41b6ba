/*
 * Drives push messages through the composed app, from the inbox file or a direct injection to the
 * log line, the home notice and the in-app notice. OpenHome creates the app and the log capture,
 * and the listener exists only after some frames, so tests step until it is found before using it.
 * Frames advance just when a test steps them, while the backend works on its own threads; waits
 * therefore go by condition, not by a fixed number of frames.
 */
using Velmora.Cloud.Messaging;
using Velmora.Common.CommonModules;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.HomeScene;
using Velmora.Scenes;
using Velmora.Tests.Composition;

namespace Velmora.Tests.Remote;

/// <summary>Push messages reaching the running app: the event line, the home notice they open and the in-app notice.</summary>
public sealed class PushListenerTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Stays null in the tests that just format text, which is why Dispose allows for it.
    /// </summary>
    private ComposedApp? app;

    public void Dispose()
    {
        // The app goes first since it uses both the log and the folder; the folder goes last.
        app?.Dispose();
        log?.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Without a modal id the data list is empty, not a modal_id entry with no value.
    /// </summary>
    private static CloudMessage Message(string? id, string? modalId = null, CloudNotification? notification = null, bool opened = false) =>
        new(id, "velmora", notification, modalId is null ? [] : [new("modal_id", modalId)], opened);

    [Theory]
    [InlineData("plain", "{\"k\":\"plain\"}")]
    [InlineData("say \"hi\"", "{\"k\":\"say \\\"hi\\\"\"}")]
    [InlineData("a\tb\nc\\d", "{\"k\":\"a\\tb\\nc\\\\d\"}")]
    [InlineData("\u0001é€", "{\"k\":\"\\u0001é€\"}")]
    public void The_data_is_written_as_json_by_hand_escaping_only_what_must_be(string value, string json)
    {
        Assert.Equal(json, FCMLogListener.DataJson([new("k", value)]));
        Assert.Equal("{}", FCMLogListener.DataJson([]));
    }

    /// <summary>
    /// Id, sender and title are trimmed but the payload keeps its spaces, and the null body leaves
    /// no field. The 89 milliseconds are padded to .089. Both modal_id and payload appear twice,
    /// inside the data and again at the end, while the empty x stays in the data alone.
    /// </summary>
    [Fact]
    public void The_event_line_lists_what_the_message_carries_in_order()
    {
        var message = new CloudMessage(" m7 ", " velmora ", new CloudNotification(" Hola ", null),
            [new("payload", " p "), new("modal_id", "summer"), new("x", "")], false);

        var line = FCMLogListener.EventLine(FCMLogListener.ForegroundOrigin, message, new DateTime(2026, 3, 4, 5, 6, 7, 89));

        Assert.Equal("FCM_EVENT:foreground_message ts:2026-03-04 05:06:07.089 id:m7 from:velmora title:Hola "
            + "data:{\"payload\":\" p \",\"modal_id\":\"summer\",\"x\":\"\"} modal_id:summer payload: p ", line);
    }

    private Engine.Device.LogCapture? log;

    /// <summary>The app composed on the test's folder with its seed, the log captured on its own loop from the first frame.</summary>
    private ComposedApp OpenHome()
    {
        app = new ComposedApp(folder.Path, o => o with { Backend = new BackendOptions { LoadSeed = true, PasswordIterations = 1000 } },
            () => log = new Engine.Device.LogCapture());
        return app;
    }

    /// <summary>
    /// Usable after OpenHome, which is where the capture is made.
    /// </summary>
    private IReadOnlyList<string> Lines => log!.Messages;

    // The backend answers from its own threads: frames are stepped until the condition holds, by the clock, not a frame count.
    private void StepUntil(Func<bool> condition) => app!.Host.StepUntilDone(condition, seconds: 30);

    /// <summary>
    /// Inactive objects are included because a closed notice is still in the scene; otherwise
    /// closed and absent would look alike.
    /// </summary>
    private HomeNotificationModalComponent? Notice => SceneObject.FindFirstObjectByType<HomeNotificationModalComponent>(includeInactive: true);

    private static FCMLogListener Listener => SceneObject.FindFirstObjectByType<FCMLogListener>()!;

    [Fact]
    public void A_message_file_in_the_inbox_opens_its_notice_once_home_is_shown_and_a_repeated_id_is_ignored()
    {
        var home = OpenHome();
        var inbox = home.App.Backend.MessageInbox;
        // The splash hands over to sign-in, so the notice waits for home.
        StepUntil(() => FirebaseInitializer.IsInitialized && SceneObject.FindFirstObjectByType<FCMLogListener>() is not null);
        // Written once the listener is there, so the message arrives in the running app and is
        // logged as a foreground message.
        File.WriteAllText(Path.Combine(inbox, "m1.json"), "{\"message_id\":\"m1\",\"data\":{\"modal_id\":\"summer_launch\"}}");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Polls until a message is taken in. The deadline merely ends the loop; the wait after it
        // is what fails if no event was logged.
        while (home.App.Backend.PollMessageInbox() == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(200);
        }
        StepUntil(() => Lines.Any(m => m.StartsWith("FCM_EVENT:", StringComparison.Ordinal)));
        // The same id arrives again by another route, and a few frames give a second event time to
        // appear before the lines are counted.
        home.App.Backend.InjectMessage(Message("m1", "summer_launch"));
        home.Host.Step(5);

        Assert.Single(Lines, m => m.StartsWith("FCM_EVENT:foreground_message", StringComparison.Ordinal));
        Assert.Contains(Lines, m => m.StartsWith("[FCMModal] Waiting for HomeScene to load", StringComparison.Ordinal));
        Assert.False(Notice?.SceneObject.ActiveSelf ?? false);

        // Loads home directly, without signing in, which releases the waiting notice.
        home.Host.Loop.LoadSceneNow(AppScenes.HOME_SCENE);
        // The picture arrives separately from the texts, so the sprite is part of the condition;
        // the layout checks below rely on it.
        StepUntil(() => Notice is { currentModalId: "summer_launch" } n && n.SceneObject.ActiveSelf && n.notificationImage!.Sprite is not null);

        var notice = Notice!;
        Assert.Equal("summer_launch", notice.currentModalId);
        Assert.Equal("Summer is here!", notice.titleText!.Text);
        Assert.Equal("See flowers", notice.buttonText!.Text);
        Assert.Equal("open_selector_elements", notice.currentActionId);
        Assert.Equal("flowers", notice.currentActionValue);
        Assert.True(notice.enabledImageCloseButtonGO!.ActiveSelf);
        Assert.False(notice.disabledImageCloseButtonGO!.ActiveSelf);
        Assert.Contains(Lines, m => m == "[FCMModal] Registration token obtained.");
        // The token's text is read from the backend's own file, so the check compares against the
        // real value and not a pattern.
        Assert.DoesNotContain(Lines, m => m.Contains(File.ReadAllText(Path.Combine(home.App.Backend.DataFolder, "messaging_token")).Trim(), StringComparison.Ordinal));

        // Half a second lets the panel finish sliding to height 0. Closing takes time as well, so
        // the object is checked for being inactive after another half second.
        home.Host.StepSeconds(0.5f);
        Assert.Equal(0f, notice.messagePanelRT!.AnchoredPosition.Y, 2);
        notice.OnPressCloseButton();
        home.Host.StepSeconds(0.5f);
        Assert.False(notice.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_message_that_opened_the_app_is_handled_once_though_it_also_arrives_as_an_opened_notification()
    {
        // The file has to be in place before the app is composed, as it stands for the message
        // that started it; the folder is created here because no backend has run yet.
        var inbox = Directory.CreateDirectory(Path.Combine(folder.Path, AppComposition.BackendFolderName, "inbox")).FullName;
        File.WriteAllText(Path.Combine(inbox, "initial_message.json"),
            "{\"message_id\":\"first\",\"notification\":{\"title\":\"Hola\"},\"data\":{\"payload\":\"x\"}}");
        var home = OpenHome();
        StepUntil(() => Lines.Any(m => m.StartsWith("FCM_EVENT:", StringComparison.Ordinal)));
        home.App.Backend.InjectMessage(Message("first", opened: true));
        home.Host.Step(5);

        // One event line for two arrivals of the id "first", and it carries the origin of the
        // first arrival. The second is still logged as received but goes no further.
        var line = Assert.Single(Lines, m => m.StartsWith("FCM_EVENT:", StringComparison.Ordinal));
        Assert.StartsWith("FCM_EVENT:initial_tap ts:", line, StringComparison.Ordinal);
        Assert.EndsWith("id:first title:Hola data:{\"payload\":\"x\"} payload:x", line, StringComparison.Ordinal);
        Assert.Contains("[FCMModal] MessageReceived event. MessageId=first NotificationOpened=True", Lines);
        Assert.False(Listener.notice!.IsShown);
    }

    /// <summary>
    /// Messages go straight to the listener, with different ids so that none is dropped as a
    /// repeat. A path-like id is rejected before the modal flow starts, a blank one counts as no
    /// id, and a valid one is ignored because of the current scene.
    /// </summary>
    [Fact]
    public void In_the_editor_the_notice_is_dropped_and_a_bad_modal_id_is_never_read()
    {
        var home = OpenHome();
        StepUntil(() => FirebaseInitializer.IsInitialized && SceneObject.FindFirstObjectByType<FCMLogListener>() is not null);

        Listener.HandleMessage(FCMLogListener.ForegroundOrigin, Message("b1", "../UsersData"));
        Listener.HandleMessage(FCMLogListener.ForegroundOrigin, Message("b2", "   "));
        home.Host.Loop.LoadSceneNow(AppScenes.DECO_EDITION_SCENE);
        home.Host.Step(2);
        Listener.HandleMessage(FCMLogListener.ForegroundOrigin, Message("e1", "summer_launch"));
        home.Host.Step(5);

        Assert.Contains("[FCMModal] Current scene is DecoEditionScene, ignoring modal 'summer_launch'.", Lines);
        Assert.Contains("[FCMModal] No modal_id found in message data.", Lines);
        Assert.Contains(Lines, m => m.Contains("'../UsersData' is not a document id", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, m => m.Contains("Starting modal flow for modalId='../UsersData'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_notification_and_a_due_local_notification_show_as_the_in_app_notice_in_any_scene()
    {
        var home = OpenHome();
        StepUntil(() => SceneObject.FindFirstObjectByType<FCMLogListener>() is not null);
        home.Host.Step(2);
        var listener = Listener;

        listener.HandleMessage(FCMLogListener.ForegroundOrigin, Message("n1", notification: new CloudNotification("Neue Ballons", "Schau hin.")));
        Assert.True(listener.notice!.IsShown);
        // Title and body are joined by a line break.
        Assert.Equal("Neue Ballons\nSchau hin.", listener.notice.textMessage!.Text);

        // Three seconds outlast the notice, which hides by itself; the next message can then be
        // judged from a hidden state.
        home.Host.StepSeconds(3f);
        Assert.False(listener.notice.IsShown);
        // A message that opened the app was seen by the user already.
        listener.HandleMessage(FCMLogListener.InitialTapOrigin, Message("n2", notification: new CloudNotification("Tap", null)));
        Assert.False(listener.notice.IsShown);

        // Uses the running instance if a scene made one, and adds one otherwise.
        var local = LocalNotifications.instance ?? new SceneObject("Local").AddComponent<LocalNotifications>();
        // Due after 0.1 seconds, well within the half second stepped next.
        local.ScheduleNotification("Recordatorio", "Tu proyecto te espera", 0.1, false, "k", "id");
        home.Host.StepSeconds(0.5f);
        Assert.Equal("Recordatorio\nTu proyecto te espera", listener.notice.textMessage!.Text);
    }
}
