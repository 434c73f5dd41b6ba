using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine.Device;

namespace Velmora.DB.Models;

/// <summary>One element placed on the stage of a project: position, rotation, layer, scale, flip and lock.</summary>
[Table("project_elements")]
public class ProjectElements
{
    [AutoIncrementKey]
    public int id { get; set; }
    public int? project_id { get; set; }
    public int? element_id { get; set; }
    public float x { get; set; }
    public float y { get; set; }
    public float z { get; set; }
    public float rotation_angle { get; set; }
    /// <summary>The layer: 0 is the background at the back, ascending towards the front.</summary>
    public int order_index { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }
    /// <summary>Uniform scale; 0 means the element's own scale.</summary>
    public float scale { get; set; }
    public int is_flipped { get; set; }
    public int is_locked { get; set; }

    /// <summary>The placed element, filled by the queries and the creators.</summary>
    [NotStored]
    public Element? element { get; set; }

    /// <summary>The balloons of a placed older-format garland, filled in memory by the garland preview.</summary>
    [NotStored]
    public List<ProjectSubElements>? projectSubElements { get; set; }

    public static SqliteConnection db => SharedConnection.Current;

    /// <summary>The placed elements of a project, back to front, each with its element.</summary>
    public static List<ProjectElements> GetAllProjectElements(int ProjectId) =>
        WithElements(RowMapper.Query<ProjectElements>("SELECT * FROM project_elements WHERE project_id = ? ORDER BY order_index ASC", ProjectId));

    public static List<ProjectElements> GetAllProjectElementsByElementId(int elementId) =>
        WithElements(RowMapper.Query<ProjectElements>("SELECT * FROM project_elements WHERE element_id = ?", elementId));

    public static ProjectElements UpdateProjectElement(ProjectElements projectElement)
    {
        RowMapper.Update(projectElement);
        return projectElement;
    }

    /// <summary>Deletes every placement of the project (one statement with the effect of deleting them row by row).</summary>
    public static void DeleteAllProjectElements(int ProjectId) =>
        RowMapper.Execute("DELETE FROM project_elements WHERE project_id = ?", ProjectId);

    /// <summary>Deletes every placement of the element; their placed sub-elements are not touched.</summary>
    public static void DeleteProjectElementsByElement(int elementId) =>
        RowMapper.Execute("DELETE FROM project_elements WHERE element_id = ?", elementId);

    /// <summary>Points every placement of one element at another, row by row.</summary>
    public static void UpdateProjectElementsByElement(int elementId, int newElementId)
    {
        foreach (var row in RowMapper.Query<ProjectElements>("SELECT * FROM project_elements WHERE element_id = ?", elementId))
        {
            row.element_id = newElementId;
            RowMapper.Update(row);
        }
    }

    /// <summary>Deletes one placement after its placed sub-elements; an unknown id changes nothing.</summary>
    public static void DeleteProjectElement(int id)
    {
        var row = RowMapper.Find<ProjectElements>(id);
        if (row is null)
        {
            return;
        }
        ProjectSubElements.DeleteProjectSubElements(row.project_id ?? 0, row.id);
        RowMapper.Delete(row);
    }

    public static void PrintProjectElement(ProjectElements projectElement)
    {
        Log.Info("Project Element Details:");
        Log.Info("ID: " + Log.Num(projectElement.id));
        Log.Info("Project ID: " + Text(projectElement.project_id));
        Log.Info("Element ID: " + Text(projectElement.element_id));
        Log.Info("Position: (" + Log.Num(projectElement.x) + ", " + Log.Num(projectElement.y) + ", " + Log.Num(projectElement.z) + ")");
        Log.Info("Rotation Angle: " + Log.Num(projectElement.rotation_angle));
        Log.Info("Order Index: " + Log.Num(projectElement.order_index));
        Log.Info("Created At: " + projectElement.created_at.ToString(CultureInfo.InvariantCulture));
        Log.Info("Updated At: " + projectElement.updated_at.ToString(CultureInfo.InvariantCulture));
        Log.Info("Scale: " + Log.Num(projectElement.scale));
        if (projectElement.projectSubElements is { } subElements)
        {
            Log.Info("Project SubElements:");
            foreach (var subElement in subElements)
            {
                Log.Info("SubElement ID: " + Log.Num(subElement.id));
            }
        }
    }

    /// <summary>Inserts a placement of an element at the element's own position, unlocked, at its own scale.</summary>
    public static ProjectElements CreateProjectElement(int projecId, Element element, int order, int is_flip)
    {
        var row = FromElement(element, order, is_flip, 0);
        row.project_id = projecId;
        row.element = null;
        RowMapper.Insert(row);
        return row;
    }

    /// <summary>A placement of an element that is not stored (project -1, id 0).</summary>
    public static ProjectElements CreateProjectElementWithoutInsert(Element element, int order, int is_flip, float newScale)
    {
        var row = FromElement(element, order, is_flip, newScale);
        row.project_id = -1;
        return row;
    }

    /// <summary>Inserts a copy of a placement into a project, keeping its lock; with a new element it places that one instead.</summary>
    public static ProjectElements CreateProjectElementFromExisting(int projecId, ProjectElements projectElementToCopy, Element? newElement)
    {
        var row = CopyForProject(projecId, projectElementToCopy, newElement);
        RowMapper.Insert(row);
        return row;
    }

    private static ProjectElements CopyForProject(int projecId, ProjectElements projectElementToCopy, Element? newElement)
    {
        var now = DbClock.Now;
        return new ProjectElements
        {
            project_id = projecId,
            element_id = newElement is not null ? newElement.id : projectElementToCopy.element_id,
            x = projectElementToCopy.x,
            y = projectElementToCopy.y,
            z = projectElementToCopy.z,
            rotation_angle = projectElementToCopy.rotation_angle,
            order_index = projectElementToCopy.order_index,
            scale = projectElementToCopy.scale,
            is_flipped = projectElementToCopy.is_flipped,
            is_locked = projectElementToCopy.is_locked,
            created_at = now,
            updated_at = now,
        };
    }

    /// <summary>An unstored copy of a placement for undo entries and duplicates; a copy is never locked.</summary>
    public static ProjectElements CopyProjectElement(ProjectElements projectElementToCopy)
    {
        var now = DbClock.Now;
        var copy = new ProjectElements
        {
            id = projectElementToCopy.id,
            project_id = projectElementToCopy.project_id,
            element_id = projectElementToCopy.element_id,
            x = projectElementToCopy.x,
            y = projectElementToCopy.y,
            z = projectElementToCopy.z,
            rotation_angle = projectElementToCopy.rotation_angle,
            order_index = projectElementToCopy.order_index,
            scale = projectElementToCopy.scale,
            is_flipped = projectElementToCopy.is_flipped,
            is_locked = 0,
            created_at = now,
            updated_at = now,
            element = projectElementToCopy.element,
        };
        if (copy.element is null && copy.element_id is { } elementId)
        {
            copy.element = RowMapper.Find<Element>(elementId);
        }
        return copy;
    }

    /// <summary>
    /// The editor's save of the open project: the placed sub-element and placed element rows are replaced
    /// by the in-memory list, in list order, and the project is stamped. It is one unit, so a failure part
    /// way leaves the previously saved project as it was.
    /// </summary>
    public static void SaveProjectElements(Project project, IReadOnlyList<ProjectElements> projectElements) => DbTransaction.Run(db, () =>
    {
        ProjectSubElements.DeleteAllProjectSubElements(project.id);
        DeleteAllProjectElements(project.id);
        // Each record becomes a new row, in list order, as CreateProjectElementFromExisting would write it.
        RowMapper.InsertAll(db, projectElements.Select(record => CopyForProject(project.id, record, null)).ToList());
        Project.UpdateProject(project);
    });

    private static ProjectElements FromElement(Element element, int order, int is_flip, float newScale)
    {
        var now = DbClock.Now;
        return new ProjectElements
        {
            id = 0,
            element_id = element.id,
            x = element.x,
            y = element.y,
            z = element.z,
            // The element's depth is also its starting rotation; the elements the app makes have depth 0.
            rotation_angle = element.z,
            order_index = order,
            scale = newScale,
            is_flipped = is_flip,
            is_locked = 0,
            element = element,
            created_at = now,
            updated_at = now,
        };
    }

    private static List<ProjectElements> WithElements(List<ProjectElements> rows)
    {
        foreach (var row in rows)
        {
            if (row.element_id is { } elementId)
            {
                row.element = RowMapper.Find<Element>(elementId);
            }
        }
        return rows;
    }

    private static string Text(int? value) => value is { } v ? Log.Num(v) : "";
}
