/*
 * Replaces one folder of the object store with a symbolic link, at bucket, folder or subfolder
 * depth, then reopens the backend and stores an object whose path crosses all three. The link must
 * be renamed aside and a plain folder take its place, with nothing written to the link's target.
 */
namespace Velmora.Cloud.Tests;

/// <summary>Folders of the file store that are not plain folders: a stored file is never written through a link among them.</summary>
public class StoredFolderLinkTests
{
    [Theory]
    [InlineData("velmora-catalogue.local")]
    [InlineData("velmora-catalogue.local/elements")]
    [InlineData("velmora-catalogue.local/elements/thumbs")]
    public void A_link_in_place_of_a_folder_of_the_store_is_moved_aside_and_the_file_stored_inside(string linked)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        // Opened and closed once so that the link replaces part of a data folder the backend has
        // already set up.
        using (TestBackend.Open(folder.Path))
        {
        }
        var place = Path.Combine(folder.Path, "storage", linked);
        Directory.CreateDirectory(Path.GetDirectoryName(place)!);
        // A link cannot be created over an existing folder.
        if (Directory.Exists(place))
        {
            Directory.Delete(place, recursive: true);
        }
        Directory.CreateSymbolicLink(place, outside.Path);
        using var backend = TestBackend.Open(folder.Path);

        backend.Admin.PutObject("elements/thumbs/7.png", [1, 2, 3], "image/png");

        Assert.Empty(Directory.EnumerateFileSystemEntries(outside.Path));
        Assert.Equal([1, 2, 3], backend.Admin.ReadObject("elements/thumbs/7.png"));
        Assert.Null(new DirectoryInfo(place).LinkTarget);
        Assert.Single(Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(place)!, Path.GetFileName(place) + ".foreign-*"));
    }
}
