/*
 * Drives one user's path through the inspirations by simulated taps, from the category list to a
 * grid, a preview, a bookmark, the main screen and finally the editor scene. All steps share one
 * world, and each starts on the screen the step before left open, so their order matters. Loading
 * and slides take several frames, so most taps are followed by a wait for a visible state before
 * anything is asserted.
 */
using Velmora.Common.CommonComponents;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Scenes;

namespace Velmora.Tests.Inspirations;

/// <summary>The inspirations as a new user goes through them, tap by tap, in home's slide stack on the seeded backend.</summary>
public sealed class BrowsingTests : IDisposable
{
    private readonly InspoWorld world = new("inspirations");

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_category_a_bookmark_with_its_jump_to_the_projects_and_then_a_creation_of_the_main_row_used_as_a_template()
    {
        var screens = world.Screens;
        world.StepUntilDone(() => screens.Categories.HasLoaded);
        var tiles = screens.Categories.insposCategoriesRowComponent!.inspoCategorySelectComponents;
        world.StepUntilDone(() => !tiles[0].loadingPanelGO!.ActiveSelf);
        Assert.Equal(["Birthdays", "Weddings", "Baby shower", "Garden parties", "Christmas"], tiles.Select(t => t.categoryNameText!.Text));
        Assert.Equal(5, screens.Categories.spawnedSelectorRows.Count);

        world.Tap(tiles[0].SceneObject);
        var grid = screens.Category;
        world.StepUntilDone(() => !screens.Categories.SceneObject.ActiveInHierarchy);
        Assert.True(grid.SceneObject.ActiveInHierarchy);
        Assert.Equal("Birthdays", grid.categoryNameText!.Text);
        // The count is part of the wait because All is true for an empty list, so an unfilled grid
        // would otherwise pass at once.
        world.StepUntilDone(() => grid.inspoSelectComponents.Count == 7 && grid.inspoSelectComponents.All(c => !c.loadingPanelGO!.ActiveSelf));

        var preview = screens.Preview;
        world.Tap(grid.inspoSelectComponents[0].SceneObject);
        world.WaitForPreview();
        Assert.Equal(grid.inspoSelectComponents[0].associatedFirebaseCreation, preview.associatedFirebaseCreation);
        // Later checks are relative to this count: the bookmark makes it before + 1, and using the
        // template makes it before + 2.
        var before = Project.GetAllProjects().Count;
        world.Tap(preview.bookmarkButtonGO!);
        world.StepUntilDone(() => preview.bookmarkedButtonGO!.ActiveSelf);
        Assert.Equal(before + 1, Project.GetAllProjects().Count);
        // Tapping the notice is what triggers the jump from the preview to the projects.
        world.Tap(AlertsComponent.instance!.notice!);
        Assert.False(preview.SceneObject.ActiveSelf);
        // The jump brings the main screen back, its projects reloaded with the bookmark among them.
        var main = screens.Slides.mainScreenComponent!;
        world.StepUntilDone(() => main.SceneObject.ActiveInHierarchy && main.screenAdapter!.screenIsLoaded);
        Assert.False(grid.SceneObject.ActiveInHierarchy);

        var row = main.insposSelectorRowComponent!.inspoSelectComponents;
        world.StepUntilDone(() => !row[1].loadingPanelGO!.ActiveSelf);
        world.Tap(row[1].SceneObject);
        world.WaitForPreview();
        // Kept before the tap, because the comparison comes after the scene has changed to the
        // editor.
        var used = preview.associatedFirebaseCreation!.id;
        world.Tap(preview.useTemplateButtonGO!);
        world.StepUntilDone(() => world.Scene == AppScenes.DecoEditionSceneName && !world.OverlayShown);
        Assert.Equal(before + 2, Project.GetAllProjects().Count);
        Assert.Equal(used, ExportDecoScreenComponent.firebaseCreationId);
    }
}
