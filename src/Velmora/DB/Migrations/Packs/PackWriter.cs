using Microsoft.Data.Sqlite;
using Velmora.DB.Models;
using Velmora.Engine.Device;

namespace Velmora.DB.Migrations.Packs;

/// <summary>A menu group with its Spanish and English titles; <see cref="StoredTitle"/> replaces the Spanish one in groups.title.</summary>
internal sealed record GroupRow(string Spanish, string English, int Parent, int Available, int SortMenu, int IsCollection = 0, string? StoredTitle = null);

/// <summary>A dated collection; a null unlock date means the moment the pack builds its collection list.</summary>
internal sealed record CollectionRow(string Spanish, string English, int GroupId, DateTime? Unlock);

/// <summary>
/// One catalogue element of a pack. A null remote id takes the next value of the pack's running
/// counter; titles are written only where the pack has them.
/// </summary>
internal sealed record PackElementRow(
    int? RemoteId,
    int? GroupId,
    int Type,
    float Scale,
    int SortMenu = 0,
    int? CollectionId = null,
    int? RecompenseId = null,
    int CategoryId = Category.PRODUCTS_CATEGORY,
    int Available = 0,
    string? Spanish = null,
    string? English = null,
    int? ProductId = null);

/// <summary>A ready-made decoration; a null remote id takes the highest project remote id + 1 at the moment it is written.</summary>
internal sealed record InspirationRow(string Spanish, string English, int? RemoteId, int CollectionId);

/// <summary>One layer of an inspiration: the element (a local id, or a remote id where the pack says so) and its pose.</summary>
internal sealed record PlacedRow(int OrderIndex, int Element, float X, float Y, float Z, float Rotation, float Scale);

/// <summary>The four balloons of the garland layer with the given order index.</summary>
internal sealed record BalloonGroup(int GarlandIndex, int[] Balloons);

/// <summary>
/// Writes the rows content packs share, each as a whole record (a column the row does not name gets 0
/// or NULL, never its SQL default), stamped with the local time of its own insert. It works on the
/// migration's connection, so everything it writes falls inside the runner's transaction.
/// </summary>
internal sealed class PackWriter
{
    private readonly SqliteConnection db;

    public PackWriter(SqliteConnection db)
    {
        this.db = db;
    }

    /// <summary>The group row, then its Spanish and English title rows; the new id.</summary>
    public int Group(GroupRow row)
    {
        var now = DbClock.Now;
        var group = new Group
        {
            title = row.StoredTitle ?? row.Spanish,
            parent_group_id = row.Parent,
            available = row.Available,
            sort_menu = row.SortMenu,
            is_collection = row.IsCollection,
            created_at = now,
            updated_at = now,
        };
        RowMapper.Insert(db, group);
        Titles("groups", group.id, row.Spanish, row.English);
        return group.id;
    }

    /// <summary>
    /// A group that is its own parent whatever id it receives: inserted as a root, then written again
    /// with its own id as parent (and a fresh updated_at), then its title rows.
    /// </summary>
    public int SelfParentedGroup(GroupRow row)
    {
        var now = DbClock.Now;
        var group = new Group
        {
            title = row.StoredTitle ?? row.Spanish,
            parent_group_id = 0,
            available = row.Available,
            sort_menu = row.SortMenu,
            is_collection = row.IsCollection,
            created_at = now,
            updated_at = now,
        };
        RowMapper.Insert(db, group);
        group.parent_group_id = group.id;
        group.updated_at = DbClock.Now;
        RowMapper.Update(db, group);
        Titles("groups", group.id, row.Spanish, row.English);
        return group.id;
    }

    /// <summary>The collection rows in order, each with its title rows; the first ones without a date unlock at the given moment.</summary>
    public void Collections(IEnumerable<CollectionRow> rows, DateTime builtAt)
    {
        foreach (var row in rows)
        {
            var now = DbClock.Now;
            var collection = new Collection
            {
                title = row.Spanish,
                group_id = row.GroupId,
                available = 0,
                sort_menu = 0,
                unlock_collection_at = row.Unlock ?? builtAt,
                created_at = now,
                updated_at = now,
            };
            RowMapper.Insert(db, collection);
            Titles("collections", collection.id, row.Spanish, row.English);
        }
    }

    /// <summary>The group with that id; an error when no row has it.</summary>
    public Group GroupById(int groupId) =>
        RowMapper.QueryFirst<Group>(db, "SELECT * FROM groups WHERE id = ? LIMIT 1", groupId)
        ?? throw new InvalidOperationException("No group has the id " + Log.Num(groupId) + ".");

    /// <summary>The remote id that comes first when elements are ordered by remote id descending; 0 on an empty table.</summary>
    public int HighestElementRemoteId() =>
        RowMapper.QueryFirst<Element>(db, "SELECT * FROM elements ORDER BY remote_id DESC LIMIT 1")?.remote_id ?? 0;

    /// <summary>One element row (and its title rows where it has titles); the new element.</summary>
    public Element Element(PackElementRow row, int remoteId)
    {
        var now = DbClock.Now;
        var element = new Element
        {
            title = row.Spanish,
            group_id = row.GroupId,
            category_id = row.CategoryId,
            type = row.Type,
            available = row.Available,
            sort_menu = row.SortMenu,
            scale = row.Scale,
            remote_id = remoteId,
            collection_id = row.CollectionId,
            recompense_id = row.RecompenseId,
            product_id = row.ProductId,
            created_at = now,
            updated_at = now,
        };
        RowMapper.Insert(db, element);
        if (row.Spanish is not null && row.English is not null)
        {
            Titles("elements", element.id, row.Spanish, row.English);
        }
        return element;
    }

    /// <summary>The element rows in order; rows without a remote id count up from the highest one in the table.</summary>
    public void Elements(IEnumerable<PackElementRow> rows, Action<PackElementRow>? before = null)
    {
        int? next = null;
        foreach (var row in rows)
        {
            int remoteId;
            if (row.RemoteId is { } given)
            {
                remoteId = given;
            }
            else
            {
                next ??= HighestElementRemoteId() + 1;
                remoteId = next.Value;
                next++;
            }
            before?.Invoke(row);
            Element(row, remoteId);
        }
    }

    /// <summary>The project row of an inspiration and its two title rows; the new project id.</summary>
    public int Inspiration(InspirationRow row)
    {
        var remoteId = row.RemoteId ?? HighestProjectRemoteId() + 1;
        var now = DbClock.Now;
        var project = new Project
        {
            remote_id = remoteId,
            title = row.Spanish,
            type = Project.TYPE_INSPIRATION,
            visible = 0,
            collection_id = row.CollectionId,
            firebase_creation_id = null,
            created_at = now,
            updated_at = now,
        };
        RowMapper.Insert(db, project);
        Titles("projects", project.id, row.Spanish, row.English);
        return project.id;
    }

    /// <summary>One layer of the inspiration, naming the element by its local id.</summary>
    public void Place(int projectId, PlacedRow row, int elementId)
    {
        var now = DbClock.Now;
        RowMapper.Insert(db, new ProjectElements
        {
            project_id = projectId,
            element_id = elementId,
            x = row.X,
            y = row.Y,
            z = row.Z,
            rotation_angle = row.Rotation,
            order_index = row.OrderIndex,
            scale = row.Scale,
            is_flipped = 0,
            is_locked = 0,
            created_at = now,
            updated_at = now,
        });
    }

    /// <summary>The first element in table order with that remote id, or none.</summary>
    public Element? FindElementByRemoteId(int remoteId) =>
        RowMapper.QueryFirst<Element>(db, "SELECT * FROM elements WHERE remote_id = ? ORDER BY id LIMIT 1", remoteId);

    /// <summary>The first element in table order with that remote id; an error when there is none.</summary>
    public Element ElementByRemoteId(int remoteId) =>
        FindElementByRemoteId(remoteId) ?? throw new InvalidOperationException("No element has the remote id " + Log.Num(remoteId) + ".");

    /// <summary>The local id of the first element in table order with that remote id; an error when there is none.</summary>
    public int ElementIdByRemoteId(int remoteId) => ElementByRemoteId(remoteId).id;

    /// <summary>
    /// For each garland index, the id of the inspiration's first layer (by ascending order index) with
    /// that index. All are looked up before any balloon is written, so a missing garland writes none.
    /// </summary>
    public int[] GarlandLayers(int projectId, IEnumerable<int> garlandIndexes)
    {
        var layers = RowMapper.Query<ProjectElements>(db, "SELECT * FROM project_elements WHERE project_id = ? ORDER BY order_index ASC", projectId);
        return garlandIndexes.Select(index =>
            layers.FirstOrDefault(l => l.order_index == index)?.id
            ?? throw new InvalidOperationException("The inspiration " + Log.Num(projectId) + " has no layer with order index " + Log.Num(index) + "."))
            .ToArray();
    }

    /// <summary>
    /// The layers of one inspiration in list order (each element id mapped first where the pack names
    /// elements otherwise), then the balloons of its garland layers, four to a garland.
    /// </summary>
    public void Layers(int projectId, IEnumerable<PlacedRow> layers, IReadOnlyList<BalloonGroup> balloons,
        Func<int, int>? elementIdOf = null, Action? beforeBalloon = null)
    {
        foreach (var layer in layers)
        {
            Place(projectId, layer, elementIdOf?.Invoke(layer.Element) ?? layer.Element);
        }
        var garlands = GarlandLayers(projectId, balloons.Select(b => b.GarlandIndex));
        for (var g = 0; g < balloons.Count; g++)
        {
            var group = balloons[g].Balloons;
            for (var order = 0; order < group.Length; order++)
            {
                beforeBalloon?.Invoke();
                Balloon(projectId, garlands[g], group[order], order);
            }
        }
    }

    /// <summary>One balloon of a garland layer, at zero position and rotation.</summary>
    public void Balloon(int projectId, int garlandLayerId, int balloonElementId, int orderIndex)
    {
        var now = DbClock.Now;
        RowMapper.Insert(db, new ProjectSubElements
        {
            parent_element_id = garlandLayerId,
            sub_element_id = balloonElementId,
            project_id = projectId,
            order_index = orderIndex,
            created_at = now,
            updated_at = now,
        });
    }

    /// <summary>One element attribute row.</summary>
    public void Attribute(int elementId, int type, string value)
    {
        var now = DbClock.Now;
        RowMapper.Insert(db, new ElementAttribute { element_id = elementId, type = type, value = value, created_at = now, updated_at = now });
    }

    /// <summary>The Spanish (language 1) and then the English (language 2) title row of one row.</summary>
    public void Titles(string table, int tableId, string spanish, string english)
    {
        Text(table, tableId, spanish, 1);
        Text(table, tableId, english, 2);
    }

    private void Text(string table, int tableId, string text, int languageId)
    {
        var now = DbClock.Now;
        RowMapper.Insert(db, new TranslatedTexts
        {
            table = table,
            column = "title",
            text = text,
            language_id = languageId,
            table_id = tableId,
            created_at = now,
            updated_at = now,
        });
    }

    /// <summary>
    /// The highest project remote id, 0 without projects: a failure here could never clear, since no
    /// later step adds a project, and the pack would then hold the database back at every launch.
    /// </summary>
    private int HighestProjectRemoteId() =>
        RowMapper.QueryFirst<Project>(db, "SELECT * FROM projects ORDER BY remote_id DESC LIMIT 1")?.remote_id ?? 0;
}
