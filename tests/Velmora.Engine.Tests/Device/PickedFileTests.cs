/*
 * Checks that PickedFile reads regular files, directly or through a symbolic link, and refuses
 * everything else with a reason and without blocking. Each case builds its entry in a temporary
 * folder and then reads it.
 */
using System.Diagnostics;
using Velmora.Engine.Device;

namespace Velmora.Engine.Tests.Device;

public sealed class PickedFileTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test case, so every case gets its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_regular_file_is_read_also_through_a_link()
    {
        var path = folder.File("photo.jpg");
        File.WriteAllBytes(path, [1, 2, 3]);
        var link = folder.File("link.jpg");
        File.CreateSymbolicLink(link, path);

        Assert.Equal([1, 2, 3], PickedFile.ReadAllBytes(path));
        Assert.Equal([1, 2, 3], PickedFile.ReadAllBytes(link));
    }

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("folder", "not a regular file")]
    [InlineData("too large", "more than the")]
    [InlineData("missing", "No file at")]
    public async Task What_is_no_readable_picked_file_is_refused_without_blocking(string kind, string reason)
    {
        var path = folder.File("picked");
        // "missing" has no branch: the path is simply never created.
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "too large":
                using (var sparse = File.Create(path))
                {
                    // Sets the length without writing data, so a file one byte over the limit is
                    // quick to make.
                    sparse.SetLength(PickedFile.MaxBytes + 1);
                }
                break;
        }

        // Gives null on success, so an unexpected read fails the assertion below.
        var read = Task.Run(() => PickedFile.TryReadAllBytes(path, out var bytes, out var error) ? null : error);

        Assert.Contains(reason, await read.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_file_of_exactly_the_limit_is_read()
    {
        var path = folder.File("limit.bin");
        File.WriteAllBytes(path, new byte[100]);

        Assert.Equal(100, PickedFile.ReadAllBytes(path, maxBytes: 100).Length);
        // The limit is inclusive: 100 bytes pass at 100 and fail at 99.
        Assert.False(PickedFile.TryReadAllBytes(path, out _, out _, maxBytes: 99));
    }
}
