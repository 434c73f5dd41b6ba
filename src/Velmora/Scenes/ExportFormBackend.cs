using Velmora.Cloud;
using Velmora.Engine.Runtime;
using Velmora.Firebase;

namespace Velmora.Scenes;

/// <summary>
/// What an export opened straight from the command line needs of the backend, which the start-up flow otherwise
/// readies: the documents and the bucket the creation upload writes to, and the signed-in user's record (its role
/// shows the administrators' row).
/// </summary>
public static class ExportFormBackend
{
    /// <summary>Opens the documents and the bucket and loads the signed-in user's record; run in the opener scene.</summary>
    public static void Connect(EmbeddedBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        FirebaseInitializer.InitializeFirestore(backend.DocumentDatabase);
        SceneObject.DontDestroyOnLoad(AppWideObjectsBuilder.BuildStorageManager(backend).SceneObject);
        if (backend.Auth.CurrentUser is { } user)
        {
            _ = LoadUser(user);
        }
    }

    private static async Task LoadUser(Cloud.Auth.AuthUser user)
    {
        if (await FirebaseUserData.loadUserData(user, 1) is { } record)
        {
            FirebaseUserData.currentUserData = record;
            MainController.userRole = record.user_role ?? "";
        }
    }
}
