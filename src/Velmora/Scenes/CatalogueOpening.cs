using System.Globalization;
using Velmora.DecoEditionScene;
using Velmora.Engine.Runtime;

namespace Velmora.Scenes;

/// <summary>
/// "--open catalogue:ID" and "--open bottom-selector:ID": the editor entered on a new project with the catalogue
/// sheet open on category ID (0 the root), or the bottom element selector open on group ID; "--open generator:TERM":
/// the catalogue sheet with the AI element generator open on the search term TERM.
/// </summary>
public static class CatalogueOpening
{
    public const string CataloguePrefix = "catalogue:";

    public const string BottomSelectorPrefix = "bottom-selector:";

    public const string GeneratorPrefix = "generator:";

    /// <summary>Whether a screen name asks for the catalogue, the bottom selector or the generator.</summary>
    public static bool IsCatalogueName(string? name) =>
        name is not null && (name.StartsWith(CataloguePrefix, StringComparison.Ordinal) || name.StartsWith(BottomSelectorPrefix, StringComparison.Ordinal)
            || name.StartsWith(GeneratorPrefix, StringComparison.Ordinal));

    /// <summary>The generator's search term in a "generator:TERM" name (any text, blank too); none for the other names.</summary>
    public static string? GeneratorTerm(string? name) =>
        name?.StartsWith(GeneratorPrefix, StringComparison.Ordinal) == true ? name[GeneratorPrefix.Length..] : null;

    /// <summary>The id and where it opens; null and the message when the id is not a number.</summary>
    public static string? Check(string name, out CatalogueOpenerComponent.Target target, out int id)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (GeneratorTerm(name) is not null)
        {
            target = CatalogueOpenerComponent.Target.Generator;
            id = 0;
            return null;
        }
        var bottom = name.StartsWith(BottomSelectorPrefix, StringComparison.Ordinal);
        target = bottom ? CatalogueOpenerComponent.Target.BottomSelector : CatalogueOpenerComponent.Target.Catalogue;
        var text = name[(bottom ? BottomSelectorPrefix : CataloguePrefix).Length..];
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id)
            ? null
            : $"Unknown category: {text}. Use {(bottom ? BottomSelectorPrefix : CataloguePrefix)}ID with a number.";
    }

    /// <summary>Opens the editor on a new project and, once it is up, the catalogue or the bottom selector on the id, or the generator on <paramref name="term"/>.</summary>
    public static void Open(EngineLoop loop, CatalogueOpenerComponent.Target target, int id, IStagePictureSource pictures, Velmora.Cloud.Documents.IDocumentDatabase documents,
        string term = "")
    {
        ArgumentNullException.ThrowIfNull(loop);
        EditorOpening.Open(loop, null, pictures, () =>
        {
            // The catalogue reads its category tree and pages from the backend's documents.
            Velmora.Firebase.FirebaseInitializer.InitializeFirestore(documents);
            var opener = new SceneObject("CatalogueOpener").AddComponent<CatalogueOpenerComponent>(o =>
            {
                o.target = target;
                o.id = id;
                o.term = term;
                o.onUnknown = message =>
                {
                    OpenedScreenStatus.Of(EngineLoop.Current).Fail(2, message);
                    Application.Quit();
                };
            });
            SceneObject.DontDestroyOnLoad(opener.SceneObject);
        });
    }
}
