/*
 * Supplies the strings that clients put into a record: the first two fill its service, the others
 * its kind. They reach the events file unchanged, so renaming one alters that output.
 */
namespace Velmora.Cloud.Analytics;

/// <summary>The kinds of analytics calls the sinks record.</summary>
public static class AnalyticsKinds
{
    public const string Firebase = "firebase";
    public const string Mixpanel = "mixpanel";

    public const string CollectionEnabled = "collection_enabled";
    /// <summary>
    /// Both clients send this kind, so only the service tells their events apart.
    /// </summary>
    public const string Event = "event";
    public const string UserId = "user_id";
    public const string UserProperty = "user_property";
    public const string Init = "init";
    public const string Identify = "identify";
    public const string PeopleSet = "people_set";
    public const string PeopleIncrement = "people_increment";
}
