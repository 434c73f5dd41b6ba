namespace Velmora.Engine.Runtime;

/// <summary>The size of the window (or of the headless host's virtual screen) in pixels.</summary>
public static class Screen
{
    public static int Width => EngineLoop.Current.ScreenWidth;

    public static int Height => EngineLoop.Current.ScreenHeight;
}
