using System.Runtime.CompilerServices;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Physics;

/// <summary>The 3D colliders of one engine loop, for ray picks.</summary>
public sealed class PhysicsWorld3D
{
    private static readonly ConditionalWeakTable<EngineLoop, PhysicsWorld3D> Worlds = [];

    private readonly List<Collider3D> colliders = [];

    /// <summary>The world of this thread's engine loop.</summary>
    public static PhysicsWorld3D Default => For(EngineLoop.Current);

    /// <summary>The world of <paramref name="loop"/>.</summary>
    public static PhysicsWorld3D For(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return Worlds.GetValue(loop, static _ => new PhysicsWorld3D());
    }

    /// <summary>The colliders taking part in picks, in the order they were enabled.</summary>
    public IReadOnlyList<Collider3D> Colliders => colliders;

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first (ties in enabling order).</summary>
    public List<RaycastHit3D> RaycastAll(Ray3D ray, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsWorld2D.AllLayers, bool includeTriggers = true)
    {
        var hits = new List<RaycastHit3D>();
        foreach (var c in colliders)
        {
            if ((includeTriggers || !c.IsTrigger) && (layerMask & (1 << c.Layer)) != 0 && c.Raycast(ray) is { } d && d <= maxDistance)
            {
                hits.Add(new RaycastHit3D(c, ray.GetPoint(d), d));
            }
        }
        return [.. hits.OrderBy(h => h.Distance)];
    }

    /// <summary>The nearest collider the ray meets, or null.</summary>
    public RaycastHit3D? Raycast(Ray3D ray, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsWorld2D.AllLayers, bool includeTriggers = true) =>
        RaycastAll(ray, maxDistance, layerMask, includeTriggers) is [var first, ..] ? first : null;

    internal void Add(Collider3D collider)
    {
        if (!colliders.Contains(collider))
        {
            colliders.Add(collider);
        }
    }

    internal void Remove(Collider3D collider) => colliders.Remove(collider);
}
