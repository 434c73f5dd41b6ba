using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>A rectangle centred on the object's origin (plus the offset), in local units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    private Vector2 size = Vector2.One;

    private protected override ShapeSource CurrentSource => new(null, new Vector4(Size, 0f, 0f));

    private protected override bool TryGetLocalBounds(out Vector2 min, out Vector2 max)
    {
        max = Size / 2f;
        min = -max;
        return true;
    }

    private protected override WorldShape2D BuildWorldShape(Matrix4x4 m)
    {
        var h = Size / 2f;
        return WorldShape2D.Polygons(
        [
            [ToWorld(m, new Vector2(-h.X, -h.Y)), ToWorld(m, new Vector2(h.X, -h.Y)), ToWorld(m, new Vector2(h.X, h.Y)), ToWorld(m, new Vector2(-h.X, h.Y))],
        ]);
    }
}
