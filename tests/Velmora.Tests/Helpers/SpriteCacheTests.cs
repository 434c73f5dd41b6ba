/*
 * Checks when the sprite cache destroys the pictures it holds. Removing an entry runs the callback
 * given to the cache, which here records the entry's name, while replacing an entry does not.
 */
using Velmora.Helpers;

namespace Velmora.Tests.Helpers;

public class SpriteCacheTests
{
    private sealed class Entry(string name)
    {
        public string Name { get; } = name;
    }

    private readonly List<string> destroyed = [];

    private SpriteCache<Entry> NewCache() => new(e => destroyed.Add(e.Name));

    [Fact]
    public void RemovingDestroysThePictureAndAnAbsentKeyChangesNothing()
    {
        var cache = NewCache();
        cache.Store("a1.pngelementslocal", new Entry("a1"));

        cache.Remove("missing");
        Assert.Equal(1, cache.Count);
        Assert.Empty(destroyed);

        cache.Remove("a1.pngelementslocal");
        Assert.False(cache.Contains("a1.pngelementslocal"));
        Assert.Equal(["a1"], destroyed);
    }

    /// <summary>
    /// The replaced picture may still be in use elsewhere, so the cache lets go of it without
    /// running the callback.
    /// </summary>
    [Fact]
    public void StoringOverAKeyKeepsThePreviousPictureAlive()
    {
        var cache = NewCache();
        var first = new Entry("first");
        var second = new Entry("second");
        cache.Store("k", first);

        cache.Store("k", second);

        Assert.True(cache.TryGet("k", out var found));
        Assert.Same(second, found);
        Assert.Empty(destroyed);
    }

    /// <summary>
    /// The second argument is a key to spare: "3elements" contains the substring but stays, and
    /// "1thumbnails" does not contain it. RemoveAll then destroys those two, which brings the total
    /// to four.
    /// </summary>
    [Fact]
    public void RemoveAllAndRemoveBySubstringDestroyWhatTheyDrop()
    {
        var cache = NewCache();
        cache.Store("1elements", new Entry("1e"));
        cache.Store("1thumbnails", new Entry("1t"));
        cache.Store("2elements", new Entry("2e"));
        cache.Store("3elements", new Entry("3e"));

        cache.RemoveBySubstring("elements", "3elements");
        Assert.Equal(["1e", "2e"], destroyed.Order());
        Assert.Equal(["1thumbnails", "3elements"], cache.Keys.Order());

        cache.RemoveAll();
        Assert.Equal(0, cache.Count);
        Assert.Equal(4, destroyed.Count);
    }
}
