using Velmora.Engine.Device;

namespace Velmora.Cloud.Auth;

/// <summary>The Google sign-in registration of the app; its web client id is a setting.</summary>
public sealed record GoogleSignInConfiguration(string WebClientId, bool RequestEmail = true, bool RequestIdToken = true);

/// <summary>The account a sign-in screen names for Google sign-in on the desktop.</summary>
public sealed record GoogleAccountChoice(string Email, string? DisplayName);

/// <summary>A finished Google sign-in: the identity token the account service accepts.</summary>
public sealed record GoogleSignInUser(string IdToken, string Email, string? DisplayName);

/// <summary>How a Google sign-in ended without a user.</summary>
public enum GoogleSignInStatus
{
    Canceled,
    Error,
}

/// <summary>A Google sign-in that ended without a user: cancelled by the user, or failed.</summary>
public sealed class GoogleSignInException(GoogleSignInStatus status, string message) : Exception(message)
{
    public GoogleSignInStatus Status { get; } = status;
}

/// <summary>
/// Google sign-in on the desktop: a local identity provider that issues, for the account the sign-in
/// screen names, an identity token for the registered web client id. The account service accepts
/// tokens of this provider only for the same registration.
/// </summary>
public sealed class LocalGoogleIdentityProvider
{
    internal const string Issuer = "velmora-local-google";
    private static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(10);

    private readonly IdTokenSigner signer;
    private readonly Func<Task<GoogleAccountChoice?>> chooseAccount;

    internal LocalGoogleIdentityProvider(IdTokenSigner signer, string registeredClientId, Func<Task<GoogleAccountChoice?>>? chooseAccount)
    {
        this.signer = signer;
        RegisteredClientId = registeredClientId;
        this.chooseAccount = chooseAccount ?? (() => Task.FromResult<GoogleAccountChoice?>(null));
    }

    /// <summary>The web client id this backend accepts Google tokens for.</summary>
    public string RegisteredClientId { get; }

    /// <summary>The configuration installed by the app before it signs in.</summary>
    public GoogleSignInConfiguration? Configuration { get; set; }

    /// <summary>True between a sign-in and the next sign-out of the Google client.</summary>
    public bool IsSignedIn { get; private set; }

    /// <summary>Asks the sign-in screen for an account and issues its identity token; a screen that names
    /// none cancels (status <see cref="GoogleSignInStatus.Canceled"/>).</summary>
    public async Task<GoogleSignInUser> SignIn()
    {
        var configuration = Configuration
            ?? throw new GoogleSignInException(GoogleSignInStatus.Error, "Google sign-in is not configured.");
        if (string.IsNullOrEmpty(configuration.WebClientId))
        {
            throw new GoogleSignInException(GoogleSignInStatus.Error, "Google sign-in has no web client id.");
        }
        var choice = await chooseAccount();
        if (choice is null)
        {
            throw new GoogleSignInException(GoogleSignInStatus.Canceled, "The user closed the Google sign-in.");
        }
        var email = choice.Email.Trim();
        if (!EmailRules.LooksValid(email))
        {
            throw new GoogleSignInException(GoogleSignInStatus.Error, "The Google account needs a valid e-mail address.");
        }
        var token = signer.Issue(configuration.WebClientId, SubjectFor(email), configuration.RequestEmail ? email : null,
            choice.DisplayName, TokenLifetime);
        IsSignedIn = true;
        return new GoogleSignInUser(configuration.RequestIdToken ? token : "", email, choice.DisplayName);
    }

    public void SignOut() => IsSignedIn = false;

    /// <summary>The claims of a token this provider issued for the registered client id.</summary>
    internal IdTokenClaims Verify(string? idToken) => signer.Verify(idToken, RegisteredClientId);

    // The provider's account id: stable for one address, revealing nothing of it.
    private static string SubjectFor(string email) => Sha256Hex.Of(EmailRules.Key(email))[..24];
}
