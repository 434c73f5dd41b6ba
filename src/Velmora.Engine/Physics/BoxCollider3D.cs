using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>A box aligned with the object's local axes.</summary>
public sealed class BoxCollider3D : Collider3D
{
    /// <summary>The box's size along the local axes.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <inheritdoc/>
    public override float? Raycast(Ray3D ray)
    {
        // Test in local space, where the box is axis-aligned; distances are measured back in the world.
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - (Size / 2f);
        var max = Center + (Size / 2f);
        var enter = 0f;
        var leave = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return null;
                }
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave)
            {
                return null;
            }
        }
        var hitLocal = origin + (direction * enter);
        return Vector3.Distance(ray.Origin, Vector3.Transform(hitLocal, Transform.LocalToWorldMatrix));
    }
}
