namespace Velmora.Engine.Runtime;

/// <summary>The app's own state as the engine sees it: quitting, pause and focus, its version and platform.</summary>
public static class Application
{
    /// <summary>
    /// The app's version text, "major.minor.patch" (by default the program's assembly version);
    /// a test may set its own on its engine.
    /// </summary>
    public static string Version
    {
        get => EngineLoop.Current.AppVersion;
        set => EngineLoop.Current.AppVersion = value;
    }

    /// <summary>The device kind the app runs on (<see cref="AppPlatform.Desktop"/> unless a test says otherwise).</summary>
    public static AppPlatform Platform
    {
        get => EngineLoop.Current.Platform;
        set => EngineLoop.Current.Platform = value;
    }

    /// <summary>Asks the host to quit after the current frame (components then get OnApplicationQuit).</summary>
    public static void Quit() => EngineLoop.Current.RequestQuit();

    /// <summary>True while the app is in the background.</summary>
    public static bool IsPaused => EngineLoop.Current.IsPaused;

    /// <summary>True while the window has the focus.</summary>
    public static bool IsFocused => EngineLoop.Current.IsFocused;
}
