using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Runtime;
using Velmora.HomeScene;
using Velmora.Scenes;

namespace Velmora.Tests.Inspirations;

/// <summary>A seeded creation used as a template, and the two ways a use can end without a project to open.</summary>
public sealed class UseAsTemplateTests : IDisposable
{
    private readonly InspoWorld world = new("inspiration-preview");

    public void Dispose() => world.Dispose();

    private FullScreenInspoPreviewComponent Preview => world.Preview;

    private static List<int> ProjectIds() => [.. Project.GetAllProjects().Select(p => p.id)];

    private int UseAsTemplateAndEnterTheEditor()
    {
        var before = ProjectIds();
        world.Tap(Preview.useTemplateButtonGO!);
        Assert.True(Preview.loadingUseTemplateButtonGO!.ActiveSelf);
        world.StepUntilDone(() => world.Scene == AppScenes.DecoEditionSceneName && !world.OverlayShown);
        return Assert.Single(ProjectIds().Except(before));
    }

    [Fact]
    public void Each_use_makes_a_new_local_project_with_the_creations_elements_and_opens_the_editor_with_it()
    {
        world.WaitForPreview();
        var creation = Preview.associatedFirebaseCreation!;
        var category = Preview.associatedFirebaseCreationCategory;

        var first = UseAsTemplateAndEnterTheEditor();
        Assert.Equal(first, world.Controller.inEditionProject!.id);
        Assert.Equal(creation.id, ExportDecoScreenComponent.firebaseCreationId);
        Assert.Equal(5, ProjectElements.GetAllProjectElements(first).Count);
        // The template is a copy: the project does not keep the creation it came from.
        Assert.Null(Project.GetAllProjects().Single(p => p.id == first).firebase_creation_id);

        // Back home as the editor's leave does it, then the same inspiration once more.
        world.Controller.inEditionProject = null;
        var home = SceneManager.LoadSceneAsync(AppScenes.HOME_SCENE);
        world.StepUntilDone(() => home.IsDone && HomeUI.instance is { initialized: true });
        var again = HomeUI.instance!.homeScreensController!.fullScreenInspoPreviewComponent!;
        again.Init(creation, category, null);
        world.Host.Step(2);
        var before = ProjectIds();
        again.OnPressUseInspoTemplate();
        world.StepUntilDone(() => world.Scene == AppScenes.DecoEditionSceneName && !world.OverlayShown);
        var second = Assert.Single(ProjectIds().Except(before));

        Assert.NotEqual(first, second);
        Assert.Equal(second, world.Controller.inEditionProject!.id);
        Assert.Equal(5, ProjectElements.GetAllProjectElements(second).Count);
    }

    [Fact]
    public void A_creation_that_is_gone_cancels_the_editor_load_shows_the_notice_and_gives_the_controls_back()
    {
        world.WaitForPreview();
        var gone = new FirebaseCreation { id = "creation_withdrawn", user = new CreationUser { Id = "nube_deco", Name = "Nube Deco" } };
        Preview.Init(gone, null, null);
        world.WaitForPreview();

        world.Tap(Preview.useTemplateButtonGO!);
        world.StepUntilDone(() => Preview.useTemplateButtonGO!.ActiveSelf);
        world.Host.Step(30);

        Assert.False(world.OverlayShown);
        Assert.False(MainController.projectIsReadyToBeLoaded);
        Assert.True(Preview.inspoNotFoundModalGO!.ActiveSelf);
        Assert.False(Preview.loadingUseTemplateButtonGO!.ActiveSelf);
        Assert.True(Preview.canvasGroup!.Interactable);
        // A late ready flag opens nothing: the editor load was abandoned, not left waiting.
        MainController.projectIsReadyToBeLoaded = true;
        world.Host.StepSeconds(1f);
        MainController.projectIsReadyToBeLoaded = false;
        Assert.Equal(AppScenes.HomeSceneName, world.Scene);

        var close = Preview.inspoNotFoundModalGO.GetComponentsInChildren<Engine.Ui.Button>().Single(b => b.SceneObject.Name == "Close");
        world.Tap(close.SceneObject);
        world.StepUntilDone(() => !Preview.inspoNotFoundModalGO.ActiveSelf);
        // The preview takes the next tap: the same use ends in the same notice.
        world.Tap(Preview.useTemplateButtonGO!);
        world.StepUntilDone(() => Preview.inspoNotFoundModalGO.ActiveSelf);
        Assert.False(world.OverlayShown);
    }

    [Fact]
    public void A_use_that_finds_another_opening_under_way_leaves_no_overlay_up_and_the_preview_answers()
    {
        world.WaitForPreview();
        var elsewhere = Project.CreateProject("Opened from my projects", 1, null);
        world.Controller.inEditionProject = elsewhere;

        world.Tap(Preview.useTemplateButtonGO!);
        world.StepUntilDone(() => Preview.useTemplateButtonGO!.ActiveSelf);
        world.Host.StepSeconds(1f);

        Assert.False(world.OverlayShown);
        Assert.Equal(AppScenes.HomeSceneName, world.Scene);
        Assert.Same(elsewhere, world.Controller.inEditionProject);
        Assert.True(Preview.canvasGroup!.Interactable);
        Assert.False(Preview.inspoNotFoundModalGO!.ActiveSelf);
        world.Tap(Preview.bookmarkButtonGO!);
        world.StepUntilDone(() => Preview.bookmarkedButtonGO!.ActiveSelf);
    }
}
