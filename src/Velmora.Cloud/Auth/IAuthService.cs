namespace Velmora.Cloud.Auth;

/// <summary>
/// User accounts as the app uses them. The state event is raised whenever the signed-in user changes,
/// on the main thread: before the continuation of the sign-in or sign-up that caused it, and
/// synchronously inside <see cref="SignOut"/>. Failures end the task with an <see cref="AuthException"/>.
/// </summary>
public interface IAuthService
{
    /// <summary>The signed-in user, or null.</summary>
    AuthUser? CurrentUser { get; }

    /// <summary>Raised when the signed-in user changes (sign-in, sign-out, deletion).</summary>
    event EventHandler? StateChanged;

    Task<AuthResult> SignInWithEmailAndPasswordAsync(string email, string password);

    /// <summary>Creates an e-mail account and signs it in; code 8 when the e-mail already has an account.</summary>
    Task<AuthResult> CreateUserWithEmailAndPasswordAsync(string email, string password);

    /// <summary>Signs in with a credential of an identity provider.</summary>
    Task<AuthUser> SignInWithCredentialAsync(Credential credential);

    /// <summary>Sends a password-reset mail to the address.</summary>
    Task SendPasswordResetEmailAsync(string email);

    void SignOut();
}
