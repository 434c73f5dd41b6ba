using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Physics;

/// <summary>
/// A 2D shape on a scene object, used by the queries of <see cref="PhysicsWorld2D"/>. The shape lives in the
/// object's local x–y plane (moved by <see cref="Offset"/>) and follows the object's position, rotation and
/// scale; its depth is the object's world z. A collider takes part in queries while it is enabled on an
/// active object. Nothing is simulated: colliders only answer questions.
/// </summary>
public abstract class Collider2D : Component
{
    private PhysicsWorld2D? world;
    private Vector2 offset;
    private Action<Collider2D>? triggerEntered, triggerExited;

    // The last world shape and what it was made from: queries ask for shapes far more often than objects move.
    private WorldShape2D lastShape;
    private Matrix4x4 lastMatrix;
    private Vector2 lastOffset;
    private ShapeSource lastSource;
    private bool hasLastShape;

    /// <summary>Moves the shape within the object's local plane.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports overlaps but would not block bodies; queries include triggers unless told not to.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The object's layer (0..31), matched against query layer masks.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The object's world z: smaller is nearer the viewer, and nearer colliders come first in queries.</summary>
    public float WorldZ => Transform.Position.Z;

    /// <summary>Raised at a physics step when another collider starts overlapping this one (one of them a trigger).</summary>
    public event Action<Collider2D>? TriggerEntered
    {
        add => ChangeListeners(ref triggerEntered, value, adding: true);
        remove => ChangeListeners(ref triggerEntered, value, adding: false);
    }

    /// <summary>Raised at a physics step when another collider stops overlapping this one, or leaves the queries.</summary>
    public event Action<Collider2D>? TriggerExited
    {
        add => ChangeListeners(ref triggerExited, value, adding: true);
        remove => ChangeListeners(ref triggerExited, value, adding: false);
    }

    /// <summary>The world bounds of the shape.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var shape = GetWorldShape();
            return (shape.Min, shape.Max);
        }
    }

    internal bool WantsTriggerEvents => triggerEntered is not null || triggerExited is not null;

    internal int RegistrationOrder { get; set; }

    /// <summary>Whether the world point lies inside the shape or on its edge.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        // A shape that moved is rebuilt only when the point lies near it.
        var m = Transform.LocalToWorldMatrix;
        if (!IsLastShapeOf(m, CurrentSource) && TryGetLocalBounds(out var localMin, out var localMax)
            && !Contains(Reach(m, localMin, localMax), point))
        {
            return false;
        }
        var shape = GetWorldShape();
        if (!shape.BoundsContain(point))
        {
            return false;
        }
        return shape.IsCircle
            ? Vector2.DistanceSquared(point, shape.Center) <= shape.Radius * shape.Radius
            : Geometry2D.PointInPaths(shape.Paths!, point);
    }

    /// <summary>Whether this shape and <paramref name="other"/> share any point (enabled or not).</summary>
    public bool Overlaps(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return ShapesOverlap(GetWorldShape(), other.GetWorldShape());
    }

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along <paramref name="direction"/> first meets the shape within
    /// <paramref name="maxDistance"/>; a ray that starts inside hits at distance 0. Null when it misses.
    /// </summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity)
    {
        if (direction.LengthSquared() <= 0f)
        {
            return OverlapPoint(origin) ? new RaycastHit2D(this, origin, Vector2.Zero, 0f) : null;
        }
        var unit = Vector2.Normalize(direction);
        var shape = GetWorldShape();
        if (shape.IsCircle)
        {
            var distance = Geometry2D.RayHitsCircle(origin, unit, shape.Center, shape.Radius);
            if (distance is not { } d || d > maxDistance)
            {
                return null;
            }
            var point = origin + (unit * d);
            var normal = d == 0f ? Vector2.Zero : Vector2.Normalize(point - shape.Center);
            return new RaycastHit2D(this, point, normal, d);
        }
        if (Geometry2D.PointInPaths(shape.Paths!, origin))
        {
            return new RaycastHit2D(this, origin, Vector2.Zero, 0f);
        }
        RaycastHit2D? best = null;
        foreach (var path in shape.Paths!)
        {
            for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
            {
                if (Geometry2D.RayHitsSegment(origin, unit, path[j], path[i]) is { } hit
                    && hit.Distance <= maxDistance
                    && (best is null || hit.Distance < best.Value.Distance))
                {
                    best = new RaycastHit2D(this, origin + (unit * hit.Distance), hit.Normal, hit.Distance);
                }
            }
        }
        return best;
    }

    /// <summary>Whether the segment from <paramref name="start"/> to <paramref name="end"/> touches the shape.</summary>
    public bool IntersectsSegment(Vector2 start, Vector2 end) =>
        Raycast(start, end - start, Vector2.Distance(start, end)) is not null;

    /// <summary>The shape in world coordinates.</summary>
    /// <summary>The shape in world coordinates, made again only when the object's matrix, the offset or the shape changed.</summary>
    internal WorldShape2D GetWorldShape()
    {
        var m = Transform.LocalToWorldMatrix;
        var source = CurrentSource;
        if (!IsLastShapeOf(m, source))
        {
            lastShape = BuildWorldShape(m);
            lastMatrix = m;
            lastOffset = Offset;
            lastSource = source;
            hasLastShape = true;
        }
        return lastShape;
    }

    /// <summary>What the local shape is made of, compared to tell whether the last world shape still holds.</summary>
    private protected abstract ShapeSource CurrentSource { get; }

    /// <summary>Builds the world shape through a local-to-world matrix.</summary>
    private protected abstract WorldShape2D BuildWorldShape(Matrix4x4 localToWorld);

    /// <summary>The rectangle the local shape lies in (offset not included); false when the shape has none to give.</summary>
    private protected virtual bool TryGetLocalBounds(out Vector2 min, out Vector2 max)
    {
        min = max = default;
        return false;
    }

    /// <summary>
    /// World bounds (min x, min y, max x, max y) that surely hold the shape: the local bounds carried to the world
    /// when the shape is not built for this matrix, so that a moved shape is built only where a query reaches it.
    /// </summary>
    internal Vector4 ReachBounds()
    {
        var m = Transform.LocalToWorldMatrix;
        if (IsLastShapeOf(m, CurrentSource) || !TryGetLocalBounds(out var localMin, out var localMax))
        {
            var shape = GetWorldShape();
            return new Vector4(shape.Min, shape.Max.X, shape.Max.Y);
        }
        return Reach(m, localMin, localMax);
    }

    /// <summary>Whether a point lies in bounds (min x, min y, max x, max y); a NaN bound lets every point through to the exact test.</summary>
    internal static bool Contains(Vector4 bounds, Vector2 point) =>
        !(point.X < bounds.X || point.X > bounds.Z || point.Y < bounds.Y || point.Y > bounds.W);

    /// <summary>
    /// The bounds of a local rectangle (offset included) carried to the world: those of its four corners, widened a
    /// little so that rounding never leaves out a point of the exact shape.
    /// </summary>
    private Vector4 Reach(Matrix4x4 localToWorld, Vector2 localMin, Vector2 localMax)
    {
        var a = ToWorld(localToWorld, localMin);
        var b = ToWorld(localToWorld, new Vector2(localMax.X, localMin.Y));
        var c = ToWorld(localToWorld, localMax);
        var d = ToWorld(localToWorld, new Vector2(localMin.X, localMax.Y));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var slack = ((max - min) * 1e-4f) + new Vector2(1e-5f);
        min -= slack;
        max += slack;
        return new Vector4(min, max.X, max.Y);
    }

    /// <summary>Tells the world the shape changed, so that its queries look at it again.</summary>
    private protected void ShapeChanged() => world?.MarkMoved(this);

    private void OnWorldMatrixChanged() => world?.MarkMoved(this);

    private bool IsLastShapeOf(Matrix4x4 m, ShapeSource source) =>
        hasLastShape && m == lastMatrix && Offset == lastOffset && source == lastSource;

    /// <summary>The inputs of a local shape: the paths it shares (by reference) and its numbers.</summary>
    private protected readonly record struct ShapeSource(object? Paths, Vector4 Numbers);

    /// <summary>A point of the object's local plane (before the offset) in world x–y.</summary>
    protected Vector2 ToWorld(Matrix4x4 localToWorld, Vector2 local)
    {
        var p = local + Offset;
        return new Vector2(
            (localToWorld.M11 * p.X) + (localToWorld.M21 * p.Y) + localToWorld.M41,
            (localToWorld.M12 * p.X) + (localToWorld.M22 * p.Y) + localToWorld.M42);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        world = PhysicsWorld2D.For(SceneObject.Loop);
        world.Add(this);
        Transform.WorldMatrixChanged += OnWorldMatrixChanged;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Transform.WorldMatrixChanged -= OnWorldMatrixChanged;
        world?.Remove(this);
        world = null;
    }

    /// <summary>The collider's place in its world's list, kept by the world; -1 outside one.</summary>
    internal int WorldIndex { get; set; } = -1;

    internal static bool ShapesOverlap(WorldShape2D a, WorldShape2D b)
    {
        if (!a.BoundsOverlap(b))
        {
            return false;
        }
        if (a.IsCircle && b.IsCircle)
        {
            var reach = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= reach * reach;
        }
        if (a.IsCircle)
        {
            return Geometry2D.CircleOverlapsPaths(a.Center, a.Radius, b.Paths!);
        }
        if (b.IsCircle)
        {
            return Geometry2D.CircleOverlapsPaths(b.Center, b.Radius, a.Paths!);
        }
        return Geometry2D.PathsOverlap(a.Paths!, b.Paths!);
    }

    internal void RaiseTriggerEntered(Collider2D other) => triggerEntered?.Invoke(other);

    internal void RaiseTriggerExited(Collider2D other) => triggerExited?.Invoke(other);

    // The world counts the colliders that listen, so that a step with none skips the search for pairs.
    private void ChangeListeners(ref Action<Collider2D>? handlers, Action<Collider2D>? value, bool adding)
    {
        var before = WantsTriggerEvents;
        handlers = adding ? handlers + value : handlers - value;
        if (before != WantsTriggerEvents)
        {
            world?.ListeningChanged(this, WantsTriggerEvents);
        }
    }

    internal (float Z, int Layer, int Order) SortKey()
    {
        var source = SceneObject.GetComponent<ISortingOrderSource>();
        return (WorldZ, source?.SortingLayerRank ?? 0, source?.SortingOrder ?? 0);
    }
}

/// <summary>Where a ray met a collider: the point, the surface normal facing the ray (zero when it started inside) and the distance.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance);

/// <summary>A collider's shape in world x–y: a circle, or closed paths (even-odd), with its bounds.</summary>
internal readonly record struct WorldShape2D(IReadOnlyList<Vector2[]>? Paths, Vector2 Center, float Radius, Vector2 Min, Vector2 Max)
{
    public bool IsCircle => Paths is null;

    public static WorldShape2D Circle(Vector2 center, float radius) =>
        new(null, center, radius, center - new Vector2(radius), center + new Vector2(radius));

    public static WorldShape2D Polygons(IReadOnlyList<Vector2[]> paths)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var path in paths)
        {
            foreach (var p in path)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return new(paths, Vector2.Zero, 0f, min, max);
    }

    public bool BoundsContain(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public bool BoundsOverlap(WorldShape2D other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;
}
