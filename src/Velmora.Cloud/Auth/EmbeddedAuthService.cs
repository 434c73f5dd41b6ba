/*
 * Signs users in with a password or a Google token, creates and deletes accounts, issues and
 * checks identity tokens, and files password-reset mails in a folder. Asynchronous operations hand
 * their work to the dispatcher, and that work begins with CheckReachable, so a simulated outage
 * stops it before anything is read or changed. Sign-in, sign-up, profile change and deletion also
 * pass a completion step, which updates CurrentUser and, where the signed-in user changes, the
 * stored session uid and StateChanged. An AuthUser made here calls back into this service for its
 * own operations. Account and account document are created and removed together under the store's
 * gate.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Velmora.Cloud.Documents;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Auth;

/// <summary>
/// The accounts of the embedded backend: e-mail and password accounts (salted slow hashes only), Google
/// accounts through the local identity provider, the signed-in state kept between runs, identity tokens
/// signed with the backend's own key, and the account documents the backend creates and removes.
/// </summary>
internal sealed class EmbeddedAuthService : IAuthService
{
    internal const string PasswordProvider = "password";
    internal const string TokenAudience = "velmora";
    internal const string TokenIssuer = "velmora-embedded-auth";
    private const string SessionKey = "signed_in_uid";
    /// <summary>
    /// Counted in UTF-16 characters. The weak-password message spells the number out, so the two
    /// change together.
    /// </summary>
    private const int MinimumPasswordLength = 6;
    /// <summary>
    /// A kept token is handed out only while more than this is left of its life. A token lifetime
    /// of five minutes or less would therefore make TokenAsync sign a new one on each call.
    /// </summary>
    private static readonly TimeSpan TokenRefreshMargin = TimeSpan.FromMinutes(5);

    private readonly AccountTable accounts;
    private readonly DocumentTable documents;
    private readonly BackendStore store;
    private readonly BackendSimulation simulation;
    private readonly CloudDispatcher dispatcher;
    private readonly TimeProvider clock;
    private readonly PasswordHasher hasher;
    private readonly SignInThrottle throttle;
    private readonly IdTokenSigner tokens;
    private readonly LocalGoogleIdentityProvider google;
    private readonly string outboxFolder;
    private readonly TimeSpan tokenLifetime;
    /// <summary>
    /// One slot for the token issued last, whichever user it was for, so two users asking in turn
    /// replace each other's. ExpiresAt is in Unix seconds, while the account times are in
    /// milliseconds.
    /// </summary>
    private (string Uid, string Token, long ExpiresAt)? lastToken;

    public EmbeddedAuthService(BackendStore store, DocumentTable documents, BackendSimulation simulation, CloudDispatcher dispatcher,
        TimeProvider clock, PasswordHasher hasher, IdTokenSigner tokens, LocalGoogleIdentityProvider google, string outboxFolder, TimeSpan tokenLifetime,
        bool keepSignedInUser = true)
    {
        this.store = store;
        accounts = new AccountTable(store);
        this.documents = documents;
        this.simulation = simulation;
        this.dispatcher = dispatcher;
        this.clock = clock;
        this.hasher = hasher;
        throttle = new SignInThrottle(store, clock);
        this.tokens = tokens;
        this.google = google;
        this.outboxFolder = outboxFolder;
        this.tokenLifetime = tokenLifetime;
        if (!keepSignedInUser)
        {
            // A new signing key voids every token the user held: he signs in again.
            store.SetMeta(SessionKey, null);
        }
        // Read after the clearing above, so a user who may not be kept is not restored. A kept uid
        // without an account leaves nobody signed in. StateChanged is not raised for a restored
        // user; callers read CurrentUser once the service exists.
        var kept = store.GetMeta(SessionKey);
        if (kept is not null && accounts.ByUid(kept) is { } account)
        {
            CurrentUser = ToUser(account);
        }
    }

    public AuthUser? CurrentUser { get; private set; }

    public event EventHandler? StateChanged;

    public Task<AuthResult> SignInWithEmailAndPasswordAsync(string email, string password) => dispatcher.RunInBackgroundAsync(async () =>
    {
        CheckReachable(CloudOperation.SignIn);
        // A null address gets the empty key, so it passes through the throttle like any other
        // attempt and ends in the same InvalidCredential answer.
        var key = EmailRules.Key(email ?? "");
        // The turn is held until this delegate ends, so the failure is recorded or cleared before
        // it is given back.
        using var turn = await throttle.WaitTurnAsync(key).ConfigureAwait(false);
        var account = email is null ? null : accounts.ByEmail(email);
        bool known;
        // Both hash and salt must be present. Google accounts are stored with neither, so they
        // take the other branch and cannot be opened with a password.
        if (account is { PasswordHash: { } hash, PasswordSalt: { } salt })
        {
            // The iteration count comes from the account, so a hash made under an earlier setting
            // still verifies.
            known = hasher.Verify(password ?? "", hash, salt, account.PasswordIterations);
        }
        else
        {
            // An unknown address and an account without a password cost what a wrong password costs.
            hasher.Waste(password ?? "");
            known = false;
        }
        if (!known)
        {
            throttle.RecordFailure(key);
            // One code and one text for an unknown address, an account without a password and a
            // wrong password, so the answer does not tell them apart.
            throw new AuthException(AuthErrorCode.InvalidCredential, "The e-mail address or the password is wrong.");
        }
        throttle.Clear(key);
        // The plain password is at hand only during a sign-in, so this is where an outdated hash
        // can be renewed. Reaching this line means the first branch verified it, hence account is
        // not null. The local record keeps the old hash, which SignedIn does not read.
        if (hasher.IsOutdated(account!.PasswordIterations))
        {
            var (newHash, newSalt, iterations) = hasher.Hash(password!);
            accounts.SetPassword(account.Uid, newHash, newSalt, iterations);
        }
        return SignedIn(account);
    }, TakeUser);

    public Task<AuthResult> CreateUserWithEmailAndPasswordAsync(string email, string password) => dispatcher.RunInBackground(() =>
    {
        CheckReachable(CloudOperation.SignUp);
        if (!EmailRules.LooksValid(email))
        {
            throw new AuthException(AuthErrorCode.InvalidEmail, "The e-mail address is badly formatted.");
        }
        if (password is null || password.Length < MinimumPasswordLength)
        {
            throw new AuthException(AuthErrorCode.WeakPassword, "The password must be at least 6 characters long.");
        }
        // Spares the slow hash for an address already taken. It runs outside the store's gate, so
        // the insert in CreateAccount has the final word when two sign-ups race.
        if (accounts.ByEmail(email) is not null)
        {
            throw EmailInUse();
        }
        var (hash, salt, iterations) = hasher.Hash(password);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Creation and last sign-in share one time, because signing up also signs in. The name
        // stays null until a profile update sets it.
        var account = new AccountRecord(NewUid(), email, null, PasswordProvider, hash, salt, iterations, now, now);
        CreateAccount(account);
        return new AuthResult(ToUser(account));
    }, TakeUser);

    public Task<AuthUser> SignInWithCredentialAsync(Credential credential) => dispatcher.Run(() =>
    {
        CheckReachable(CloudOperation.SignIn);
        if (credential.Provider == OAuthProvider.AppleProviderId)
        {
            throw new AuthException(AuthErrorCode.ProviderNotOffered, "Apple sign-in is not offered on the desktop.");
        }
        if (credential.Provider != GoogleAuthProvider.ProviderId)
        {
            throw new AuthException(AuthErrorCode.ProviderNotOffered, "The identity provider " + credential.Provider + " is not offered.");
        }
        IdTokenClaims claims;
        try
        {
            claims = google.Verify(credential.IdToken);
        }
        catch (AuthException e)
        {
            // The signer's InvalidToken becomes InvalidCredential and its text is kept: an old
            // token gives "The Google credential is not valid: The identity token has expired."
            throw new AuthException(AuthErrorCode.InvalidCredential, "The Google credential is not valid: " + e.Message);
        }
        // A Google configuration with RequestEmail off yields such a token. The address is what
        // links a token to an account here, so without it there is nothing to look up.
        if (claims.Email is null)
        {
            throw new AuthException(AuthErrorCode.InvalidCredential, "The Google credential carries no e-mail address.");
        }
        var existing = accounts.ByEmail(claims.Email);
        if (existing is not null)
        {
            // The desktop provider vouches for nobody's mailbox, so it never opens an account that has a password.
            return existing.Provider == GoogleAuthProvider.ProviderId
                ? SignedIn(existing).User!
                : throw new AuthException(AuthErrorCode.AccountExistsWithDifferentCredential,
                    "An account already exists for this e-mail address; sign in with its password.");
        }
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Null hash, null salt and zero iterations mark an account without a password; the
        // password sign-in relies on those nulls.
        var account = new AccountRecord(NewUid(), claims.Email, claims.Name, GoogleAuthProvider.ProviderId, null, null, 0, now, now);
        CreateAccount(account);
        return ToUser(account);
    }, user => TakeUser(new AuthResult(user)));

    public Task SendPasswordResetEmailAsync(string email) => dispatcher.Run(() =>
    {
        CheckReachable(CloudOperation.PasswordReset);
        if (!EmailRules.LooksValid(email))
        {
            throw new AuthException(AuthErrorCode.InvalidEmail, "The e-mail address is badly formatted.");
        }
        var account = accounts.ByEmail(email) ?? throw new AuthException(AuthErrorCode.UserNotFound, "There is no account for this e-mail address.");
        // The mail goes to the address stored with the account, not to the text passed in.
        WriteOutboxMail(account.Email);
    });

    /// <summary>
    /// Runs at once on the caller's thread and skips CheckReachable, so it also works while the
    /// backend is simulated as offline. Without a signed-in user it does nothing and raises no
    /// event.
    /// </summary>
    public void SignOut()
    {
        if (CurrentUser is null)
        {
            return;
        }
        // User and stored uid are cleared before the event, so a listener that reads CurrentUser
        // finds null.
        CurrentUser = null;
        store.SetMeta(SessionKey, null);
        StateChanged?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>The claims of an identity token this backend issued to an account that still exists.</summary>
    public IdTokenClaims VerifyIdToken(string? token)
    {
        // The signer checks form, signature, issuer, audience and expiry. The account lookup after
        // it is needed because a token can outlive its account.
        var claims = tokens.Verify(token, TokenAudience);
        if (accounts.ByUid(claims.Subject) is null)
        {
            throw new AuthException(AuthErrorCode.InvalidToken, "The identity token belongs to a deleted account.");
        }
        return claims;
    }

    internal Task UpdateProfileAsync(AuthUser user, UserProfile profile) => dispatcher.Run(() =>
    {
        CheckReachable(CloudOperation.ProfileUpdate);
        if (accounts.ByUid(user.UserId) is null)
        {
            throw new AuthException(AuthErrorCode.UserNotFound, "The account no longer exists.");
        }
        // A null name means no change: the null result also makes the completion step return
        // early. An empty string is not null and is stored as the new name.
        if (profile.DisplayName is null)
        {
            return (string?)null;
        }
        accounts.SetDisplayName(user.UserId, profile.DisplayName);
        // The account document takes the profile name while it has none (an e-mail account is created nameless).
        documents.Update(AccountDocuments.Collection, user.UserId, existing =>
        {
            // This callback answers null when there is nothing to write: no document, an
            // unreadable one, or one that already has a name.
            if (existing is not { } stored)
            {
                return null;
            }
            Dictionary<string, object?> fields;
            try
            {
                fields = DocumentCodec.Decode(stored.Fields);
            }
            catch (InvalidDataException e)
            {
                Log.Error($"[EmbeddedBackend] The account document {AccountDocuments.Collection}/{user.UserId} is damaged and keeps its name: {e.Message}");
                return null;
            }
            // CreateAccount writes "" for a nameless account, which fails the length test, so the
            // first profile name moves in. A document already named "Ada" keeps that name while
            // the account itself takes the new one.
            if (fields.TryGetValue(AccountDocuments.NameField, out var name) && name is string { Length: > 0 })
            {
                return null;
            }
            fields[AccountDocuments.NameField] = profile.DisplayName;
            return (DocumentCodec.Encode(fields), stored.OwnerUid);
        });
        return profile.DisplayName;
    }, name =>
    {
        if (name is null)
        {
            return;
        }
        user.DisplayName = name;
        // The signed-in user may be held as another instance (restored at start, or a later sign-in); it shows the same profile.
        if (CurrentUser is { } current && current.UserId == user.UserId)
        {
            current.DisplayName = name;
        }
    });

    internal Task DeleteAsync(AuthUser user) => dispatcher.Run(() =>
    {
        CheckReachable(CloudOperation.AccountDelete);
        // Account and document go within one hold of the gate, so code that takes it never sees
        // one without the other. If the account is already gone, the throw comes before the
        // document is touched.
        lock (store.Gate)
        {
            if (!accounts.Delete(user.UserId))
            {
                throw new AuthException(AuthErrorCode.UserNotFound, "The account no longer exists.");
            }
            documents.Delete(AccountDocuments.Collection, user.UserId);
        }
        if (lastToken?.Uid == user.UserId)
        {
            lastToken = null;
        }
        return true;
    }, _ =>
    {
        // Deleting an account other than the current one leaves the session alone and raises no
        // event.
        if (CurrentUser?.UserId == user.UserId)
        {
            CurrentUser = null;
            store.SetMeta(SessionKey, null);
            StateChanged?.Invoke(this, EventArgs.Empty);
        }
    });

    internal Task<string> TokenAsync(AuthUser user, bool forceRefresh) => dispatcher.Run(() =>
    {
        CheckReachable(CloudOperation.Token);
        var account = accounts.ByUid(user.UserId) ?? throw new AuthException(AuthErrorCode.UserNotFound, "The account no longer exists.");
        var now = clock.GetUtcNow();
        // With a lifetime of 3600 s, a token issued at second 1000 expires at 4600 and is reused
        // through second 4299; at 4300 the margin is reached and a new one is signed. A reused
        // token carries the name it was signed with, so a profile change shows only in a newly
        // signed one.
        if (!forceRefresh && lastToken is { } kept && kept.Uid == account.Uid
            && kept.ExpiresAt > (now + TokenRefreshMargin).ToUnixTimeSeconds())
        {
            return kept.Token;
        }
        var token = tokens.Issue(TokenAudience, account.Uid, account.Email, account.DisplayName, tokenLifetime);
        // The expiry is computed from the time read before signing, so it does not run ahead of
        // the one inside the token.
        lastToken = (account.Uid, token, now.ToUnixTimeSeconds() + (long)tokenLifetime.TotalSeconds);
        return token;
    });

    private void CheckReachable(string operation)
    {
        if (simulation.Offline)
        {
            throw new AuthException(AuthErrorCode.NetworkUnavailable, "A network error occurred: the backend cannot be reached.");
        }
        // Asked only when online, so an injected failure is not taken by a call that fails as
        // offline. Its text becomes the exception's message.
        var injected = simulation.TakeFailure(operation);
        if (injected is not null)
        {
            // An injected failure of a deletion is reported as the need for a recent login; for
            // other operations it is a general failure.
            throw new AuthException(operation == CloudOperation.AccountDelete ? AuthErrorCode.RequiresRecentLogin : AuthErrorCode.Failure, injected);
        }
    }

    /// <summary>
    /// Stamps the sign-in time in the table and in a copy of the record, since the one passed in
    /// still holds the previous time. CurrentUser is not touched here; TakeUser does that in the
    /// completion step.
    /// </summary>
    private AuthResult SignedIn(AccountRecord account)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        accounts.SetLastSignIn(account.Uid, now);
        return new AuthResult(ToUser(account with { LastSignInMs = now }));
    }

    // The account and its account document appear together, as the real backend's creation hook makes them.
    private void CreateAccount(AccountRecord account)
    {
        lock (store.Gate)
        {
            // False means that another creation took the address after the caller's earlier check.
            // Throwing here keeps a document from being written for an account that was not
            // inserted.
            if (!accounts.TryInsert(account))
            {
                throw EmailInUse();
            }
            var fields = new Dictionary<string, object?>
            {
                [AccountDocuments.UidField] = account.Uid,
                [AccountDocuments.UnlockedCollectionsField] = new List<object?>(),
                [AccountDocuments.RoleField] = AccountDocuments.DefaultRole,
                [AccountDocuments.NameField] = account.DisplayName ?? "",
                [AccountDocuments.EmailField] = account.Email,
                [AccountDocuments.SeenSurveysField] = new List<object?>(),
            };
            documents.Write(AccountDocuments.Collection, account.Uid, DocumentCodec.Encode(fields), null);
        }
    }

    // Runs on the main thread before the caller's continuation: the new user is current and the listeners know.
    private void TakeUser(AuthResult result)
    {
        if (result.User is not { } user)
        {
            return;
        }
        // Compared before CurrentUser is replaced. Signing in again as the same user swaps in the
        // fresh instance, with its new sign-in time, without raising the event.
        var changed = CurrentUser?.UserId != user.UserId;
        CurrentUser = user;
        store.SetMeta(SessionKey, user.UserId);
        if (changed)
        {
            StateChanged?.Invoke(this, EventArgs.Empty);
        }
    }

    private void WriteOutboxMail(string to)
    {
        var now = clock.GetUtcNow();
        // The outbox is a plain folder of the backend's: a link in its place is moved aside, never written through.
        DataFolderFolders.Ensure(Path.GetDirectoryName(Path.GetFullPath(outboxFolder))!, Path.GetFileName(outboxFolder), now);
        // Seventeen digits of time let the files sort by age, and eight random hex digits keep two
        // mails of the same millisecond apart.
        var name = now.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture) + "_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)) + ".json";
        var mail = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["kind"] = "password_reset",
            ["to"] = to,
            ["subject"] = "Reset your Velmora password",
            ["body"] = "Somebody asked to reset the password of this account. If it was you, choose a new password in the app.",
            ["sent_at"] = now.ToString("O", CultureInfo.InvariantCulture),
        }, new JsonSerializerOptions { WriteIndented = true });
        DataFolderFile.WriteAllBytes(outboxFolder, Path.Combine(outboxFolder, name), Encoding.UTF8.GetBytes(mail));
        Log.Info("[EmbeddedBackend] Password-reset mail written to the outbox.");
    }

    /// <summary>
    /// Makes a new instance on each call, so one account can be held as several AuthUser objects;
    /// UpdateProfileAsync allows for that.
    /// </summary>
    private AuthUser ToUser(AccountRecord account) =>
        new(this, account.Uid, account.Email, account.DisplayName, new UserMetadata(account.CreatedMs, account.LastSignInMs));

    private static AuthException EmailInUse() => new(AuthErrorCode.EmailAlreadyInUse, "The e-mail address is already in use by another account.");

    /// <summary>
    /// 28 characters drawn from 62 by the cryptographic generator give about 166 bits, so callers
    /// use the uid without first looking for a duplicate.
    /// </summary>
    private static string NewUid() => RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 28);
}
