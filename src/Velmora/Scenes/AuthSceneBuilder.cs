using Velmora.Cloud;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.Firebase.Auth;

namespace Velmora.Scenes;

/// <summary>
/// Builds the sign-in scene: for now a kit page whose screen controller routes a signed-in user on,
/// with the onboarding survey it may open. The run's one sign-in manager is bound to this entry.
/// </summary>
public static class AuthSceneBuilder
{
    public static void Build(Scene scene) => Build(new ScreenKit(Theme.Default));

    public static AuthComponent Build(ScreenKit kit)
    {
        var canvas = PlaceholderScreen.Build(kit, "Sign in", StartupTextIds.SignInTitleTextId, StartupTextIds.SignInBodyTextId);
        var survey = new SceneObject("Onboarding Survey").AddComponent<OnboardingSurveyComponent>();
        survey.SceneObject.SetActive(false);
        var screen = canvas.SceneObject.AddComponent<AuthComponent>(a => a.onboardingSurveyComponent = survey);
        var manager = FirebaseAuthManager.instance ?? new SceneObject("FirebaseAuthManager").AddComponent<FirebaseAuthManager>();
        manager.authService = EngineLoop.Ambient?.Services.Find<EmbeddedBackend>()?.Auth;
        manager.BindToScene(screen);
        return screen;
    }
}
