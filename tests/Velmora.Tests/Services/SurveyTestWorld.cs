using Velmora.Cloud.Analytics;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Firebase;

namespace Velmora.Tests.Services;

/// <summary>
/// What a survey needs around it: a ready backend with both surveys switched on remotely, a signed-in
/// user, and product analytics recorded in memory. Disposing puts the process-wide switches back.
/// </summary>
public sealed class SurveyTestWorld : IDisposable
{
    // The seen surveys also write the user's local copy: into a folder of the test's own.
    private readonly TempFolder folder = new();

    public SurveyTestWorld()
    {
        EngineLoop.Ambient?.Services.Set(new AppFolderPaths(folder.Path));
        FirebaseStarter.isFirebaseReady = true;
        FirebaseRemoteConfigController.isRemoteConfigReady = true;
        FirebaseRemoteConfigController.remoteConfig = Remote;
        Remote.Values["show_" + SurveysModule.SEARCHBAR_USEFULNESS_SURVEY_KEY] = "true";
        Remote.Values["show_" + SurveysModule.DECO_SATISFACTION_SURVEY_KEY] = "true";
        FirebaseInitializer.Firestore = Documents;
        FirebaseUserData.currentUserData = new FirebaseUserData { UserId = "user-1" };
        new SceneObject("mixpanel").AddComponent<MixpanelEventsModule>(m => m.mixpanel = new MixpanelClient(Analytics, null));
    }

    public FixedRemoteConfig Remote { get; } = new();

    public RecordingDocumentDatabase Documents { get; } = new();

    public MemoryAnalyticsSink Analytics { get; } = new();

    public void Dispose()
    {
        folder.Dispose();
        FirebaseStarter.isFirebaseReady = false;
        FirebaseRemoteConfigController.isRemoteConfigReady = false;
        FirebaseRemoteConfigController.remoteConfig = null;
        FirebaseInitializer.Firestore = null;
        FirebaseUserData.currentUserData = null;
    }
}
