using System.Numerics;

namespace Velmora.Utility;

/// <summary>The Douglas–Peucker line simplification of one path.</summary>
public static class DouglasPeuckerReduction
{
    /// <summary>A simplified copy of the points; a path of fewer than 3 points comes back as it is.</summary>
    public static List<Vector2> DouglasPeuckerReductionPoints(List<Vector2> points, float tolerance)
    {
        if (points.Count < 3)
        {
            return points;
        }
        var first = 0;
        var last = points.Count - 1;
        var kept = new List<int> { first, last };
        // A closed path repeats its first point at the end; the search range ends at the last point that differs.
        while (last > 0 && points[last] == points[first])
        {
            last--;
        }
        Reduce(points, first, last, tolerance, kept);
        kept.Sort();
        return kept.Select(i => points[i]).ToList();
    }

    private static void Reduce(List<Vector2> points, int first, int last, float tolerance, List<int> kept)
    {
        var maxDistance = 0f;
        var farthest = 0;
        for (var index = first; index < last; index++)
        {
            var distance = PerpendicularDistance(points[first], points[last], points[index]);
            if (distance > maxDistance)
            {
                maxDistance = distance;
                farthest = index;
            }
        }
        if (maxDistance > tolerance && farthest != 0)
        {
            kept.Add(farthest);
            Reduce(points, first, farthest, tolerance, kept);
            Reduce(points, farthest, last, tolerance, kept);
        }
    }

    private static float PerpendicularDistance(Vector2 start, Vector2 end, Vector2 point)
    {
        var a = start - point;
        var b = end - point;
        var cross = (a.X * b.Y) - (a.Y * b.X);
        return Math.Abs(cross) / Vector2.Distance(start, end);
    }
}
