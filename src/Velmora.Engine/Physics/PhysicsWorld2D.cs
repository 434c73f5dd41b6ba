using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Physics;

/// <summary>Which colliders a query considers: by layer mask, and whether triggers count.</summary>
public readonly record struct ContactFilter2D(int LayerMask = PhysicsWorld2D.AllLayers, bool UseTriggers = true);

/// <summary>
/// The 2D colliders of one engine loop and the questions asked of them. Queries that return several colliders
/// list them front-most first: by world z ascending (nearest the viewer), then by sorting layer rank and order
/// descending (drawn in front), then in the order the colliders were enabled. Once per frame, after the late
/// update, the world takes a step: it reports trigger overlaps that began or ended to colliders that listen.
/// </summary>
public sealed class PhysicsWorld2D
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    private static readonly ConditionalWeakTable<EngineLoop, PhysicsWorld2D> Worlds = [];

    private readonly List<Collider2D> colliders = [];
    private Vector4[] reach = new Vector4[64];
    private bool[] reachStale = new bool[64];
    private int listeners;
    private readonly int[] collisionMasks = Enumerable.Repeat(AllLayers, 32).ToArray();
    private readonly HashSet<(Collider2D A, Collider2D B)> triggerContacts = [];
    private int registrations;

    /// <summary>The world of this thread's engine loop.</summary>
    public static PhysicsWorld2D Default => For(EngineLoop.Current);

    /// <summary>The world of <paramref name="loop"/>, stepped once per frame of that loop.</summary>
    public static PhysicsWorld2D For(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return Worlds.GetValue(loop, static l =>
        {
            var world = new PhysicsWorld2D();
            // Before the tweens of the same phase, like a physics step that runs ahead of animation.
            l.AddPhase(FramePhase.AfterLateUpdate, world.Step, order: -100);
            return world;
        });
    }

    /// <summary>The colliders taking part in queries, in the order they were enabled.</summary>
    public IReadOnlyList<Collider2D> Colliders => colliders;

    /// <summary>How many steps the world has taken.</summary>
    public long StepCount { get; private set; }

    /// <summary>Raised after each step.</summary>
    public event Action? Stepped;

    /// <summary>The layers that colliders of <paramref name="layer"/> meet.</summary>
    public int GetLayerCollisionMask(int layer) => collisionMasks[CheckLayer(layer)];

    /// <summary>Makes colliders of two layers ignore each other in overlap queries and trigger steps (or meet again).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            collisionMasks[layerA] &= ~(1 << layerB);
            collisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            collisionMasks[layerA] |= 1 << layerB;
            collisionMasks[layerB] |= 1 << layerA;
        }
    }

    /// <summary>The front-most collider at a world point (a zero-length ray), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool includeTriggers = true) =>
        OverlapPointAll(point, layerMask, includeTriggers).FirstOrDefault();

    /// <summary>Every collider at a world point, front-most first.</summary>
    public List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = AllLayers, bool includeTriggers = true)
    {
        PointQueryCount++;
        var filter = new ContactFilter2D(layerMask, includeTriggers);
        List<Collider2D>? found = null;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (!Collider2D.Contains(ReachOf(i), point))
            {
                continue;
            }
            var c = colliders[i];
            if (Considered(c, filter) && c.OverlapPoint(point))
            {
                (found ??= []).Add(c);
            }
        }
        return found is null ? [] : Sorted(found);
    }

    /// <summary>How many point queries (<see cref="OverlapPoint"/>, <see cref="OverlapPointAll"/>) were asked, so callers can check they share them.</summary>
    public long PointQueryCount { get; private set; }

    /// <summary>
    /// The other colliders that overlap <paramref name="collider"/>, front-most first, at most
    /// <paramref name="capacity"/> of them. Use <see cref="ContactFilterFor"/> for the collider's own layer's mask.
    /// </summary>
    public List<Collider2D> Overlap(Collider2D collider, ContactFilter2D filter, int capacity = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        var shape = collider.GetWorldShape();
        var candidates = new List<Collider2D>();
        for (var i = 0; i < colliders.Count; i++)
        {
            var reach = ReachOf(i);
            // Bounds that miss the shape's bounds (NaN ones never miss) leave the collider out before its shape is built.
            if (reach.X > shape.Max.X || reach.Z < shape.Min.X || reach.Y > shape.Max.Y || reach.W < shape.Min.Y)
            {
                continue;
            }
            var c = colliders[i];
            if (!ReferenceEquals(c, collider) && Considered(c, filter) && Collider2D.ShapesOverlap(shape, c.GetWorldShape()))
            {
                candidates.Add(c);
            }
        }
        var found = Sorted(candidates);
        if (found.Count > capacity)
        {
            found.RemoveRange(capacity, found.Count - capacity);
        }
        return found;
    }

    /// <summary>A filter with the layers that <paramref name="collider"/>'s layer meets.</summary>
    public ContactFilter2D ContactFilterFor(Collider2D collider, bool useTriggers = true) =>
        new(GetLayerCollisionMask(collider.Layer), useTriggers);

    /// <summary>Every collider a ray meets within <paramref name="maxDistance"/>, nearest first (ties front-most first).</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var filter = new ContactFilter2D(layerMask, includeTriggers);
        var hits = new List<(RaycastHit2D Hit, (float, int, int) Key, int Order)>();
        foreach (var c in colliders)
        {
            if (Considered(c, filter) && c.Raycast(origin, direction, maxDistance) is { } hit)
            {
                hits.Add((hit, c.SortKey(), c.RegistrationOrder));
            }
        }
        return [.. hits.OrderBy(h => h.Hit.Distance).ThenBy(h => h.Key, FrontFirst.Instance).ThenBy(h => h.Order).Select(h => h.Hit)];
    }

    /// <summary>The nearest collider a ray meets, or null.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true) =>
        RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers) is [var first, ..] ? first : null;

    /// <summary>Every collider the segment from <paramref name="start"/> to <paramref name="end"/> meets, nearest the start first.</summary>
    public List<RaycastHit2D> Linecast(Vector2 start, Vector2 end, int layerMask = AllLayers, bool includeTriggers = true) =>
        RaycastAll(start, end - start, Vector2.Distance(start, end), layerMask, includeTriggers);

    /// <summary>
    /// Takes one step: finds the pairs that overlap where one is a trigger and one listens for trigger events,
    /// and raises entered for new pairs and exited for pairs that ended (also when a collider left the queries).
    /// </summary>
    public void Step()
    {
        var now = FindTriggerPairs();
        var ended = triggerContacts.Where(p => !now.Contains(p)).ToList();
        var begun = now.Where(p => !triggerContacts.Contains(p)).ToList();
        triggerContacts.Clear();
        triggerContacts.UnionWith(now);
        foreach (var (a, b) in ended)
        {
            a.RaiseTriggerExited(b);
            b.RaiseTriggerExited(a);
        }
        foreach (var (a, b) in begun)
        {
            a.RaiseTriggerEntered(b);
            b.RaiseTriggerEntered(a);
        }
        StepCount++;
        Stepped?.Invoke();
    }

    /// <summary>
    /// The pairs that overlap where one is a trigger and one listens, in the order of the colliders list (the
    /// earlier collider first, then the later), which is the order their events are raised in. A sweep over
    /// the bounds sorted by their left edge visits only pairs whose bounds overlap, so a step costs about the
    /// number of colliders plus the number of touching pairs, not their square.
    /// </summary>
    private HashSet<(Collider2D A, Collider2D B)> FindTriggerPairs()
    {
        var now = new HashSet<(Collider2D A, Collider2D B)>();
        if (listeners == 0)
        {
            return now;
        }
        bool anyTrigger = false, anyListener = false, anyBoth = false;
        foreach (var c in colliders)
        {
            var trigger = c.IsTrigger;
            var listener = c.WantsTriggerEvents;
            anyTrigger |= trigger;
            anyListener |= listener;
            anyBoth |= trigger && listener;
        }
        if (!anyTrigger || !anyListener)
        {
            return now;
        }

        // Unless some collider is both a trigger and a listener, one that is neither can be in no pair.
        var entries = new List<SweepEntry>(colliders.Count);
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!anyBoth && !c.IsTrigger && !c.WantsTriggerEvents)
            {
                continue;
            }
            var shape = c.GetWorldShape();
            // Bounds with a NaN never overlap anything, and would spoil the sort.
            if (float.IsNaN(shape.Min.X) || float.IsNaN(shape.Min.Y) || float.IsNaN(shape.Max.X) || float.IsNaN(shape.Max.Y))
            {
                continue;
            }
            entries.Add(new SweepEntry(i, shape));
        }
        var lefts = new float[entries.Count];
        var byLeft = new int[entries.Count];
        for (var k = 0; k < entries.Count; k++)
        {
            lefts[k] = entries[k].Shape.Min.X;
            byLeft[k] = k;
        }
        Array.Sort(lefts, byLeft);

        var found = new List<long>();
        for (var p = 0; p < byLeft.Length; p++)
        {
            var first = entries[byLeft[p]];
            var right = first.Shape.Max.X;
            for (var q = p + 1; q < byLeft.Length && lefts[q] <= right; q++)
            {
                var second = entries[byLeft[q]];
                if (first.Shape.Min.Y > second.Shape.Max.Y || second.Shape.Min.Y > first.Shape.Max.Y)
                {
                    continue;
                }
                var (x, y) = first.Index < second.Index ? (first, second) : (second, first);
                var a = colliders[x.Index];
                var b = colliders[y.Index];
                if ((a.IsTrigger || b.IsTrigger) && (a.WantsTriggerEvents || b.WantsTriggerEvents) && LayersMeet(a, b)
                    && Collider2D.ShapesOverlap(x.Shape, y.Shape))
                {
                    found.Add(((long)x.Index << 32) | (uint)y.Index);
                }
            }
        }
        found.Sort();
        foreach (var key in found)
        {
            now.Add(Pair(colliders[(int)(key >> 32)], colliders[(int)(key & 0xFFFF_FFFF)]));
        }
        return now;
    }

    internal void Add(Collider2D collider)
    {
        if (IndexOf(collider) >= 0)
        {
            return;
        }
        collider.RegistrationOrder = registrations++;
        collider.WorldIndex = colliders.Count;
        colliders.Add(collider);
        listeners += collider.WantsTriggerEvents ? 1 : 0;
        if (reach.Length < colliders.Count)
        {
            Array.Resize(ref reach, Math.Max(64, reach.Length * 2));
            Array.Resize(ref reachStale, reach.Length);
        }
        reachStale[collider.WorldIndex] = true;
    }

    internal void Remove(Collider2D collider)
    {
        var index = IndexOf(collider);
        if (index < 0 && (index = colliders.IndexOf(collider)) < 0)
        {
            return;
        }
        colliders.RemoveAt(index);
        listeners -= collider.WantsTriggerEvents ? 1 : 0;
        var after = colliders.Count - index;
        Array.Copy(reach, index + 1, reach, index, after);
        Array.Copy(reachStale, index + 1, reachStale, index, after);
        for (var i = index; i < colliders.Count; i++)
        {
            colliders[i].WorldIndex = i;
        }
        collider.WorldIndex = -1;
    }

    /// <summary>A collider in the queries began or stopped listening to trigger overlaps.</summary>
    internal void ListeningChanged(Collider2D collider, bool listening)
    {
        if (IndexOf(collider) >= 0)
        {
            listeners += listening ? 1 : -1;
        }
    }

    /// <summary>The collider's shape or matrix changed: the next query takes its bounds again.</summary>
    internal void MarkMoved(Collider2D collider)
    {
        var index = IndexOf(collider);
        if (index >= 0)
        {
            reachStale[index] = true;
        }
    }

    private int IndexOf(Collider2D collider)
    {
        var index = collider.WorldIndex;
        return index >= 0 && index < colliders.Count && ReferenceEquals(colliders[index], collider) ? index : -1;
    }

    // Bounds that hold each collider's shape, in the list's order and kept side by side, so that a query passes
    // over the colliders far from its point without reaching their objects; a collider that moved is looked at again.
    private Vector4 ReachOf(int index)
    {
        if (reachStale[index])
        {
            reach[index] = colliders[index].ReachBounds();
            reachStale[index] = false;
        }
        return reach[index];
    }

    private bool LayersMeet(Collider2D a, Collider2D b) => (GetLayerCollisionMask(a.Layer) & (1 << b.Layer)) != 0;

    private static bool Considered(Collider2D c, ContactFilter2D filter) =>
        (filter.UseTriggers || !c.IsTrigger) && (filter.LayerMask & (1 << c.Layer)) != 0;

    private static List<Collider2D> Sorted(IEnumerable<Collider2D> found) =>
        [.. found.Select(c => (Collider: c, Key: c.SortKey())).OrderBy(x => x.Key, FrontFirst.Instance).ThenBy(x => x.Collider.RegistrationOrder).Select(x => x.Collider)];

    private static (Collider2D, Collider2D) Pair(Collider2D a, Collider2D b) =>
        a.InstanceId <= b.InstanceId ? (a, b) : (b, a);

    private static int CheckLayer(int layer) =>
        layer is >= 0 and < 32 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");

    /// <summary>A collider in the sweep: its place in the colliders list and its world shape.</summary>
    private readonly record struct SweepEntry(int Index, WorldShape2D Shape);

    /// <summary>Nearer (smaller z) first, then higher sorting layer, then higher order.</summary>
    private sealed class FrontFirst : IComparer<(float Z, int Layer, int Order)>
    {
        public static readonly FrontFirst Instance = new();

        public int Compare((float Z, int Layer, int Order) x, (float Z, int Layer, int Order) y)
        {
            var byZ = x.Z.CompareTo(y.Z);
            if (byZ != 0)
            {
                return byZ;
            }
            var byLayer = y.Layer.CompareTo(x.Layer);
            return byLayer != 0 ? byLayer : y.Order.CompareTo(x.Order);
        }
    }
}
