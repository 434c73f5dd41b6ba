using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>A half-line in 3D: an origin and a unit direction.</summary>
public readonly record struct Ray3D
{
    /// <summary>Makes a ray; the direction is normalised.</summary>
    public Ray3D(Vector3 origin, Vector3 direction)
    {
        if (direction.LengthSquared() <= 0f)
        {
            throw new ArgumentException("A ray needs a direction.", nameof(direction));
        }
        Origin = origin;
        Direction = Vector3.Normalize(direction);
    }

    /// <summary>Where the ray starts.</summary>
    public Vector3 Origin { get; }

    /// <summary>The unit direction the ray goes in.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point at <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>
    /// The ray from a camera through a screen point. <paramref name="screenPoint"/> is in pixels with the origin at
    /// the bottom-left (y up), as input reports it; <paramref name="viewProjection"/> is the camera's view matrix
    /// times its projection in the System.Numerics convention (row vectors, depth 0 at the near plane, 1 at the
    /// far plane). The ray starts on the near plane and works for perspective and orthographic cameras alike.
    /// </summary>
    public static Ray3D FromScreenPoint(Vector2 screenPoint, Vector2 screenSize, Matrix4x4 viewProjection)
    {
        if (screenSize.X <= 0f || screenSize.Y <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(screenSize), "The screen needs a size.");
        }
        if (!Matrix4x4.Invert(viewProjection, out var inverse))
        {
            throw new ArgumentException("The camera's view-projection matrix cannot be inverted.", nameof(viewProjection));
        }
        var ndc = new Vector2((2f * screenPoint.X / screenSize.X) - 1f, (2f * screenPoint.Y / screenSize.Y) - 1f);
        var near = Unproject(new Vector3(ndc, 0f), inverse);
        var far = Unproject(new Vector3(ndc, 1f), inverse);
        return new Ray3D(near, far - near);
    }

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 inverse)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1f), inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
