using Velmora.Engine.Device;

namespace Velmora.Cloud.Auth;

/// <summary>The Google sign-in registration of the app; its web client id is a setting.</summary>
public sealed record GoogleSignInConfiguration(string WebClientId, bool RequestEmail = true, bool RequestIdToken = true);

/// <summary>A local Google identity as the sign-in dialog lists it.</summary>
public sealed record GoogleIdentity(string Email, string? DisplayName);

/// <summary>The identity the sign-in dialog chose, with the secret typed for it; <paramref name="IsNew"/> when the
/// dialog adds it as a new identity (its name and secret are then kept).</summary>
public sealed record GoogleAccountChoice(string Email, string? DisplayName, string Secret, bool IsNew = false)
{
    // The secret never reaches a log line through a record's printed form.
    public override string ToString() => $"GoogleAccountChoice {{ Email = {Email}, DisplayName = {DisplayName}, IsNew = {IsNew} }}";
}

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
/// Google sign-in on the desktop: a local identity provider. Each identity has a secret, kept only as a
/// salted slow hash and compared in constant time, so an account opens only for whoever knows it, never
/// by its address alone. For the identity the sign-in dialog chose, with its secret, it issues an
/// identity token for the registered web client id; the account service accepts tokens of this provider
/// only for the same registration.
/// </summary>
public sealed class LocalGoogleIdentityProvider
{
    internal const string Issuer = "velmora-local-google";
    private const int MaximumSecretLength = 1024;
    private static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(10);

    private readonly IdTokenSigner signer;
    private readonly Func<Task<GoogleAccountChoice?>> chooseAccount;
    private readonly GoogleIdentityTable identities;
    private readonly AccountTable accounts;
    private readonly PasswordHasher hasher;
    private readonly CloudDispatcher dispatcher;

    internal LocalGoogleIdentityProvider(IdTokenSigner signer, string registeredClientId, Func<Task<GoogleAccountChoice?>>? chooseAccount,
        BackendStore store, PasswordHasher hasher, CloudDispatcher dispatcher)
    {
        this.signer = signer;
        RegisteredClientId = registeredClientId;
        this.chooseAccount = chooseAccount ?? (() => Task.FromResult<GoogleAccountChoice?>(null));
        identities = new GoogleIdentityTable(store);
        accounts = new AccountTable(store);
        this.hasher = hasher;
        this.dispatcher = dispatcher;
    }

    /// <summary>The web client id this backend accepts Google tokens for.</summary>
    public string RegisteredClientId { get; }

    /// <summary>The configuration installed by the app before it signs in.</summary>
    public GoogleSignInConfiguration? Configuration { get; set; }

    /// <summary>True between a sign-in and the next sign-out of the Google client.</summary>
    public bool IsSignedIn { get; private set; }

    /// <summary>The local identities, by address.</summary>
    public IReadOnlyList<GoogleIdentity> ListIdentities() =>
        identities.All().Select(static i => new GoogleIdentity(i.Email, i.DisplayName)).ToArray();

    /// <summary>Whether the secret is the identity's; false for an unknown address (which costs as much as a wrong secret).</summary>
    public Task<bool> CheckSecretAsync(string email, string secret) => dispatcher.RunInBackground(() => Matches(email, secret));

    /// <summary>Adds an identity with its name and secret. Fails (status <see cref="GoogleSignInStatus.Error"/>) for a
    /// badly formed address, an empty secret, or an address that already has an identity or an account.</summary>
    public Task AddIdentityAsync(string email, string? displayName, string secret) => dispatcher.RunInBackground(() =>
    {
        Add(email, displayName, secret);
        return true;
    });

    /// <summary>Asks the sign-in dialog for an identity and issues its identity token. A dialog that names none
    /// cancels (status <see cref="GoogleSignInStatus.Canceled"/>); a wrong secret or an unknown identity fails.</summary>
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
        var identity = await dispatcher.RunInBackground(() =>
        {
            if (choice.IsNew && identities.ByEmail(email) is null)
            {
                Add(email, choice.DisplayName, choice.Secret);
            }
            return Matches(email, choice.Secret) ? identities.ByEmail(email) : null;
        });
        if (identity is null)
        {
            throw new GoogleSignInException(GoogleSignInStatus.Error, "The Google identity or its secret is wrong.");
        }
        var token = signer.Issue(configuration.WebClientId, SubjectFor(identity.Email), configuration.RequestEmail ? identity.Email : null,
            identity.DisplayName, TokenLifetime);
        IsSignedIn = true;
        return new GoogleSignInUser(configuration.RequestIdToken ? token : "", identity.Email, identity.DisplayName);
    }

    public void SignOut() => IsSignedIn = false;

    /// <summary>The claims of a token this provider issued for the registered client id.</summary>
    internal IdTokenClaims Verify(string? idToken) => signer.Verify(idToken, RegisteredClientId);

    private bool Matches(string email, string secret)
    {
        var identity = string.IsNullOrEmpty(email) ? null : identities.ByEmail(email.Trim());
        if (identity is null || string.IsNullOrEmpty(secret))
        {
            hasher.Waste(secret ?? "");
            return false;
        }
        return hasher.Verify(secret, identity.SecretHash, identity.SecretSalt, identity.SecretIterations);
    }

    private void Add(string email, string? displayName, string secret)
    {
        email = (email ?? "").Trim();
        if (!EmailRules.LooksValid(email))
        {
            throw new GoogleSignInException(GoogleSignInStatus.Error, "The Google account needs a valid e-mail address.");
        }
        if (string.IsNullOrEmpty(secret) || secret.Length > MaximumSecretLength)
        {
            throw new GoogleSignInException(GoogleSignInStatus.Error, "The Google account needs a secret.");
        }
        // An account made before identities had secrets cannot be claimed by naming its address.
        if (accounts.ByEmail(email) is not null)
        {
            throw new GoogleSignInException(GoogleSignInStatus.Error, "An account already exists for this e-mail address.");
        }
        var (hash, salt, iterations) = hasher.Hash(secret);
        var name = string.IsNullOrWhiteSpace(displayName) ? null : displayName.Trim();
        if (!identities.TryInsert(new GoogleIdentityRecord(email, name, hash, salt, iterations)))
        {
            throw new GoogleSignInException(GoogleSignInStatus.Error, "A Google identity already exists for this e-mail address.");
        }
    }

    // The provider's account id: stable for one address, revealing nothing of it.
    private static string SubjectFor(string email) => Sha256Hex.Of(EmailRules.Key(email))[..24];
}
