using System.Globalization;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Runtime;

namespace Velmora.Scenes;

/// <summary>
/// "--open garland-editor:ID" (a new project with the garland editor on local garland element ID, groups 80 and
/// 117, as a catalogue pick without category) and "--open garland-merge:ID" (project ID with its user garlands,
/// group 117, merging in the garland editor); "--open garland-palettes:ID" is the first switched to its palette screen.
/// </summary>
public static class GarlandEditorOpening
{
    public const string EditorPrefix = "garland-editor:";
    public const string MergePrefix = "garland-merge:";
    public const string PalettesPrefix = "garland-palettes:";

    /// <summary>Whether a screen name asks for the garland editor.</summary>
    public static bool IsGarlandEditorName(string? name) =>
        name is not null && (name.StartsWith(EditorPrefix, StringComparison.Ordinal) || name.StartsWith(MergePrefix, StringComparison.Ordinal)
            || name.StartsWith(PalettesPrefix, StringComparison.Ordinal));

    private static string PrefixOf(string name) =>
        name.StartsWith(MergePrefix, StringComparison.Ordinal) ? MergePrefix
        : name.StartsWith(PalettesPrefix, StringComparison.Ordinal) ? PalettesPrefix
        : EditorPrefix;

    /// <summary>
    /// Reads what to open; null when it can be opened, else the message naming the bad id. Read-only on the data
    /// folder's database, or on the prepared one a fresh folder will receive.
    /// </summary>
    public static string? Check(string name, string dataFolder, out int id)
    {
        ArgumentNullException.ThrowIfNull(name);
        var merge = name.StartsWith(MergePrefix, StringComparison.Ordinal);
        var target = name[PrefixOf(name).Length..];
        if (!int.TryParse(target, NumberStyles.None, CultureInfo.InvariantCulture, out id))
        {
            return $"Unknown id: {target}. Use {EditorPrefix}ID or {MergePrefix}ID.";
        }
        // A fresh folder gets its database at launch: the ids are then checked once it is open.
        var database = Path.Combine(dataFolder, DatabaseManager.DatabaseFileName);
        if (!File.Exists(database) || new FileInfo(database).Length == 0)
        {
            return null;
        }
        return merge
            ? MergeProblem(id, StoredProjects.PlacedOfGroup(database, id, Group.MY_GARLANDS_GROUP))
            : StoredProjects.ElementInGroups(database, id, Group.GARLANDS_GROUP, Group.MY_GARLANDS_GROUP) ? null : GarlandProblem(id);
    }

    /// <summary>The message of a merge whose project has fewer than two user garlands; none when it has two or more.</summary>
    public static string? MergeProblem(int projectId, long garlands) =>
        garlands >= 2 ? null : $"Project {projectId} has {garlands} user garlands; a merge needs at least two.";

    /// <summary>The message of an element id that names no garland.</summary>
    public static string GarlandProblem(int id) => $"No garland has the element id {id}.";

    /// <summary>Enters the editor (a new project, or the merge's project) and opens the garland editor once it is loaded.</summary>
    public static void Open(EngineLoop loop, string name, int id, IStagePictureSource pictures, Velmora.Cloud.Documents.IDocumentDatabase? documents = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var merge = name.StartsWith(MergePrefix, StringComparison.Ordinal);
        // The palette screen reads its palettes from the backend's documents.
        EditorOpening.Open(loop, merge ? id : null, pictures, documents is null ? null : () => Velmora.Firebase.FirebaseInitializer.InitializeFirestore(documents));
        var opener = new SceneObject("GarlandEditorOpener");
        SceneObject.DontDestroyOnLoad(opener);
        opener.AddComponent<GarlandEditorOpenerComponent>(o =>
        {
            o.garlandElementId = merge ? null : id;
            o.mergeProjectId = merge ? id : null;
            o.openOnPalettes = PrefixOf(name) == PalettesPrefix;
        });
    }
}
