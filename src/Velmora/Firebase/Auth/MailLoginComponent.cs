using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Firebase.Auth;

/// <summary>The e-mail login form and, in the same panel, the forgot-password form.</summary>
public class MailLoginComponent : Component
{
    public FirebaseAuthManager? firebaseAuthManager;
    public SceneObject? loginScreenGO;
    public SceneObject? forgotPaswordGO;
    public InputField? emailInput;
    public InputField? passwordInput;
    public InputField? forgotPaswordEmailInput;
    public SceneObject? showIcon;
    public SceneObject? hideIcon;
    public SceneObject? loginButtonGO;
    public SceneObject? loadingLoginButtonGO;
    public bool isPasswordVisible;

    private Action? onCallOpenSignUp;
    private Action? onCallBackToSignOptionsScreen;
    private Action? onCallSuccessLogin;
    private Action<string, string>? onCallErrorLogin;

    public void setOnCallOpenSignUpCallback(Action? callback) => onCallOpenSignUp = callback;

    public void setOnCallBackToSignOptionsScreenCallback(Action? callback) => onCallBackToSignOptionsScreen = callback;

    public void setOnCallSuccessLoginCallback(Action? callback) => onCallSuccessLogin = callback;

    public void setOnCallErrorLoginCallback(Action<string, string>? callback) => onCallErrorLogin = callback;

    /// <summary>Whether the login form (not the forgot-password one) is showing.</summary>
    public bool IsLoginFormVisible => SceneObject.ActiveInHierarchy && (loginScreenGO?.ActiveSelf ?? false);

    /// <summary>Opens the panel on an empty login form with the password masked.</summary>
    public void Init()
    {
        SceneObject.SetActive(true);
        loginScreenGO?.SetActive(true);
        forgotPaswordGO?.SetActive(false);
        emailInput?.SetTextWithoutNotify("");
        passwordInput?.SetTextWithoutNotify("");
        isPasswordVisible = false;
        PasswordVisibility.Apply(passwordInput, showIcon, hideIcon, isPasswordVisible);
        ShowLoginButton();
    }

    public void Exit()
    {
        loginScreenGO?.SetActive(true);
        forgotPaswordGO?.SetActive(false);
        onCallBackToSignOptionsScreen?.Invoke();
        SceneObject.SetActive(false);
    }

    public void OpenMailSignUp()
    {
        onCallOpenSignUp?.Invoke();
        Exit();
    }

    public void OpenForgotPassword()
    {
        loginScreenGO?.SetActive(false);
        forgotPaswordGO?.SetActive(true);
        forgotPaswordEmailInput?.SetTextWithoutNotify("");
    }

    public void ExitForgotPassword()
    {
        loginScreenGO?.SetActive(true);
        forgotPaswordGO?.SetActive(false);
    }

    /// <summary>Sends the login as typed (only an empty text is refused); a failure comes back through the scene's error modal.</summary>
    public void SendForm()
    {
        var email = emailInput?.Text ?? "";
        var password = passwordInput?.Text ?? "";
        if (email.Length == 0 || password.Length == 0)
        {
            onCallErrorLogin?.Invoke(AuthTextIds.Text(AuthTextIds.EmptyFieldTitle), AuthTextIds.Text(AuthTextIds.EmptyFieldBody));
            return;
        }
        loginButtonGO?.SetActive(false);
        loadingLoginButtonGO?.SetActive(true);
        _ = firebaseAuthManager?.SignInWithEmailAndPassword(email, password);
    }

    /// <summary>Asks for the reset mail and at once tells the user it was sent; a failure follows with its own notice.</summary>
    public void SendForgotPassword()
    {
        _ = firebaseAuthManager?.SendForgotPassword(forgotPaswordEmailInput?.Text ?? "");
        onCallErrorLogin?.Invoke(AuthTextIds.Text(AuthTextIds.ForgotPasswordSentTitle), AuthTextIds.Text(AuthTextIds.ForgotPasswordSentBody));
        ExitForgotPassword();
    }

    public void OnErrorForgotPassword() =>
        onCallErrorLogin?.Invoke(AuthTextIds.Text(AuthTextIds.ForgotPasswordFailedTitle), AuthTextIds.Text(AuthTextIds.ForgotPasswordFailedBody));

    /// <summary>Does nothing: the state listener moves the app on after a sign-in.</summary>
    public void OnSuccessLogin()
    {
    }

    public void TogglePasswordVisibility()
    {
        isPasswordVisible = !isPasswordVisible;
        PasswordVisibility.Apply(passwordInput, showIcon, hideIcon, isPasswordVisible);
    }

    /// <summary>The login button back in place of its busy indicator.</summary>
    public void ShowLoginButton()
    {
        loginButtonGO?.SetActive(true);
        loadingLoginButtonGO?.SetActive(false);
    }

    // The success callback is kept for the scene's wiring; the form itself never raises it.
    internal Action? SuccessCallback => onCallSuccessLogin;
}
