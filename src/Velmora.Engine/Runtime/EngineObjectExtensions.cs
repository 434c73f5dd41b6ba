namespace Velmora.Engine.Runtime;

/// <summary>Helpers that treat a destroyed object as null.</summary>
public static class EngineObjectExtensions
{
    /// <summary>The object itself, or null when it is null or destroyed (for <c>x.OrNull()?.Foo()</c>).</summary>
    public static T? OrNull<T>(this T? obj)
        where T : EngineObject => obj is not null && obj.IsAlive ? obj : null;
}
