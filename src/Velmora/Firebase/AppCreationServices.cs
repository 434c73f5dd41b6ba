using System.Globalization;
using Velmora.DB.FirebaseModels;
using Velmora.Helpers;
using Velmora.LoadingScene;

namespace Velmora.Firebase;

/// <summary>
/// What the running app hands the creation upload and download: the signed-in user's record, the garland
/// thumbnails of the user's pictures and their upload to the garland folder, the attribute search, the app
/// controller's loading bar and the device culture.
/// </summary>
public static class AppCreationServices
{
    /// <summary>The side of a garland thumbnail's longest edge, in pixels.</summary>
    public const int GarlandThumbnailSize = 128;

    public static CreationServices ForApp() => new()
    {
        // A record left from a signed-out session names nobody the backend would accept.
        CreatorUserId = Engine.Runtime.EngineLoop.Ambient?.Services.Find<Cloud.EmbeddedBackend>()?.Auth.CurrentUser is null
            ? null
            : FirebaseUserData.currentUserData?.UserId,
        GarlandThumbnail = path => Tools.GetThumbnailBytesFromSpriteByName(Tools.FOLDER_NAME, path, GarlandThumbnailSize),
        UploadGarlandThumbnail = (name, bytes) => FirebaseStorageManager.UploadImage(bytes, FirebaseStorageManager.elementsGarlandTempStorageReference, name),
        FindMatchingElement = (group, attributes) => Tools.SearchForMatchingElementWithAttributes(group, attributes, false),
        LoadingBar = MainController.instance is { loadingBarComponent: { } bar } controller ? new ControllerProgress(controller, bar) : null,
        Culture = CultureInfo.CurrentCulture,
    };

    /// <summary>The controller's shared progress and its bar.</summary>
    private sealed class ControllerProgress(MainController controller, LoadingBarComponent bar) : ILoadingProgress
    {
        public float loadingPercent
        {
            get => controller.loadingPercent;
            set => controller.loadingPercent = value;
        }

        public void SetTargetPercentage(float target) => bar.SetTargetPercentage(target);

        public void UpdateLoadingBar(float value, float seconds) => bar.UpdateLoadingBar(value, seconds);
    }
}
