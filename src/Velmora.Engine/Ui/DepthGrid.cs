using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>
/// Gives the graphics of one canvas, in painter's order, the depths that let quads of one texture draw
/// together: a graphic sits one depth above the deepest earlier graphic it overlaps, or at that depth
/// when the two share a texture and material, so overlapping graphics never change order while the ones
/// that overlap nothing before them fall back to an earlier depth (all tile backgrounds, then all labels).
/// Earlier graphics are found through a grid of buckets over the screen, so each graphic only meets its
/// neighbours. A bucket keeps what a later graphic could still be hidden behind: a graphic covering the
/// whole bucket replaces everything in it (whatever overlaps those overlaps it too, and its depth already
/// lies above theirs), and a bucket grown too full folds its graphics into a floor that every later
/// graphic there stays above. Both keep the order exact; the floor only costs batching where graphics
/// pile up.
/// </summary>
internal sealed class DepthGrid
{
    /// <summary>Graphics a bucket holds before they fold into its floor.</summary>
    internal const int BucketCapacity = 32;

    // About one bucket per graphic, and never so many that clearing them outweighs the graphics.
    private const int MaxBuckets = 4096;

    private List<int>[] buckets = [];
    private int[] floors = [];
    private int[] depths = new int[64];
    private int[] seen = new int[64];
    private int columns;
    private int rows;
    private Vector2 origin;
    private Vector2 cell;

    /// <summary>Sets the sorting order of every quad of the spans from the depth of its graphic.</summary>
    public void Assign(List<DrawSpan> spans, DrawList list)
    {
        var n = spans.Count;
        if (n == 0)
        {
            return;
        }
        if (depths.Length < n)
        {
            depths = new int[n * 2];
            seen = new int[n * 2];
        }
        Array.Clear(seen, 0, n);
        Layout(spans);
        for (var i = 0; i < n; i++)
        {
            var s = spans[i];
            Range(s.Bounds, out var c0, out var r0, out var c1, out var r1);
            var depth = 0;
            var stamp = i + 1;
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                {
                    var b = (r * columns) + c;
                    depth = Math.Max(depth, floors[b]);
                    var bucket = buckets[b];
                    for (var k = 0; k < bucket.Count; k++)
                    {
                        var j = bucket[k];
                        if (seen[j] == stamp)
                        {
                            continue;
                        }
                        seen[j] = stamp;
                        var o = spans[j];
                        if (!o.Bounds.Overlaps(s.Bounds))
                        {
                            continue;
                        }
                        var batches = s.Texture is not null && s.Texture == o.Texture && s.Material == o.Material;
                        depth = Math.Max(depth, depths[j] + (batches ? 0 : 1));
                    }
                }
            }
            depth = Math.Min(depth, short.MaxValue);
            depths[i] = depth;
            for (var q = s.Start; q < s.End; q++)
            {
                list[q].SortingOrder = depth;
            }
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                {
                    Insert((r * columns) + c, c, r, i, s.Bounds);
                }
            }
        }
    }

    private void Insert(int b, int c, int r, int index, UiRect bounds)
    {
        var bucket = buckets[b];
        var min = origin + (cell * new Vector2(c, r));
        var max = min + cell;
        if (bounds.X <= min.X && bounds.Y <= min.Y && bounds.XMax >= max.X && bounds.YMax >= max.Y)
        {
            bucket.Clear();
            floors[b] = 0;
        }
        else if (bucket.Count >= BucketCapacity)
        {
            var floor = floors[b];
            for (var k = 0; k < bucket.Count; k++)
            {
                floor = Math.Max(floor, depths[bucket[k]] + 1);
            }
            floors[b] = floor;
            bucket.Clear();
        }
        bucket.Add(index);
    }

    // Square buckets over the box of every span, about as many as there are spans.
    private void Layout(List<DrawSpan> spans)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < spans.Count; i++)
        {
            var b = spans[i].Bounds;
            if (float.IsFinite(b.X) && float.IsFinite(b.Y) && float.IsFinite(b.XMax) && float.IsFinite(b.YMax))
            {
                min = Vector2.Min(min, b.Min);
                max = Vector2.Max(max, b.Max);
            }
        }
        var size = max - min;
        var target = Math.Clamp(spans.Count, 1, MaxBuckets);
        if (!(size.X > 0f && size.Y > 0f && float.IsFinite(size.X * size.Y)))
        {
            // Nothing with an area to spread over: one bucket holds all.
            columns = rows = 1;
            origin = Vector2.Zero;
            cell = new Vector2(float.PositiveInfinity);
        }
        else
        {
            var side = MathF.Sqrt(size.X * size.Y / target);
            columns = Math.Clamp((int)MathF.Ceiling(size.X / side), 1, target);
            rows = Math.Clamp((int)MathF.Ceiling(size.Y / side), 1, Math.Max(1, target / columns));
            origin = min;
            cell = new Vector2(size.X / columns, size.Y / rows);
        }
        var count = columns * rows;
        if (buckets.Length < count)
        {
            var grown = new List<int>[count];
            Array.Copy(buckets, grown, buckets.Length);
            for (var i = buckets.Length; i < count; i++)
            {
                grown[i] = [];
            }
            buckets = grown;
            floors = new int[count];
        }
        for (var i = 0; i < count; i++)
        {
            buckets[i].Clear();
            floors[i] = 0;
        }
    }

    // The buckets a box touches; a box that cannot be placed (not finite) touches them all.
    private void Range(UiRect bounds, out int c0, out int r0, out int c1, out int r1)
    {
        if (columns == 1 && rows == 1)
        {
            c0 = r0 = c1 = r1 = 0;
            return;
        }
        c0 = Index(bounds.X, origin.X, cell.X, columns, 0);
        c1 = Index(bounds.XMax, origin.X, cell.X, columns, columns - 1);
        r0 = Index(bounds.Y, origin.Y, cell.Y, rows, 0);
        r1 = Index(bounds.YMax, origin.Y, cell.Y, rows, rows - 1);
    }

    private static int Index(float value, float start, float step, int count, int fallback)
    {
        var f = (value - start) / step;
        return float.IsFinite(f) ? Math.Clamp((int)MathF.Floor(f), 0, count - 1) : fallback;
    }
}
