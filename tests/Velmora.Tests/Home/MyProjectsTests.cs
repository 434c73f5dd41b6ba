/*
 * Drives the project section and its cards through HomeWorld, which seeds dated projects so that
 * the order of the cards is known. Most tests call the section's or a card's methods directly,
 * step a frame or more, and compare the cards with the database rows or the thumbnail files. The
 * show-all test clicks through the host instead, so that layout and input take part, and the
 * thumbnail test records what the renderer is given.
 */
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.DeveloperTools;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;
using Velmora.HomeScene;

namespace Velmora.Tests.Home;

/// <summary>My projects: the six cards and show all, delete, duplicate with its thumbnail, rename, the counter and a second open.</summary>
public sealed class MyProjectsTests
{
    [Fact]
    public void Seven_projects_show_six_cards_until_show_all_and_a_deletion_brings_in_the_next()
    {
        using var world = new HomeWorld(7);
        Assert.Equal(6, world.VisibleCards);
        Assert.True(world.ShowAllShown);
        Assert.Equal(["Project 0", "Project 1", "Project 2", "Project 3", "Project 4", "Project 5"], world.Cards.Select(c => c.associatedProject!.title));

        // The id is read before the deletion, because the list is rebuilt afterwards and index 2
        // then belongs to another project.
        var deleted = world.Cards[2].associatedProject!.id;
        world.Cards[2].DeleteProjectSelect();
        world.Host.Step();

        Assert.Equal(6, world.VisibleCards);
        Assert.Contains(world.Cards, c => c.associatedProject!.title == "Project 6");
        // Six projects remain and six fit, so nothing is hidden and the button has no more use.
        Assert.False(world.ShowAllShown);
        Assert.Null(Project.GetProjectById(deleted));
    }

    [Fact]
    public void Show_all_reveals_every_project_and_hides_its_button()
    {
        using var world = new HomeWorld(9);
        // Called directly and without a scroll view, so this covers the revealing alone; the
        // sliding screen has its own test.
        world.Section.ShowMoreDesigns();
        Assert.Equal(9, world.VisibleCards);
        Assert.False(world.ShowAllShown);
    }

    /// <summary>
    /// Both ways out, the bar's leading button and the Escape key, have to leave the section in the
    /// same state.
    /// </summary>
    [Theory]
    [InlineData("back")]
    [InlineData("escape")]
    public void Show_all_slides_in_a_titled_screen_of_every_card_and_back_returns_to_the_first_six(string way)
    {
        using var world = new HomeWorld(9, inScrollView: true);
        var screen = world.Section.SceneObject.GetComponent<AllProjectsScreenComponent>()!;
        var allRoot = screen.screenAdapter!.SceneObject;
        Assert.False(allRoot.ActiveSelf);

        Tap(world, world.Section.showAllCreationsButtonGO!);
        // Half a second lets the slide finish before anything is checked, and the same wait
        // follows the way back.
        world.Host.StepSeconds(0.5f);

        Assert.True(allRoot.ActiveInHierarchy);
        var bar = allRoot.Transform.Find("Page")!.Find("Top bar")!;
        Assert.Equal(HomeWorld.Text(HomeTextIds.MyProjectsTitleTextId), bar.Find("Title")!.SceneObject.GetComponent<TextLabel>()!.Text);
        Assert.Equal(9, world.VisibleCards);
        // The screen shows the section's own cards, moved under its root, and not copies of them.
        // On return they have to hang under the section again, which the last assertion checks.
        Assert.All(world.Cards, c => Assert.True(c.Transform.IsChildOf(allRoot.Transform)));
        Assert.False(world.ShowAllShown);

        if (way == "back")
        {
            Tap(world, bar.Find("Leading")!.SceneObject);
        }
        else
        {
            // A frame has to pass between press and release so that the scene sees the key go
            // down.
            world.Host.PressKey(Engine.Input.Key.Escape);
            world.Host.Step();
            world.Host.ReleaseKey(Engine.Input.Key.Escape);
        }
        world.Host.StepSeconds(0.5f);

        Assert.False(allRoot.ActiveSelf);
        Assert.Equal(6, world.VisibleCards);
        Assert.True(world.ShowAllShown);
        Assert.All(world.Cards, c => Assert.True(c.Transform.IsChildOf(world.Section.Transform)));
    }

    /// <summary>
    /// Clicks the centre of the target's rectangle through the host's input, so the target must be
    /// laid out and reachable at that point. A direct method call would not show that.
    /// </summary>
    private static void Tap(HomeWorld world, Engine.Runtime.SceneObject target)
    {
        var at = target.GetComponent<RectTransform>()!.WorldRect.Center;
        world.Host.Click(at.X, at.Y);
    }

    [Fact]
    public void Deleting_the_last_project_shows_the_empty_state()
    {
        using var world = new HomeWorld(1);
        Assert.False(world.EmptyShown);
        world.Cards[0].DeleteProjectSelect();
        world.Host.Step();
        Assert.True(world.EmptyShown);
        Assert.False(world.ShowAllShown);
        Assert.Empty(Project.GetAllProjectsByType(Project.TYPE_PROJECT, 1));
    }

    /// <summary>
    /// The limit counts the prefix but not the dots. "Copy of " and 30 letters make 38 units, and
    /// "Kopie von " with 40 makes exactly 50, so both stay whole. "Copia de " with 42 makes 51, so
    /// 50 units are kept, 9 of prefix and 41 letters, and three dots follow.
    /// </summary>
    [Theory]
    [InlineData("Copy of ", 30, "Copy of " + "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("Kopie von ", 40, "Kopie von " + "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("Copia de ", 42, "Copia de " + "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa...")]
    public void A_duplicate_title_is_cut_to_fifty_units(string prefix, int length, string expected) =>
        Assert.Equal(expected, MyProjectsSectionComponent.DuplicateTitle(prefix, new string('a', length)));

    [Fact]
    public void A_duplicate_title_never_splits_an_emoji()
    {
        // Unit 50 of "Copy of " + 41 letters + an emoji is the emoji's second half.
        var title = MyProjectsSectionComponent.DuplicateTitle("Copy of ", new string('a', 41) + "🎈🎈");
        Assert.Equal("Copy of " + new string('a', 41) + "...", title);
        // Counting back past the three dots, this is the last kept character. The cut falls inside
        // the first emoji, so the whole emoji is dropped and 49 units remain; half a pair would be
        // invalid text.
        Assert.False(char.IsHighSurrogate(title[^4]));
    }

    [Fact]
    public void A_duplicate_is_listed_first_with_a_copy_of_the_thumbnail_and_pushes_the_sixth_card_out_of_view()
    {
        var picture = new Picture(8, 8);
        picture.Fill(new Rgba32(200, 30, 90, 255));
        using var world = new HomeWorld(6, w =>
        {
            // This has to be the project that becomes the first card, since that card is the one
            // duplicated below.
            var first = Project.GetAllProjectsByType(Project.TYPE_PROJECT, 1)[0];
            var path = Path.Combine(w.DataFolder, "Thumbnails", "Thumbnail_" + first.id + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, picture.EncodePng());
        });
        // Kept before duplicating, because the copy takes index 0 and pushes this card to index 1.
        var source = world.Cards[0];

        source.DuplicateProjectSelect();
        world.Host.Step();

        var copy = world.Cards[0].associatedProject!;
        Assert.Equal(HomeWorld.Text(HomeTextIds.DuplicateTitlePrefixTextId) + "Project 0", copy.title);
        Assert.NotEqual(source.associatedProject!.id, copy.id);
        Assert.Equal(6, world.VisibleCards);
        // Seven cards now exist, so the one at index 6 is the project that was sixth before the
        // copy came in.
        Assert.False(world.Cards[6].SceneObject.ActiveSelf);
        Assert.True(world.ShowAllShown);
        // Compares decoded pixels, so the test holds even if the copy's file is encoded
        // differently.
        var copied = Picture.Decode(File.ReadAllBytes(ProjectThumbnailsPath(world, copy.id)));
        Assert.Equal(picture.Pixels, copied.Pixels);
        Assert.True(world.Cards[0].ShowsThumbnailSprite);
    }

    [Fact]
    public void A_duplicate_without_a_source_thumbnail_writes_none()
    {
        using var world = new HomeWorld(1);
        // Opened after the world is built, so the messages come from the duplication and not from
        // the start.
        using var logs = new LogCapture();
        world.Cards[0].DuplicateProjectSelect();
        Assert.False(File.Exists(ProjectThumbnailsPath(world, world.Cards[0].associatedProject!.id)));
        Assert.Contains(logs.Entries, l => l.Message.Contains(MyProjectsSectionComponent.FileNotFoundLog, StringComparison.Ordinal));
    }

    /// <summary>
    /// A null in the second column means that the default name is expected. The last row shows that
    /// a name with some text is stored as typed, with its outer and double spaces.
    /// </summary>
    [Theory]
    [InlineData("   ", null)]
    [InlineData("", null)]
    [InlineData(" Party  time ", " Party  time ")]
    public void A_rename_to_blanks_stores_the_default_name(string typed, string? stored)
    {
        using var world = new HomeWorld(1);
        var card = world.Cards[0];
        card.RenameProjectSelect(typed);
        var expected = stored ?? HomeWorld.Text(HomeTextIds.DefaultProjectNameTextId);
        Assert.Equal(expected, Project.GetProjectById(card.associatedProject!.id)!.title);
    }

    [Fact]
    public void The_project_counter_is_written_once_on_the_first_load_that_finds_projects()
    {
        using var world = new HomeWorld(3);
        // The fallback of -1 tells a counter that was never written from one that holds a number.
        // The later load finds four projects, yet the stored value has to stay 3.
        Assert.Equal(3, Preferences.GetInt(MyProjectsSectionComponent.MY_PROJECTS_PREV_COUNTER_KEY, -1));
        Project.CreateProject("more", 1, null);
        world.Section.LoadProjects();
        world.Host.Step(3);
        Assert.Equal(4, world.Cards.Count);
        Assert.Equal(3, Preferences.GetInt(MyProjectsSectionComponent.MY_PROJECTS_PREV_COUNTER_KEY, -1));
    }

    [Fact]
    public void A_tap_on_a_card_while_another_project_is_being_opened_does_nothing()
    {
        using var world = new HomeWorld(2);
        var opening = world.Cards[1].associatedProject;
        world.Main.inEditionProject = opening;
        world.Cards[0].LoadMyProject();
        Assert.Same(opening, world.Main.inEditionProject);

        // The same card is tried again with nothing in edition, which shows that the project being
        // opened was what blocked the first tap.
        world.Main.inEditionProject = null;
        world.Cards[0].LoadMyProject();
        Assert.Same(world.Cards[0].associatedProject, world.Main.inEditionProject);
    }

    [Fact]
    public void Thumbnails_are_decoded_at_the_cards_size_and_only_the_cards_on_screen_are_drawn()
    {
        var picture = new Picture(HomeFixture.ThumbnailSide, HomeFixture.ThumbnailSide);
        picture.Fill(new Rgba32(90, 140, 220, 255));
        var png = picture.EncodePng();
        using var world = new HomeWorld(30, w =>
        {
            foreach (var project in Project.GetAllProjectsByType(Project.TYPE_PROJECT, 1))
            {
                var path = ProjectThumbnailsPath(w, project.id);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, png);
            }
        }, inScrollView: true);
        var backend = new RecordingRenderBackend();
        RenderWorld.Of(world.Host.Loop).Attach(backend);
        world.Section.ShowMoreDesigns();
        world.Host.Step(2);
        // The frames that show the cards and settle the layout are thrown away, so the passes
        // counted below come from a single frame.
        backend.Clear();
        world.Host.Step();

        var thumbnails = world.Cards.Select(c => c.thumbnailImage!).ToList();
        Assert.All(thumbnails, t => Assert.True(t.Sprite!.Texture.Width <= world.Cards[0].thumbnailPixels));
        // Without this the width check would also pass if the thumbnails were decoded at full size
        // on cards just as large.
        Assert.True(world.Cards[0].thumbnailPixels < HomeFixture.ThumbnailSide);
        // An image can appear in more than one pass, so each is counted once.
        var drawn = backend.Passes.SelectMany(p => p.Sources).OfType<Image>().Where(thumbnails.Contains).Distinct().Count();
        var clip = world.Scroll!.Viewport!.SceneObject.GetComponent<RectMask>()!.ClipRect;
        var onScreen = thumbnails.Count(t => clip.Overlaps(t.RectTransform.WorldRect));
        // Guards the comparison that follows: at least one thumbnail must be in view and at least
        // one of the thirty out of it, or equal counts would say nothing about culling.
        Assert.InRange(onScreen, 1, 29);
        Assert.Equal(onScreen, drawn);
    }

    /// <summary>
    /// Has to give the same folder and file name that the section uses, because the tests both
    /// plant thumbnails here and look for copies here.
    /// </summary>
    private static string ProjectThumbnailsPath(HomeWorld world, int id) => Path.Combine(world.DataFolder, "Thumbnails", "Thumbnail_" + id + ".png");
}
