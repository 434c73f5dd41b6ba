using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Scenes;

namespace Velmora.DeveloperTools;

/// <summary>
/// Draws the missing pictures of saved garlands as the editor draws them while a project loads: a scratch project
/// holding one of each is loaded in the editor scene, whose load has the garland editor build each one and
/// photograph it under its own id; then the editor is left and the scratch project deleted. The pictures are
/// drawn by the backend attached to the host's loop (none attached: none are drawn).
/// </summary>
public static class SavedGarlandPictures
{
    /// <summary>The build indexes of the scratch editor scene and of the empty scene that leaves it.</summary>
    public const int EditorSceneIndex = 96, LeftSceneIndex = 95;

    /// <summary>Frames the scratch load may take before it counts as stuck.</summary>
    public const int MaxLoadFrames = 100_000;

    /// <summary>Whether the saved garland's picture is in the data folder's elements folder.</summary>
    public static bool HasPicture(string dataFolder, Element garland) =>
        new UserPictureFiles(dataFolder).UserFileExists(Tools.FOLDER_NAME, garland.image_path);

    /// <summary>Draws the pictures of the <paramref name="garlands"/> that have none; returns how many were missing.</summary>
    public static int Draw(HeadlessHost host, string dataFolder, IEnumerable<Element> garlands, IStagePictureSource pictures)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(garlands);
        var missing = garlands.Where(g => !HasPicture(dataFolder, g)).DistinctBy(g => g.id).ToList();
        if (missing.Count == 0)
        {
            return 0;
        }
        var scratch = DbTransaction.Run(SharedConnection.Current, () =>
        {
            var project = Project.CreateProject(Tools.GetNewProjectTitle(), 0, null);
            for (var i = 0; i < missing.Count; i++)
            {
                ProjectElements.CreateProjectElement(project.id, missing[i], i, 0);
            }
            return project;
        });
        // The app controller outlives scenes: one already running is lent the scratch project and given back its own.
        var kept = MainController.instance is { IsAlive: true } running ? running : null;
        var keptProject = kept?.inEditionProject;
        try
        {
            host.WithScene(EditorSceneIndex, "Editor", scene =>
            {
                if (kept is null)
                {
                    new SceneObject(nameof(MainController)).AddComponent<MainController>(m => m.inEditionProject = scratch);
                }
                else
                {
                    kept.inEditionProject = scratch;
                }
                DecoEditionSceneBuilder.Build(scene, pictures);
            });
            host.WithScene(LeftSceneIndex, "Left", _ => { });
            DecoEditionController.projectLoaded = false;
            host.Loop.LoadSceneAsync(EditorSceneIndex);
            host.StepUntil(() => DecoEditionController.projectLoaded, MaxLoadFrames);
            host.Step(2);
            host.Loop.LoadSceneAsync(LeftSceneIndex);
            host.Step(2);
        }
        finally
        {
            if (MainController.instance is { IsAlive: true } main)
            {
                main.inEditionProject = kept is null ? null : keptProject;
            }
            DecoEditionController.projectLoaded = false;
            Project.DeleteProject(scratch.id);
        }
        return missing.Count;
    }
}
