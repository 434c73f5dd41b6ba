using System.Reflection;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.Architecture;

/// <summary>
/// Where the program registers a service on an engine loop: every call of <see cref="LoopServices"/>'s
/// <c>Set</c>, <c>Use</c> and <c>GetOrAdd</c> in method bodies, named by the outermost type that makes it and the
/// service's type. The composition root's own calls are no finding.
/// </summary>
public static class RegistrationsRule
{
    private static readonly string[] Registering = [nameof(LoopServices.Set), nameof(LoopServices.Use), nameof(LoopServices.GetOrAdd)];

    private static readonly string[] CompositionRoots = ["Velmora.AppComposition", "Velmora.Desktop.CompositionRoot"];

    /// <summary>The registrations made by <paramref name="types"/>, as "Type: Method&lt;Service&gt;", outside the composition root.</summary>
    public static IEnumerable<string> Findings(IEnumerable<Type> types) =>
        types.SelectMany(Of).Where(f => !CompositionRoots.Any(root => f.StartsWith(root + ":", StringComparison.Ordinal))).Distinct();

    private static IEnumerable<string> Of(Type type)
    {
        var outer = type;
        while (outer.DeclaringType is { } declaring)
        {
            outer = declaring;
        }
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
        {
            var il = method.GetMethodBody()?.GetILAsByteArray();
            if (il is null)
            {
                continue;
            }
            var typeArguments = type.IsGenericType ? type.GetGenericArguments() : null;
            var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
            foreach (var (_, token) in TypeReferences.Tokens(il))
            {
                if (method.Module.ResolveMember(token, typeArguments, methodArguments) is MethodInfo { DeclaringType: { } owner } called
                    && owner == typeof(LoopServices) && called.IsGenericMethod && Registering.Contains(called.Name))
                {
                    yield return $"{outer.FullName}: {called.Name}<{Name(called.GetGenericArguments()[0])}>";
                }
            }
        }
    }

    private static string Name(Type type) => type.IsGenericParameter ? "T" : type.Name;
}
