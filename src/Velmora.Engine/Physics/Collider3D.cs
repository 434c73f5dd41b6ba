using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Physics;

/// <summary>
/// A 3D shape on a scene object for ray picks through <see cref="PhysicsWorld3D"/>. The shape sits at
/// <see cref="Center"/> in the object's local space and follows its position, rotation and scale. It takes
/// part in picks while it is enabled on an active object; triggers count unless a pick leaves them out.
/// </summary>
public abstract class Collider3D : Component
{
    private PhysicsWorld3D? world;

    /// <summary>The shape's centre in local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Whether the collider is a trigger.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The object's layer (0..31).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The distance along <paramref name="ray"/> to the shape's surface (0 when the ray starts inside), or null.</summary>
    public abstract float? Raycast(Ray3D ray);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        world = PhysicsWorld3D.For(SceneObject.Loop);
        world.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        world?.Remove(this);
        world = null;
    }
}

/// <summary>Where a ray met a 3D collider.</summary>
public readonly record struct RaycastHit3D(Collider3D Collider, Vector3 Point, float Distance)
{
    /// <summary>The scene object of the collider that was hit.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
}
