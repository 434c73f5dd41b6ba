using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>How <see cref="AlphaOutlineTracer"/> reads a picture and shapes its outlines.</summary>
public sealed record AlphaTraceOptions
{
    /// <summary>A pixel is solid when its alpha is above this.</summary>
    public byte AlphaThreshold { get; init; }

    /// <summary>Picture pixels per local unit.</summary>
    public float PixelsPerUnit { get; init; } = AlphaOutlineTracer.DefaultPixelsPerUnit;

    /// <summary>The point of the picture at the local origin, as fractions of its width and height from the bottom-left.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>How far, in pixels, a simplified outline may stray from the exact pixel edges.</summary>
    public float TolerancePixels { get; init; } = 0.75f;

    /// <summary>True when the first row of the bytes is the picture's top row (decoders' order); false for bottom-first.</summary>
    public bool TopRowFirst { get; init; }
}

/// <summary>
/// Traces the outlines of a picture's solid pixels into closed paths for a polygon collider. Every boundary
/// between a solid and a clear pixel becomes an edge along the pixel grid; the edges are chained into loops
/// (outer outlines counter-clockwise, holes clockwise) and each loop is simplified with the Douglas–Peucker
/// method. Separate islands give separate paths, and a hole gives its own path, so the even-odd rule of
/// <see cref="PolygonCollider2D"/> reproduces the picture's shape.
/// </summary>
public static class AlphaOutlineTracer
{
    /// <summary>Pixels per unit of a sprite made from a whole picture.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>Traces a picture with 4 bytes per pixel (red, green, blue, alpha).</summary>
    public static List<Vector2[]> TraceRgba(ReadOnlySpan<byte> rgba, int width, int height, AlphaTraceOptions? options = null)
    {
        CheckSize(width, height);
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"A {width}×{height} picture needs {width * height * 4} bytes; {rgba.Length} were given.", nameof(rgba));
        }
        var alpha = new byte[width * height];
        for (var i = 0; i < alpha.Length; i++)
        {
            alpha[i] = rgba[(i * 4) + 3];
        }
        return TraceAlpha(alpha, width, height, options);
    }

    /// <summary>Traces a picture given as one alpha byte per pixel.</summary>
    public static List<Vector2[]> TraceAlpha(ReadOnlySpan<byte> alpha, int width, int height, AlphaTraceOptions? options = null)
    {
        CheckSize(width, height);
        if (alpha.Length < width * height)
        {
            throw new ArgumentException($"A {width}×{height} picture needs {width * height} alpha bytes; {alpha.Length} were given.", nameof(alpha));
        }
        options ??= new AlphaTraceOptions();
        if (!(options.PixelsPerUnit > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(options), "Pixels per unit must be above 0.");
        }

        var solid = new bool[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = options.TopRowFirst ? height - 1 - y : y;
            for (var x = 0; x < width; x++)
            {
                solid[(y * width) + x] = alpha[(row * width) + x] > options.AlphaThreshold;
            }
        }

        var loops = ChainEdges(solid, width, height);
        var origin = new Vector2(options.Pivot.X * width, options.Pivot.Y * height);
        var result = new List<Vector2[]>(loops.Count);
        foreach (var loop in loops)
        {
            var simplified = SimplifyClosed(RemoveCollinear(loop), options.TolerancePixels);
            if (simplified.Count >= 3)
            {
                result.Add([.. simplified.Select(p => (p - origin) / options.PixelsPerUnit)]);
            }
        }
        return result;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"A picture of {width}×{height} pixels has nothing to trace.");
        }
    }

    /// <summary>Boundary edges with the solid pixel on their left, chained into closed loops of grid corners.</summary>
    private static List<List<Vector2>> ChainEdges(bool[] solid, int width, int height)
    {
        bool Solid(int x, int y) => x >= 0 && y >= 0 && x < width && y < height && solid[(y * width) + x];
        int Corner(int x, int y) => (y * (width + 1)) + x;

        // Each corner starts at most two edges (two at a corner where solid pixels meet only diagonally).
        var outgoing = new Dictionary<int, List<int>>();
        var edgeEnds = new List<int>();
        var edgeStarts = new List<int>();
        void AddEdge(int fromX, int fromY, int toX, int toY)
        {
            var from = Corner(fromX, fromY);
            if (!outgoing.TryGetValue(from, out var list))
            {
                list = new List<int>(2);
                outgoing[from] = list;
            }
            list.Add(edgeEnds.Count);
            edgeStarts.Add(from);
            edgeEnds.Add(Corner(toX, toY));
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (!Solid(x, y))
                {
                    continue;
                }
                if (!Solid(x, y - 1))
                {
                    AddEdge(x, y, x + 1, y);
                }
                if (!Solid(x + 1, y))
                {
                    AddEdge(x + 1, y, x + 1, y + 1);
                }
                if (!Solid(x, y + 1))
                {
                    AddEdge(x + 1, y + 1, x, y + 1);
                }
                if (!Solid(x - 1, y))
                {
                    AddEdge(x, y + 1, x, y);
                }
            }
        }

        var used = new bool[edgeEnds.Count];
        var loops = new List<List<Vector2>>();
        Vector2 Point(int corner) => new(corner % (width + 1), corner / (width + 1));
        for (var first = 0; first < edgeEnds.Count; first++)
        {
            if (used[first])
            {
                continue;
            }
            var loop = new List<Vector2>();
            var edge = first;
            var start = edgeStarts[first];
            while (true)
            {
                used[edge] = true;
                loop.Add(Point(edgeStarts[edge]));
                var corner = edgeEnds[edge];
                if (corner == start)
                {
                    break;
                }
                var incoming = Point(corner) - Point(edgeStarts[edge]);
                var next = -1;
                foreach (var candidate in outgoing[corner])
                {
                    if (used[candidate])
                    {
                        continue;
                    }
                    // Where solid pixels touch only at a corner, turn towards the solid side so each pixel
                    // group keeps its own loop.
                    if (next < 0 || Geometry2D.Cross(incoming, Point(edgeEnds[candidate]) - Point(corner)) > 0f)
                    {
                        next = candidate;
                    }
                }
                if (next < 0)
                {
                    break;
                }
                edge = next;
            }
            loops.Add(loop);
        }
        return loops;
    }

    private static List<Vector2> RemoveCollinear(List<Vector2> loop)
    {
        var result = new List<Vector2>(loop.Count);
        for (var i = 0; i < loop.Count; i++)
        {
            var previous = loop[(i + loop.Count - 1) % loop.Count];
            var next = loop[(i + 1) % loop.Count];
            if (Geometry2D.Cross(loop[i] - previous, next - loop[i]) != 0f)
            {
                result.Add(loop[i]);
            }
        }
        return result;
    }

    /// <summary>Douglas–Peucker on a closed loop: split at the point farthest from the first, simplify both halves.</summary>
    private static List<Vector2> SimplifyClosed(List<Vector2> loop, float tolerance)
    {
        if (loop.Count < 4 || tolerance <= 0f)
        {
            return loop;
        }
        var far = 1;
        for (var i = 2; i < loop.Count; i++)
        {
            if (Vector2.DistanceSquared(loop[i], loop[0]) > Vector2.DistanceSquared(loop[far], loop[0]))
            {
                far = i;
            }
        }
        var keep = new bool[loop.Count + 1];
        keep[0] = keep[far] = keep[loop.Count] = true;
        Simplify(loop, 0, far, tolerance, keep);
        Simplify(loop, far, loop.Count, tolerance, keep);
        var result = new List<Vector2>();
        for (var i = 0; i < loop.Count; i++)
        {
            if (keep[i])
            {
                result.Add(loop[i]);
            }
        }
        // A loop thinner than the tolerance would collapse to a line and vanish; keep such small shapes whole.
        return result.Count >= 3 ? result : loop;
    }

    private static void Simplify(List<Vector2> loop, int first, int last, float tolerance, bool[] keep)
    {
        var stack = new Stack<(int First, int Last)>();
        stack.Push((first, last));
        var toleranceSquared = tolerance * tolerance;
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            var pa = loop[a % loop.Count];
            var pb = loop[b % loop.Count];
            var worst = -1;
            var worstDistance = toleranceSquared;
            for (var i = a + 1; i < b; i++)
            {
                var d = Geometry2D.DistanceToSegmentSquared(loop[i], pa, pb);
                if (d > worstDistance)
                {
                    worst = i;
                    worstDistance = d;
                }
            }
            if (worst >= 0)
            {
                keep[worst] = true;
                stack.Push((a, worst));
                stack.Push((worst, b));
            }
        }
    }
}
