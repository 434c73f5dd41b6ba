/*
 * Tests the generator that writes a project out as C# seed code with SQL inside. Titles pass
 * through two layers of quoting, so one test checks the escaping alone and the other writes a
 * whole seed, extracts its project statement, undoes the C# layer and executes the SQL against the
 * test database.
 */
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DeveloperTools;
using Velmora.Tests.DB;

namespace Velmora.Tests.Services;

public sealed class DeveloperToolsTests
{
    /// <summary>
    /// Single quotes are doubled for SQL and double quotes for the C# verbatim string around it, so
    /// Ana's becomes Ana''s. A null title becomes an empty SQL literal, not NULL.
    /// </summary>
    [Theory]
    [InlineData("Fiesta", "'Fiesta'")]
    [InlineData("Ana's party", "'Ana''s party'")]
    [InlineData("x'); DROP TABLE projects; --", "'x''); DROP TABLE projects; --'")]
    [InlineData("\"gran\" día", "'\"\"gran\"\" día'")]
    [InlineData(null, "''")]
    public void TitlesBecomeEscapedStringLiterals(string? title, string literal) => Assert.Equal(literal, SeedText.SqlLiteral(title));

    [Fact]
    public void TheInspirationSeedRecreatesTheTitleExactlyWhateverItHolds()
    {
        using var db = new TestDatabase();
        const string title = "Ana's \"gran\" fiesta'); DROP TABLE projects; --";
        var project = Project.CreateProject(title, 1, null);
        db.Group(72);
        db.Group(80);
        var balloon = db.Element(group: 72);
        var arch = db.Element(group: 80);
        var placed = new List<ProjectElements>
        {
            new() { project_id = project.id, element_id = arch.id, x = 1.5f, y = -2f, z = 0.25f, rotation_angle = 90f, order_index = 5, scale = 1f, is_flipped = 1, created_at = TestDatabase.Now, updated_at = TestDatabase.Now },
        };
        // The parent goes in first because the sub-element row takes its id from placed[0] after
        // the insert.
        RowMapper.Insert(placed[0]);
        RowMapper.Insert(new ProjectSubElements { parent_element_id = placed[0].id, sub_element_id = balloon.id, project_id = project.id, x = 0.5f, order_index = 2, created_at = TestDatabase.Now, updated_at = TestDatabase.Now });
        var path = Path.Combine(db.Folder.Path, "seed.txt");

        FileCreator.SaveProjectAsInspiration(placed, project, path);

        var lines = File.ReadAllLines(path);
        Assert.Contains("    (" + arch.id + ", 1.5f, -2f, 0.25f, 90f, 5, 1f, 1),", lines);
        // New ids are unknown while the seed is being written, so a sub-element finds its parent
        // by order_index, here 5.
        Assert.Contains(lines, l => l.StartsWith("    (newProjectElements.First(p => p.order_index == 5).id, " + balloon.id + ", 0.5f,", StringComparison.Ordinal));
        // The project statement, taken out of its verbatim string and run, stores the title unchanged.
        var statement = lines.Single(l => l.StartsWith("Execute(@\"INSERT INTO projects", StringComparison.Ordinal));
        var sql = statement["Execute(@\"".Length..^"\");".Length].Replace("\"\"", "\"", StringComparison.Ordinal).Replace(FileCreator.CollectionPlaceholder, "NULL", StringComparison.Ordinal);
        RowMapper.Execute(db.Db, sql);
        // Two rows share the title: the project created above and the copy inserted by the seed.
        // Only the copy is a hidden inspiration, hence the count of 1 below.
        Assert.Equal(2, db.Count("SELECT COUNT(*) FROM projects WHERE title = ?", title));
        Assert.Equal(1, db.Count("SELECT COUNT(*) FROM projects WHERE type = ? AND visible = 0", Project.TYPE_INSPIRATION));
        Assert.Contains(lines, l => l.Contains("'" + FileCreator.EnglishTitlePlaceholder + "'", StringComparison.Ordinal));
    }
}
