using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Which parts of a target are already hidden under opaque pictures, in square cells of a few pixels, filled
/// from the nearest item back: a cell counts as covered only when an opaque shape holds the whole cell, so a
/// rectangle found covered can be left undrawn without changing a pixel. Coordinates are target pixels.
/// </summary>
public sealed class CoverageGrid
{
    /// <summary>Cell side in pixels: small enough to follow turned pictures, big enough to stay cheap.</summary>
    public const int CellSize = 4;

    private ulong[] bits = [];
    private int columns;
    private int rows;
    private int wordsPerRow;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Empties the grid for a target of the given size.</summary>
    public void Reset(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        columns = (Width + CellSize - 1) / CellSize;
        rows = (Height + CellSize - 1) / CellSize;
        wordsPerRow = (columns + 63) / 64;
        var needed = wordsPerRow * rows;
        if (bits.Length < needed)
        {
            bits = new ulong[needed];
        }
        else
        {
            Array.Clear(bits, 0, needed);
        }
    }

    /// <summary>
    /// True when every pixel of the rectangle that lies on the target is under covered cells. A rectangle wholly
    /// off the target counts as covered (nothing of it would show).
    /// </summary>
    public bool IsCovered(float minX, float minY, float maxX, float maxY)
    {
        if (float.IsNaN(minX) || float.IsNaN(maxX) || float.IsNaN(minY) || float.IsNaN(maxY))
        {
            return false;
        }
        // Whole pixels the rectangle can touch, clamped to the target.
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        if (x0 > x1 || y0 > y1)
        {
            return true;
        }
        var c0 = x0 / CellSize;
        var c1 = x1 / CellSize;
        for (var r = y0 / CellSize; r <= y1 / CellSize; r++)
        {
            if (!RowHas(r, c0, c1))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Marks the cells lying wholly inside a convex quadrilateral (corners in order, either winding).</summary>
    public void CoverConvex(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        if (!(maxY > minY))
        {
            return;
        }
        var r0 = Math.Max(0, (int)MathF.Ceiling(minY / CellSize));
        var r1 = Math.Min(rows, (int)MathF.Floor(maxY / CellSize));
        if (IsUpright(a, b, c, d))
        {
            // An upright rectangle (nearly every interface picture) covers the same columns on every row: the slices
            // below would each give its left and right sides.
            var left = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            var right = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            var first = Math.Max(0, (int)MathF.Ceiling(left / CellSize));
            var last = Math.Min(columns, (int)MathF.Floor(right / CellSize)) - 1;
            if (right - left >= CellSize && maxY - minY >= CellSize && first <= last)
            {
                SetRows(r0, r1, first, last);
            }
            return;
        }
        // A cell fits only inside a shape at least a cell wide every way (a thin line holds none): skip the rows then.
        if (NarrowerThanCell(a, b, c, d))
        {
            return;
        }
        for (var r = r0; r < r1; r++)
        {
            // A cell is inside a convex shape exactly when its four corners are, so the inside columns of a row of
            // cells are those inside both the shape's slice at the row's bottom edge and the one at its top edge.
            if (!Slice(a, b, c, d, r * CellSize, out var lo0, out var hi0) || !Slice(a, b, c, d, (r + 1) * CellSize, out var lo1, out var hi1))
            {
                continue;
            }
            var lo = MathF.Max(lo0, lo1);
            var hi = MathF.Min(hi0, hi1);
            var c0 = Math.Max(0, (int)MathF.Ceiling(lo / CellSize));
            var c1 = Math.Min(columns, (int)MathF.Floor(hi / CellSize)) - 1;
            if (c0 <= c1)
            {
                SetRow(r, c0, c1);
            }
        }
    }

    /// <summary>Whether the quadrilateral's sides run along the axes (in either winding and from any corner).</summary>
    private static bool IsUpright(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        (a.Y == b.Y && c.Y == d.Y && b.X == c.X && d.X == a.X) || (a.X == b.X && c.X == d.X && b.Y == c.Y && d.Y == a.Y);

    /// <summary>
    /// Whether the convex quadrilateral is narrower than a cell in some direction. A convex shape's least width lies
    /// across one of its sides: the farthest corner from that side's line.
    /// </summary>
    private static bool NarrowerThanCell(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        WidthAcross(a, b, c, d) < CellSize || WidthAcross(b, c, d, a) < CellSize
        || WidthAcross(c, d, a, b) < CellSize || WidthAcross(d, a, b, c) < CellSize;

    /// <summary>How far the farther of the other two corners lies from the line through p and q.</summary>
    private static float WidthAcross(Vector2 p, Vector2 q, Vector2 r, Vector2 s)
    {
        var side = q - p;
        var length = side.Length();
        if (!(length > 0f))
        {
            // A side of no length says nothing about the width.
            return float.PositiveInfinity;
        }
        var toR = MathF.Abs((side.X * (r.Y - p.Y)) - (side.Y * (r.X - p.X)));
        var toS = MathF.Abs((side.X * (s.Y - p.Y)) - (side.Y * (s.X - p.X)));
        return MathF.Max(toR, toS) / length;
    }

    /// <summary>The x extent of the quadrilateral along the horizontal line y.</summary>
    private static bool Slice(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float y, out float lo, out float hi)
    {
        lo = float.PositiveInfinity;
        hi = float.NegativeInfinity;
        Edge(a, b, y, ref lo, ref hi);
        Edge(b, c, y, ref lo, ref hi);
        Edge(c, d, y, ref lo, ref hi);
        Edge(d, a, y, ref lo, ref hi);
        return lo <= hi;
    }

    private static void Edge(Vector2 p, Vector2 q, float y, ref float lo, ref float hi)
    {
        if ((y < p.Y && y < q.Y) || (y > p.Y && y > q.Y))
        {
            return;
        }
        if (p.Y == q.Y)
        {
            lo = MathF.Min(lo, MathF.Min(p.X, q.X));
            hi = MathF.Max(hi, MathF.Max(p.X, q.X));
            return;
        }
        var x = p.X + ((y - p.Y) / (q.Y - p.Y) * (q.X - p.X));
        lo = MathF.Min(lo, x);
        hi = MathF.Max(hi, x);
    }

    private bool RowHas(int row, int c0, int c1)
    {
        var baseIndex = row * wordsPerRow;
        for (var w = c0 >> 6; w <= c1 >> 6; w++)
        {
            var mask = WordMask(w, c0, c1);
            if ((bits[baseIndex + w] & mask) != mask)
            {
                return false;
            }
        }
        return true;
    }

    // Rows r0 up to r1 (not included), columns c0..c1 of each: the words' masks are the same on every row.
    private void SetRows(int r0, int r1, int c0, int c1)
    {
        var w0 = c0 >> 6;
        var w1 = c1 >> 6;
        var firstMask = WordMask(w0, c0, c1);
        var lastMask = WordMask(w1, c0, c1);
        for (var r = r0; r < r1; r++)
        {
            var row = bits.AsSpan(r * wordsPerRow, wordsPerRow);
            row[w0] |= firstMask;
            for (var w = w0 + 1; w < w1; w++)
            {
                row[w] = ulong.MaxValue;
            }
            row[w1] |= lastMask;
        }
    }

    private void SetRow(int row, int c0, int c1)
    {
        var baseIndex = row * wordsPerRow;
        for (var w = c0 >> 6; w <= c1 >> 6; w++)
        {
            bits[baseIndex + w] |= WordMask(w, c0, c1);
        }
    }

    /// <summary>The bits of word <paramref name="w"/> that columns c0..c1 take.</summary>
    private static ulong WordMask(int w, int c0, int c1)
    {
        var first = Math.Max(c0 - (w << 6), 0);
        var last = Math.Min(c1 - (w << 6), 63);
        var high = last == 63 ? ulong.MaxValue : (1UL << (last + 1)) - 1;
        var low = (1UL << first) - 1;
        return high & ~low;
    }
}
