/*
 * Turns push messages into log lines, in-app notices and home modals. Start hooks due local
 * notifications and launches a routine that subscribes to the messaging events and, once Firebase
 * is initialised, asks for the opening message and the token. Those requests only store tasks;
 * Update polls them each frame and passes finished results on. Messages from the opening task and
 * from the event meet in HandleMessage, which drops repeated ids and may launch a second routine
 * that waits for home, database and Firestore. OnDestroy undoes the subscriptions.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Velmora.Cloud.Messaging;
using Velmora.Common.CommonComponents;
using Velmora.DB;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.HomeScene;
using Velmora.Scenes;

namespace Velmora.Firebase;

/// <summary>
/// The app-wide push listener: obtains the registration token once (never logging it), asks for the message
/// that opened the app, handles each message once by id with one structured "FCM_EVENT:" line, opens the home
/// notice a message's "modal_id" names once home and both databases are ready, and shows a message's
/// notification as the in-app notice (the desktop's form of the system notification).
/// </summary>
public class FCMLogListener : Component
{
    /// <summary>
    /// Only some log lines build on this constant; others spell the same prefix out in their
    /// literals, so changing it here alone would leave the log with two prefixes.
    /// </summary>
    public const string LogPrefix = "[FCMModal]";
    /// <summary>
    /// The origin is printed in the event line and also steers HandleMessage, which shows a notice
    /// only for the foreground one.
    /// </summary>
    public const string InitialTapOrigin = "initial_tap";
    public const string ForegroundOrigin = "foreground_message";

    /// <summary>The messaging service; set by the builder.</summary>
    public ICloudMessaging? messaging;

    /// <summary>The notice that shows messages' notifications and due local notifications; set by the builder.</summary>
    public AlertsComponent? notice;

    /// <summary>
    /// Holds trimmed ids for the life of the component. Messages without an id are never entered,
    /// so they are not deduplicated.
    /// </summary>
    private readonly HashSet<string> _seenMessageIds = [];
    /// <summary>
    /// Set only after both handlers are attached; it stops the routine from attaching them twice
    /// and tells OnDestroy whether there is anything to detach.
    /// </summary>
    private bool _subscribed;
    private bool _tokenLogged;
    /// <summary>
    /// Non-null from the request until Update has seen the task finish, so at most one
    /// opening-message request is in flight. The token task below follows the same scheme.
    /// </summary>
    private Task<CloudMessage?>? _initialMessageTask;
    private Task<string>? _tokenTask;
    private bool _waitingForFirebaseLogged;
    /// <summary>
    /// Shared by RequestInitialMessage and ProcessInitialMessageTask: whichever first meets a
    /// pending task logs it, and the other stays quiet until that task ends. Without it Update
    /// would log on every frame.
    /// </summary>
    private bool _initialMessagePendingLogged;
    private bool _tokenTaskPendingLogged;
    private IDisposable? dueNotifications;

    /// <summary>True once a registration token has been obtained.</summary>
    public bool TokenLogged => _tokenLogged;

    protected override void Start()
    {
        dueNotifications = SubscribeDueNotifications();
        StartRoutine(WaitForFirebaseAndSubscribe());
    }

    protected override void Update()
    {
        ProcessInitialMessageTask();
        ProcessTokenTask();
    }

    /// <summary>
    /// Regaining focus is also the retry path: a token request that failed, was cancelled or gave a
    /// blank token left its field null, so it is made again here. Once a token is recorded,
    /// RequestToken returns at once.
    /// </summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            RequestInitialMessage();
            RequestToken();
        }
    }

    protected override void OnDestroy()
    {
        // Null when Start never ran. The event is reached through a type rather than an instance,
        // so a handler left attached would keep this component reachable and still show notices
        // after its destruction.
        dueNotifications?.Dispose();
        if (_subscribed && messaging is not null)
        {
            try
            {
                messaging.MessageReceived -= OnMessageReceived;
                messaging.TokenReceived -= OnTokenReceived;
            }
            catch (InvalidOperationException)
            {
                // Unsubscribing at shutdown may meet a service that is already gone.
            }
            _subscribed = false;
        }
    }

    /// <summary>
    /// Tries the opening message and the subscription straight away, since neither tests the
    /// Firebase flag, then checks that flag once per frame. When it turns true, a failed
    /// subscription gets one more try, both requests are repeated, and the routine ends.
    /// </summary>
    private IEnumerator WaitForFirebaseAndSubscribe()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} WaitForFirebaseAndSubscribe started (FirebaseInitialized={1}).", LogPrefix, FirebaseInitializer.IsInitialized ? "True" : "False"));
        RequestInitialMessage();
        if (!_subscribed)
        {
            Subscribe();
        }
        while (true)
        {
            if (FirebaseInitializer.IsInitialized)
            {
                _waitingForFirebaseLogged = false;
                Log.Info("[FCMModal] FirebaseInitializer.IsInitialized=true, continuing bootstrap.");
                if (!_subscribed)
                {
                    Subscribe();
                }
                // Does nothing new while the first request is pending. If that one has already
                // been processed, this asks again, and a message returned twice is stopped by its
                // id in HandleMessage.
                RequestInitialMessage();
                RequestToken();
                yield break;
            }
            if (!_waitingForFirebaseLogged)
            {
                _waitingForFirebaseLogged = true;
                Log.Info("[FCMModal] Waiting for FirebaseInitializer.IsInitialized...");
            }
            yield return null;
        }
    }

    private void Subscribe()
    {
        try
        {
            if (messaging is null)
            {
                // Thrown for the catch below, so a missing service ends in the same warning and
                // the same "subscribed=False" line as a service that refuses the handlers.
                throw new InvalidOperationException("No messaging service.");
            }
            messaging.MessageReceived += OnMessageReceived;
            messaging.TokenReceived += OnTokenReceived;
            _subscribed = true;
            // The token is announced once; asked for only once the backend is up, so the starter's own
            // push set-up, which subscribes then, hears it too.
            if (FirebaseInitializer.IsInitialized)
            {
                RequestToken();
            }
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("[FCMModal] Subscribe error: " + e.Message);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Subscribe() invoked (subscribed={1}).", LogPrefix, _subscribed ? "True" : "False"));
    }

    /// <summary>
    /// Starts the request without waiting for it; ProcessInitialMessageTask collects the result. An
    /// InvalidOperationException from the call leaves the field null, so a later call can try
    /// again.
    /// </summary>
    private void RequestInitialMessage()
    {
        if (messaging is null)
        {
            Log.Info("[FCMModal] GetInitialMessageAsync not available in this Firebase SDK.");
            return;
        }
        if (_initialMessageTask is not null)
        {
            if (!_initialMessagePendingLogged)
            {
                _initialMessagePendingLogged = true;
                Log.Info("[FCMModal] Initial message task already pending.");
            }
            return;
        }
        try
        {
            _initialMessageTask = messaging.GetInitialMessageAsync();
            Log.Info("[FCMModal] Initial message task requested.");
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("[FCMModal] GetInitialMessage reflection error: " + e.Message);
        }
    }

    private void RequestToken()
    {
        // A recorded token ends all further requests, while a pending task blocks only a parallel
        // one.
        if (_tokenLogged || _tokenTask is not null)
        {
            return;
        }
        if (messaging is null)
        {
            Log.Info("[FCMModal] GetTokenAsync not available in this Firebase SDK.");
            return;
        }
        try
        {
            _tokenTask = messaging.GetTokenAsync();
            Log.Info("[FCMModal] Token task requested.");
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("[FCMModal] GetToken reflection error: " + e.Message);
        }
    }

    /// <summary>
    /// Runs every frame and returns at once when no request is open. The result is read only after
    /// completion, cancellation and fault have been checked.
    /// </summary>
    private void ProcessInitialMessageTask()
    {
        if (_initialMessageTask is not { } task)
        {
            return;
        }
        if (!task.IsCompleted)
        {
            if (!_initialMessagePendingLogged)
            {
                _initialMessagePendingLogged = true;
                Log.Info("[FCMModal] Initial message task still running.");
            }
            return;
        }
        // Cleared before the outcome is examined, so whatever it is, the next focus can issue a
        // fresh request.
        _initialMessageTask = null;
        _initialMessagePendingLogged = false;
        if (task.IsCanceled)
        {
            Log.Warning("[FCMModal] Initial message task canceled.");
        }
        else if (task.IsFaulted)
        {
            Log.Warning("[FCMModal] Initial message task faulted.");
        }
        else if (task.CompletedResult() is { } message)
        {
            Log.Info("[FCMModal] Initial message task completed with FirebaseMessage (MessageId=" + (Trimmed(message.MessageId) ?? "null") + ").");
            HandleMessage(InitialTapOrigin, message);
        }
    }

    /// <summary>
    /// The token can arrive here or through OnTokenReceived. If the event came first, the flag
    /// makes this return and the task's own result is ignored.
    /// </summary>
    private void ProcessTokenTask()
    {
        if (_tokenLogged || _tokenTask is not { } task)
        {
            return;
        }
        if (!task.IsCompleted)
        {
            if (!_tokenTaskPendingLogged)
            {
                _tokenTaskPendingLogged = true;
                Log.Info("[FCMModal] Token task still running.");
            }
            return;
        }
        _tokenTask = null;
        if (task.IsCanceled)
        {
            Log.Warning("[FCMModal] Token task canceled.");
        }
        else if (task.IsFaulted)
        {
            Log.Warning("[FCMModal] Token task faulted.");
        }
        else
        {
            _tokenTaskPendingLogged = false;
            // A null or blank token is not recorded, which leaves the flag false and lets the next
            // focus ask again.
            if (Trimmed(task.CompletedResult()) is { Length: > 0 } token)
            {
                Log.Info("[FCMModal] Token task completed with token.");
                RecordToken(token);
            }
        }
    }

    private void OnTokenReceived(object? sender, TokenReceivedEventArgs e)
    {
        Log.Info("[FCMModal] TokenReceived event triggered.");
        if (!_tokenLogged)
        {
            RecordToken(e.Token);
        }
    }

    // The token itself never reaches the log.
    private void RecordToken(string? token)
    {
        // Both token paths end here and the first non-blank token wins. Dropping the task then
        // stops Update from polling a request whose answer is no longer needed.
        if (_tokenLogged || string.IsNullOrWhiteSpace(token))
        {
            return;
        }
        Log.Info(LogPrefix + " Registration token obtained.");
        _tokenTask = null;
        _tokenLogged = true;
    }

    private void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        if (e?.Message is not { } message)
        {
            return;
        }
        try
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} MessageReceived event. MessageId={1} NotificationOpened={2}",
                LogPrefix, Trimmed(message.MessageId) ?? "null", message.NotificationOpened ? "True" : "False"));
            // A message whose notification was opened counts as a tap, so its text is not shown a
            // second time as a notice. Its modal_id is followed in either case.
            HandleMessage(message.NotificationOpened ? InitialTapOrigin : ForegroundOrigin, message);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException)
        {
            Log.Warning("[FCMModal] MessageReceived handler error: " + ex.Message);
        }
    }

    /// <summary>Handles a message once per id: the log lines, the in-app notice of a foreground notification and the home notice.</summary>
    public void HandleMessage(string origin, CloudMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var id = Trimmed(message.MessageId) ?? "";
        // Add returns false for an id already present. If the opening task delivers "m1" and the
        // event then brings " m1 ", both trim to "m1" and the second returns before any log line,
        // notice or modal. This check must stay ahead of those effects.
        if (id.Length > 0 && !_seenMessageIds.Add(id))
        {
            return;
        }
        Log.Info("[FCMModal] Logging remote message origin=" + origin + " messageId=" + (id.Length > 0 ? id : "null") + ".");
        Log.Info(EventLine(origin, message, DateTime.Now));
        if (origin == ForegroundOrigin && NotificationText(message) is { } text)
        {
            notice?.Appear(text);
        }
        var modalId = Trimmed(message.DataValue("modal_id"));
        if (string.IsNullOrEmpty(modalId))
        {
            Log.Info("[FCMModal] No modal_id found in message data.");
            return;
        }
        // The id comes from the message, so it is checked before the routine hands it to the home
        // modal's Init.
        if (!DeepLinkActionsComponent.IsPlainDocumentId(modalId))
        {
            // A message names a document; anything that is not a plain id is dropped before a read.
            Log.Warning("[FCMModal] modal_id '" + modalId + "' is not a document id; ignoring it.");
            return;
        }
        Log.Info("[FCMModal] modal_id '" + modalId + "' detected; opening modal.");
        Log.Info("[FCMModal] Starting modal flow for modalId='" + modalId + "'.");
        StartRoutine(OpenModalWhenReady(modalId));
    }

    /// <summary>
    /// Joins the trimmed title and body: "Sale" and "Today" give two lines, "Sale" with a blank
    /// body gives "Sale" alone. When both are blank the result is null, which callers take as
    /// nothing to show.
    /// </summary>
    private static string? NotificationText(CloudMessage message)
    {
        var title = Trimmed(message.Notification?.Title);
        var body = Trimmed(message.Notification?.Body);
        return (title, body) switch
        {
            ({ Length: > 0 }, { Length: > 0 }) => title + "\n" + body,
            ({ Length: > 0 }, _) => title,
            (_, { Length: > 0 }) => body,
            _ => null,
        };
    }

    /// <summary>
    /// Waits in sequence for home, the local database and Firestore, testing each condition only
    /// until it first holds. No step has a time limit, so a modal can open long after its message
    /// came.
    /// </summary>
    private IEnumerator OpenModalWhenReady(string modalId)
    {
        var scene = ActiveSceneName();
        // Tested once, when the routine begins. Entering the decoration editor later does not
        // cancel the modal; it stays waiting until home is active.
        if (scene == AppScenes.DecoEditionSceneName)
        {
            Log.Info("[FCMModal] Current scene is DecoEditionScene, ignoring modal '" + modalId + "'.");
            yield break;
        }
        if (scene != AppScenes.HomeSceneName)
        {
            Log.Info("[FCMModal] Waiting for HomeScene to load (current='" + scene + "') before opening modal '" + modalId + "'.");
        }
        yield return new WaitUntil(() => ActiveSceneName() == AppScenes.HomeSceneName);
        Log.Info("[FCMModal] HomeScene active for modal '" + modalId + "'.");
        yield return new WaitUntil(() => DatabaseManager.isLoaded);
        Log.Info("[FCMModal] DatabaseManager.isLoaded=true for modal '" + modalId + "'.");
        // The flag and the handle are kept in separate state objects, so both are tested before
        // the modal may use the database.
        yield return new WaitUntil(() => FirebaseInitializer.IsInitialized && FirebaseInitializer.Firestore is not null);
        Log.Info("[FCMModal] Firebase ready inside modal coroutine for '" + modalId + "'.");
        // Inactive objects are included because a modal that is not being shown may be switched
        // off, and the search would otherwise miss it.
        var component = SceneObject.FindFirstObjectByType<HomeNotificationModalComponent>(includeInactive: true);
        if (component is null)
        {
            Log.Warning("[FCMModal] HomeNotificationModalComponent no encontrado en la escena actual.");
            yield break;
        }
        Log.Info("[FCMModal] HomeNotificationModalComponent encontrado, inicializando modal '" + modalId + "'.");
        _ = component.Init(modalId);
    }

    private static string ActiveSceneName() => EngineLoop.Ambient?.ActiveScene.Name ?? "";

    // Due local notifications have no system surface on the desktop; they show as the same notice.
    private IDisposable SubscribeDueNotifications()
    {
        void Show(Common.CommonModules.ScheduledNotification due)
        {
            // Wrapped in a message only to reuse NotificationText's trimming and joining. It does
            // not pass through HandleMessage, so a local notification gets no event line, id check
            // or modal.
            if (NotificationText(new CloudMessage(null, null, new CloudNotification(due.Title, due.Text), [], false)) is { } text)
            {
                notice?.Appear(text);
            }
        }
        Common.CommonModules.LocalNotifications.NotificationDue += Show;
        return new Unsubscribe(() => Common.CommonModules.LocalNotifications.NotificationDue -= Show);
    }

    /// <summary>
    /// The structured line of a message: "FCM_EVENT:" and the origin, the local time, the id, sender, title and
    /// body when present, the data as JSON, then "action", "modal_id" and "payload" with their values.
    /// </summary>
    public static string EventLine(string origin, CloudMessage message, DateTime localTime)
    {
        // The time is a parameter, so the line depends only on the arguments. For id "m1" and the
        // data action=open, the parts after the time are id:m1 data:{"action":"open"} action:open.
        ArgumentNullException.ThrowIfNull(message);
        var parts = new List<string>
        {
            "FCM_EVENT:" + origin,
            "ts:" + localTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
        };
        void Add(string key, string? value)
        {
            if (!string.IsNullOrEmpty(value))
            {
                parts.Add(key + value);
            }
        }
        Add("id:", Trimmed(message.MessageId));
        Add("from:", Trimmed(message.From));
        Add("title:", Trimmed(message.Notification?.Title));
        Add("body:", Trimmed(message.Notification?.Body));
        // Added directly rather than through Add, so the part is present even without data, as
        // data:{}.
        parts.Add("data:" + DataJson(message.Data));
        foreach (var key in new[] { "action", "modal_id", "payload" })
        {
            // These three repeat entries already inside the JSON, taken as they stand, whereas the
            // fields above are trimmed.
            if (message.DataValue(key) is { Length: > 0 } value)
            {
                parts.Add(key + ":" + value);
            }
        }
        return string.Join(' ', parts);
    }

    /// <summary>The data as a JSON object written by hand, so only the characters that must be escaped are.</summary>
    public static string DataJson(IReadOnlyList<KeyValuePair<string, string>>? data)
    {
        // Entries are written in list order and nothing merges equal keys, so a key listed twice
        // appears twice in the object.
        if (data is null || data.Count == 0)
        {
            return "{}";
        }
        var json = new StringBuilder("{");
        for (var i = 0; i < data.Count; i++)
        {
            if (i > 0)
            {
                json.Append(',');
            }
            Quoted(json, data[i].Key);
            json.Append(':');
            Quoted(json, data[i].Value);
        }
        return json.Append('}').ToString();
    }

    /// <summary>
    /// A null text becomes an empty JSON string, so a missing value still leaves the object well
    /// formed.
    /// </summary>
    private static void Quoted(StringBuilder json, string? text)
    {
        json.Append('"');
        foreach (var c in text ?? "")
        {
            switch (c)
            {
                case '\b': json.Append("\\b"); break;
                case '\t': json.Append("\\t"); break;
                case '\n': json.Append("\\n"); break;
                case '\f': json.Append("\\f"); break;
                case '\r': json.Append("\\r"); break;
                case '"': json.Append("\\\""); break;
                case '\\': json.Append("\\\\"); break;
                case < ' ': json.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                default: json.Append(c); break;
            }
        }
        json.Append('"');
    }

    /// <summary>
    /// Null stays null and blank text becomes empty, so callers have to allow for both.
    /// </summary>
    private static string? Trimmed(string? text) => text?.Trim();

    /// <summary>
    /// Lets OnDestroy detach the handler without knowing the local function that was attached.
    /// </summary>
    private sealed class Unsubscribe(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
