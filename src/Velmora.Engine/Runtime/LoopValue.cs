namespace Velmora.Engine.Runtime;

/// <summary>
/// One value of one owner held on the running loop, so that two loops in one process keep their own: the state
/// behind a static flag the system names (a readiness flag, the signed-in user's role). <typeparamref name="TOwner"/>
/// tells the values apart: the owning class, or a tag type of its own where it holds two values of one type.
/// </summary>
public sealed class LoopValue<TOwner, T>
{
    private T value = default!;

    /// <summary>The running loop's value, or <paramref name="unset"/> outside a loop or before anything wrote one.</summary>
    public static T Read(T unset) => EngineLoop.Ambient?.Services.Find<LoopValue<TOwner, T>>() is { } held ? held.value : unset;

    /// <summary>Writes the running loop's value; throws, naming <paramref name="what"/>, outside a loop.</summary>
    public static void Write(T value, string what) =>
        LoopServices.Ambient(what).GetOrAdd(static () => new LoopValue<TOwner, T>()).value = value;
}
