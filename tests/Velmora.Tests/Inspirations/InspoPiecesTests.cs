using Velmora.Common.ScreenKit;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.HomeScene;
using Velmora.Scenes;

namespace Velmora.Tests.Inspirations;

/// <summary>The inspirations' pieces on a headless loop with their picture requests in the test's hands.</summary>
public sealed class InspoPiecesTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Common.ScreenKit.ScreenKit kit = new(Theme.Default);
    private readonly Canvas canvas;

    public InspoPiecesTests() => canvas = kit.Canvas("Test");

    public void Dispose() => host.Dispose();

    private static Sprite Picture(int width = 4, int height = 4) => Sprite.Create(new Texture(width, height));

    private static FirebaseCreation Creation(string id, string author, string link = "") =>
        new() { id = id, user = new CreationUser { Id = author, Name = author.ToUpperInvariant(), social_url = link } };

    [Fact]
    public void A_reused_card_shows_only_its_second_creation_even_when_the_first_answers_last()
    {
        var card = InspirationsScreensBuilder.BuildCard(kit, canvas.Transform);
        var thumbnails = new Dictionary<string, TaskCompletionSource<Sprite?>>();
        var authors = new Dictionary<string, Sprite> { ["ana"] = Picture(), ["bea"] = Picture() };
        card.downloadImageWithoutCache = (name, _) => (thumbnails[name] = new TaskCompletionSource<Sprite?>()).Task;
        card.downloadCachedImage = (name, _) => Task.FromResult<Sprite?>(authors.GetValueOrDefault(name));
        var taps = new List<Sprite?>();
        card.setOnPressInspoSelectCallback((_, _, sprite) => taps.Add(sprite));
        host.Step();

        card.BeginInitAsync(Creation("first", "ana"), null);
        var firstRun = card.initTask!;
        card.BeginInitAsync(Creation("second", "bea"), null);
        card.OnPressInspo();
        Assert.Empty(taps);

        var second = Picture(3, 4);
        thumbnails["second"].SetResult(second);
        host.Step(2);
        thumbnails["first"].SetResult(Picture(4, 3));
        host.Step(2);

        Assert.True(firstRun.IsCompletedSuccessfully);
        Assert.Same(second, card.inspoPreviewImage!.Sprite);
        Assert.Equal("BEA", card.userNameText!.Text);
        Assert.Same(authors["bea"], card.userImage!.Sprite);
        Assert.False(card.loadingPanelGO!.ActiveSelf);
        card.OnPressInspo();
        Assert.Equal([second], taps);
    }

    [Fact]
    public void A_card_destroyed_while_its_thumbnail_downloads_is_never_written()
    {
        var card = InspirationsScreensBuilder.BuildCard(kit, canvas.Transform);
        var thumbnail = new TaskCompletionSource<Sprite?>();
        card.downloadImageWithoutCache = (_, _) => thumbnail.Task;
        card.downloadCachedImage = (_, _) => throw new InvalidOperationException("a destroyed card asked for its author");
        host.Step();
        card.BeginInitAsync(Creation("first", "ana"), null);
        var run = card.initTask!;
        var image = card.inspoPreviewImage!;

        EngineObject.Destroy(card.SceneObject);
        host.Step();
        thumbnail.SetResult(Picture());
        host.Step(2);

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void Only_links_the_safe_opener_accepts_show_the_follow_control_and_they_open_in_normalised_form()
    {
        var preview = InspirationsScreensBuilder.BuildPreview(kit, null, canvas.Transform);
        preview.downloadCachedImage = (_, _) => Task.FromResult<Sprite?>(null);
        preview.downloadImageWithoutCache = (_, _) => Task.FromResult<Sprite?>(null);
        var instagram = Picture();
        var tiktok = Picture();
        preview.instagramIconSprite = instagram;
        preview.tiktokIconSprite = tiktok;
        using var browser = UrlOpener.Record();
        (string Link, Sprite? Icon, string? Opens)[] table =
        [
            ("https://www.instagram.com/lucia.globos", instagram, "https://www.instagram.com/lucia.globos"),
            ("https://evil.example/instagram.com/lucia.globos", null, null),
            ("https://www.tiktok.com/@fiestasdelmar", tiktok, "https://www.tiktok.com/@fiestasdelmar"),
            ("https://evil.example/?next=tiktok.com/@fiestasdelmar", null, null),
            ("file:///home/ana/instagram.com/x", null, null),
            ("javascript:alert(1)//instagram.com/x", null, null),
            ("https://ana:secret@instagram.com/x", null, null),
            ("https://instagram.com@evil.example/x", null, null),
            ("https://notinstagram.com/x", null, null),
            ("https://instagram.com.evil.example/x", null, null),
            ("tiktok.com/@fiestasdelmar", tiktok, "https://tiktok.com/@fiestasdelmar"),
            ("", null, null),
        ];
        foreach (var (link, icon, opens) in table)
        {
            preview.Init(Creation("c", "ana", link), null, null);
            host.Step();
            Assert.True(preview.socialFollowButtonGO!.ActiveSelf == icon is not null, link);
            if (icon is not null)
            {
                Assert.Same(icon, preview.socialImage!.Sprite);
            }
            var before = browser.Opened.Count;
            preview.OnPressFollowButton();
            Assert.Equal(opens is null ? [] : [opens], browser.Opened.Skip(before).ToList());
        }
    }

    [Theory]
    [InlineData(1024, 768, 683, 512, 85, 0)]
    [InlineData(768, 1024, 512, 683, 0, 85)]
    [InlineData(600, 600, 512, 512, 0, 0)]
    [InlineData(1025, 512, 1025, 512, 256, 0)]
    public void The_bookmark_scales_the_shorter_side_to_512_and_cuts_the_middle(int width, int height, int scaledWidth, int scaledHeight, int x, int y)
    {
        Assert.Equal((scaledWidth, scaledHeight), FullScreenInspoPreviewComponent.ScaledSize(width, height));
        Assert.Equal((x, y), FullScreenInspoPreviewComponent.CropOrigin(scaledWidth, scaledHeight));
    }

    [Fact]
    public void The_cut_is_the_middle_block_of_the_scaled_picture()
    {
        // Red grows with x, so the cut's first and last columns tell where in the source they came from.
        var source = new Picture(1024, 768);
        for (var py = 0; py < 768; py++)
        {
            for (var px = 0; px < 1024; px++)
            {
                source.SetPixel(px, py, new Rgba32((byte)(px * 255 / 1023), 0, 255, 255));
            }
        }
        Picture? cut = null;
        var routine = FullScreenInspoPreviewComponent.ScaleAndCropTextureCoroutine(Texture.FromPicture(source), p => cut = p);
        while (routine.MoveNext())
        {
        }

        Assert.Equal((512, 512), (cut!.Width, cut.Height));
        // Column 0 of the cut is column 85 of the 683-wide picture, about column 128 of the source; column 511 about 894.
        Assert.InRange(cut.GetPixel(0, 200).R, 29, 35);
        Assert.InRange(cut.GetPixel(511, 200).R, 220, 226);
    }

    [Fact]
    public void A_categories_load_stopped_from_outside_leaves_the_screen_not_loaded_with_its_loading_object_shown()
    {
        var screen = InspirationsScreensBuilder.BuildCategoriesScreen(kit, canvas.Transform, null);
        var never = new TaskCompletionSource<List<FirebaseCreationCategory>?>();
        screen.readSection = _ => never.Task;
        host.Step();

        var load = screen.StartRoutine(screen.LoadContentCoroutine(false));
        host.Step(3);
        Assert.True(screen.IsLoading);
        screen.StopRoutine(load);

        Assert.False(screen.IsLoading);
        Assert.False(screen.HasLoaded);
        Assert.False(screen.screenAdapter.screenIsLoaded);
        Assert.True(screen.screenAdapter.loadingGO!.ActiveSelf);
    }

    [Fact]
    public void Rows_follow_the_tiles_in_category_order_and_a_forced_reload_makes_them_again_with_each_tile_once()
    {
        var screen = InspirationsScreensBuilder.BuildCategoriesScreen(kit, canvas.Transform, null);
        FirebaseCreationCategory Category(int id, int creations) => new()
        {
            id = id,
            title = ["C" + id, "Category " + id, "", "", "", ""],
            categoryCreations = [.. Enumerable.Range(0, creations).Select(i => Creation(id + "-" + i, "ana"))],
        };
        List<FirebaseCreationCategory> top = [Category(2, 1), Category(3, 1)];
        List<FirebaseCreationCategory> shown = [Category(2, 10), Category(3, 2), Category(4, 0)];
        screen.readSection = key => Task.FromResult<List<FirebaseCreationCategory>?>(key == FirebaseCreationCategory.TOP_CREATIONS_CATEGORIES_KEY ? top : shown);
        host.Step();

        screen.Init();
        host.StepUntil(() => screen.HasLoaded, 300);
        var firstRows = screen.spawnedSelectorRows.ToList();
        screen.StartRoutine(screen.LoadContentCoroutine(true));
        host.StepUntil(() => screen.HasLoaded, 300);

        Assert.All(firstRows, row => Assert.False(row.IsAlive));
        var container = screen.insposSelectorRowParent!;
        var children = Enumerable.Range(0, container.ChildCount).Select(i => container.GetChild(i).SceneObject).ToList();
        Assert.Same(screen.insposCategoriesRowComponent!.SceneObject, children[0]);
        // No interface language set up: titles are the first (Spanish) entries.
        Assert.Equal(["C2", "C3", "C4"],
            screen.spawnedSelectorRows.Select(r => r.categoryNameText!.Text));
        Assert.Equal(screen.spawnedSelectorRows.Select(r => r.SceneObject), children.Skip(1).Take(3));
        Assert.Equal(InspirationsScreensBuilder.CardsPerRow, screen.spawnedSelectorRows[0].inspoSelectComponents.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal(2, screen.spawnedSelectorRows[1].inspoSelectComponents.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal(2, screen.insposCategoriesRowComponent.inspoCategorySelectComponents.Count(t => t.SceneObject.ActiveSelf));
        Assert.True(screen.screenAdapter.screenIsLoaded);
        Assert.False(screen.screenAdapter.loadingGO!.ActiveSelf);
    }

    [Fact]
    public void The_grid_grows_only_as_far_as_a_category_needs_and_hides_the_cards_a_smaller_one_leaves()
    {
        var screen = InspirationsScreensBuilder.BuildCategoryScreen(kit, canvas.Transform, null);
        FirebaseCreationCategory Category(int creations) => new()
        {
            id = creations,
            title = ["T" + creations],
            categoryCreations = [.. Enumerable.Range(0, creations).Select(i => Creation("c" + i, "ana"))],
        };
        host.Step();

        screen.Init(Category(30));
        host.Step(3);
        Assert.Equal(30, screen.inspoSelectComponents.Count(c => c.SceneObject.ActiveSelf));
        screen.Init(Category(5));
        host.Step(3);

        Assert.Equal(30, screen.inspoSelectComponents.Count);
        Assert.Equal(["c0", "c1", "c2", "c3", "c4"],
            screen.inspoSelectComponents.Where(c => c.SceneObject.ActiveSelf).Select(c => c.associatedFirebaseCreation!.id));
        Assert.Equal("T5", screen.categoryNameText!.Text);
        Assert.True(screen.screenAdapter.screenIsLoaded);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Closing_the_preview_reloads_the_projects_only_over_the_main_screen_and_Esc_closes_it(bool mainScreenShowing, int reloads)
    {
        var preview = InspirationsScreensBuilder.BuildPreview(kit, null, canvas.Transform);
        preview.downloadCachedImage = (_, _) => Task.FromResult<Sprite?>(null);
        preview.downloadImageWithoutCache = (_, _) => Task.FromResult<Sprite?>(null);
        var calls = 0;
        preview.setOnCallExitScreenCallback(() => mainScreenShowing);
        preview.setOnCallGoToMyProjectsCallbackk(() => calls++);
        preview.Init(Creation("c", "ana"), null, null);
        host.Step(2);

        host.PressKey(Engine.Input.Key.Escape);
        host.Step();
        host.ReleaseKey(Engine.Input.Key.Escape);

        Assert.False(preview.SceneObject.ActiveSelf);
        Assert.Equal(reloads, calls);
    }
}
