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
        var before = File.ReadAllBytes(w.Db.Db.DataSource);

        Assert.Null(EditorOpening.Check("project:new", w.DataFolder, out var none));
        Assert.Null(none);
        Assert.Null(EditorOpening.Check("project:" + stored.id, databaseFolder, out var id));
        Assert.Equal(stored.id, id);
        Assert.Equal("No project has the id 4242.", EditorOpening.Check("project:4242", databaseFolder, out _));
        Assert.Contains("banana", EditorOpening.Check("project:banana", databaseFolder, out _), StringComparison.Ordinal);
        Assert.Equal("No project has the id 7.", EditorOpening.Check("project:7", w.DataFolder, out _));

        Assert.Equal(before, File.ReadAllBytes(w.Db.Db.DataSource));
        Assert.False(File.Exists(Path.Combine(w.DataFolder, "velmora.db")));
    }
}
