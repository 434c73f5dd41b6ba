using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>A sphere; the object's largest absolute scale scales the radius.</summary>
public sealed class SphereCollider3D : Collider3D
{
    /// <summary>The radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <inheritdoc/>
    public override float? Raycast(Ray3D ray)
    {
        var center = Transform.TransformPoint(Center);
        var scale = Vector3.Abs(Transform.LossyScale);
        var radius = Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var toOrigin = ray.Origin - center;
        return RayRound.Distance(Vector3.Dot(toOrigin, ray.Direction), toOrigin.LengthSquared() - (radius * radius));
    }
}
