namespace Velmora.Helpers;

/// <summary>
/// Decoded sprites by text key, so the stage, its preview and the sub-element selector share one decode of a
/// picture while the editor is open. The cache owns the pictures behind its sprites: removing an entry destroys
/// its picture, while storing over a present key does not (a stage element may still show the old sprite).
/// Main thread only.
/// </summary>
public sealed class SpriteCache<TSprite>(Action<TSprite> destroyPicture)
    where TSprite : class
{
    private readonly Dictionary<string, TSprite> entries = new(StringComparer.Ordinal);

    /// <summary>The number of cached sprites.</summary>
    public int Count => entries.Count;

    /// <summary>The keys present now.</summary>
    public IReadOnlyCollection<string> Keys => entries.Keys;

    /// <summary>The sprite under <paramref name="key"/>, when there is one.</summary>
    public bool TryGet(string key, out TSprite sprite)
    {
        if (entries.TryGetValue(key, out var found))
        {
            sprite = found;
            return true;
        }
        sprite = null!;
        return false;
    }

    /// <summary>Whether the key is present.</summary>
    public bool Contains(string key) => entries.ContainsKey(key);

    /// <summary>Stores the sprite under the key, replacing any entry without destroying its picture.</summary>
    public void Store(string key, TSprite sprite) => entries[key] = sprite;

    /// <summary>Destroys the picture of the sprite under the key and removes the entry; an absent key changes nothing.</summary>
    public void Remove(string key)
    {
        if (entries.Remove(key, out var sprite))
        {
            destroyPicture(sprite);
        }
    }

    /// <summary>Destroys the picture of every cached sprite and empties the cache.</summary>
    public void RemoveAll()
    {
        foreach (var sprite in entries.Values)
        {
            destroyPicture(sprite);
        }
        entries.Clear();
    }

    /// <summary>Removes (destroying their pictures) every entry whose key contains <paramref name="substring"/>, except <paramref name="excludeKey"/>.</summary>
    public void RemoveBySubstring(string substring, string? excludeKey)
    {
        var doomed = entries.Keys
            .Where(k => k.Contains(substring, StringComparison.Ordinal) && k != excludeKey)
            .ToList();
        foreach (var key in doomed)
        {
            Remove(key);
        }
    }

    /// <summary>The key of a user picture: name + folder + "local".</summary>
    public static string UserPictureKey(string elementName, string folderName) => elementName + folderName + "local";

    /// <summary>The key of a downloaded cloud picture: name + folder with every ".png" removed.</summary>
    public static string CloudPictureKey(string imageName, string folderName) =>
        (imageName + folderName).Replace(".png", "", StringComparison.Ordinal);
}
