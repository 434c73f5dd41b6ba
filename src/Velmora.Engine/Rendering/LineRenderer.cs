using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Draws a polyline through its points (in world space, or in the object's space when
/// <see cref="UseWorldSpace"/> is off), widths and colours blended from start to end, closed when
/// <see cref="Loop"/> is on. Segments lie in the x-y plane. A material with a positive
/// <see cref="DashLengthProperty"/> and <see cref="GapLengthProperty"/> (world units) draws the line as a
/// repeating dash that runs on around corners, as a dotted selection outline.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>The material float giving the length of each dash in world units.</summary>
    public const string DashLengthProperty = "_DashLength";

    /// <summary>The material float giving the length of each gap between dashes in world units.</summary>
    public const string GapLengthProperty = "_GapLength";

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

    /// <summary>Replaces every point from a span (a line redrawn each frame makes no garbage).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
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
        var (dash, gap) = DashPattern();
        var segments = Loop ? pts.Count : pts.Count - 1;
        // How far along the current dash-and-gap period the line is, carried from segment to segment.
        var phase = 0f;
        for (var i = 0; i < segments; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var t0 = (float)i / segments;
            var t1 = (float)(i + 1) / segments;
            var w0 = float.Lerp(StartWidth, EndWidth, t0) * 0.5f;
            var w1 = float.Lerp(StartWidth, EndWidth, t1) * 0.5f;
            var color = ColorBytes.Multiply(ColorBytes.Lerp(StartColor, EndColor, (t0 + t1) * 0.5f), tint);
            if (dash <= 0f)
            {
                // Each segment runs on by half a width at both ends so that corners close.
                AddPiece(list, texture, a, b, w0, w1, color, extend: true);
                continue;
            }
            var length = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
            var along = 0f;
            while (along < length)
            {
                var period = dash + gap;
                var inDash = phase < dash;
                var step = MathF.Min(length - along, (inDash ? dash : period) - phase);
                if (inDash && step > 0f)
                {
                    var from = along / length;
                    var to = (along + step) / length;
                    AddPiece(list, texture, Vector3.Lerp(a, b, from), Vector3.Lerp(a, b, to), float.Lerp(w0, w1, from), float.Lerp(w0, w1, to), color, extend: false);
                }
                along += step;
                phase += step;
                if (phase >= period - 1e-6f)
                {
                    phase = 0f;
                }
            }
        }
    }

    /// <summary>The dash and gap lengths the material asks for; a dash of 0 draws a solid line.</summary>
    private (float Dash, float Gap) DashPattern()
    {
        if (SharedMaterial is not { IsAlive: true } material)
        {
            return (0f, 0f);
        }
        var dash = material.GetFloat(DashLengthProperty);
        var gap = material.GetFloat(GapLengthProperty);
        return dash > 0f && gap > 0f && float.IsFinite(dash) && float.IsFinite(gap) ? (dash, gap) : (0f, 0f);
    }

    private static void AddPiece(DrawList list, Texture texture, Vector3 a, Vector3 b, float wa, float wb, Color color, bool extend)
    {
        var dir = new Vector2(b.X - a.X, b.Y - a.Y);
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        dir = Vector2.Normalize(dir);
        var normal = new Vector3(-dir.Y, dir.X, 0f);
        var along = new Vector3(dir.X, dir.Y, 0f);
        var a0 = extend ? a - (along * wa) : a;
        var b1 = extend ? b + (along * wb) : b;
        list.AddQuad(texture, a0 - (normal * wa), b1 - (normal * wb), b1 + (normal * wb), a0 + (normal * wa), new Vector2(0f, 1f), new Vector2(1f, 0f), color);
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
