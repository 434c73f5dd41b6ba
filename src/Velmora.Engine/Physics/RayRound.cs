namespace Velmora.Engine.Physics;

/// <summary>The ray against a circle or a sphere, which differ only in how many axes their vectors have.</summary>
internal static class RayRound
{
    /// <summary>
    /// The distance along a unit-direction ray to a round shape, from <paramref name="along"/> (the ray's
    /// direction dotted with origin − centre) and <paramref name="outside"/> (|origin − centre|² − radius²):
    /// 0 when the ray starts inside, null when it misses or the shape lies behind it.
    /// </summary>
    public static float? Distance(float along, float outside)
    {
        if (outside <= 0f)
        {
            return 0f;
        }
        var discriminant = (along * along) - outside;
        if (discriminant < 0f || along > 0f)
        {
            return null;
        }
        return -along - MathF.Sqrt(discriminant);
    }
}
