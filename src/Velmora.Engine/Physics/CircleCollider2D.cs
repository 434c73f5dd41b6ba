using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>A circle around the object's origin (plus the offset); the object's larger x–y scale scales the radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>The radius in local units.</summary>
    public float Radius { get; set; } = 0.5f;

    internal override WorldShape2D GetWorldShape()
    {
        var m = Transform.LocalToWorldMatrix;
        var scale = Transform.LossyScale;
        return WorldShape2D.Circle(ToWorld(m, Vector2.Zero), Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
    }
}
