namespace Velmora.Engine.Runtime;

/// <summary>The app's own state as the engine sees it: quitting, pause and focus.</summary>
public static class Application
{
    /// <summary>Asks the host to quit after the current frame (components then get OnApplicationQuit).</summary>
    public static void Quit() => EngineLoop.Current.RequestQuit();

    /// <summary>True while the app is in the background.</summary>
    public static bool IsPaused => EngineLoop.Current.IsPaused;

    /// <summary>True while the window has the focus.</summary>
    public static bool IsFocused => EngineLoop.Current.IsFocused;
}
