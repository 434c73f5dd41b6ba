/*
 * Drives the catalogue sheet's search bar, results list, season banner and picture shortcuts on a
 * headless editor, and checks what a decorator would see. The constructor writes the category tree
 * and the search settings before the world is opened; a test then registers a FixtureElementSearch
 * where it needs one, opens the sheet with OpenOn and searches through Submit. Because the fixture
 * records the queries it receives, a test can tell a further page or a reopened sheet from a new
 * search. xUnit makes a new instance for each test, so each gets its own CatalogueWorld and
 * disposes it afterwards.
 */
using Velmora.DB.FirebaseModels;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.DecoEditionScene.Catalogue;

/// <summary>A search service over a fixed number of hits, counting the searches it answers.</summary>
public sealed class FixtureElementSearch(int hits) : IElementSearch
{
    /// <summary>
    /// Carried by the reply, so that the paging test can check that tiles from later pages still
    /// name the search they came from.
    /// </summary>
    public const int SearchId = 77;

    public List<string> Queries { get; } = [];

    public Task<ElementSearchReply?> SearchAsync(string searchString)
    {
        Queries.Add(searchString);
        // Hit ids run from 4001 to 4000 + hits, in order. The 37th hit is therefore 4037, which
        // the paging test counts on.
        var found = Enumerable.Range(1, hits).Select(i => new ElementSearchHit(4000 + i, 0, 0, 0, 10, null)).ToList();
        return Task.FromResult<ElementSearchReply?>(new ElementSearchReply(SearchId, found));
    }
}

/// <summary>The catalogue's search, its season banner and the shortcuts of the user's pictures, as a decorator meets them.</summary>
public sealed class CatalogueSearchTests : IDisposable
{
    private readonly CatalogueWorld w = new();

    public CatalogueSearchTests()
    {
        // The root shows 9001 and 9002 as its trending elements. Category 11 lies below 10 to give
        // a level deep enough to lose the search, and 22 is a second root category for the banner
        // to open.
        w.PutTree(CatalogueWorld.Records(10, [9001, 9002]),
            CatalogueWorld.Node(10, CatalogueWorld.Records(10, [1001, 1002]), CatalogueWorld.Node(11, CatalogueWorld.Records(11, [2001]))),
            CatalogueWorld.Node(22, CatalogueWorld.Records(22, [2201])));
        // Put before Open, like the tree, so the search bar's settings are already in the backend
        // when the sheet is built.
        w.Put(FirebaseRealismAIConfig.Collection, FirebaseSearchbarConfig.Document, new() { ["is_active"] = true });
        w.Open();
    }

    public void Dispose() => w.Dispose();

    private ElementsSearcherBarComponent Bar => w.Modal.elementsSearcherBarComponent!;

    private ElementsSearchedMenuComponent Results => w.Modal.elementsSearchedMenuComponent!;

    /// <summary>
    /// Registers the fixture as the loop's search service and hands it back so the test can read
    /// its Queries. Tests call it before OpenOn.
    /// </summary>
    private FixtureElementSearch Search(int hits)
    {
        var search = new FixtureElementSearch(hits);
        w.Host.Loop.Services.Set<IElementSearch>(search);
        return search;
    }

    private void OpenOn(int category)
    {
        w.Do(() => w.Modal.OpenSelectorModal(0, 0, 0, category));
        w.UntilLoaded();
        // The loaded flag isn't the end of the wait: three more frames run before a test looks at
        // the bar or the banner.
        w.Host.Step(3);
    }

    private void Submit(string text, int tiles)
    {
        w.Do(() => Bar.Submit(text));
        // Waits for the exact tile count as well as for canSpawnNew, so a wrong page size shows up
        // as a wait that never completes, not as a failed assertion.
        w.Host.StepUntilDone(() => Results.canSpawnNew && Results.elementInSelectorComponents.Count == tiles, 30);
    }

    /// <summary>
    /// Gives the number of active siblings in front of the banner, or -1 while it is hidden.
    /// Inactive children are left out because they would shift the index: with 24 visible tiles
    /// ahead of it the banner has index 24.
    /// </summary>
    private int BannerAfter()
    {
        var banner = Results.inBetweenResultsOpenElementGeneratorBannerComponent!;
        var children = Results.elementsInSelectorParentRT!.Transform.Children.Where(c => c.SceneObject.ActiveSelf).ToList();
        return banner.SceneObject.ActiveSelf ? children.IndexOf(banner.Transform) : -1;
    }

    /// <summary>
    /// Ten hits all fit, so the banner comes last. Thirty hits pass the 24-tile mark, which leaves
    /// six tiles behind the banner. Sixty hits are more than a page holds, so only 36 tiles appear.
    /// </summary>
    [Theory]
    // Hits: tiles of the first page, where the generator banner stands (after that many tiles).
    [InlineData(10, 10, 10)]
    [InlineData(30, 30, 24)]
    [InlineData(60, 36, 24)]
    public void The_first_page_holds_36_hits_with_the_generator_banner_after_the_24th_or_after_a_short_list(int hits, int tiles, int bannerAfter)
    {
        var search = Search(hits);
        OpenOn(0);
        Assert.True(Bar.isOpen);

        Submit("flores", tiles);

        Assert.Equal(bannerAfter, BannerAfter());
        Assert.Equal(["flores"], search.Queries);
        Assert.Equal("flores", Bar.searchedString);
        Assert.Equal("flores", Results.inBetweenResultsOpenElementGeneratorBannerComponent!.searchTerm);
        // The category tiles give way to the results while a search is shown.
        Assert.False(w.Tree.groupSelectsParentRT!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Further_pages_bring_8_more_hits_each_without_a_new_search()
    {
        var search = Search(60);
        OpenOn(0);
        Submit("flores", 36);

        // Calls the scroll handler directly instead of moving the content. The first page left 60
        // - 36 = 24 hits waiting, and the next step takes 8 of them, ids 4037 to 4044, which makes
        // 44 tiles.
        w.Do(() => Results.OnScroll(System.Numerics.Vector2.Zero));
        w.Host.StepUntilDone(() => Results.elementInSelectorComponents.Count == 44 && Results.canSpawnNew, 30);

        Assert.Equal(Enumerable.Range(4037, 8), Results.elementInSelectorComponents.Skip(36).Select(t => t.id));
        // Still the one query from Submit: the added tiles come from the reply already held.
        Assert.Single(search.Queries);
        Assert.All(Results.elementInSelectorComponents, t => Assert.Equal(FixtureElementSearch.SearchId, t.firebaseElement!.search_id));
    }

    [Fact]
    public void A_query_of_spaces_clears_instead_of_searching()
    {
        var search = Search(10);
        OpenOn(0);
        // Goes to the bar directly, since the Submit helper would wait for tiles that a blank
        // query doesn't bring.
        w.Do(() => Bar.Submit("   "), 5);
        Assert.Empty(search.Queries);
        Assert.Equal("", Bar.searchedString);
        Assert.False(Results.elementsInSelectorParentRT!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Clearing_a_search_started_inside_a_category_goes_back_to_the_root()
    {
        Search(10);
        OpenOn(10);
        Assert.True(Bar.isOpen);
        Submit("rojo", 10);
        // The trail is hidden during the search although the sheet was opened on category 10.
        Assert.False(w.Tree.breadcrumbsGroupsComponent!.SceneObject.ActiveSelf);

        w.Do(() => Bar.ClearTextInput());
        w.Host.StepUntilDone(() => w.Tree.groupsAreLoaded && w.Grid.elementsAreLoaded, 30);

        Assert.Equal(0, w.Modal.currentParentGroupId);
        Assert.Empty(Results.elementInSelectorComponents);
        Assert.False(Results.elementsInSelectorParentRT!.SceneObject.ActiveSelf);
        // These are the trending elements of the root. Had the sheet returned to category 10,
        // where the search began, the grid would start with 1001.
        Assert.Equal([9001, 9002], w.Ids(w.Grid));
    }

    [Fact]
    public void A_click_on_clear_while_the_field_has_the_focus_empties_it_and_goes_back_to_the_root()
    {
        Search(10);
        OpenOn(10);
        // The sheet slides in for EnterSeconds. The field's rectangle is read only after that, as
        // a position taken during the slide would send the click to the wrong place.
        w.Host.StepSeconds(SelectorModalComponent.EnterSeconds + 0.1f);
        var field = Bar.searcherInputField!;
        var rect = field.SceneObject.GetComponent<Velmora.Engine.Ui.RectTransform>()!.WorldRect;
        w.Host.Click(rect.Center.X, rect.Center.Y);
        w.Host.Step(2);
        Assert.True(field.IsFocused, "focus " + rect);
        w.Host.TypeText("rojo");
        w.Host.Step(2);
        // Submits with the keyboard, pressing and releasing Enter on separate frames, so the whole
        // input path is covered and not just Bar.Submit.
        w.Host.PressKey(Velmora.Engine.Input.Key.Enter);
        w.Host.Step();
        w.Host.ReleaseKey(Velmora.Engine.Input.Key.Enter);
        w.Host.StepUntilDone(() => Results.canSpawnNew && Results.elementInSelectorComponents.Count == 10, 30);
        Assert.Equal("rojo", Bar.searchedString);

        // The keyboard comes back with the focus; the clear control sits beside the field, still shown.
        w.Host.Click(rect.Center.X, rect.Center.Y);
        w.Host.Step(2);
        Assert.True(field.IsFocused && SelectorModalComponent.searchBarIsSelected);
        // Measured once the focus is back, so the click lands where the clear button stands at
        // that moment.
        var button = Bar.clearTextButton!.SceneObject.GetComponent<Velmora.Engine.Ui.RectTransform>()!.WorldRect.Center;
        w.Host.Click(button.X, button.Y);
        w.Host.StepUntilDone(() => w.Tree.groupsAreLoaded && w.Grid.elementsAreLoaded, 30);

        Assert.Equal("", field.Text);
        Assert.False(Bar.clearTextButton.SceneObject.ActiveSelf);
        Assert.Empty(Results.elementInSelectorComponents);
        Assert.Equal([9001, 9002], w.Ids(w.Grid));
    }

    [Fact]
    public void Reopening_after_a_search_shows_its_results_again_without_asking_and_clearing_then_loads_the_category()
    {
        var search = Search(10);
        OpenOn(0);
        Submit("flores", 10);
        w.Do(() => w.Modal.CloseModal());
        w.Host.StepSeconds(SelectorModalComponent.EnterSeconds + 0.1f);

        OpenOn(0);
        Assert.True(Results.elementsInSelectorParentRT!.SceneObject.ActiveSelf);
        Assert.Equal(10, Results.elementInSelectorComponents.Count);
        Assert.Single(search.Queries);
        // Reopening showed the kept results without reloading the category's elements. Clearing
        // must therefore fetch them, which is why the wait below also asks for two tiles in the
        // grid.
        Assert.False(w.Modal.reloadedElements);

        w.Do(() => Bar.ClearTextInput());
        w.Host.StepUntilDone(() => w.Grid.elementsAreLoaded && w.Grid.elementInSelectorComponents.Count == 2, 30);
        Assert.Equal([9001, 9002], w.Ids(w.Grid));
    }

    [Fact]
    public void The_search_is_offered_only_at_the_top_levels_and_not_in_the_user_pictures()
    {
        Search(1);
        // Category 11 is two levels down, below 10. The later open on 1 is the user's pictures,
        // where the shortcuts are shown instead of the search.
        OpenOn(11);
        Assert.False(Bar.isOpen);
        w.Do(() => w.Modal.CloseModal());
        w.Host.StepSeconds(SelectorModalComponent.EnterSeconds + 0.1f);
        w.Do(() => w.Modal.OpenSelectorModal(0, 0, 0, 1), 10);
        Assert.False(Bar.isOpen);
        Assert.True(w.Modal.myImagesShortcutsGO!.ActiveSelf);
    }

    [Fact]
    public void A_banner_with_only_a_collection_shows_and_its_tap_opens_nothing()
    {
        // Written after the world is built but before the sheet opens, which is when the banner
        // appears. The title list has Spanish first and English second, and the test expects the
        // English entry.
        w.Put(FirebaseSeasonBannerElements.Collection, FirebaseSeasonBannerElements.Document, new()
        {
            ["category_id"] = 0,
            ["collection_id"] = 7,
            ["image_path"] = "summer",
            ["title"] = new List<object?> { "Verano", "Summer" },
        });
        OpenOn(0);
        var banner = w.Modal.seasonBannerComponent!;
        w.Host.StepUntilDone(() => banner.SceneObject.ActiveSelf, 10);
        Assert.True(SeasonBannerComponent.bannerIsActive);
        Assert.Equal("Summer", banner.bannerText!.Text);

        w.Do(() => banner.OnPressBanner());
        // With category_id 0 the tap has no category to go to, so the sheet stays at the root.
        Assert.Equal(0, w.Modal.currentParentGroupId);
    }

    [Fact]
    public void A_banner_opens_its_category_with_its_trail_and_hides_while_the_search_has_the_focus()
    {
        w.Put(FirebaseSeasonBannerElements.Collection, FirebaseSeasonBannerElements.Document, new()
        {
            ["category_id"] = 22,
            ["collection_id"] = 0,
            ["image_path"] = "summer",
            ["title"] = new List<object?> { "Verano", "Summer" },
        });
        OpenOn(0);
        var banner = w.Modal.seasonBannerComponent!;
        w.Host.StepUntilDone(() => banner.SceneObject.ActiveSelf, 10);

        // Calls the focus handler directly; the flag it sets on SelectorModalComponent is what the
        // banner has to respect.
        w.Do(() => Bar.OnSelectInput());
        Assert.False(banner.SceneObject.ActiveSelf);
        Assert.True(SelectorModalComponent.searchBarIsSelected);
        // A banner that finishes loading meanwhile stays hidden.
        w.Do(() =>
        {
            // Dropping the loaded record before Init makes the banner load afresh while the search
            // has the focus.
            banner.firebaseSeasonBannerElement = null;
            banner.Init();
        }, 5);
        Assert.False(banner.SceneObject.ActiveSelf);
        w.Do(() => Bar.OnDeselectInput(), 3);
        Assert.True(banner.SceneObject.ActiveSelf);

        w.Do(() => banner.OnPressBanner());
        w.Host.StepUntilDone(() => w.Tree.groupsAreLoaded && w.Grid.elementsAreLoaded, 30);
        Assert.Equal(22, w.Modal.currentParentGroupId);
        Assert.Equal([2201], w.Ids(w.Grid));
        // The trail's path is made of the Spanish titles, so category 22 reads Es22.
        Assert.Equal("Es22", w.Tree.breadcrumbsGroupsComponent!.GetSrcPath());
    }

    /// <summary>
    /// The last row, 5, matches none of the named shortcuts and must leave both flags down and open
    /// nothing.
    /// </summary>
    [Theory]
    // Shortcut: remove-background flag, inflate flag, whether the gallery opened, whether the backdrop photo opened.
    [InlineData(MyImagesShortcutsComponent.REMOVE_BG_SHORTCUT, true, false, true, false)]
    [InlineData(MyImagesShortcutsComponent.INFLATE_BALLOON_SHORTCUT, false, true, true, false)]
    [InlineData(MyImagesShortcutsComponent.BACKDROPS_SHORTCUT, false, false, false, true)]
    [InlineData(5, false, false, false, false)]
    public void The_shortcuts_start_their_picture_adds(int shortcut, bool removeBackground, bool inflate, bool gallery, bool backdrop)
    {
        var shortcuts = w.Modal.myImagesShortcutsComponent!;
        // The two callbacks are replaced by markers in this tuple, so no gallery really opens. The
        // lambdas capture the variable itself, and the assertion sees what they wrote.
        var opened = (Gallery: false, Backdrop: false);
        w.Grid.onCallAddElement = () => opened.Gallery = true;
        shortcuts.openBackdropPhotoGallery = () => opened.Backdrop = true;

        w.Do(() => shortcuts.OnPressShortcutButton(shortcut));

        Assert.Equal((removeBackground, inflate), (DecoEditionState.Current.RemoveBackgroundWhenSpawn, DecoEditionState.Current.InflateBalloonWhenSpawn));
        Assert.Equal((gallery, backdrop), opened);
    }
}
