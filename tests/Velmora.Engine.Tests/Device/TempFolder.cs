/*
 * Gives a test its own directory under the system temp path, named by a new GUID so that tests
 * running side by side do not share files, and removes it on disposal.
 */
namespace Velmora.Engine.Tests.Device;

/// <summary>A fresh folder for one test, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>
    /// Deletes the folder with all its contents; an IOException, such as from a file still open, is
    /// swallowed so cleanup does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
