/*
 * Checks how TextResourceFolder finds text files on disk, by writing real files into a TempFolder
 * and reading them back by resource name. The tests cover single loads, refused names and the
 * listing of a whole folder.
 */
using System.Text;
using Velmora.Engine.Device;

namespace Velmora.Engine.Tests.Device;

public class TextResourceFolderTests
{
    [Fact]
    public void A_resource_is_loaded_by_its_name_without_the_ending_and_a_bom_is_dropped()
    {
        using var folder = new TempFolder();
        // UTF8Encoding(true) makes WriteAllText put a byte order mark first; the expected text
        // below has none, so the loader must strip it.
        File.WriteAllText(folder.File("ui_translated.json"), "{\"version\":1,\"name\":\"Añadir\"}", new UTF8Encoding(true));
        Directory.CreateDirectory(folder.File("Inspirations"));
        File.WriteAllText(folder.File("Inspirations/creacion_1.json"), "[1]");
        var resources = new TextResourceFolder(folder.Path);

        Assert.Equal("{\"version\":1,\"name\":\"Añadir\"}", resources.Load("ui_translated"));
        Assert.Equal("[1]", resources.Load("Inspirations/creacion_1"));
        Assert.True(resources.Exists("ui_translated"));
    }

    /// <summary>
    /// Each row fails for its own reason: no such file, an ending that must not be given, a path
    /// climbing out of the folder, and an absolute path.
    /// </summary>
    [Theory]
    [InlineData("groups")]
    [InlineData("ui_translated.json")]
    [InlineData("../outside")]
    [InlineData("/etc/hostname")]
    public void A_missing_or_outside_resource_gives_null_and_a_warning(string name)
    {
        using var root = new TempFolder();
        var folder = Directory.CreateDirectory(root.File("Resources")).FullName;
        File.WriteAllText(Path.Combine(folder, "ui_translated.json"), "{}");
        // This file really exists beside the resource folder, so "../outside" would load if the
        // climb were followed.
        File.WriteAllText(root.File("outside.json"), "{}");
        using var log = new LogCapture();

        Assert.Null(new TextResourceFolder(folder).Load(name));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Text resource not found: " + name);
    }

    [Fact]
    public void Every_resource_under_a_folder_is_listed_by_name_in_ordinal_order()
    {
        using var folder = new TempFolder();
        var inspirations = Directory.CreateDirectory(folder.File("Inspirations")).FullName;
        Directory.CreateDirectory(Path.Combine(inspirations, "nested"));
        File.WriteAllText(Path.Combine(inspirations, "b_creacion.json"), "b");
        // Needs a file system that tells case apart, since otherwise this write replaces
        // b_creacion.json.
        File.WriteAllText(Path.Combine(inspirations, "B_creacion.json"), "B");
        File.WriteAllText(Path.Combine(inspirations, "nested", "a_creacion.json"), "a", new UTF8Encoding(true));
        File.WriteAllText(Path.Combine(inspirations, "picture.png"), "not text");
        File.WriteAllText(folder.File("groups.json"), "outside the folder");
        var resources = new TextResourceFolder(folder.Path);

        var all = resources.LoadAll("Inspirations/");

        // Ordinal order puts 'B' (66) before 'a' (97) and 'b' (98). The nested file is listed by
        // its bare name, and the picture is skipped.
        Assert.Equal(
            [new TextResource("B_creacion", "B"), new TextResource("a_creacion", "a"), new TextResource("b_creacion", "b")],
            all);
        Assert.Empty(resources.LoadAll("Missing/"));
    }
}
