/*
 * Bookmarks the inspiration on show and follows it into the database, the thumbnail file and the
 * notice. The world opens the app at the preview; once its picture is there, the test taps the
 * bookmark button and steps until the bookmarked one replaces it. The saved thumbnail is then
 * compared with a cut made here from the same texture.
 */
using Velmora.Common.CommonComponents;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.HomeScene;

namespace Velmora.Tests.Inspirations;

/// <summary>A bookmark keeps the inspiration as a project with a thumbnail cut from the picture on show.</summary>
public sealed class BookmarkTests : IDisposable
{
    private readonly InspoWorld world = new("inspiration-preview");

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_bookmark_makes_a_project_whose_thumbnail_is_the_cut_of_the_full_picture_and_offers_the_jump_to_the_projects()
    {
        world.WaitForPreview();
        var preview = world.Preview;
        var shown = preview.inspoImage!.Sprite!;
        // The first seeded creation is a portrait: its full picture, not the card's thumbnail, is on show.
        Assert.Equal((768, 1024), (shown.Texture.Width, shown.Texture.Height));
        // The ids from before the tap, so that Except leaves just the project the bookmark made.
        var before = Project.GetAllProjects().Select(p => p.id).ToList();
        var jumps = 0;
        preview.onCallGoToMyProjects = () => jumps++;

        world.Tap(preview.bookmarkButtonGO!);
        world.StepUntilDone(() => preview.bookmarkedButtonGO!.ActiveSelf);

        var project = Assert.Single(Project.GetAllProjects().Select(p => p.id).Except(before));
        Assert.Equal(5, ProjectElements.GetAllProjectElements(project).Count);
        var path = Path.Combine(world.Folder.Path, "Thumbnails", "Thumbnail_" + project + ".png");
        var thumbnail = Picture.Decode(DataFolderFile.ReadAllBytes(world.Folder.Path, path));
        Picture? expected = null;
        // Runs the preview's own cutting routine by hand, draining it without frames; the result
        // arrives through the callback. PNG loses nothing, so the pixels must match exactly.
        var cut = FullScreenInspoPreviewComponent.ScaleAndCropTextureCoroutine(shown.Texture, p => expected = p);
        while (cut.MoveNext())
        {
        }
        Assert.Equal(expected!.Pixels, thumbnail.Pixels);
        Assert.False(preview.bookmarkButtonGO!.ActiveSelf);
        Assert.False(preview.loadingBookmarkButtonGO!.ActiveSelf);
        Assert.True(preview.canvasGroup!.Interactable);

        var notice = AlertsComponent.instance!;
        Assert.True(notice.IsShown);
        Assert.Equal("Saved to your projects. Tap to see it.", notice.textMessage!.Text);
        // Tapping the notice calls the jump once and closes the preview.
        notice.OnPressAlert();
        Assert.Equal(1, jumps);
        Assert.False(preview.SceneObject.ActiveSelf);
    }
}
