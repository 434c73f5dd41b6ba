/*
 * Stores the balloons of placed older-format garlands as rows of project_sub_elements, each tied
 * to a project and to the placement it belongs to. Reads go through RowMapper, and the two queries
 * that select by parent also pass their rows through WithElements to attach the balloon element.
 * The creators either insert a row or build one only in memory. ProjectElements calls the delete
 * methods before it removes its own rows, both when one placement is deleted and when a whole
 * project is saved.
 */
using Velmora.Engine.Device;

namespace Velmora.DB.Models;

/// <summary>One balloon of an older-format garland placed in a project, under its placed garland.</summary>
[Table("project_sub_elements")]
public class ProjectSubElements
{
    [AutoIncrementKey]
    public int id { get; set; }
    /// <summary>
    /// The id of the garland's ProjectElements row, not of its catalogue element, so two placements
    /// of the same garland keep separate balloons.
    /// </summary>
    public int parent_element_id { get; set; }
    public int sub_element_id { get; set; }
    public int project_id { get; set; }
    public float x { get; set; }
    public float y { get; set; }
    public float z { get; set; }
    public float rotation_angle { get; set; }
    public int order_index { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }

    /// <summary>The balloon element of <see cref="sub_element_id"/>.</summary>
    [NotStored]
    public Element? element { get; set; }

    /// <summary>
    /// Leaves element null on the returned rows, because they do not pass through WithElements.
    /// </summary>
    public static List<ProjectSubElements> GetAllProjectSubElements(int ProjectId) =>
        RowMapper.Query<ProjectSubElements>("SELECT * FROM project_sub_elements WHERE project_id = ?", ProjectId);

    /// <summary>
    /// The values bind to the question marks by position, so the parent id goes first although it
    /// is the second parameter; both are ints, so a swap would still compile.
    /// </summary>
    public static List<ProjectSubElements> GetProjectSubElements(int projectId, int parentElementId) =>
        WithElements(RowMapper.Query<ProjectSubElements>(
            "SELECT * FROM project_sub_elements WHERE parent_element_id = ? AND project_id = ?", parentElementId, projectId));

    public static List<ProjectSubElements> GetProjectSubElementsByParentId(int parentElementId) =>
        WithElements(RowMapper.Query<ProjectSubElements>("SELECT * FROM project_sub_elements WHERE parent_element_id = ?", parentElementId));

    /// <summary>
    /// If several rows share the order index, the lowest id wins. The row comes back without its
    /// element, and the result is null when nothing matches.
    /// </summary>
    public static ProjectSubElements? GetProjectSubElementByOrderIndex(int projectId, int parentElementId, int orderIndex) =>
        RowMapper.QueryFirst<ProjectSubElements>(
            "SELECT * FROM project_sub_elements WHERE project_id = ? AND parent_element_id = ? AND order_index = ? ORDER BY id LIMIT 1",
            projectId, parentElementId, orderIndex);

    /// <summary>
    /// Both ids must match. ProjectElements.DeleteProjectElement passes 0 for a placement without a
    /// project, which then reaches only rows stored with project_id 0.
    /// </summary>
    public static void DeleteProjectSubElements(int projectId, int parentElementId)
    {
        foreach (var row in RowMapper.Query<ProjectSubElements>(
            "SELECT * FROM project_sub_elements WHERE parent_element_id = ? AND project_id = ?", parentElementId, projectId))
        {
            RowMapper.Delete(row);
        }
    }

    /// <summary>Deletes every placed sub-element of the project (one statement with the effect of deleting them row by row).</summary>
    public static void DeleteAllProjectSubElements(int ProjectId) =>
        RowMapper.Execute("DELETE FROM project_sub_elements WHERE project_id = ?", ProjectId);

    public static void DeleteProjectSubElement(ProjectSubElements projectSubElement) => RowMapper.Delete(projectSubElement);

    /// <summary>An unstored balloon of a placed garland (project -2), with its element.</summary>
    public static ProjectSubElements CreateProjectSubElementWithoutInserting(ProjectElements parentProjectElement, Element element, int order)
    {
        // Read once so that both stamps are equal.
        var now = DbClock.Now;
        // The element is looked up again by id instead of reusing the given instance. The position
        // stays at 0, 0, 0.
        return new ProjectSubElements
        {
            project_id = -2,
            sub_element_id = element.id,
            parent_element_id = parentProjectElement.id,
            order_index = order,
            rotation_angle = element.rotation_angle,
            element = RowMapper.Find<Element>(element.id),
            created_at = now,
            updated_at = now,
        };
    }

    /// <summary>Inserts a copy under a new placed garland; the position is not carried over.</summary>
    public static ProjectSubElements CreateProjectSubElementFromExistingProject(int projecId, ProjectSubElements projectSubElementToCopy, ProjectElements newProjectElement)
    {
        // The new garland must already have its row id, since the copy is linked through it.
        var now = DbClock.Now;
        var row = new ProjectSubElements
        {
            project_id = projecId,
            sub_element_id = projectSubElementToCopy.sub_element_id,
            order_index = projectSubElementToCopy.order_index,
            rotation_angle = projectSubElementToCopy.rotation_angle,
            parent_element_id = newProjectElement.id,
            created_at = now,
            updated_at = now,
        };
        RowMapper.Insert(row);
        return row;
    }

    /// <summary>Tries to insert a balloon without an element; the refusal is logged and the record returned either way.</summary>
    public static ProjectSubElements CreateProjectSubElement(int projecId, ProjectElements parentElement, int order)
    {
        var now = DbClock.Now;
        // sub_element_id is not set and so goes to the insert as 0.
        var row = new ProjectSubElements
        {
            project_id = projecId,
            parent_element_id = parentElement.id,
            order_index = order,
            rotation_angle = 0,
            created_at = now,
            updated_at = now,
        };
        try
        {
            RowMapper.Insert(row);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            // Only database errors end here; any other exception reaches the caller.
            Log.Error("Error al insertar en ProjectSubElements: " + e.Message);
        }
        return row;
    }

    /// <summary>
    /// Fills the rows in place with one lookup per row and returns the same list, so an empty list
    /// costs no lookup.
    /// </summary>
    private static List<ProjectSubElements> WithElements(List<ProjectSubElements> rows)
    {
        foreach (var row in rows)
        {
            row.element = RowMapper.Find<Element>(row.sub_element_id);
        }
        return rows;
    }
}
