using Velmora.Engine.Runtime;

namespace Velmora.Firebase.Auth;

/// <summary>The e-mail sign-up form: its buttons and callbacks; the fields and rules are its validator's.</summary>
public class MailSignUpComponent : Component
{
    public SceneObject? signUpButtonGO;
    public SceneObject? loadingSignUpButtonGO;
    public ValidateSignUpForm? validateSignUpForm;

    private Action? onCallOpenLogin;
    private Action? onCallSuccessLogin;
    private Action<string, string>? onCallErrorSignUp;

    public void setOnCallOpenLoginCallback(Action? callback) => onCallOpenLogin = callback;

    public void setOnCallSuccessLoginCallback(Action? callback) => onCallSuccessLogin = callback;

    public void setOnCallErrorSignUpCallback(Action<string, string>? callback) => onCallErrorSignUp = callback;

    protected override void Awake() => validateSignUpForm ??= SceneObject.GetComponent<ValidateSignUpForm>();

    public void Init()
    {
        SceneObject.SetActive(true);
        signUpButtonGO?.SetActive(true);
        loadingSignUpButtonGO?.SetActive(false);
        validateSignUpForm?.Restart();
    }

    public void Exit() => SceneObject.SetActive(false);

    public void OpenMailLogin()
    {
        onCallOpenLogin?.Invoke();
        Exit();
    }

    /// <summary>Validates and signs up; on success the busy button stays until the state listener moves the app on.</summary>
    public async Task SendForm()
    {
        signUpButtonGO?.SetActive(false);
        loadingSignUpButtonGO?.SetActive(true);
        var ok = validateSignUpForm is not null && await validateSignUpForm.Validate();
        if (!ok && IsAlive)
        {
            signUpButtonGO?.SetActive(true);
            loadingSignUpButtonGO?.SetActive(false);
        }
    }

    public void OnSuccessSignUp() => onCallSuccessLogin?.Invoke();

    // Wired by the scene but never raised, as the form reports its errors under its fields.
    internal Action<string, string>? ErrorCallback => onCallErrorSignUp;
}
