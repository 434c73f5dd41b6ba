/*
 * Checks that StoredFileName.TryResolveInside joins a plain file name to its folder and answers
 * false, without throwing, for wildcards, separators, parent steps, absolute paths, blanks and
 * null.
 */
using Velmora.DB;

namespace Velmora.Tests.DB;

public class StoredFileNameTests
{
    [Theory]
    [InlineData("12.png", true)]
    [InlineData("img_1a2b3c4d.jpg", true)]
    [InlineData("*.png", false)]
    [InlineData("1?.png", false)]
    [InlineData("../velmora.db", false)]
    [InlineData("..", false)]
    [InlineData("sub/12.png", false)]
    [InlineData("..\\12.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData(null, false)]
    public void Only_a_plain_name_resolves_and_it_stays_inside_its_folder(string? name, bool resolves)
    {
        using var folder = new TempFolder();
        var pictures = folder.Folder("elements");

        // No picture is written to the folder, so the answer depends on the name, not on the file
        // existing.
        Assert.Equal(resolves, StoredFileName.TryResolveInside(pictures, name, out var path));
        if (resolves)
        {
            Assert.Equal(Path.Combine(pictures, name!), path);
        }
    }
}
