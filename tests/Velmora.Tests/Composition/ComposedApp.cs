using Velmora.DB;
using Velmora.Engine.Runtime;
using Velmora.Scenes;

namespace Velmora.Tests.Composition;

/// <summary>
/// The app composed as a launch composes it, on a headless loop over a data folder of the test's: the
/// services registered, the scenes registered and the first scene built, stepped until the database is open.
/// Create it on the thread that steps it.
/// </summary>
internal sealed class ComposedApp : IDisposable
{
    public ComposedApp(string dataFolder, Func<AppOptions, AppOptions>? with = null, Action? beforeLaunch = null, Action<HeadlessHost>? onHost = null)
    {
        Host = new HeadlessHost();
        beforeLaunch?.Invoke();
        onHost?.Invoke(Host);
        // The backend's seed and slow password hashing are no part of what these tests look at.
        var options = new AppOptions(dataFolder) { Backend = new BackendOptions { LoadSeed = false, PasswordIterations = 1000 } };
        App = AppComposition.Compose(Host.Loop, with?.Invoke(options) ?? options);
        AppScenes.Register(Host.Loop);
        Host.LoadFirstScene(AppScenes.FIRST_SCENE);
        Host.StepUntil(() => DatabaseManager.isLoaded, maxFrames: 60);
    }

    public HeadlessHost Host { get; }

    public AppComposition App { get; }

    /// <summary>Quits as the desktop program does: the loop shuts down, then the services close.</summary>
    public void Dispose()
    {
        Host.Loop.RequestQuit();
        Host.Dispose();
        App.Dispose();
    }
}
