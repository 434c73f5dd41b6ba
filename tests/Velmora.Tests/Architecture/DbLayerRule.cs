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

/// <summary>
/// One more rule of the app's layers, checked as the database layer's is: the types it covers may not name what
/// it forbids, except from the types listed with a reason. <see cref="Covered"/> gives the app's types it covers.
/// </summary>
public sealed record LayerRule(string Name, Func<Type, bool> Covers, Func<TypeReference, bool> Forbids, IReadOnlyDictionary<string, string> Allowed)
{
    private static readonly string[] RawSqlCalls = ["Execute", "Query", "QueryFirst", "Scalar"];

    private static readonly string[] Features =
    [
        "Velmora.HomeScene", "Velmora.DecoEditionScene", "Velmora.LoadGarland", "Velmora.LoadingScene", "Velmora.Quotations",
        "Velmora.ImagePicker", "Velmora.ColorSelector", "Velmora.TextPlugin", "Velmora.CapturePlugin", "Velmora.Scenes", "Velmora.Firebase.Auth",
    ];

    /// <summary>The SQL of the app lives in the database layer: no statement text, command or reader outside it.</summary>
    public static readonly LayerRule SqlInTheDatabaseLayer = new(
        "SQL outside the database layer",
        t => !InNamespace(t.Namespace, DbLayerRule.Layer),
        r => r.Target.FullName is "Microsoft.Data.Sqlite.SqliteCommand" or "Microsoft.Data.Sqlite.SqliteDataReader"
                or "Microsoft.Data.Sqlite.SqliteParameterCollection" or "SQLitePCL.raw"
            || (r.Target.FullName == "Velmora.DB.RowMapper" && RawSqlCalls.Any(call => r.Where.EndsWith("body call " + call, StringComparison.Ordinal))),
        new Dictionary<string, string>());

    /// <summary>The sign-up rules give error kinds and know no interface text, so they are checked without a localisation manager.</summary>
    public static readonly LayerRule SignUpRulesWithoutTexts = new(
        "the sign-up rules naming interface texts",
        t => t.FullName is "Velmora.Firebase.Auth.SignUpRules" or "Velmora.Firebase.Auth.SignUpErrors" or "Velmora.Firebase.Auth.SignUpError",
        r => InNamespace(r.Target.Namespace, "Velmora.Helpers.Multilanguage") || InNamespace(r.Target.Namespace, "Velmora.Engine.Ui")
            || r.Target.FullName == "Velmora.Firebase.Auth.AuthTextIds",
        new Dictionary<string, string>());

    /// <summary>Shared code never reaches into a feature: the feature hands in what shared code calls.</summary>
    public static readonly LayerRule SharedCodeBelowTheFeatures = new(
        "shared code reaching into a feature",
        t => InNamespace(t.Namespace, "Velmora.Common") || InNamespace(t.Namespace, "Velmora.Helpers"),
        r => Features.Any(f => InNamespace(r.Target.Namespace, f)),
        new Dictionary<string, string>
        {
            ["Velmora.Helpers.Tools"] =
                "its stage helpers (Tools.Stage) place editor elements for the editor alone; they move into the editor with its rework",
            ["Velmora.Common.CommonComponents.SurveyComponent"] =
                "asks the editor's module whether a survey may show over it; handed in once the editor's rework gives the module a builder",
        });

    /// <summary>The app's types the rule covers, nested and compiler-made ones included.</summary>
    public IEnumerable<Type> Covered() => typeof(DatabaseManager).Assembly.GetTypes().Where(t => Covers(Outer(t)));

    /// <summary>The references among <paramref name="types"/> that break the rule.</summary>
    public List<TypeReference> Violations(IEnumerable<Type> types) =>
        types.SelectMany(TypeReferences.Of).Where(r => Forbids(r) && !Allowed.ContainsKey(Outer(r.From).FullName ?? "")).Distinct().ToList();

    private static Type Outer(Type type)
    {
        while (type.DeclaringType is { } declaring)
        {
            type = declaring;
        }
        return type;
    }

    private static bool InNamespace(string? ns, string root) =>
        ns is not null && (ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal));
}
