using System.Globalization;
using System.Numerics;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.DB.FirebaseModels;

/// <summary>
/// A record of the catalogue selector: a remote catalogue element or a local element shown as one. The
/// records of the remote pages stay in the running app's map by id (<see cref="elements"/>).
/// </summary>
public partial class FirebaseElement
{
    public const string GARLAND_TYPE = "garland";
    public const string COLORABLE_TYPE = "colorable";
    public const string BACKDROP_TYPE = "backdrop";

    public const string VersionParseError = "Failed to parse Application.version to float";
    public const string GarlandsCollection = "garlands";

    public int id;
    public int category_id;
    public int collection_id;
    public int recompense_id;
    public int sort_menu;
    public int available;
    public int trending;
    public float version;
    public string? type;
    public Attributes? attributes;
    public string? image_path;
    public int old_group_id;
    public int? search_id;

    /// <summary>The running app's records by id.</summary>
    public static Dictionary<int, FirebaseElement> elements => RemoteContentState.Current.elements;

    // ---- The record map ------------------------------------------------------------------------

    /// <summary>Puts a record into the map under its id, replacing an earlier one; none is ignored.</summary>
    public static void AddOrUpdateElement(FirebaseElement? element)
    {
        if (element is not null)
        {
            elements[element.id] = element;
        }
    }

    /// <summary>Same as <see cref="AddOrUpdateElement"/>.</summary>
    public static void AddToCache(FirebaseElement element) => AddOrUpdateElement(element);

    /// <summary>The record with that id, or none (also outside a running app).</summary>
    public static FirebaseElement? GetElementById(int id) => RemoteContentState.Find()?.elements.GetValueOrDefault(id);

    public static void ClearElements() => elements.Clear();

    public static void RemoveElement(int id) => elements.Remove(id);

    // ---- The app version gate ------------------------------------------------------------------

    /// <summary>
    /// The app version number of a version text: minor × 0.01 + major + 0.001, each step in single precision
    /// (a double in between would shift the last digit); false and 0 when the text has no two integer parts.
    /// </summary>
    public static bool TryParseAppVersion(string? versionString, out float version)
    {
        version = 0f;
        if (string.IsNullOrEmpty(versionString))
        {
            return false;
        }
        var parts = versionString.Split('.');
        if (parts.Length < 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var major)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var minor))
        {
            return false;
        }
        float step = minor;
        step *= 0.01f;
        step += major;
        step += 0.001f;
        version = step;
        return true;
    }

    /// <summary>The running app's version text, read from the loop the work belongs to (also after an await left its thread).</summary>
    internal static string? AppVersionText => EngineLoop.Ambient?.AppVersion;

    /// <summary>The running app's version number, or none after the error log.</summary>
    internal static float? AppVersionOrLog()
    {
        if (TryParseAppVersion(AppVersionText, out var version))
        {
            return version;
        }
        Log.Error(VersionParseError);
        return null;
    }

    // ---- Records from documents ----------------------------------------------------------------

    /// <summary>A record from a document map, with the map's own category.</summary>
    public static FirebaseElement ConvertToFirebaseElement(IReadOnlyDictionary<string, object?> map) =>
        FromMap(map, RemoteValues.IntOf(map, "category_id"));

    /// <summary>The records of the maps of a list, each in the given category; other entries are dropped.</summary>
    public static List<FirebaseElement> ConvertToFirebaseElements(IEnumerable<object?>? list, int categoryId) =>
        list is null ? [] : list.OfType<Dictionary<string, object?>>().Select(m => FromMap(m, categoryId)).ToList();

    internal static FirebaseElement FromMap(IReadOnlyDictionary<string, object?> map, int categoryId) => new()
    {
        id = RemoteValues.IntOf(map, "id"),
        category_id = categoryId,
        collection_id = RemoteValues.IntOf(map, "collection_id"),
        recompense_id = RemoteValues.IntOf(map, "recompense_id"),
        version = RemoteValues.FloatOf(map, "version"),
        attributes = ParseAttributes(map.GetValueOrDefault("attributes")),
        type = RemoteValues.TextOrNone(map, "type") is { Length: > 0 } t ? t : null,
    };

    /// <summary>The kind-specific settings of an attribute map; none when the value is no map.</summary>
    public static Attributes? ParseAttributes(object? value)
    {
        if (value is not IReadOnlyDictionary<string, object?> map)
        {
            return null;
        }
        if (map.ContainsKey("colorable_id") && map.ContainsKey("hex") && map.ContainsKey("wrapable"))
        {
            return new Attributes
            {
                colorable_id = RemoteValues.RequiredText(map, "colorable_id"),
                hex = RemoteValues.RequiredText(map, "hex"),
                wrapable = bool.TryParse(RemoteValues.RequiredText(map, "wrapable"), out var wrap) && wrap,
            };
        }
        var blocks = new List<Block>();
        if (map.GetValueOrDefault("blocks") is List<object?> list)
        {
            foreach (var entry in list.OfType<Dictionary<string, object?>>())
            {
                blocks.Add(new Block
                {
                    color = entry.ContainsKey("color") ? RemoteValues.RequiredText(entry, "color") : null,
                    material = RemoteValues.IntOf(entry, "material"),
                    balloons = ParseBalloons(entry.GetValueOrDefault("balloons")),
                });
            }
        }
        return new Attributes { blocks = blocks };
    }

    /// <summary>The balloons of a list of balloon maps; none when the value is no list.</summary>
    public static List<Balloon>? ParseBalloons(object? value)
    {
        if (value is not List<object?> list)
        {
            return null;
        }
        return list.OfType<Dictionary<string, object?>>().Select(m => new Balloon
        {
            position = m.TryGetValue("position", out var p) ? ParseVector3(p) : Vector3.Zero,
            rotation = m.TryGetValue("rotation", out var r) ? ParseVector3(r) : Vector3.Zero,
            scale = m.TryGetValue("scale", out var s) ? ParseVector3(s) : Vector3.One,
        }).ToList();
    }

    /// <summary>A vector of a map {x, y, z}; the zero vector when the value is no map.</summary>
    public static Vector3 ParseVector3(object? value) => value is IReadOnlyDictionary<string, object?> map
        ? new Vector3(RemoteValues.FloatOf(map, "x"), RemoteValues.FloatOf(map, "y"), RemoteValues.FloatOf(map, "z"))
        : Vector3.Zero;

    // ---- Local pages ---------------------------------------------------------------------------

    /// <summary>One page (from 1) of the user's own elements, newest first.</summary>
    public static Task<List<FirebaseElement>> GetMyElementsFromLocalDatabase(int pageNumber, int pageSize) =>
        Task.FromResult(FromRows(RowMapper.Query<Element>(
            "SELECT * FROM elements WHERE group_id = ? AND available = 1 ORDER BY created_at DESC LIMIT ? OFFSET ?",
            Group.MY_ELEMENTS_GROUP, pageSize, Offset(pageNumber, pageSize)), 1));

    /// <summary>All of the user's backgrounds, larger sort_menu first, then newest first.</summary>
    public static Task<List<FirebaseElement>> GetMyBackgroundsFromLocalDatabase() =>
        Task.FromResult(FromRows(RowMapper.Query<Element>(
            "SELECT * FROM elements WHERE group_id = ? ORDER BY sort_menu DESC, created_at DESC", Group.MY_BACKGROUNDS_GROUP), Group.MY_BACKGROUNDS_GROUP));

    /// <summary>One page (from 1) of a local menu group, larger sort_menu first.</summary>
    public static Task<List<FirebaseElement>> GetElementsFromLocalDatabase(int pageNumber, int pageSize, int categoryId) =>
        Task.FromResult(FromRows(RowMapper.Query<Element>(
            "SELECT * FROM elements WHERE group_id = ? AND available = 1 ORDER BY sort_menu DESC LIMIT ? OFFSET ?",
            categoryId, pageSize, Offset(pageNumber, pageSize)), 1));

    private static long Offset(int pageNumber, int pageSize) => (long)pageSize * (pageNumber - 1);

    private static List<FirebaseElement> FromRows(List<Element> rows, int categoryId) => rows.Select(row => new FirebaseElement
    {
        id = row.id,
        category_id = categoryId,
        collection_id = row.collection_id ?? 0,
        recompense_id = row.recompense_id ?? 0,
        sort_menu = row.sort_menu,
        available = row.available,
        image_path = row.image_path,
    }).ToList();

    // ---- Garland by id -------------------------------------------------------------------------

    /// <summary>The garland record of a "garlands" document, from the cache after its first read; none after any problem.</summary>
    public static async Task<FirebaseElement?> GetGarlandFirebaseElementById(string? documentId)
    {
        try
        {
            if (FirebaseCacheManager.GetCachedGarlandFirebaseElement(documentId) is { } cached)
            {
                Log.Info("Garland " + documentId + " recuperado desde cache.");
                return cached;
            }
            if (string.IsNullOrEmpty(documentId))
            {
                Log.Error("El documentId es nulo o vacío.");
                return null;
            }
            var snapshot = await RemoteContentState.RequireFirestore().Collection(GarlandsCollection).Document(documentId).GetSnapshotAsync();
            if (!snapshot.Exists)
            {
                Log.Error("El documento con ID " + documentId + " no existe.");
                return null;
            }
            var record = ConvertToFirebaseElement(snapshot.ToDictionary()!);
            FirebaseCacheManager.SaveGarlandFirebaseElementInCache(documentId, record);
            Log.Info("Garland " + documentId + " recuperado de Firebase y guardado en cache.");
            return record;
        }
        catch (Exception e)
        {
            Log.Error("Error obteniendo Garland: " + e.Message);
            return null;
        }
    }
}
