namespace Velmora.Engine.Rendering;

/// <summary>
/// Places rectangles on a square page in shelves: rows as tall as the first rectangle that opened them, filled
/// left to right. Pictures of a catalogue come in few sizes, so shelves fill well. Space comes back only all at
/// once (<see cref="Clear"/>).
/// </summary>
public sealed class AtlasShelfPacker(int size)
{
    private readonly List<(int Y, int Height, int UsedWidth)> shelves = [];
    private int top;

    public int Size { get; } = size;

    /// <summary>Texels handed out since the last clear.</summary>
    public long UsedArea { get; private set; }

    /// <summary>Finds room for a rectangle; false when the page has none.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Size || height > Size)
        {
            return false;
        }
        // The lowest shelf tall enough that wastes less than a third of its height.
        var best = -1;
        for (var i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            if (shelf.Height >= height && shelf.Height * 2 <= height * 3 && Size - shelf.UsedWidth >= width
                && (best < 0 || shelf.Height < shelves[best].Height))
            {
                best = i;
            }
        }
        if (best < 0)
        {
            if (Size - top < height)
            {
                return false;
            }
            shelves.Add((top, height, 0));
            top += height;
            best = shelves.Count - 1;
        }
        var chosen = shelves[best];
        x = chosen.UsedWidth;
        y = chosen.Y;
        shelves[best] = chosen with { UsedWidth = chosen.UsedWidth + width };
        UsedArea += (long)width * height;
        return true;
    }

    /// <summary>Frees the whole page.</summary>
    public void Clear()
    {
        shelves.Clear();
        top = 0;
        UsedArea = 0;
    }
}
