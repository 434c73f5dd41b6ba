using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tweens;

/// <summary>
/// The blends value tweens use between a start and an end. Fractions outside 0..1 (back and elastic eases)
/// extrapolate, so overshooting eases overshoot.
/// </summary>
public static class TweenInterpolation
{
    /// <summary>Blends two numbers.</summary>
    public static float Float(float from, float to, float t) => from + ((to - from) * t);

    /// <summary>Blends two whole numbers, rounding half away from zero.</summary>
    public static int Int(int from, int to, float t) =>
        (int)MathF.Round(from + ((to - from) * t), MidpointRounding.AwayFromZero);

    /// <summary>Blends two 2D vectors.</summary>
    public static Vector2 Vector2(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);

    /// <summary>Blends two 3D vectors.</summary>
    public static Vector3 Vector3(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);

    /// <summary>Blends two 4D vectors (colours as red, green, blue, alpha).</summary>
    public static Vector4 Vector4(Vector4 from, Vector4 to, float t) => from + ((to - from) * t);

    /// <summary>Blends two colours channel by channel, alpha included.</summary>
    public static Color Color(Color from, Color to, float t) =>
        new(Float(from.R, to.R, t), Float(from.G, to.G, t), Float(from.B, to.B, t), Float(from.A, to.A, t));

    /// <summary>Blends Euler angles in degrees, each axis along the shorter way round.</summary>
    public static Vector3 EulerShortest(Vector3 from, Vector3 to, float t) =>
        new(from.X + (DeltaAngle(from.X, to.X) * t), from.Y + (DeltaAngle(from.Y, to.Y) * t), from.Z + (DeltaAngle(from.Z, to.Z) * t));

    /// <summary>The signed shortest turn in degrees from <paramref name="from"/> to <paramref name="to"/>, in −180..180.</summary>
    public static float DeltaAngle(float from, float to)
    {
        var delta = (to - from) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }
        return delta;
    }
}
