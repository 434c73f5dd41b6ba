namespace Velmora.Cloud.Auth;

/// <summary>Numeric codes of authentication failures. Sign-up callers rely on <see cref="EmailAlreadyInUse"/> = 8.</summary>
public static class AuthErrorCode
{
    public const int Failure = 1;
    public const int EmailAlreadyInUse = 8;
    public const int InvalidEmail = 11;
    public const int WrongPassword = 12;
    public const int UserNotFound = 14;
    public const int WeakPassword = 23;
    public const int InvalidCredential = 30;
    public const int ProviderNotOffered = 31;
    public const int NoSignedInUser = 32;
    public const int InvalidToken = 33;
    public const int NetworkUnavailable = 34;
    public const int RequiresRecentLogin = 35;
    public const int AccountExistsWithDifferentCredential = 36;
}

/// <summary>A failed authentication operation, with its numeric code.</summary>
public sealed class AuthException(int errorCode, string message) : Exception(message)
{
    public int ErrorCode { get; } = errorCode;
}
