using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Velmora.Cloud.Auth;

/// <summary>What a verified identity token says.</summary>
public sealed record IdTokenClaims(string Issuer, string Audience, string Subject, string? Email, string? Name, long IssuedAt, long ExpiresAt);

/// <summary>
/// Signs and checks identity tokens: three base64url parts (header, claims, HMAC-SHA256 signature), like a
/// compact web token. A token is accepted only with a valid signature, the expected issuer and audience,
/// and an expiry time still ahead.
/// </summary>
internal sealed class IdTokenSigner(byte[] key, string issuer, TimeProvider clock)
{
    private static readonly string Header = Base64Url.EncodeToString("""{"alg":"HS256","typ":"JWT"}"""u8);

    public string Issue(string audience, string subject, string? email, string? name, TimeSpan lifetime)
    {
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var claims = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object?>
        {
            ["iss"] = issuer,
            ["aud"] = audience,
            ["sub"] = subject,
            ["email"] = email,
            ["name"] = name,
            ["iat"] = now,
            ["exp"] = now + (long)lifetime.TotalSeconds,
            // Two tokens issued in the same second still differ, so a forced refresh always gives a new one.
            ["jti"] = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)),
        });
        var unsigned = Header + "." + Base64Url.EncodeToString(claims);
        return unsigned + "." + Base64Url.EncodeToString(Sign(unsigned));
    }

    /// <summary>The token's claims; throws <see cref="AuthException"/> with <see cref="AuthErrorCode.InvalidToken"/> for a bad one.</summary>
    public IdTokenClaims Verify(string? token, string audience)
    {
        var parts = token?.Split('.');
        if (parts is not { Length: 3 } || parts[0] != Header)
        {
            throw Invalid("is malformed");
        }
        byte[] signature;
        byte[] payload;
        try
        {
            signature = Base64Url.DecodeFromChars(parts[2]);
            payload = Base64Url.DecodeFromChars(parts[1]);
        }
        catch (FormatException)
        {
            throw Invalid("is malformed");
        }
        if (!CryptographicOperations.FixedTimeEquals(Sign(parts[0] + "." + parts[1]), signature))
        {
            throw Invalid("has a wrong signature");
        }
        IdTokenClaims claims;
        try
        {
            using var document = JsonDocument.Parse(payload);
            var root = document.RootElement;
            claims = new IdTokenClaims(
                root.GetProperty("iss").GetString() ?? "",
                root.GetProperty("aud").GetString() ?? "",
                root.GetProperty("sub").GetString() ?? "",
                root.TryGetProperty("email", out var email) ? email.GetString() : null,
                root.TryGetProperty("name", out var name) ? name.GetString() : null,
                root.GetProperty("iat").GetInt64(),
                root.GetProperty("exp").GetInt64());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw Invalid("is malformed");
        }
        if (claims.Issuer != issuer || claims.Audience != audience || claims.Subject.Length == 0)
        {
            throw Invalid("was issued for another party");
        }
        if (claims.ExpiresAt <= clock.GetUtcNow().ToUnixTimeSeconds())
        {
            throw Invalid("has expired");
        }
        return claims;
    }

    private byte[] Sign(string unsigned) => HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(unsigned));

    private static AuthException Invalid(string why) => new(AuthErrorCode.InvalidToken, "The identity token " + why + ".");
}
