using Velmora.Cloud;
using Velmora.Cloud.Auth;

namespace Velmora.Tests.Remote;

/// <summary>
/// A <see cref="LocalBackend"/> in a folder of its own with one e-mail account signed in. Signing up and closing run
/// off the caller's context, which an editor loop under test may own without stepping it.
/// </summary>
internal sealed class SignedInBackend : IDisposable
{
    public const string Email = "ana@example.com";

    private readonly string folder;

    public SignedInBackend(string folderPrefix)
    {
        folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Backend = LocalBackend.Open(folder);
        var auth = Backend.Auth;
        User = Task.Run(() => auth.CreateUserWithEmailAndPasswordAsync(Email, "correct horse")).GetAwaiter().GetResult().User!;
    }

    public EmbeddedBackend Backend { get; }

    public AuthUser User { get; }

    /// <summary>Closes the backend after <paramref name="first"/> (a host serving it, say), both off the caller's context.</summary>
    public void Dispose(IDisposable? first)
    {
        var backend = Backend;
        Task.Run(() =>
        {
            first?.Dispose();
            backend.Dispose();
        }).GetAwaiter().GetResult();
        Directory.Delete(folder, true);
    }

    public void Dispose() => Dispose(null);
}
