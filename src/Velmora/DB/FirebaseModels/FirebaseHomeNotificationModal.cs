namespace Velmora.DB.FirebaseModels;

/// <summary>A home notice that a push message opens: texts by language code, picture name and the button's action.</summary>
public class FirebaseHomeNotificationModal
{
    public const string Collection = "home_notification_modal";
    public const string MissingLog = "Home Notification Modal does not exist in Firestore.";
    public const string FailurePrefix = "Failed to load home notification modal from Firestore: ";

    public Dictionary<string, string>? title;
    public Dictionary<string, string>? description;
    public string? image_url;
    public Dictionary<string, string>? button_text;
    public string? action_id;
    public Dictionary<string, string>? action_value;

    /// <summary>The last loaded notice; an empty record until the first load.</summary>
    public static FirebaseHomeNotificationModal firebaseHomeNotificationModal => RemoteContentState.Current.lastHomeNotificationModal;

    /// <summary>Whether the last failed read failed because the device is offline.</summary>
    public static bool LastLoadWasOffline => RemoteContentState.Find()?.lastLoadWasOffline ?? false;

    /// <summary>The notice with that id: the cached one when it was loaded for the same id, else one read; none when missing or unreadable.</summary>
    public static async Task<FirebaseHomeNotificationModal?> LoadHomeNotificationModal(string modalId)
    {
        var state = RemoteContentState.Current;
        if (state.firebaseHomeNotification is { } cached && state.firebaseHomeNotificationId == modalId)
        {
            return cached;
        }
        state.lastLoadWasOffline = false;
        return await FirebaseConfigDocuments.Load<FirebaseHomeNotificationModal>(Collection, modalId, MissingLog, FailurePrefix,
            record =>
            {
                state.lastHomeNotificationModal = record;
                state.firebaseHomeNotificationId = modalId;
                FirebaseCacheManager.SaveHomeNotification(record);
            },
            message => state.lastLoadWasOffline = message.Contains(FirebaseConfigDocuments.OfflineText, StringComparison.OrdinalIgnoreCase));
    }
}
