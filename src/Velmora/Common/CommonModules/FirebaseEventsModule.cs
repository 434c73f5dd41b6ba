using System.Globalization;
using Velmora.Cloud.Analytics;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Common.CommonModules;

/// <summary>
/// The app-event analytics vocabulary: app open, sign-in, elements added to a project, the user id and
/// the usage property. Screens call one operation per event on <see cref="instance"/>. Events sent
/// before the backend start-up calls <see cref="Init"/> are dropped with a warning. Reporting never
/// throws into the caller.
/// </summary>
public sealed class FirebaseEventsModule : SingletonComponent<FirebaseEventsModule>
{
    public const string ELEMENT_ADDED_FROM_CATEGORY = "category";
    public const string ELEMENT_ADDED_FROM_SEARCH = "search";
    public const string ELEMENT_ADDED_FROM_TEXTS = "texts";
    public const string ELEMENT_ADDED_FROM_GARLANDS = "garlands";
    public const string ELEMENT_ADDED_FROM_BACKDROPS = "backdrops";
    public const string ELEMENT_ADDED_FROM_MY_IMAGES = "my_images";

    public const string APP_OPEN_EVENT = "app_open";
    public const string AUTH_OPENED_EVENT = "auth_opened";
    public const string AUTH_METHOD_EVENT = "auth_method";
    public const string AUTH_SUCCESS_PARAM = "auth_success";
    public const string AUTH_ERROR_EVENT = "auth_error";
    public const string ERROR_CODE_PARAM = "error_code";
    public const string ADD_ELEMENT_EVENT = "add_element_to_creation";
    public const string GROUP_NAME_PARAM = "group_name";
    public const string ELEMENT_ID_PARAM = "element_id";
    public const string SRC_PARAM = "src";
    public const string SRC_PATH_PARAM = "src_path";
    public const string USER_USAGE_PROPERTY = "user_usage";

    /// <summary>The live module.</summary>
    public static FirebaseEventsModule? instance => Instance;

    /// <summary>False until <see cref="Init"/>; while false events, the user id and user properties are dropped.</summary>
    public bool isFirebaseReady;

    /// <summary>The analytics client; the run's own when the builder sets none.</summary>
    public FirebaseAnalyticsClient? analytics;

    /// <summary>The title of a local group by id (a failed lookup throws and leaves the group name out).</summary>
    internal Func<int, string?> groupTitle = id => Group.GetGroupById(id, MultilanguageManager.instance).title;

    private FirebaseAnalyticsClient Client => analytics ??= AppAnalytics.Firebase;

    /// <summary>Marks the module ready, enables collection and reports the app open.</summary>
    public void Init()
    {
        isFirebaseReady = true;
        Client.SetAnalyticsCollectionEnabled(true);
        RecordAppOpen();
    }

    public void RecordAppOpen() => instance?.LogCustomEvent(APP_OPEN_EVENT, null);

    public void RecordOpenAuthScene() => instance?.LogCustomEvent(AUTH_OPENED_EVENT, null);

    public void RecordAuthSuccess(string authMethod) =>
        instance?.LogCustomEvent(AUTH_METHOD_EVENT, new Dictionary<string, object?> { [AUTH_SUCCESS_PARAM] = authMethod });

    public void RecordAuthError(string error) =>
        instance?.LogCustomEvent(AUTH_ERROR_EVENT, new Dictionary<string, object?> { [ERROR_CODE_PARAM] = error });

    /// <summary>Reports an element added to the open project, with its group, id, source and optional source path.</summary>
    public void RecordAddProjectElement(Element element, string whereComeFrom, string? srcPath)
    {
        ArgumentNullException.ThrowIfNull(element);
        var parameters = new Dictionary<string, object?>();
        if (GroupName(element, groupTitle) is { } groupName)
        {
            parameters[GROUP_NAME_PARAM] = groupName;
        }
        parameters[ELEMENT_ID_PARAM] = IsText(element) ? Element.ID_TEXT_FOR_ANALYTICS : element.remote_id.ToString(CultureInfo.InvariantCulture);
        parameters[SRC_PARAM] = whereComeFrom;
        if (!string.IsNullOrEmpty(srcPath))
        {
            parameters[SRC_PATH_PARAM] = srcPath;
        }
        instance?.LogCustomEvent(ADD_ELEMENT_EVENT, parameters);
    }

    /// <summary>Sets the analytics user id from the user's record (without the readiness test).</summary>
    public void RecordUser(FirebaseUserData? firebaseUserData)
    {
        if (firebaseUserData is null || string.IsNullOrEmpty(firebaseUserData.UserId))
        {
            Log.Warning("InitUserAnalytics: Missing or invalid user data.");
            return;
        }
        Client.SetUserId(firebaseUserData.UserId);
    }

    /// <summary>Sets the user property "user_usage" (without the readiness test); the empty text when none.</summary>
    public void RecordUserUsage(string? userUsage) => Client.SetUserProperty(USER_USAGE_PROPERTY, userUsage ?? "");

    /// <summary>Sends one event; parameters whose value is missing are left out.</summary>
    public void LogCustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (!isFirebaseReady)
        {
            Log.Warning("FirebaseEventsModule: Firebase not ready. Event '" + eventName + "' not logged.");
            return;
        }
        if (parameters is null)
        {
            Client.LogEvent(eventName);
            Log.Info("Event '" + eventName + "' logged with no parameters.");
            return;
        }
        var list = new List<KeyValuePair<string, string>>(parameters.Count);
        foreach (var (key, value) in parameters)
        {
            if (value is not null && Convert.ToString(value, CultureInfo.InvariantCulture) is { } text)
            {
                list.Add(new(key, text));
            }
        }
        Client.LogEvent(eventName, list);
        Log.Info("Event '" + eventName + "' logged with parameters.");
    }

    public void SetUserId(string userId)
    {
        if (!isFirebaseReady)
        {
            Log.Warning("FirebaseEventsModule: Firebase not ready. UserId not set.");
            return;
        }
        Client.SetUserId(userId);
        Log.Info("UserId set to '" + userId + "'.");
    }

    public void SetUserProperty(string propertyName, string value)
    {
        if (!isFirebaseReady)
        {
            Log.Warning("FirebaseEventsModule: Firebase not ready. User property '" + propertyName + "' not set.");
            return;
        }
        Client.SetUserProperty(propertyName, value);
        Log.Info("User property '" + propertyName + "' set to '" + value + "'.");
    }

    /// <summary>An element of the user's texts group reports the id "t".</summary>
    internal static bool IsText(Element element) => element.group_id == Group.MY_TEXTS_GROUP;

    /// <summary>
    /// The local group's title when the element has a group, else the first title of its remote
    /// category; none when neither gives a text (a failed lookup is logged and leaves it out).
    /// </summary>
    internal static string? GroupName(Element element, Func<int, string?> groupTitle)
    {
        if (element.group_id is { } groupId)
        {
            try
            {
                return groupTitle(groupId);
            }
            catch (Exception e)
            {
                Log.Warning("Analytics: the group " + Log.Num(groupId) + " could not be read: " + e.Message);
                return null;
            }
        }
        return element.remote_category?.title is { Count: > 0 } titles ? titles[0] : null;
    }
}
