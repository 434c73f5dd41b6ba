using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>A circle around the object's origin (plus the offset); the object's larger x–y scale scales the radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>The radius in local units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    private float radius = 0.5f;

    // The world radius follows the object's scale as read along its own axes.
    private protected override ShapeSource CurrentSource
    {
        get
        {
            var scale = Transform.LossyScale;
            return new(null, new Vector4(Radius, MathF.Abs(scale.X), MathF.Abs(scale.Y), 0f));
        }
    }

    private protected override WorldShape2D BuildWorldShape(Matrix4x4 m)
    {
        var scale = Transform.LossyScale;
        return WorldShape2D.Circle(ToWorld(m, Vector2.Zero), Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
    }
}
