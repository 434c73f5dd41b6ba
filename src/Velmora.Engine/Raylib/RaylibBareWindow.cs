using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The least a window can do: open, clear and draw one frame, close. It runs none of our loop, scenes
/// or drawing layer: the baseline that the app's cold start is measured against.
/// </summary>
public static class RaylibBareWindow
{
    /// <summary>Opens a window of the size, presents one cleared frame and closes it.</summary>
    public static void DrawOneFrame(int width, int height)
    {
        using var window = new RaylibWindow(width, height, "Bare window");
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(255, 243, 247, 255));
        RL.EndDrawing();
    }
}
