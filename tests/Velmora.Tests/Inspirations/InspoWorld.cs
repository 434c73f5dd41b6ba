using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using Velmora.HomeScene;
using Velmora.Scenes;

namespace Velmora.Tests.Inspirations;

/// <summary>
/// The app composed over a folder of its own with the seeded backend and every scene registered, opened by
/// name on one of the inspirations screens as the command line opens it, in English, with the log captured.
/// </summary>
public sealed class InspoWorld : IDisposable
{
    public InspoWorld(string screen)
    {
        var options = new AppOptions(Folder.Path)
        {
            Backend = new BackendOptions { LoadSeed = true, PasswordIterations = 1_000 },
            Language = new LanguageOptions { Language = MultilanguageManager.ENG, DeviceCulture = new CultureInfo("en-GB") },
        };
        App = AppComposition.Compose(Host.Loop, options);
        AppScenes.Register(Host.Loop);
        Assert.True(AppScreens.Open(Host.Loop, screen));
        Host.StepUntilDone(() => Opener?.screens is not null);
    }

    public HeadlessHost Host { get; } = new();

    public TempFolder Folder { get; } = new();

    public AppComposition App { get; }

    public LogCapture Log { get; } = new();

    public InspirationsOpener? Opener => SceneObject.FindFirstObjectByType<InspirationsOpener>();

    public InspirationsOpener.OpenedInspirations Screens => Opener!.screens!;

    public FullScreenInspoPreviewComponent Preview => Screens.Preview;

    public MainController Controller => MainController.instance!;

    public bool OverlayShown => Controller.loadingScreen!.ActiveSelf;

    public string Scene => SceneManager.ActiveSceneName;

    public void StepUntilDone(Func<bool> condition, double seconds = 60) => Host.StepUntilDone(condition, seconds);

    /// <summary>Waits until the preview shows its full picture (its spinner gone).</summary>
    public void WaitForPreview() => StepUntilDone(() => Preview.SceneObject.ActiveSelf && !Preview.loadingSpinnerGO!.ActiveSelf);

    /// <summary>A tap in the middle of a control, as a finger (the mouse) gives it.</summary>
    public void Tap(SceneObject control)
    {
        var centre = control.GetComponent<RectTransform>()!.WorldRect.Center;
        Host.Click(centre.X, centre.Y);
        Host.Step(2);
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Loop.RequestQuit();
        Host.Dispose();
        App.Dispose();
        Folder.Dispose();
    }
}
