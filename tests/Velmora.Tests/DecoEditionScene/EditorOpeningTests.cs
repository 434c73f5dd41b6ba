/*
 * Checks the names given to open an editor directly, in their project, text, swap-strip and export
 * forms. EditorOpening.Check returns null when the name can be opened, or else the message to
 * show, and gives the parsed id through its out parameter, which stays null for "new". Both tests
 * run it against the fixture database's folder, and the first also uses a data folder that holds
 * no database, where an id can only be parsed and not looked up.
 */
using Velmora.DB.Models;
using Velmora.Scenes;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>"--open project:ID|new" decides before anything opens, and an unknown project changes nothing.</summary>
public class EditorOpeningTests
{
    [Fact]
    public void A_new_or_stored_project_opens_and_an_unknown_one_is_named_without_touching_the_database()
    {
        using var w = new EditorTestWorld();
        var stored = Project.CreateProject("Stored", 1, null);
        var databaseFolder = Path.GetDirectoryName(w.Db.Db.DataSource)!;
        // The whole file is compared byte for byte at the end, so even a write that leaves the
        // rows equal would show.
        var before = File.ReadAllBytes(w.Db.Db.DataSource);

        Assert.Null(EditorOpening.Check("project:new", w.DataFolder, out var none));
        Assert.Null(none);
        Assert.Null(EditorOpening.Check("project:" + stored.id, databaseFolder, out var id));
        Assert.Equal(stored.id, id);
        Assert.Equal("No project has the id 4242.", EditorOpening.Check("project:4242", databaseFolder, out _));
        Assert.Contains("banana", EditorOpening.Check("project:banana", databaseFolder, out _), StringComparison.Ordinal);
        // A folder without a database is checked by the opener once the database, pack projects included, is made.
        Assert.Null(EditorOpening.Check("project:7", w.DataFolder, out var later));
        Assert.Equal(7, later);

        Assert.Equal(before, File.ReadAllBytes(w.Db.Db.DataSource));
        // The checks made against the empty folder must not create a database there as a side
        // effect.
        Assert.False(File.Exists(Path.Combine(w.DataFolder, "velmora.db")));
    }

    [Fact]
    public void Text_swap_strip_and_export_forms_name_what_they_cannot_open()
    {
        using var w = new EditorTestWorld();
        w.EnsureGroup(Group.MY_TEXTS_GROUP);
        var text = Element.CreateElement(Group.MY_TEXTS_GROUP, 1f, Category.PRODUCTS_CATEGORY, Element.TYPE_BOX_COLLIDER, 0, 1, null, "", 0);
        // This element is stored but is not in the texts group, so "text:" with its id must be
        // refused for its kind and not for a missing row.
        var picture = w.Db.Element(null);
        var stored = Project.CreateProject("Stored", 1, null);
        var folder = Path.GetDirectoryName(w.Db.Db.DataSource)!;

        Assert.True(EditorOpening.IsProjectName("text:new") && EditorOpening.IsProjectName("swap-strip:1"));
        Assert.Null(EditorOpening.Check("text:new", folder, out var none));
        Assert.Null(none);
        Assert.Null(EditorOpening.Check("text:" + text.id, folder, out _));
        Assert.Equal($"No text element has the id {picture.id}.", EditorOpening.Check("text:" + picture.id, folder, out _));
        Assert.Contains("pez", EditorOpening.Check("text:pez", folder, out _), StringComparison.Ordinal);
        Assert.Null(EditorOpening.Check("swap-strip:" + stored.id, folder, out var project));
        Assert.Equal(stored.id, project);
        Assert.Equal("No project has the id 4242.", EditorOpening.Check("swap-strip:4242", folder, out _));
        Assert.True(EditorOpening.IsProjectName("export:1"));
        Assert.Null(EditorOpening.Check("export:" + stored.id, folder, out var exported));
        Assert.Equal(stored.id, exported);
        Assert.Equal("No project has the id 4242.", EditorOpening.Check("export:4242", folder, out _));
        // An id that is not a number gets its own message with the form to use, distinct from the
        // one for an unknown id.
        Assert.Equal("Unknown project: pez. Use export:ID.", EditorOpening.Check("export:pez", folder, out _));
    }
}
