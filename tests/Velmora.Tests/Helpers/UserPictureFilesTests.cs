/*
 * Checks how picture names and folders become paths under the data folder, and which names are
 * refused. User pictures live under "user-elements/Sprites" and cloud pictures under "sprites".
 * Each test builds its own temporary tree, calls UserPictureFiles on it and then looks at the
 * disk, since a refusal must also leave files untouched. The last test covers the cache keys built
 * from the same names and folders.
 */
using Velmora.Helpers;

namespace Velmora.Tests.Helpers;

public class UserPictureFilesTests
{
    /// <summary>
    /// The names cover wildcards, dot folders, both kinds of separator, a rooted path and no name
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("*")]
    [InlineData("a*.png")]
    [InlineData("a?.png")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("../thumbnails/a1.png")]
    [InlineData("sub/a1.png")]
    [InlineData("sub\\a1.png")]
    [InlineData("/tmp/a1.png")]
    [InlineData("")]
    public void RefusedNamesFindAndDeleteNothing(string name)
    {
        using var data = new TempFolder();
        // These files sit where the refused names would lead if they were followed: the wildcards
        // to the first, "sub/a1.png" to the second and "../thumbnails/a1.png" to the third.
        // Without them a lookup would fail merely because nothing was there.
        data.Write("user-elements/Sprites/elements/a1.png", [1]);
        data.Write("user-elements/Sprites/elements/sub/a1.png", [2]);
        data.Write("user-elements/Sprites/thumbnails/a1.png", [3]);
        var files = new UserPictureFiles(data.Path);

        // Lookup, existence, deletion and cloud path must all refuse the same names.
        Assert.Null(files.FindUserFile("elements", name));
        Assert.False(files.UserFileExists("elements", name));
        Assert.False(files.DeleteUserFile("elements", name));
        Assert.Null(files.CloudFilePath("elements", name));

        Assert.True(File.Exists(Path.Combine(data.Path, "user-elements/Sprites/elements/a1.png")));
        Assert.True(File.Exists(Path.Combine(data.Path, "user-elements/Sprites/elements/sub/a1.png")));
        Assert.True(File.Exists(Path.Combine(data.Path, "user-elements/Sprites/thumbnails/a1.png")));
    }

    [Fact]
    public void AnAbsolutePathToARealFileIsRefused()
    {
        using var data = new TempFolder();
        // Path.Combine returns its second argument alone when that is rooted, so an unchecked
        // absolute name would leave the data folder.
        var outside = data.Write("elsewhere/victim.png", [9]);
        var files = new UserPictureFiles(data.Path);

        Assert.False(files.DeleteUserFile("elements", outside));
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void NamesMatchExactlyNotAsPatterns()
    {
        using var data = new TempFolder();
        data.Write("user-elements/Sprites/elements/a1.png", [1]);
        var files = new UserPictureFiles(data.Path);

        // The extension and the letter case both count, and a null name is answered with null
        // instead of an exception.
        Assert.NotNull(files.FindUserFile("elements", "a1.png"));
        Assert.Null(files.FindUserFile("elements", "a1"));
        Assert.Null(files.FindUserFile("elements", "A1.png"));
        Assert.Null(files.FindUserFile("elements", null));
    }

    [Fact]
    public void DeletingRemovesOnlyTheNamedFileAndCreatesAMissingFolder()
    {
        using var data = new TempFolder();
        data.Write("user-elements/Sprites/elements/a1.png", [1]);
        data.Write("user-elements/Sprites/elements/a10.png", [1]);
        var files = new UserPictureFiles(data.Path);

        // The result tells whether a file was really removed, so the second call gives false. The
        // similar name a10.png guards against matching by prefix.
        Assert.True(files.DeleteUserFile("elements", "a1.png"));
        Assert.False(files.DeleteUserFile("elements", "a1.png"));
        // Deleting in a folder that does not exist yet gives false but creates the folder, as
        // checked below.
        Assert.False(files.DeleteUserFile("custom-backdrops-images", "a1.png"));

        Assert.False(File.Exists(Path.Combine(data.Path, "user-elements/Sprites/elements/a1.png")));
        Assert.True(File.Exists(Path.Combine(data.Path, "user-elements/Sprites/elements/a10.png")));
        Assert.True(Directory.Exists(Path.Combine(data.Path, "user-elements/Sprites/custom-backdrops-images")));
    }

    [Fact]
    public void ExistenceNeedsTheFolderAndTheFile()
    {
        using var data = new TempFolder();
        var files = new UserPictureFiles(data.Path);

        // Asking for existence must not create the folder, unlike deleting.
        Assert.False(files.UserFileExists("elements", "a1.png"));
        Assert.False(Directory.Exists(files.UserFolder("elements")));

        data.Write("user-elements/Sprites/elements/a1.png", [1]);
        Assert.True(files.UserFileExists("elements", "a1.png"));
    }

    [Fact]
    public void CloudPicturesLieUnderSpritesAndTheirFolder()
    {
        using var data = new TempFolder();
        var files = new UserPictureFiles(data.Path);

        Assert.Equal(Path.Combine(data.Path, "sprites", "thumbnails", "1234.png"), files.CloudFilePath("thumbnails", "1234.png"));
        // The folder argument is checked as well as the name, so it cannot climb out of "sprites"
        // either.
        Assert.Null(files.CloudFilePath("../user-elements", "1234.png"));
    }

    /// <summary>
    /// User keys keep the extension and end in "local", so a user picture and a cloud picture of
    /// the same name and folder do not collide. Cloud keys lose the extension, even a doubled one:
    /// "x.png.png" becomes "x".
    /// </summary>
    [Theory]
    [InlineData("a1.png", "elements", "a1.pngelementslocal", "a1elements")]
    [InlineData("1234.png", "thumbnails", "1234.pngthumbnailslocal", "1234thumbnails")]
    [InlineData("x.png.png", "elements", "x.png.pngelementslocal", "xelements")]
    public void CacheKeysConcatenateNameAndFolder(string name, string folder, string userKey, string cloudKey)
    {
        // The keys do not depend on the cached type, so any type argument serves here.
        Assert.Equal(userKey, SpriteCache<object>.UserPictureKey(name, folder));
        Assert.Equal(cloudKey, SpriteCache<object>.CloudPictureKey(name, folder));
    }
}
