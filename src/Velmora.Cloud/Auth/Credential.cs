namespace Velmora.Cloud.Auth;

/// <summary>A proof of identity from an identity provider, exchanged for a signed-in account.</summary>
public sealed record Credential(string Provider, string? IdToken, string? AccessToken, string? RawNonce);

/// <summary>Builds credentials of the Google provider.</summary>
public static class GoogleAuthProvider
{
    public const string ProviderId = "google.com";

    /// <summary>A credential from a Google identity token (the access token may be none).</summary>
    public static Credential GetCredential(string? idToken, string? accessToken) => new(ProviderId, idToken, accessToken, null);
}

/// <summary>Builds credentials of OAuth providers by provider id (for example "apple.com").</summary>
public static class OAuthProvider
{
    public const string AppleProviderId = "apple.com";

    public static Credential GetCredential(string providerId, string? idToken, string? rawNonce, string? accessToken) =>
        new(providerId, idToken, accessToken, rawNonce);
}
