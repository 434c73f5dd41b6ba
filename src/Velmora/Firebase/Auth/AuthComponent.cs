using System.Collections;
using Velmora.Common.CommonComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.LoadingScene;

namespace Velmora.Firebase.Auth;

/// <summary>
/// The sign-in scene's screen controller. After a sign-in it routes on: the onboarding survey for a new
/// account (or one with a survey pending) that has not seen it, else home.
/// </summary>
public class AuthComponent : Component
{
    public const string EMAIL_AUTH = "email";
    public const string GOOGLE_AUTH = "google";
    public const string APPLE_AUTH = "apple";

    /// <summary>The survey key of the onboarding survey in the user's seen surveys.</summary>
    public const string OnboardingSurveyKey = "onboarding_survey";

    /// <summary>Set to 1 when the survey starts from sign-in, so that tooltip is never shown.</summary>
    public const string MyImagesTooltipKey = "TooltipShown_MyImagesChangedPlaceTooltip";

    /// <summary>The sign-in scene's onboarding survey.</summary>
    public OnboardingSurveyComponent? onboardingSurveyComponent;

    /// <summary>Starts the route after a sign-in.</summary>
    public void LoginSuccessfull() => StartRoutine(LoginSuccessfullRoutine());

    private IEnumerator LoginSuccessfullRoutine()
    {
        StartupTimer.Lap("[AuthComponent] Login exitoso, esperando datos de usuario...");
        var isSignUp = FirebaseUserData.isSignUp;
        var pendingSurvey = Preferences.GetInt(MainController.PendingOnboardingSurveyKey, 0);
        var hasSeenSurvey = FirebaseUserData.HasSeenSurvey(OnboardingSurveyKey);
        Log.Info("isSignUp: " + isSignUp);
        Log.Info("pendingSurvey: " + Log.Num(pendingSurvey));
        Log.Info("hasSeenSurvey: " + hasSeenSurvey);
        yield return null;
        StartupTimer.Lap("[AuthComponent] Datos de usuario disponibles: " + FirebaseAuthManager.NameOf(FirebaseUserData.currentUserData));
        if ((isSignUp || pendingSurvey == 1) && !hasSeenSurvey)
        {
            Log.Info("Launching onboarding survey...");
            Preferences.SetInt(MyImagesTooltipKey, 1);
            onboardingSurveyComponent.OrNull()?.Init();
        }
        else
        {
            Log.Info("Going to main screen.");
            MainController.instance?.GoToMain();
        }
    }
}
