using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Physics;

/// <summary>How a 2D body would move under a simulation.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}

/// <summary>Motions of a 2D body that are held fixed.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezeAll = FreezePositionX | FreezePositionY | FreezeRotation,
}

/// <summary>
/// A 2D body on a scene object. Nothing is simulated here: the body keeps its type, constraints and
/// velocities for whoever reads them, and its position and rotation are those of the object's transform
/// (world x–y and the rotation about z in degrees).
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>The body type.</summary>
    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;

    /// <summary>The motions held fixed.</summary>
    public RigidbodyConstraints2D Constraints { get; set; }

    /// <summary>Whether the body takes part in a simulation.</summary>
    public bool Simulated { get; set; } = true;

    /// <summary>Velocity in units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>The world x–y position of the object.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>The world rotation about z, in degrees.</summary>
    public float Rotation
    {
        get => Transform.EulerAnglesWorld.Z;
        set => Transform.EulerAnglesWorld = Transform.EulerAnglesWorld with { Z = value };
    }

    /// <summary>Puts the body at a world x–y position (its z stays).</summary>
    public void MovePosition(Vector2 position) => Position = position;
}
