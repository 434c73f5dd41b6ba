using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene;

/// <summary>Saves the open project when the app is paused, loses the focus or quits; returning saves nothing.</summary>
public class GameManager : Component
{
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            Save();
        }
    }

    protected override void OnApplicationQuit() => Save();

    private static void Save()
    {
        if (MainController.instance is not null && DecoEditionController.instance is { IsAlive: true } controller)
        {
            controller.SaveDeco(false, true);
        }
    }
}
