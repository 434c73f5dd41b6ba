using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Draws a polyline through its points (in world space, or in the object's space when
/// <see cref="UseWorldSpace"/> is off), widths and colours blended from start to end, closed when
/// <see cref="Loop"/> is on. Segments lie in the x-y plane.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> positions = [];

    public bool Loop { get; set; }

    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>How many points the line has; growing adds points at the origin.</summary>
    public int PositionCount
    {
        get => positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (positions.Count < value)
            {
                positions.Add(Vector3.Zero);
            }
            if (positions.Count > value)
            {
                positions.RemoveRange(value, positions.Count - value);
            }
        }
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public void SetPositions(IEnumerable<Vector3> points)
    {
        positions.Clear();
        positions.AddRange(points);
    }

    public override Bounds Bounds
    {
        get
        {
            if (positions.Count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            var pts = WorldPoints();
            var b = new Bounds(pts[0], Vector3.Zero);
            foreach (var p in pts)
            {
                b = b.Encapsulate(p);
            }
            var w = Math.Max(StartWidth, EndWidth) * 0.5f;
            return new Bounds(b.Center, b.Extents + new Vector3(w, w, 0f));
        }
    }

    protected internal override void Collect(DrawList list, RenderView view)
    {
        if (positions.Count < 2)
        {
            return;
        }
        var pts = WorldPoints();
        var texture = SharedMaterial is { IsAlive: true, MainTexture: { } t } ? t : Texture.White;
        var tint = SharedMaterial is { IsAlive: true } m ? m.Color : Color.White;
        var segments = Loop ? pts.Count : pts.Count - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var t0 = (float)i / segments;
            var t1 = (float)(i + 1) / segments;
            var w0 = float.Lerp(StartWidth, EndWidth, t0) * 0.5f;
            var w1 = float.Lerp(StartWidth, EndWidth, t1) * 0.5f;
            var dir = new Vector2(b.X - a.X, b.Y - a.Y);
            if (dir.LengthSquared() < 1e-12f)
            {
                continue;
            }
            dir = Vector2.Normalize(dir);
            var normal = new Vector3(-dir.Y, dir.X, 0f);
            var along = new Vector3(dir.X, dir.Y, 0f);
            // Each segment runs on by half a width at both ends so that corners close.
            var a0 = a - (along * w0);
            var b1 = b + (along * w1);
            var color = ColorBytes.Multiply(ColorBytes.Lerp(StartColor, EndColor, (t0 + t1) * 0.5f), tint);
            list.AddQuad(texture, a0 - (normal * w0), b1 - (normal * w1), b1 + (normal * w1), a0 + (normal * w0), new Vector2(0f, 1f), new Vector2(1f, 0f), color);
        }
    }

    private List<Vector3> WorldPoints()
    {
        if (UseWorldSpace)
        {
            return positions;
        }
        var m = Transform.LocalToWorldMatrix;
        return [.. positions.Select(p => Vector3.Transform(p, m))];
    }
}
