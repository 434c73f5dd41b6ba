namespace Velmora.Firebase.Auth;

/// <summary>What a Sign in with Apple request carries: the SHA-256 of the raw nonce, and a state the answer must echo.</summary>
public sealed record AppleLoginArgs(string HashedNonce, string State);

/// <summary>A Sign in with Apple answer: the identity token and authorization code as Apple's bytes, and the echoed state.</summary>
public sealed record AppleCredential(byte[] IdentityToken, byte[] AuthorizationCode, string? State);

/// <summary>A Sign in with Apple client, on platforms that have one (the desktop has none).</summary>
public interface IAppleAuthClient
{
    /// <summary>Asks for a login with the full name and the e-mail; fails with the client's error.</summary>
    Task<AppleCredential> LoginWithAppleId(AppleLoginArgs args);
}
