using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>A rectangle centred on the object's origin (plus the offset), in local units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    internal override WorldShape2D GetWorldShape()
    {
        var m = Transform.LocalToWorldMatrix;
        var h = Size / 2f;
        return WorldShape2D.Polygons(
        [
            [ToWorld(m, new Vector2(-h.X, -h.Y)), ToWorld(m, new Vector2(h.X, -h.Y)), ToWorld(m, new Vector2(h.X, h.Y)), ToWorld(m, new Vector2(-h.X, h.Y))],
        ]);
    }
}
