using Velmora.Cloud;
using Velmora.Common.CommonModules;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.Firebase;

namespace Velmora.Scenes;

/// <summary>
/// Builds the objects of the first scene that serve the whole run: the app controller with its loading
/// overlay, the connectivity check with its no-connection notice, the backend starter with its push,
/// remote-configuration and analytics components, the document-database starter and the picture
/// storage. Each is handed the backend the composition root registered on the running loop.
/// </summary>
public static class AppWideObjectsBuilder
{
    /// <summary>Sorts the no-connection notice above the loading overlay.</summary>
    public const int NoticeSortingOrder = LoadingOverlayBuilder.OverlaySortingOrder + 1;

    public static MainController Build(EmbeddedBackend? backend)
    {
        var kit = ScreenKit.OfApp();

        var app = new SceneObject("MainController");
        var controller = app.AddComponent<MainController>();
        var overlay = LoadingOverlayBuilder.Build(kit);
        controller.loadingScreen = overlay.LoadingScreen;
        controller.loadingBarComponent = overlay.Bar;
        controller.notificationActionsModule = app.AddComponent<NotificationActionsModule>(n => n.editor = new EditorNoticeActions());

        var noticeCanvas = kit.Canvas("No Connection", NoticeSortingOrder);
        SceneObject.DontDestroyOnLoad(noticeCanvas.SceneObject);
        var offline = NoticeModalBuilder.Build(kit, noticeCanvas.Transform, "No Connection Notice",
            StartupTextIds.NoConnectionTitleTextId, StartupTextIds.NoConnectionBodyTextId, StartupTextIds.RetryTextId);
        var connectivity = noticeCanvas.SceneObject.AddComponent<CheckForInternetModule>(c =>
        {
            c.noInternetModalGO = offline.Presenter.SceneObject;
            // The embedded backend answers without a network; only a backend that refuses means offline.
            c.backendAnswers = () => backend is not null && !backend.Simulation.Offline;
        });
        offline.Button.OnClick.AddListener(connectivity.OnPressCloseModalButton);

        PushListenerBuilder.Build(kit, backend);
        RatePromptBuilder.Build(kit, StorePages.Default.IosUrl);
        DeepLinkObjectsBuilder.Build(kit);

        var starterObject = new SceneObject("FirebaseStarter");
        var starter = starterObject.AddComponent<FirebaseStarter>(s => s.backend = backend);
        if (backend is not null)
        {
            FirebaseRemoteConfigController.remoteConfig = backend.RemoteConfig;
        }
        starter.firebaseNotificationController = starterObject.AddComponent<FirebaseNotificationController>(n => n.messaging = backend?.Messaging);
        starter.firebaseRemoteConfigController = starterObject.AddComponent<FirebaseRemoteConfigController>();
        starter.firebaseEventsModule = starterObject.AddComponent<FirebaseEventsModule>();
        var mixpanel = starterObject.AddComponent<MixpanelEventsModule>();
        controller.firebaseStarter = starter;
        controller.internetCheck = connectivity;
        controller.firebaseEvents = starter.firebaseEventsModule;
        controller.mixpanelEvents = mixpanel;

        starter.firebaseInitializer = new SceneObject("FirebaseInitializer").AddComponent<FirebaseInitializer>(f => f.backend = backend);
        BuildStorageManager(backend);
        return controller;
    }

    /// <summary>The bucket's manager over <paramref name="backend"/>'s storage (none without a backend).</summary>
    public static FirebaseStorageManager BuildStorageManager(EmbeddedBackend? backend) =>
        new SceneObject("FirebaseStorageManager").AddComponent<FirebaseStorageManager>(m =>
        {
            m.backend = backend;
            m.settings = backend is null ? null : StorageBucketSettings.Of(backend);
        });
}
