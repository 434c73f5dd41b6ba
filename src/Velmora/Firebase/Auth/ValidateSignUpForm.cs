using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Firebase.Auth;

/// <summary>The sign-up form's fields, their error texts and the check that starts the account creation.</summary>
public class ValidateSignUpForm : Component
{
    public InputField? nameInput;
    public InputField? emailInput;
    public InputField? passwordInput;
    public TextLabel? nameError;
    public TextLabel? emailError;
    public TextLabel? passwordError;
    public SceneObject? showIcon;
    public SceneObject? hideIcon;
    public bool isPasswordVisible;
    public SceneObject? emailAlreadyInUseErrorModalGO;
    public FirebaseAuthManager? firebaseAuthManager;

    /// <summary>Require at least 8 characters.</summary>
    public bool minLength = true;

    /// <summary>Require an upper-case letter and a digit.</summary>
    public bool hasUppercaseAndNumber;

    public void Restart()
    {
        nameInput?.SetTextWithoutNotify("");
        emailInput?.SetTextWithoutNotify("");
        passwordInput?.SetTextWithoutNotify("");
        SetErrors(new SignUpErrors(null, null, null));
        isPasswordVisible = false;
        PasswordVisibility.Apply(passwordInput, showIcon, hideIcon, isPasswordVisible);
    }

    /// <summary>Checks the texts as typed, shows every error of the attempt together, and signs up when all pass.</summary>
    public async Task<bool> Validate()
    {
        var name = nameInput?.Text ?? "";
        var email = emailInput?.Text ?? "";
        var password = passwordInput?.Text ?? "";
        var errors = SignUpRules.Check(name, email, password, minLength, hasUppercaseAndNumber);
        SetErrors(errors);
        if (!errors.Valid)
        {
            Log.Info("Errores en el formulario");
            return false;
        }
        return firebaseAuthManager is not null && await firebaseAuthManager.SignUpAsync(email, password, name);
    }

    public void TogglePasswordVisibility()
    {
        isPasswordVisible = !isPasswordVisible;
        PasswordVisibility.Apply(passwordInput, showIcon, hideIcon, isPasswordVisible);
    }

    public void ShowEmailInUseErrorModal()
    {
        if (emailAlreadyInUseErrorModalGO?.GetComponent<ModalPresenter>() is { } modal)
        {
            modal.Show();
        }
        else
        {
            emailAlreadyInUseErrorModalGO?.SetActive(true);
        }
    }

    private void SetErrors(SignUpErrors errors)
    {
        Show(nameError, errors.Name);
        Show(emailError, errors.Email);
        Show(passwordError, errors.Password);
    }

    /// <summary>The interface text of an error in the current language (the upper-case-and-digit rule has a fixed one).</summary>
    public static string TextOf(SignUpError error) => error switch
    {
        SignUpError.NameMissing => AuthTextIds.Text(SignUpRules.NameMissingTextId),
        SignUpError.EmailInvalid => AuthTextIds.Text(SignUpRules.EmailInvalidTextId),
        SignUpError.PasswordTooShort => AuthTextIds.Text(SignUpRules.PasswordTooShortTextId),
        _ => SignUpRules.UppercaseAndNumberError,
    };

    // An error line takes room only while it says something; the rules give kinds, the form says them in the current language.
    private static void Show(TextLabel? label, SignUpError? error)
    {
        if (label is null)
        {
            return;
        }
        var text = error is { } kind ? TextOf(kind) : null;
        label.Text = text ?? "";
        label.SceneObject.SetActive(text is not null);
    }
}
