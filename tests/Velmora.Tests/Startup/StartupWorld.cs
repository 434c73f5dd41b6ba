using System.Globalization;
using Velmora.Cloud;
using Velmora.Cloud.Analytics;
using Velmora.Common.CommonModules;
using Velmora.DecoEditionScene;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.HomeScene;
using Velmora.Scenes;

namespace Velmora.Tests.Startup;

/// <summary>
/// The app on a headless loop over a folder of its own, with the real embedded backend in it, the four
/// scenes registered, analytics recorded in memory and the log captured. Disposing puts the process-wide
/// switches back.
/// </summary>
public sealed class StartupWorld : IDisposable
{
    public const string Password = "balloons-and-bows";

    private readonly IDisposable textsScope;

    public StartupWorld(int language = MultilanguageManager.ENG, TimeProvider? clock = null)
    {
        AppFolders.PersistentDataPath = Folder.Path;
        Tools.PersistentDataPath = Folder.Path;
        Preferences.Store = new PreferenceStore(Folder.Path);
        Texts = new MultilanguageManager(Preferences.Store, new CultureInfo("en-GB")) { LANG = language };
        textsScope = Texts.UseInCurrentFlow();
        Backend = OpenBackend(Folder.Path, Host.Loop, clock);
        StartupState.Of(Host.Loop).Backend = Backend;
        AppScenes.Register(Host.Loop);
    }

    public HeadlessHost Host { get; } = new();

    public TempFolder Folder { get; } = new();

    public EmbeddedBackend Backend { get; }

    public MultilanguageManager Texts { get; }

    public MemoryAnalyticsSink Analytics { get; } = new();

    public LogCapture Log { get; } = new();

    public MainController Controller => MainController.instance!;

    /// <summary>The names of the backend-analytics events written so far.</summary>
    public IEnumerable<string> Events => Analytics.Records.Where(r => r.Kind == "event").Select(r => r.Name);

    /// <summary>An embedded backend in the folder's "backend/", answering on the loop's main thread.</summary>
    public static EmbeddedBackend OpenBackend(string folder, EngineLoop loop, TimeProvider? clock = null) => EmbeddedBackend.Open(new CloudSettings
    {
        Clock = clock ?? TimeProvider.System,
        DataFolder = Path.Combine(folder, "backend"),
        LoadSeed = false,
        PasswordIterations = 1_000,
        PostToMainThread = action => loop.MainThread.Post(static state => ((Action)state!)(), action),
    });

    /// <summary>Creates an account on the backend (it stays signed in, as after an earlier launch).</summary>
    public void SignUpBeforehand(string email = "ana@example.com") => Wait(Backend.Auth.CreateUserWithEmailAndPasswordAsync(email, Password));

    /// <summary>Signs an existing account in.</summary>
    public void SignIn(string email = "ana@example.com") => Wait(Backend.Auth.SignInWithEmailAndPasswordAsync(email, Password));

    private void Wait(Task task)
    {
        // The password is hashed on a worker; its result comes back through the loop's queue.
        for (var i = 0; i < 1000 && !task.IsCompleted; i++)
        {
            Host.Step();
            Thread.Sleep(5);
        }
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.Message);
    }

    /// <summary>Builds the first scene and points its analytics at the memory sink before anything starts.</summary>
    public void Launch()
    {
        Host.LoadFirstScene(AppScenes.FIRST_SCENE);
        FirebaseEventsModule.instance!.analytics = new FirebaseAnalyticsClient(Analytics);
        MixpanelEventsModule.instance!.mixpanel = new MixpanelClient(Analytics, null);
    }

    public bool OverlayShown => Controller.loadingScreen!.ActiveSelf;

    public string Scene => SceneManager.ActiveSceneName;

    public void Dispose()
    {
        textsScope.Dispose();
        Log.Dispose();
        Host.Dispose();
        Backend.Dispose();
        FirebaseStarter.isFirebaseReady = false;
        FirebaseRemoteConfigController.isRemoteConfigReady = false;
        FirebaseRemoteConfigController.remoteConfig = null;
        FirebaseInitializer.Firestore = null;
        FirebaseUserData.currentUserData = null;
        MainController.userRole = "";
        MainController.projectIsReadyToBeLoaded = false;
        DecoEditionController.projectLoaded = false;
        ObjectPooling.poolingReady = false;
        HomeUI.projectsLoaded = false;
        Tools.ForgetPersistentDataPath();
        Folder.Dispose();
    }
}
