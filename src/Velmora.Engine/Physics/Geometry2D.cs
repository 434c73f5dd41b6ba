using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>The plane geometry behind the 2D queries: points, segments, polygons (even-odd rule) and circles.</summary>
internal static class Geometry2D
{
    private const float Epsilon = 1e-6f;

    /// <summary>Whether <paramref name="point"/> lies inside the region the paths enclose (even-odd, so inner paths are holes) or on an edge.</summary>
    public static bool PointInPaths(IReadOnlyList<Vector2[]> paths, Vector2 point)
    {
        var inside = false;
        foreach (var path in paths)
        {
            for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
            {
                var a = path[i];
                var b = path[j];
                if (DistanceToSegmentSquared(point, a, b) <= Epsilon * Epsilon)
                {
                    return true;
                }
                if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
                {
                    inside = !inside;
                }
            }
        }
        return inside;
    }

    /// <summary>The squared distance from a point to the segment a–b.</summary>
    public static float DistanceToSegmentSquared(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared <= 0f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.DistanceSquared(point, a + (ab * t));
    }

    /// <summary>Whether the segments p1–p2 and q1–q2 touch or cross.</summary>
    public static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var d1 = Cross(q2 - q1, p1 - q1);
        var d2 = Cross(q2 - q1, p2 - q1);
        var d3 = Cross(p2 - p1, q1 - p1);
        var d4 = Cross(p2 - p1, q2 - p1);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
        {
            return true;
        }
        return (d1 == 0 && OnSegment(q1, q2, p1))
            || (d2 == 0 && OnSegment(q1, q2, p2))
            || (d3 == 0 && OnSegment(p1, p2, q1))
            || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    /// <summary>Whether two regions bounded by paths share any point.</summary>
    public static bool PathsOverlap(IReadOnlyList<Vector2[]> a, IReadOnlyList<Vector2[]> b)
    {
        foreach (var pa in a)
        {
            foreach (var pb in b)
            {
                for (int i = 0, j = pa.Length - 1; i < pa.Length; j = i++)
                {
                    for (int k = 0, l = pb.Length - 1; k < pb.Length; l = k++)
                    {
                        if (SegmentsIntersect(pa[j], pa[i], pb[l], pb[k]))
                        {
                            return true;
                        }
                    }
                }
            }
        }
        // No edges cross, so one region is either wholly inside the other or apart.
        return (a.Count > 0 && a[0].Length > 0 && PointInPaths(b, a[0][0]))
            || (b.Count > 0 && b[0].Length > 0 && PointInPaths(a, b[0][0]));
    }

    /// <summary>Whether a circle and a region bounded by paths share any point.</summary>
    public static bool CircleOverlapsPaths(Vector2 center, float radius, IReadOnlyList<Vector2[]> paths)
    {
        if (PointInPaths(paths, center))
        {
            return true;
        }
        var radiusSquared = radius * radius;
        foreach (var path in paths)
        {
            for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
            {
                if (DistanceToSegmentSquared(center, path[j], path[i]) <= radiusSquared)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The distance along a ray (unit direction) to the segment a–b, with the edge's normal facing the ray; null when it misses.</summary>
    public static (float Distance, Vector2 Normal)? RayHitsSegment(Vector2 origin, Vector2 direction, Vector2 a, Vector2 b)
    {
        var edge = b - a;
        var denominator = Cross(direction, edge);
        if (MathF.Abs(denominator) < Epsilon)
        {
            return null;
        }
        var toA = a - origin;
        var t = Cross(toA, edge) / denominator;
        var u = Cross(toA, direction) / denominator;
        if (t < 0f || u < -Epsilon || u > 1f + Epsilon)
        {
            return null;
        }
        var normal = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
        if (Vector2.Dot(normal, direction) > 0f)
        {
            normal = -normal;
        }
        return (t, normal);
    }

    /// <summary>The distance along a ray (unit direction) to a circle; null when it misses.</summary>
    public static float? RayHitsCircle(Vector2 origin, Vector2 direction, Vector2 center, float radius)
    {
        var toOrigin = origin - center;
        return RayRound.Distance(Vector2.Dot(toOrigin, direction), toOrigin.LengthSquared() - (radius * radius));
    }

    public static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
}
