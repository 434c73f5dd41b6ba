using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Engine.Runtime;

/// <summary>Which per-frame events a component type overrides, found once per type, so components without them cost nothing per frame.</summary>
internal static class BehaviourKinds
{
    private static readonly ConcurrentDictionary<Type, Kind> Cache = new();

    public static Kind Of(Type type) => Cache.GetOrAdd(type, static t => new Kind(Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }

    internal readonly record struct Kind(bool HasUpdate, bool HasLateUpdate);
}
