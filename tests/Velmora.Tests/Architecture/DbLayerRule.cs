using Velmora.DB;

namespace Velmora.Tests.Architecture;

/// <summary>
/// What the database layer may not name: the engine's interface, drawing and input, the scenes and the
/// feature folders built on them, the app's shared interface code (helpers such as <c>Tools</c>, the
/// localisation manager, the common components) and the app's controller. Rows and migrations are read
/// and written below every screen, so a reference upward would tie them to one.
/// </summary>
public static class DbLayerRule
{
    /// <summary>The namespaces that make up the database layer.</summary>
    public const string Layer = "Velmora.DB";

    /// <summary>Namespaces out of the layer's reach, each with the namespaces under it.</summary>
    public static readonly string[] Forbidden =
    [
        "Velmora.Engine.Ui",
        "Velmora.Engine.Rendering",
        "Velmora.Engine.Input",
        "Velmora.Scenes",
        "Velmora.HomeScene",
        "Velmora.DecoEditionScene",
        "Velmora.LoadingScene",
        "Velmora.LoadGarland",
        "Velmora.ImagePicker",
        "Velmora.Quotations",
        "Velmora.Firebase",
        "Velmora.CapturePlugin",
        "Velmora.ColorSelector",
        "Velmora.TextPlugin",
        "Velmora.DeveloperTools",
        // Shared by the features: Tools, the localisation manager and its labels, tap and layout helpers, the screen kit.
        "Velmora.Helpers",
        "Velmora.Common",
    ];

    /// <summary>Types out of the layer's reach that sit in a namespace the layer may otherwise use.</summary>
    public static readonly string[] ForbiddenTypes =
    [
        "Velmora.MainController",
    ];

    /// <summary>Types in a forbidden namespace the layer may still use, with the reason.</summary>
    public static readonly IReadOnlyDictionary<string, string> Allowed = new Dictionary<string, string>
    {
        ["Velmora.Helpers.Multilanguage.ResourceText"] =
            "the folder of text resources the seed readers open (a test's own seeds in place of the shipped ones): a lookup of files, no text of the interface",
        ["Velmora.Helpers.UserPictureFiles"] =
            "names and paths of the user's picture files in the data folder, which the garland and picture conversions rewrite: file work only, shared with the picture cache and the capture",
    };

    /// <summary>The types of the layer in an assembly, nested and compiler-made ones included.</summary>
    public static IEnumerable<Type> LayerTypes() =>
        typeof(DatabaseManager).Assembly.GetTypes().Where(t => InNamespace(t.Namespace, Layer));

    /// <summary>The references among <paramref name="types"/> that break the rule.</summary>
    public static List<TypeReference> Violations(IEnumerable<Type> types) =>
        types.SelectMany(TypeReferences.Of).Where(r => Breaks(r.Target)).Distinct().ToList();

    /// <summary>True when the layer may not name the type.</summary>
    public static bool Breaks(Type target)
    {
        var outer = target;
        while (outer.DeclaringType is { } declaring)
        {
            outer = declaring;
        }
        var outerName = outer.FullName ?? outer.Name;
        if (Allowed.ContainsKey(outerName))
        {
            return false;
        }
        return Forbidden.Any(n => InNamespace(target.Namespace, n)) || ForbiddenTypes.Contains(outerName);
    }

    private static bool InNamespace(string? ns, string root) =>
        ns is not null && (ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal));
}
