using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// One or more closed paths in local units; a point is inside when an odd number of paths surround it, so
/// a path inside another is a hole. Paths can be traced from a picture's alpha with
/// <see cref="SetPathsFromAlpha"/>. A new collider has no paths and so overlaps nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    // Paths are replaced, never changed in place, so copies of the object can share them safely.
    private Vector2[][] paths = [];

    private Vector2[][] Paths
    {
        get => paths;
        set
        {
            paths = value;
            ShapeChanged();
        }
    }

    // The local bounds of the paths, and which paths they were taken from.
    private Vector2[][]? boundsOf;
    private Vector2 localMin, localMax;

    /// <summary>How many paths the collider has.</summary>
    public int PathCount
    {
        get => paths.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            var resized = new Vector2[value][];
            for (var i = 0; i < value; i++)
            {
                resized[i] = i < paths.Length ? paths[i] : [];
            }
            Paths = resized;
        }
    }

    /// <summary>A copy of the points of path <paramref name="index"/>, in local units.</summary>
    public Vector2[] GetPath(int index) => (Vector2[])paths[index].Clone();

    /// <summary>Replaces the points of path <paramref name="index"/>.</summary>
    public void SetPath(int index, IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var copy = (Vector2[][])paths.Clone();
        copy[index] = [.. points];
        Paths = copy;
    }

    /// <summary>Replaces every path.</summary>
    public void SetPaths(IEnumerable<IEnumerable<Vector2>> newPaths)
    {
        ArgumentNullException.ThrowIfNull(newPaths);
        Paths = [.. newPaths.Select(p => p.ToArray())];
    }

    /// <summary>
    /// Replaces the paths by the outlines of a picture's visible pixels (see <see cref="AlphaOutlineTracer"/>):
    /// <paramref name="rgba"/> holds 4 bytes per pixel, the bottom row first.
    /// </summary>
    public void SetPathsFromAlpha(ReadOnlySpan<byte> rgba, int width, int height, float pixelsPerUnit = AlphaOutlineTracer.DefaultPixelsPerUnit) =>
        Paths = [.. AlphaOutlineTracer.TraceRgba(rgba, width, height, new AlphaTraceOptions { PixelsPerUnit = pixelsPerUnit })];

    private protected override ShapeSource CurrentSource => new(paths, default);

    private protected override bool TryGetLocalBounds(out Vector2 min, out Vector2 max)
    {
        if (!ReferenceEquals(boundsOf, paths))
        {
            localMin = new Vector2(float.PositiveInfinity);
            localMax = new Vector2(float.NegativeInfinity);
            foreach (var path in paths)
            {
                foreach (var p in path)
                {
                    localMin = Vector2.Min(localMin, p);
                    localMax = Vector2.Max(localMax, p);
                }
            }
            boundsOf = paths;
        }
        min = localMin;
        max = localMax;
        // Without a point there are no bounds to carry: the built (empty) shape answers.
        return localMin.X <= localMax.X;
    }

    private protected override WorldShape2D BuildWorldShape(Matrix4x4 m)
    {
        var world = new Vector2[paths.Length][];
        for (var i = 0; i < paths.Length; i++)
        {
            var path = paths[i];
            var points = new Vector2[path.Length];
            for (var k = 0; k < path.Length; k++)
            {
                points[k] = ToWorld(m, path[k]);
            }
            world[i] = points;
        }
        return WorldShape2D.Polygons(world);
    }
}
