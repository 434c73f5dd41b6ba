using Velmora.Cloud;

namespace Velmora.Tests.Remote;

/// <summary>A real embedded backend in a test's own folder: no seed, fast password hashing, replies run where they land.</summary>
internal static class LocalBackend
{
    public static EmbeddedBackend Open(string folder) => EmbeddedBackend.Open(new CloudSettings
    {
        DataFolder = Path.Combine(folder, "backend"),
        PasswordIterations = 1000,
        LoadSeed = false,
        PostToMainThread = a => a(),
    });
}
