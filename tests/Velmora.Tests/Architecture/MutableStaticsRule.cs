using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmora.Tests.Architecture;

/// <summary>
/// Finds state kept in statics, where the loop's services belong: a static field that is not read-only
/// (so [ThreadStatic] and a plain static alike), a read-only static that holds a mutable container, a
/// flowing or thread-local slot, a lazy value or an object of ours with fields it can change, and a
/// static property with a setter. Compiler-made types (closure caches, regex helpers) are not ours.
/// </summary>
internal static class MutableStaticsRule
{
    private static readonly string[] OurAssemblies = ["Velmora.Engine", "Velmora.Cloud", "Velmora", "Velmora.Desktop"];

    private static readonly string[] Holders =
    [
        "List`1", "Dictionary`2", "HashSet`1", "Queue`1", "Stack`1", "SortedDictionary`2", "SortedList`2", "SortedSet`1",
        "LinkedList`1", "AsyncLocal`1", "ThreadLocal`1", "Lazy`1", "ConditionalWeakTable`2", "StrongBox`1",
    ];

    /// <summary>The four assemblies of the program.</summary>
    public static IReadOnlyList<Assembly> Assemblies() =>
        [typeof(Engine.Runtime.EngineLoop).Assembly, typeof(Cloud.EmbeddedBackend).Assembly, typeof(AppComposition).Assembly, typeof(Desktop.Program).Assembly];

    /// <summary>"Type.Member: what" for every piece of static state in the types.</summary>
    public static IEnumerable<(string Member, string What)> Findings(IEnumerable<Type> types)
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types.Where(t => !IsGenerated(t)))
        {
            foreach (var field in type.GetFields(statics).Where(f => !f.IsLiteral))
            {
                var what = field.IsInitOnly ? HeldState(field.FieldType) : field.IsDefined(typeof(ThreadStaticAttribute)) ? "thread-static field" : "static field";
                if (what is not null)
                {
                    yield return (type.FullName + "." + BackedName(field.Name), what);
                }
            }
            foreach (var property in type.GetProperties(statics).Where(p => p.SetMethod is not null))
            {
                yield return (type.FullName + "." + property.Name, "static setter");
            }
        }
    }

    /// <summary>Why a read-only static of this type still holds changing state, or null when it does not.</summary>
    private static string? HeldState(Type type)
    {
        var definition = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
        var space = definition.Namespace ?? "";
        if (space.StartsWith("System.Collections.Concurrent", StringComparison.Ordinal)
            || (space.StartsWith("System", StringComparison.Ordinal) && Holders.Contains(definition.Name)))
        {
            return "read-only " + definition.Name.Split('`')[0];
        }
        return OurAssemblies.Contains(type.Assembly.GetName().Name) && type.IsClass && HasChangingFields(type)
            ? "read-only " + type.Name + " with changing fields"
            : null;
    }

    private static bool HasChangingFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            if (t.GetFields(instance).Any(f => !f.IsInitOnly))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Namespace?.StartsWith("System.", StringComparison.Ordinal) == true)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>An auto-property's backing field is reported under the property's name.</summary>
    private static string BackedName(string field) =>
        field.StartsWith('<') && field.EndsWith("k__BackingField", StringComparison.Ordinal) ? field[1..field.IndexOf('>')] : field;
}
