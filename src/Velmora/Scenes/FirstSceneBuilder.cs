using Velmora.Engine.Runtime;
using Velmora.LoadingScene;

namespace Velmora.Scenes;

/// <summary>Builds the first scene: the splash.</summary>
public static class FirstSceneBuilder
{
    public static void Build(Scene scene)
    {
        var splash = new SceneObject("Splash");
        splash.AddComponent<SplashScreenComponent>();
    }
}
