using Velmora.Common.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.HomeScene;
using Velmora.LoadingScene;

namespace Velmora.Scenes;

/// <summary>The app's scenes by build index, and their registration with the engine.</summary>
public static class AppScenes
{
    /// <summary>The first scene: splash and the app-wide objects; entered only at launch.</summary>
    public const int FIRST_SCENE = 0;

    /// <summary>Sign-in.</summary>
    public const int AUTH_SCENE = 1;

    /// <summary>Home.</summary>
    public const int HOME_SCENE = 2;

    /// <summary>The decoration editor.</summary>
    public const int DECO_EDITION_SCENE = 3;

    public const string FirstSceneName = "LoadingScene";
    public const string AuthSceneName = "AuthScene";
    public const string HomeSceneName = "HomeScene";
    public const string DecoEditionSceneName = "DecoEditionScene";

    /// <summary>Registers the four scenes with their builders, and the start-up stopwatch that runs before the first.</summary>
    public static void Register(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        StartupTimer.Hook(loop);
        // Read once, after the composition registered them, and handed to the builders that wire them.
        var services = SceneServices.Of(loop);
        loop.RegisterScene(FIRST_SCENE, FirstSceneName, scene => FirstSceneBuilder.Build(scene, services));
        loop.RegisterScene(AUTH_SCENE, AuthSceneName, _ => AuthSceneBuilder.Build(AuthSceneBuilder.Kit(), services));
        loop.RegisterScene(HOME_SCENE, HomeSceneName, _ => HomeSceneBuilder.Build(ScreenKit.OfApp(), StorePages.Default, HomeLinks.Default, services));
        loop.RegisterScene(DECO_EDITION_SCENE, DecoEditionSceneName, DecoEditionSceneBuilder.Build);
    }
}
