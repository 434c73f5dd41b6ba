/*
 * Turns a project from the open database into C# migration source that inserts the same project
 * again under new ids. The data is read first, then the text is written from top to bottom in the
 * order the pasted code must run: project row, titles, placed elements, sub-elements. Ids that
 * exist only once the migration runs stay in the text as variables or lookups, while titles,
 * positions and times go in as fixed values.
 */
using System.Text;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Device;

namespace Velmora.DeveloperTools;

/// <summary>
/// A developer tool: writes the seed statements that recreate an open project as a built-in inspiration
/// in a content-pack migration. Every title goes into the text as an escaped SQL string literal.
/// </summary>
public static class FileCreator
{
    /// <summary>
    /// Written without quotes where an id belongs, so the project insert is not valid SQL until a
    /// collection id is put in its place.
    /// </summary>
    public const string CollectionPlaceholder = "AGREGA UN COLLECTION_ID";
    /// <summary>
    /// Written as a quoted title, so the statement is valid even while this text is still in it;
    /// the English name has to be typed in by hand.
    /// </summary>
    public const string EnglishTitlePlaceholder = "AGREGA EL NOMBRE DEL PROYECTOEN INGLES";

    /// <summary>Writes the seed text for <paramref name="project"/> and its placed elements to <paramref name="savePath"/>, replacing the file.</summary>
    public static void SaveProjectAsInspiration(IReadOnlyList<ProjectElements> projectElementsList, Project project, string savePath)
    {
        ArgumentNullException.ThrowIfNull(projectElementsList);
        ArgumentNullException.ThrowIfNull(project);
        // Taken once, so all seeded rows share one created_at and updated_at. The invariant
        // culture keeps digits and calendar the same on every machine.
        var now = DbClock.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        // Fixed when the text is written, not when the migration runs: a highest remote id of 41
        // puts 42 in the text.
        var remoteId = Project.GetHighestRemoteId() + 1;
        // Read before the writer opens, because opening it empties an existing file; a query that
        // throws here leaves the old file as it was.
        var subElements = ProjectSubElements.GetAllProjectSubElements(project.id);
        using var writer = new StreamWriter(savePath, append: false, new UTF8Encoding(false));

        writer.WriteLine("var projectElementsList = new List<(int elementId, float x, float y, float z, float rotationAngle, int orderIndex, float scale, int isFlipped)>();");
        writer.WriteLine("var projectSubElementsList = new List<(int parentElementId, int subElementId, float x, float y, float z, float rotationAngle, int orderIndex)>();");
        writer.WriteLine("var newProjectElements = new List<ProjectElements>();");
        writer.WriteLine();
        writer.WriteLine("Execute(@\"INSERT INTO projects (title, type, remote_id, visible, created_at, updated_at, collection_id) VALUES ("
            + SeedText.SqlLiteral(project.title) + ", " + SeedText.Int(Project.TYPE_INSPIRATION) + ", " + SeedText.Int(remoteId) + ", 0, "
            + SeedText.SqlLiteral(now) + ", " + SeedText.SqlLiteral(now) + ", " + CollectionPlaceholder + ");\");");
        // Has to follow the project insert directly: the title inserts below add rows of their own
        // and would change the last row id.
        writer.WriteLine("var newProjectId = LastInsertRowId();");
        writer.WriteLine();
        WriteTitle(writer, 1, project.title, now);
        WriteTitle(writer, 2, EnglishTitlePlaceholder, now);
        writer.WriteLine();

        writer.WriteLine("projectElementsList.AddRange(new[]");
        writer.WriteLine("{");
        foreach (var e in projectElementsList)
        {
            // The values follow the field order of the tuple declared at the top of the text.
            // Neighbours such as x and y share a type, so swapping them would still compile. A
            // null element_id is written as 0.
            writer.WriteLine("    (" + SeedText.Int(e.element_id ?? 0) + ", " + SeedText.Float(e.x) + ", " + SeedText.Float(e.y) + ", " + SeedText.Float(e.z) + ", "
                + SeedText.Float(e.rotation_angle) + ", " + SeedText.Int(e.order_index) + ", " + SeedText.Float(e.scale) + ", " + SeedText.Int(e.is_flipped) + "),");
        }
        writer.WriteLine("});");
        writer.WriteLine("foreach (var e in projectElementsList)");
        writer.WriteLine("{");
        writer.WriteLine("    Execute(\"INSERT INTO project_elements (project_id, element_id, x, y, z, rotation_angle, order_index, scale, is_flipped, created_at, updated_at) VALUES (?, ?, ?, ?, ?, ?, ?, ?, ?, ?, ?)\",");
        writer.WriteLine("        newProjectId, e.elementId, e.x, e.y, e.z, e.rotationAngle, e.orderIndex, e.scale, e.isFlipped, " + "@\"" + now + "\", @\"" + now + "\");");
        writer.WriteLine("}");
        writer.WriteLine();
        // Reads the inserted rows back, since the sub-element tuples below need the ids the
        // database has just given them.
        writer.WriteLine("newProjectElements = ProjectElements.GetAllProjectElements(newProjectId);");
        writer.WriteLine();

        writer.WriteLine("projectSubElementsList.AddRange(new[]");
        writer.WriteLine("{");
        foreach (var sub in subElements)
        {
            // The parent's present id means nothing in the migrated database, so the parent is
            // named by its order_index: one with id 905 and order_index 3 becomes a lookup for
            // order_index 3. This relies on order_index being unique within the project. A parent
            // missing from the list is written as -1.
            var parent = projectElementsList.FirstOrDefault(p => p.id == sub.parent_element_id);
            var parentOrder = parent?.order_index ?? -1;
            writer.WriteLine("    (newProjectElements.First(p => p.order_index == " + SeedText.Int(parentOrder) + ").id, " + SeedText.Int(sub.sub_element_id) + ", "
                + SeedText.Float(sub.x) + ", " + SeedText.Float(sub.y) + ", " + SeedText.Float(sub.z) + ", " + SeedText.Float(sub.rotation_angle) + ", " + SeedText.Int(sub.order_index) + "),");
        }
        writer.WriteLine("});");
        writer.WriteLine("foreach (var s in projectSubElementsList)");
        writer.WriteLine("{");
        writer.WriteLine("    Execute(\"INSERT INTO project_sub_elements (parent_element_id, sub_element_id, project_id, x, y, z, rotation_angle, order_index, created_at, updated_at) VALUES (?, ?, ?, ?, ?, ?, ?, ?, ?, ?)\",");
        writer.WriteLine("        s.parentElementId, s.subElementId, newProjectId, s.x, s.y, s.z, s.rotationAngle, s.orderIndex, " + "@\"" + now + "\", @\"" + now + "\");");
        writer.WriteLine("}");
        writer.WriteLine();
        writer.WriteLine("projectElementsList.Clear();");
        writer.WriteLine("projectSubElementsList.Clear();");
        writer.WriteLine("newProjectElements.Clear();");
        Log.Info("Seed text written to " + savePath);
    }

    /// <summary>
    /// The text closes its verbatim string around newProjectId, so the id is joined in when the
    /// migration runs. The doubled quotes become single ones there and mark table and column as SQL
    /// names.
    /// </summary>
    private static void WriteTitle(StreamWriter writer, int languageId, string? title, string now) =>
        writer.WriteLine("Execute(@\"INSERT INTO translated_texts (\"\"table\"\", \"\"column\"\", text, language_id, table_id, created_at, updated_at) VALUES ("
            + SeedText.SqlLiteral("projects") + ", " + SeedText.SqlLiteral("title") + ", " + SeedText.SqlLiteral(title) + ", " + SeedText.Int(languageId)
            + ", \" + newProjectId + @\", " + SeedText.SqlLiteral(now) + ", " + SeedText.SqlLiteral(now) + ");\");");
}
