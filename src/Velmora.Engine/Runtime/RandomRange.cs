namespace Velmora.Engine.Runtime;

/// <summary>
/// Random numbers from this thread's engine loop, whose source tests replace with a seeded one
/// (<see cref="EngineLoop.Random"/>). Float ranges include both ends; integer ranges exclude the maximum.
/// </summary>
public static class RandomRange
{
    private static Random Source => EngineLoop.Ambient?.Random ?? Random.Shared;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(Source.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Float(float min, float max) => min + ((max - min) * Value);

    /// <summary>An integer in [min, max); min itself when max is not above it.</summary>
    public static int Int(int min, int maxExclusive) => maxExclusive <= min ? min : Source.Next(min, maxExclusive);
}
