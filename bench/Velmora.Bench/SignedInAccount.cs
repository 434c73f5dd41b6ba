using Velmora.Cloud;

namespace Velmora.Bench;

/// <summary>
/// Prepares a data folder whose embedded backend has an account signed in, as after an earlier launch,
/// with the app's own backend code; a later launch on that folder goes straight home.
/// </summary>
public static class SignedInAccount
{
    /// <summary>The command line that prepares a folder: sign-up DIR EMAIL PASSWORD.</summary>
    public const string SignUpCommand = "sign-up";

    /// <summary>The command line of the bare-window baseline.</summary>
    public const string BareWindowCommand = "bare-window";

    public static void Create(string dataFolder, string email, string password)
    {
        using var backend = EmbeddedBackend.Open(new CloudSettings { DataFolder = Path.Combine(Path.GetFullPath(dataFolder), "backend") });
        var auth = backend.Auth;
        if (auth.CurrentUser?.Email == email)
        {
            return;
        }
        try
        {
            auth.CreateUserWithEmailAndPasswordAsync(email, password).GetAwaiter().GetResult();
        }
        catch (Velmora.Cloud.Auth.AuthException e) when (e.ErrorCode == 8)
        {
            // The account exists already: sign it in instead.
            auth.SignInWithEmailAndPasswordAsync(email, password).GetAwaiter().GetResult();
        }
    }
}
