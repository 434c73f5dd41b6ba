namespace Velmora.Cloud.Auth;

/// <summary>Times of an account, in milliseconds since the Unix epoch.</summary>
public sealed record UserMetadata(long CreationTimestamp, long LastSignInTimestamp);

/// <summary>Profile changes; a null field is left as it is.</summary>
public sealed record UserProfile(string? DisplayName);

/// <summary>The result of a sign-in or an account creation.</summary>
public sealed record AuthResult(AuthUser? User);

/// <summary>
/// A signed-in account as the app sees it: id, display name, e-mail and times, plus the operations on
/// the account itself (profile name, deletion, identity token).
/// </summary>
public sealed class AuthUser
{
    private readonly EmbeddedAuthService service;

    internal AuthUser(EmbeddedAuthService service, string userId, string email, string? displayName, UserMetadata metadata)
    {
        this.service = service;
        UserId = userId;
        Email = email;
        DisplayName = displayName;
        Metadata = metadata;
    }

    public string UserId { get; }

    public string Email { get; }

    public string? DisplayName { get; internal set; }

    public UserMetadata Metadata { get; internal set; }

    /// <summary>Changes the profile's display name (also the account document's name when it has none yet).</summary>
    public Task UpdateUserProfileAsync(UserProfile profile) => service.UpdateProfileAsync(this, profile);

    /// <summary>Deletes the account and its account document; the user is signed out.</summary>
    public Task DeleteAsync() => service.DeleteAsync(this);

    /// <summary>An identity token of this user; with <paramref name="forceRefresh"/> always a newly signed one.</summary>
    public Task<string> TokenAsync(bool forceRefresh) => service.TokenAsync(this, forceRefresh);
}
