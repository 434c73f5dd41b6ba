using System.Collections;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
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

    public FirebaseAuthManager? firebaseAuthManager;
    public SceneObject? presentationScreenGO;
    public SceneObject? signOptionsScreenGO;
    public SceneObject? appleSignOptionButtonGO;
    public MailLoginComponent? mailLoginComponent;
    public MailSignUpComponent? mailSignUpComponent;
    public ModalPresenter? errorModalGO;
    public TextLabel? errorModalTitleText;
    public TextLabel? errorModalBodyText;
    public Image? backgroundOptionsLoginImage;
    public Image? presentationConverImage;

    // The error modal's own login-error texts, so a failed login never shows an earlier notice's texts.
    private string loginErrorTitle = "";
    private string loginErrorBody = "";

    protected override void Start()
    {
        MultilanguageManager.Init();
        mailLoginComponent?.setOnCallOpenSignUpCallback(OpenMailSignUp);
        mailLoginComponent?.setOnCallSuccessLoginCallback(LoginSuccessfull);
        mailLoginComponent?.setOnCallErrorLoginCallback(OpenErrorModal);
        mailLoginComponent?.setOnCallBackToSignOptionsScreenCallback(OpenSignOptionsScreen);
        mailSignUpComponent?.setOnCallOpenLoginCallback(OpenMailLogin);
        mailSignUpComponent?.setOnCallSuccessLoginCallback(LoginSuccessfull);
        mailSignUpComponent?.setOnCallErrorSignUpCallback(OpenErrorModal);
        AdaptImageHeightToWidth(backgroundOptionsLoginImage);
        AdaptImageHeightToWidth(presentationConverImage);
        loginErrorTitle = errorModalTitleText?.Text ?? "";
        loginErrorBody = errorModalBodyText?.Text ?? "";
    }

    /// <summary>Keeps a picture's width and gives it the height its sprite's proportions ask for.</summary>
    public static void AdaptImageHeightToWidth(Image? image)
    {
        if (image is null || !image.PreserveAspect || image.Sprite is not { } sprite || sprite.Rect.Width <= 0f || sprite.Rect.Height <= 0f)
        {
            Log.Warning("Por favor, asigna una imagen y asegúrate de que Preserve Aspect está habilitado.");
            return;
        }
        var rt = image.RectTransform;
        // Before the first layout pass the preferred width is the width the layout will give it.
        var width = rt.SceneObject.GetComponent<LayoutElement>() is { PreferredWidth: > 0f } e ? e.PreferredWidth : rt.Rect.Width;
        var height = width / (sprite.Rect.Width / sprite.Rect.Height);
        ScreenKit.Fixed(rt, height: height);
    }

    /// <summary>The presentation's button: when offline it checks again and stays; back online it waits for the backend again.</summary>
    public void ClosePresentation()
    {
        if (CheckForInternetModule.instance is { } check && !check.isConnectedToInternet)
        {
            if (!check.CheckForInternetConnection())
            {
                return;
            }
            firebaseAuthManager?.RetryLogin();
        }
        presentationScreenGO?.SetActive(false);
        OpenSignOptionsScreen();
    }

    /// <summary>Shows the sign-in options; the Apple option is hidden every time.</summary>
    public void OpenSignOptionsScreen()
    {
        signOptionsScreenGO?.SetActive(true);
        appleSignOptionButtonGO?.SetActive(false);
    }

    public void OpenMailLogin()
    {
        signOptionsScreenGO?.SetActive(false);
        mailLoginComponent?.Init();
    }

    public void OpenMailSignUp() => mailSignUpComponent?.Init();

    /// <summary>A failed e-mail sign-in: the modal with its own login-error texts, and the login button back.</summary>
    public void LoginError()
    {
        SetModalTexts(loginErrorTitle, loginErrorBody);
        errorModalGO?.Show();
        if (mailLoginComponent is { IsLoginFormVisible: true } login)
        {
            login.ShowLoginButton();
        }
    }

    public void OpenErrorModal(string title, string body)
    {
        errorModalGO?.Show();
        Log.Info(title);
        SetModalTexts(title, body);
    }

    private void SetModalTexts(string title, string body)
    {
        if (errorModalTitleText is not null)
        {
            errorModalTitleText.Text = title;
        }
        if (errorModalBodyText is not null)
        {
            errorModalBodyText.Text = body;
        }
    }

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
