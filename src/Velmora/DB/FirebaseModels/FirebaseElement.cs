using System.Collections.Concurrent;

namespace Velmora.DB.FirebaseModels;

/// <summary>A record of the remote catalogue, kept in a process-wide in-memory cache by id.</summary>
public class FirebaseElement
{
    private static readonly ConcurrentDictionary<int, FirebaseElement> Cache = new();

    public int id;
    public int category_id;
    public int collection_id;
    public int recompense_id;
    public int sort_menu;
    public int available;
    public string? type;
    public Attributes? attributes;
    public string? image_path;
    public int old_group_id;

    /// <summary>The cached record with that remote id, or none.</summary>
    public static FirebaseElement? GetElementById(int id) => Cache.GetValueOrDefault(id);

    /// <summary>Keeps a record in the cache, replacing one with the same id.</summary>
    public static void AddToCache(FirebaseElement element) => Cache[element.id] = element;
}
