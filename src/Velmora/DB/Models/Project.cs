using Microsoft.Data.Sqlite;

namespace Velmora.DB.Models;

/// <summary>One saved decoration: a design of the user (type 1) or a built-in inspiration (type 2).</summary>
[Table("projects")]
public class Project
{
    public const int TYPE_PROJECT = 1;
    public const int TYPE_INSPIRATION = 2;

    [AutoIncrementKey]
    public int id { get; set; }
    public int remote_id { get; set; }
    public string? title { get; set; }
    public int type { get; set; }
    public int visible { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }
    public int collection_id { get; set; }
    public string? firebase_creation_id { get; set; }

    public static SqliteConnection db => SharedConnection.Current;

    /// <summary>The projects of a type that are visible (or belong to a collection), last edited first.</summary>
    public static List<Project> GetAllProjectsByType(int type, int visible) =>
        RowMapper.Query<Project>("SELECT * FROM projects WHERE type = ? AND (collection_id <> 0 OR visible = ?) ORDER BY updated_at DESC", type, visible);

    public static List<Project> GetAllProjects() => RowMapper.Query<Project>("SELECT * FROM projects ORDER BY updated_at DESC");

    public static Project? GetProjectById(int id) => RowMapper.Find<Project>(id);

    public static Project? GetProjectByRemoteId(int remoteId) =>
        RowMapper.QueryFirst<Project>("SELECT * FROM projects WHERE remote_id = ? ORDER BY id LIMIT 1", remoteId);

    public static Project? GetProjectByCollectionGroupId(int collection_id) =>
        RowMapper.QueryFirst<Project>("SELECT * FROM projects WHERE collection_id = ? ORDER BY id LIMIT 1", collection_id);

    public static List<Project> GetAllProjectsByCollectionGroupId(int collection_id) =>
        RowMapper.Query<Project>("SELECT * FROM projects WHERE collection_id = ?", collection_id);

    /// <summary>The largest remote id, 0 when there is no project.</summary>
    public static int GetHighestRemoteId() =>
        RowMapper.QueryFirst<Project>("SELECT * FROM projects ORDER BY remote_id DESC LIMIT 1")?.remote_id ?? 0;

    /// <summary>Inserts a new user project stamped with the current time.</summary>
    public static Project CreateProject(string? title, int is_visible, string? firebaseCreationId)
    {
        var now = DbClock.Now;
        var project = new Project
        {
            title = title,
            type = TYPE_PROJECT,
            visible = is_visible,
            created_at = now,
            updated_at = now,
            firebase_creation_id = firebaseCreationId,
        };
        RowMapper.Insert(project);
        return project;
    }

    /// <summary>Stamps the project with the current time and writes it, so it heads the list.</summary>
    public static Project UpdateProject(Project project)
    {
        project.updated_at = DbClock.Now;
        RowMapper.Update(project);
        return project;
    }

    /// <summary>Deletes the project after its placed sub-elements and placed elements (the order the foreign keys need).</summary>
    public static void DeleteProject(int id)
    {
        var project = RowMapper.Find<Project>(id);
        if (project is null)
        {
            return;
        }
        ProjectSubElements.DeleteAllProjectSubElements(project.id);
        ProjectElements.DeleteAllProjectElements(project.id);
        RowMapper.Delete(project);
    }

    /// <summary>A visible user project with copies of the source's placed elements (locks kept), without its creation id.</summary>
    public static Project CreateProjectFromAnotherProject(Project inspoProject, string? newTitle)
    {
        var copy = CreateProject(newTitle, 1, null);
        foreach (var placed in ProjectElements.GetAllProjectElements(inspoProject.id))
        {
            ProjectElements.CreateProjectElementFromExisting(copy.id, placed, null);
        }
        return copy;
    }
}
