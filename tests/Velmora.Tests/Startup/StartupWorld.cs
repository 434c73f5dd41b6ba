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
/// scenes registered, analytics recorded in memory and the log captured, composed as a launch composes
/// it; everything it sets lives on its own loop.
/// </summary>
public sealed class StartupWorld : IDisposable
{
    public const string Password = "balloons-and-bows";

    private readonly EmbeddedBackend? ownBackend;

    public StartupWorld(int language = MultilanguageManager.ENG, TimeProvider? clock = null)
    {
        var options = new AppOptions(Folder.Path)
        {
            Backend = new BackendOptions { LoadSeed = false, PasswordIterations = 1_000 },
            Language = new LanguageOptions { Language = language, DeviceCulture = new CultureInfo("en-GB") },
        };
        App = AppComposition.Compose(Host.Loop, options);
        Backend = App.Backend;
        if (clock is not null)
        {
            // A backend of its own whose account times the test moves by hand.
            ownBackend = Backend = OpenBackend(Path.Combine(Folder.Path, "clocked"), Host.Loop, clock);
            Host.Loop.Services.Set(Backend);
        }
        AppScenes.Register(Host.Loop);
    }

    public AppComposition App { get; }

    public HeadlessHost Host { get; } = new();

    public TempFolder Folder { get; } = new();

    public EmbeddedBackend Backend { get; }

    public MultilanguageManager Texts => App.Language;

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
        StepUntilDone(() => task.IsCompleted);
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.Message);
    }

    /// <summary>Builds the first scene and points its analytics at the memory sink before anything starts.</summary>
    public void Launch()
    {
        Host.LoadFirstScene(AppScenes.FIRST_SCENE);
        FirebaseEventsModule.instance!.analytics = new FirebaseAnalyticsClient(Analytics);
        MixpanelEventsModule.instance!.mixpanel = new MixpanelClient(Analytics, null);
    }

    /// <summary>Steps frames until the condition holds, giving work that runs off the loop real time to finish.</summary>
    public void StepUntilDone(Func<bool> condition, double seconds = 60) => Host.StepUntilDone(condition, seconds);

    public bool OverlayShown => Controller.loadingScreen!.ActiveSelf;

    public string Scene => SceneManager.ActiveSceneName;

    /// <summary>Quits as the desktop program does: the loop shuts down, then the services close.</summary>
    public void Dispose()
    {
        Log.Dispose();
        Host.Loop.RequestQuit();
        Host.Dispose();
        ownBackend?.Dispose();
        App.Dispose();
        Folder.Dispose();
    }
}
