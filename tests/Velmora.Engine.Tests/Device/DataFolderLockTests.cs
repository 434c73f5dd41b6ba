/*
 * Checks that a data folder has one holder at a time, through a lock file that TryAcquire takes
 * and Dispose releases.
 */
using Velmora.Engine.Device;

namespace Velmora.Engine.Tests.Device;

public class DataFolderLockTests
{
    [Fact]
    public void A_held_folder_is_refused_and_granted_again_once_released()
    {
        using var folder = new TempFolder();

        var first = DataFolderLock.TryAcquire(folder.Path);
        Assert.NotNull(first);
        Assert.Equal(Path.Combine(folder.Path, DataFolderLock.FileName), first.FilePath);
        // A second attempt while the lock is held returns null at once, even within the same
        // process.
        Assert.Null(DataFolderLock.TryAcquire(folder.Path));

        first.Dispose();
        using var second = DataFolderLock.TryAcquire(folder.Path);
        Assert.NotNull(second);
    }

    [Fact]
    public void A_lock_file_that_is_a_link_is_never_followed()
    {
        using var folder = new TempFolder();
        var target = folder.File("elsewhere");
        File.CreateSymbolicLink(folder.File(DataFolderLock.FileName), target);

        Assert.Throws<DataFileRefusedException>(() => DataFolderLock.TryAcquire(folder.Path));
        // The link dangles, so opening it for creation would have made the target; its absence
        // proves the link was not followed.
        Assert.False(File.Exists(target));
    }
}
