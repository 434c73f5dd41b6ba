using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using RlTexture = Raylib_cs.Texture2D;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Small pictures packed into shared GPU pages, so that a run of quads showing different pictures is one draw
/// instead of one per picture (on software GL a change of texture costs far more than the quads). Each picture,
/// or a smaller copy of it (<see cref="TextureLevels"/>), sits with a one-texel border repeating its edge, so
/// smoothed sampling at its edges reads what a clamped texture of its own would. A page starts small and, when
/// full, is remade twice as large with its pictures moved over, so that a frame's pictures tend to share one page
/// and its runs do not alternate between pages. Use on the window's thread.
/// </summary>
internal sealed unsafe class RaylibTextureAtlas : IDisposable
{
    /// <summary>Side of a new page in texels (4 MB).</summary>
    public const int FirstPageSize = 1024;

    /// <summary>Side a page grows to at most (64 MB).</summary>
    public const int MaxPageSize = 4096;

    /// <summary>Pages kept at most; past them a page not used this frame is emptied for new pictures.</summary>
    public const int MaxPages = 4;

    /// <summary>Pictures (or copies) larger than this on a side keep their own texture.</summary>
    public const int MaxEntrySide = 512;

    private const int Border = 1;

    private readonly Dictionary<(Rendering.Texture Texture, int Level), Entry> entries = [];
    private readonly List<Page> pages = [];
    private readonly List<(Rendering.Texture, int)> dead = [];
    private readonly List<RlTexture> retired = [];
    private long frame;

    /// <summary>Pages on the GPU (for leak checks and tests).</summary>
    public int PageCount => pages.Count;

    /// <summary>
    /// The page showing a level of the picture and how to move the picture's own texture coordinates onto it
    /// (u' = X + u * Z, v' = Y + v * W); false for pictures that keep their own texture.
    /// </summary>
    public bool TryGet(Rendering.Texture texture, int level, out RlTexture page, out Vector4 uvMap)
    {
        page = default;
        uvMap = default;
        // Mipmapped pictures (glyph atlases) keep their own texture: a shared page has no smaller levels to give them.
        if (texture.Pixels is null || !texture.IsAlive || texture.Filter == Rendering.TextureFilter.Trilinear)
        {
            return false;
        }
        if (entries.TryGetValue((texture, level), out var entry) && entry.Page.Filter != texture.Filter)
        {
            Remove((texture, level), entry);
            entry = null;
        }
        if (entry is null)
        {
            var (w, h) = TextureLevels.SizeOf(texture.Width, texture.Height, level);
            if (w > MaxEntrySide || h > MaxEntrySide || PageFor(w + (2 * Border), h + (2 * Border), texture.Filter, out var x, out var y) is not { } chosen)
            {
                return false;
            }
            entry = new Entry(texture, level, w, h) { Page = chosen, X = x, Y = y, Version = texture.Version - 1 };
            entries[(texture, level)] = entry;
            chosen.Entries++;
        }
        if (entry.Version != texture.Version)
        {
            Upload(entry, texture, level);
            entry.Version = texture.Version;
        }
        entry.Page.LastUsedFrame = frame;
        page = entry.Page.Gpu;
        float side = entry.Page.Packer.Size;
        uvMap = new Vector4((entry.X + Border) / side, (entry.Y + Border) / side, entry.Width / side, entry.Height / side);
        return true;
    }

    /// <summary>Forgets destroyed pictures; a page left with none is free again.</summary>
    public void FreeDead()
    {
        foreach (var (key, _) in entries)
        {
            if (!key.Texture.IsAlive)
            {
                dead.Add(key);
            }
        }
        foreach (var key in dead)
        {
            Remove(key, entries[key]);
        }
        dead.Clear();
    }

    /// <summary>Marks the end of a frame: pages used in it are safe from emptying until the next one ends, and pages outgrown in it are freed.</summary>
    public void EndFrame()
    {
        frame++;
        FreeRetired();
    }

    public void Dispose()
    {
        FreeRetired();
        foreach (var p in pages)
        {
            Rlgl.UnloadTexture(p.Gpu.Id);
        }
        pages.Clear();
        entries.Clear();
    }

    private void Remove((Rendering.Texture, int) key, Entry entry)
    {
        entries.Remove(key);
        if (--entry.Page.Entries == 0)
        {
            entry.Page.Packer.Clear();
        }
    }

    private Page? PageFor(int width, int height, Rendering.TextureFilter filter, out int x, out int y)
    {
        x = y = 0;
        foreach (var p in pages)
        {
            if (p.Filter == filter && p.Packer.TryPlace(width, height, out x, out y))
            {
                return p;
            }
        }
        foreach (var p in pages)
        {
            if (p.Filter == filter && p.Packer.Size < MaxPageSize)
            {
                Grow(p);
                if (p.Packer.TryPlace(width, height, out x, out y))
                {
                    return p;
                }
            }
        }
        if (pages.Count < MaxPages)
        {
            var made = new Page(NewPage(filter, FirstPageSize), filter, FirstPageSize);
            pages.Add(made);
            while (!made.Packer.TryPlace(width, height, out x, out y))
            {
                if (made.Packer.Size >= MaxPageSize)
                {
                    return null;
                }
                Grow(made);
            }
            return made;
        }
        // Every page is full: empty the least recently used one that this frame has not drawn from; its pictures
        // come back when next drawn.
        var idle = pages.Where(p => p.LastUsedFrame < frame).OrderBy(p => p.LastUsedFrame).FirstOrDefault();
        if (idle is null)
        {
            return null;
        }
        foreach (var (key, entry) in entries)
        {
            if (entry.Page == idle)
            {
                dead.Add(key);
            }
        }
        foreach (var key in dead)
        {
            entries.Remove(key);
        }
        dead.Clear();
        idle.Entries = 0;
        idle.Packer.Clear();
        if (idle.Filter != filter)
        {
            idle.Filter = filter;
            ApplyFilter(idle.Gpu, filter);
        }
        return idle.Packer.TryPlace(width, height, out x, out y) ? idle : null;
    }

    /// <summary>
    /// Remakes a page twice as large and moves its pictures over, tallest first. The old page stays on the GPU until
    /// the frame ends, since quads already queued for drawing still read from it.
    /// </summary>
    private void Grow(Page page)
    {
        var size = page.Packer.Size * 2;
        retired.Add(page.Gpu);
        page.Gpu = NewPage(page.Filter, size);
        page.Packer = new AtlasShelfPacker(size);
        var moved = entries.Values.Where(e => e.Page == page).OrderByDescending(e => e.Height).ThenByDescending(e => e.Width).ToList();
        foreach (var e in moved)
        {
            // A picture that no longer fits (or has gone) leaves; it comes back when next drawn.
            if (!e.Texture.IsAlive || !page.Packer.TryPlace(e.Width + (2 * Border), e.Height + (2 * Border), out var x, out var y))
            {
                Remove((e.Texture, e.Level), e);
                continue;
            }
            e.X = x;
            e.Y = y;
            Upload(e, e.Texture, e.Level);
            e.Version = e.Texture.Version;
        }
    }

    private void FreeRetired()
    {
        foreach (var t in retired)
        {
            Rlgl.UnloadTexture(t.Id);
        }
        retired.Clear();
    }

    private static RlTexture NewPage(Rendering.TextureFilter filter, int size)
    {
        var id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        var gpu = new RlTexture { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        ApplyFilter(gpu, filter);
        Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private static void ApplyFilter(RlTexture gpu, Rendering.TextureFilter filter) =>
        Raylib_cs.Raylib.SetTextureFilter(gpu, filter == Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);

    /// <summary>Writes the level's texels and their repeated edge into the entry's place on its page.</summary>
    private static void Upload(Entry entry, Rendering.Texture texture, int level)
    {
        var source = level == 0 ? texture.Pixels! : TextureLevels.Make(texture.Pixels!, texture.Width, texture.Height, level);
        var w = entry.Width;
        var h = entry.Height;
        var bw = w + (2 * Border);
        var bh = h + (2 * Border);
        var padded = new uint[bw * bh];
        fixed (byte* s = source)
        {
            var texels = (uint*)s;
            for (var y = 0; y < bh; y++)
            {
                var sy = Math.Clamp(y - Border, 0, h - 1);
                var row = texels + (sy * w);
                var line = padded.AsSpan(y * bw, bw);
                new ReadOnlySpan<uint>(row, w).CopyTo(line[Border..]);
                line[0] = row[0];
                line[bw - 1] = row[w - 1];
            }
        }
        fixed (uint* p = padded)
        {
            Raylib_cs.Raylib.UpdateTextureRec(entry.Page.Gpu, new Rectangle(entry.X, entry.Y, bw, bh), p);
        }
    }

    private sealed class Page(RlTexture gpu, Rendering.TextureFilter filter, int size)
    {
        public RlTexture Gpu { get; set; } = gpu;

        public Rendering.TextureFilter Filter { get; set; } = filter;

        public AtlasShelfPacker Packer { get; set; } = new(size);

        public int Entries { get; set; }

        public long LastUsedFrame { get; set; } = -1;
    }

    private sealed class Entry(Rendering.Texture texture, int level, int width, int height)
    {
        public Rendering.Texture Texture { get; } = texture;

        public int Level { get; } = level;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public required Page Page { get; init; }

        public int X { get; set; }

        public int Y { get; set; }

        public int Version { get; set; }
    }
}
