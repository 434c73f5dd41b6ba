using System.Globalization;
using Velmora.DB;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene;
using Velmora.Engine.Runtime;

namespace Velmora.Scenes;

/// <summary>
/// "--open project:ID" and "--open project:new": the editor entered straight on a stored project or a new
/// one, behind the same steps home takes (database open, app controller, editor scene).
/// </summary>
public static class EditorOpening
{
    public const string Prefix = "project:";

    public const string NewProject = "new";

    /// <summary>The build index of the scene that opens the database and then the editor.</summary>
    public const int OPENER_SCENE = 98;

    public const string OpenerSceneName = "ProjectOpener";

    /// <summary>Whether a screen name asks for the editor on a project, or on a text over a new project.</summary>
    public static bool IsProjectName(string? name) =>
        name?.StartsWith(Prefix, StringComparison.Ordinal) == true || EditorToolOpening.IsTextName(name);

    /// <summary>
    /// Reads which project to open; null when it can be opened (with the id, or none for a new project), else
    /// the message naming what is wrong. A stored project is looked up read-only, so nothing is changed.
    /// </summary>
    public static string? Check(string name, string dataFolder, out int? projectId)
    {
        projectId = null;
        if (EditorToolOpening.IsTextName(name))
        {
            projectId = EditorToolOpening.StripProject(name);
            return EditorToolOpening.Check(name, dataFolder);
        }
        var target = name[Prefix.Length..];
        if (target == NewProject)
        {
            return null;
        }
        if (!int.TryParse(target, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            return $"Unknown project: {target}. Use project:ID or project:{NewProject}.";
        }
        projectId = id;
        return CheckStoredProject(dataFolder, id);
    }

    /// <summary>
    /// Null when the project is stored, or when the folder has no database yet: a fresh folder gets its database,
    /// pack projects included, on the way into the editor, whose opener checks the id once it is there.
    /// </summary>
    public static string? CheckStoredProject(string dataFolder, int id)
    {
        var database = Path.Combine(dataFolder, DatabaseManager.DatabaseFileName);
        return !File.Exists(database) || StoredProjects.Exists(database, id) ? null : NoProject(id);
    }

    public static string NoProject(int id) => $"No project has the id {id}.";

    /// <summary>Registers the editor on the picture source and loads the opener scene.</summary>
    public static void Open(EngineLoop loop, int? projectId, IStagePictureSource pictures, Action? alsoInOpener = null) =>
        Open(loop, null, projectId, pictures, alsoInOpener);

    /// <summary>The same for a named form: a text form opens the text editor once the project is on the stage.</summary>
    public static void Open(EngineLoop loop, string? name, int? projectId, IStagePictureSource pictures, Action? alsoInOpener = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        loop.RegisterScene(AppScenes.DECO_EDITION_SCENE, AppScenes.DecoEditionSceneName, scene =>
        {
            var controller = DecoEditionSceneBuilder.Build(scene, pictures);
            EditorToolOpening.FollowUp(name, controller);
        });
        loop.RegisterScene(OPENER_SCENE, OpenerSceneName, _ =>
        {
            new SceneObject(nameof(DatabaseManager)).AddComponent<DatabaseManager>();
            var main = new SceneObject(nameof(MainController)).AddComponent<MainController>();
            // The overlay with its bar covers the stage until the project is on it, as when home opens the editor.
            var overlay = LoadingOverlayBuilder.Build(ScreenKit.OfApp());
            main.loadingScreen = overlay.LoadingScreen;
            main.loadingBarComponent = overlay.Bar;
            overlay.LoadingScreen.SetActive(true);
            // F12 in an editor opened straight from the command line writes its screenshot as from home.
            DeepLinkObjectsBuilder.BuildScreenshotBridge();
            new SceneObject("ProjectOpener").AddComponent<ProjectOpenerComponent>(o =>
            {
                o.projectId = projectId;
                o.onProjectMissing = missing =>
                {
                    OpenedScreenStatus.Of(loop).Fail(2, NoProject(missing));
                    Application.Quit();
                };
            });
            alsoInOpener?.Invoke();
        });
        loop.LoadSceneNow(OPENER_SCENE);
    }
}
