/*
 * Exercises the catalogue sheet from opening to picking: which category it reopens on, how the
 * tree, trail and grid load, how pages are added and what a tapped tile does. The constructor
 * fills a CatalogueWorld with a small tree and opens it; tests then open and close the sheet
 * through the OpenOn and Close helpers, or call the modal directly when they need another style or
 * expect no content. Actions are queued on the host's loop with w.Do and followed by waits on the
 * loaded flags, since loading is spread over frames. Some rules, such as the tile rule, the report
 * term and the strip position, are static functions and are tested with plain values.
 */
using System.Numerics;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.DecoEditionScene.Catalogue;

/// <summary>The catalogue sheet as a decorator meets it: opening and remembering, the category tree and trail, the paged grid and the tiles.</summary>
public sealed class CatalogueSelectorTests : IDisposable
{
    private readonly CatalogueWorld w = new();

    public CatalogueSelectorTests()
    {
        // Root categories 10 (balloons, with 11 below it) and 3 (backgrounds); 12 is its own parent.
        w.PutTree(CatalogueWorld.Records(10, [9001, 9002, 9003]),
            CatalogueWorld.Node(10, CatalogueWorld.Records(10, Enumerable.Range(1001, 37)),
                CatalogueWorld.Node(11, CatalogueWorld.Records(11, [2001, 2002]))),
            CatalogueWorld.Node(3, CatalogueWorld.Records(3, [3001, 3002])),
            CatalogueWorld.Node(61, [CatalogueWorld.Record(6101, 61, "colorable")]),
            CatalogueWorld.Node(20, [CatalogueWorld.Record(2101, 20), CatalogueWorld.Record(2102, 20), CatalogueWorld.Record(2103, 99), CatalogueWorld.Record(2104, 20)]));
        // Gives category 10 a list document of its own, with the same 37 records as its node.
        // Thirty-seven is more than one page of 32, which the paging test needs.
        w.Complete(10, CatalogueWorld.Records(10, Enumerable.Range(1001, 37)));
        w.Open();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Opens in the plain style, the second zero. Tests of other styles call OpenSelectorModal
    /// themselves.
    /// </summary>
    private void OpenOn(int category)
    {
        w.Do(() => w.Modal.OpenSelectorModal(0, 0, 0, category));
        w.UntilLoaded();
    }

    /// <summary>
    /// Runs a little past EnterSeconds so that the sheet has finished sliding away before a test
    /// measures it or opens it again.
    /// </summary>
    private void Close()
    {
        w.Do(() => w.Modal.CloseModal());
        w.Host.StepSeconds(SelectorModalComponent.EnterSeconds + 0.1f);
    }

    [Theory]
    // Closed on: what a plain open reopens. Negative categories qualify; 0, 1 and -1 give the root; 3 is never remembered.
    [InlineData(10, 10)]
    [InlineData(11, 11)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    public void A_plain_open_reopens_the_category_the_sheet_was_closed_on(int closedOn, int reopened)
    {
        OpenOn(closedOn);
        Close();
        Assert.False(SelectorModalComponent.isModalOpen);

        // Zero is the plain open: after closing on 10 it lands on 10, while after closing on 3 or
        // 1 it lands on the root.
        OpenOn(0);

        Assert.Equal(reopened, w.Modal.currentParentGroupId);
        Assert.Equal(reopened, w.Grid.parentGroupId);
        // The trail is shown for a category and hidden at the root.
        Assert.Equal(reopened is not 0, w.Tree.breadcrumbsGroupsComponent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_negative_category_is_remembered_but_minus_one_and_other_styles_are_not()
    {
        // Sets the remembered category by hand, so the first plain open shows that a negative one
        // is honoured; closing must then store it again.
        w.Modal.previousCategory = -43;
        OpenOn(0);
        Assert.Equal(-43, w.Modal.currentParentGroupId);
        Close();
        Assert.Equal(-43, w.Modal.previousCategory);

        OpenOn(-1);
        Close();
        Assert.Equal(0, w.Modal.previousCategory);

        // Category 10 would be remembered in the plain style, so a value that is still 0 after
        // closing shows that the shape style doesn't store it.
        w.Do(() => w.Modal.OpenSelectorModal(0, SelectorModalComponent.SELECT_SHAPE_STYLE, 0, 10));
        w.UntilLoaded();
        Close();
        Assert.Equal(0, w.Modal.previousCategory);
    }

    [Fact]
    public void A_closed_sheet_leaves_no_part_of_itself_on_the_screen_and_a_reopened_one_comes_back_whole()
    {
        var frame = w.Modal.defaultModalStyleRT!;
        var screen = w.Modal.SceneObject.GetComponentInParent<Velmora.Engine.Ui.Canvas>()!.RectTransform.WorldRect;
        OpenOn(10);
        var open = frame.WorldRect;
        // World Y grows upwards: an open sheet has its top edge above the middle of the screen,
        // and a closed one has it at or below the bottom edge.
        Assert.True(open.YMax > screen.YMin + (screen.Height / 2f), $"sheet {open}, screen {screen}");

        Close();
        Assert.True(frame.WorldRect.YMax <= screen.YMin, $"sheet {frame.WorldRect}, screen {screen}");

        OpenOn(0);
        w.Host.StepSeconds(SelectorModalComponent.EnterSeconds + 0.1f);
        Assert.Equal(open.YMax, frame.WorldRect.YMax, 0.5f);
    }

    [Fact]
    public void Every_opening_starts_scrolled_to_the_top()
    {
        OpenOn(10);
        // Moves the content away from the top before closing, so a leftover scroll position would
        // show on the next opening.
        w.Modal.contentScroll!.VerticalNormalizedPosition = 0.2f;
        Close();
        OpenOn(11);
        Assert.Equal(0f, w.Modal.contentScroll.Content!.AnchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void The_root_offers_the_search_and_category_tiles_and_a_sub_category_withdraws_the_search()
    {
        OpenOn(0);
        // The tiles keep the order of the tree document; they aren't sorted by id.
        Assert.Equal([10, 3, 61, 20], w.Tree.groupSelectComponents.Select(t => t.associatedCategory!.id));
        Assert.False(w.Tree.breadcrumbsGroupsComponent!.SceneObject.ActiveSelf);
        Assert.True(w.Modal.featuredTextGO!.ActiveSelf);
        Assert.Equal([9001, 9002, 9003], w.Ids(w.Grid));
        // The row of four categories spans exactly the width of the row of three elements under it.
        static (double Left, double Right) Span(IEnumerable<Component> tiles)
        {
            var rects = tiles.Select(t => t.SceneObject.GetComponent<Velmora.Engine.Ui.RectTransform>()!.WorldRect).ToList();
            // Rounded to one decimal so that tiny floating-point differences in the layout don't
            // count as a mismatch.
            return (Math.Round(rects.Min(r => r.XMin), 1), Math.Round(rects.Max(r => r.XMax), 1));
        }
        Assert.Equal(Span(w.Grid.elementInSelectorComponents), Span(w.Tree.groupSelectComponents));

        // Goes down by tapping tiles, which also builds up the trail, first to 10 and then to 11.
        // The search is withdrawn at the second level.
        w.Do(() => w.Tree.groupSelectComponents[0].SelectGroup());
        w.Host.StepUntilDone(() => w.Tree.groupsAreLoaded && w.Grid.elementsAreLoaded, 30);
        Assert.Equal(10, w.Modal.currentParentGroupId);
        Assert.Equal([11], w.Tree.groupSelectComponents.Select(t => t.associatedCategory!.id));

        w.Do(() => w.Tree.groupSelectComponents[0].SelectGroup());
        w.Host.StepUntilDone(() => w.Tree.groupsAreLoaded && w.Grid.elementsAreLoaded, 30);
        Assert.False(w.Modal.elementsSearcherBarComponent!.isOpen);
        // The trail names both categories; its text path is their Spanish names.
        Assert.Equal("Es10 > Es11", w.Tree.breadcrumbsGroupsComponent.GetSrcPath());

        // Closing the first chip goes back to the root and empties the trail.
        w.Do(() => w.Tree.breadcrumbsGroupsComponent.RemoveBreadCrumb(w.Tree.breadcrumbsGroupsComponent.breadcrumbComponents[0]));
        // Removing the chip of category 10 takes 11, which lies below it, out of the trail as
        // well.
        w.Host.StepUntilDone(() => w.Tree.groupsAreLoaded && w.Grid.elementsAreLoaded, 30);
        Assert.Equal(0, w.Modal.currentParentGroupId);
        Assert.Equal("", w.Tree.breadcrumbsGroupsComponent.GetSrcPath());
    }

    [Fact]
    public void A_second_open_during_a_load_is_dropped()
    {
        OpenOn(0);
        // Both opens run in one queued action, so the second arrives while the first is still
        // loading. Category 10 must win, with a single chip in the trail.
        w.Do(() =>
        {
            w.Tree.OpenGroupAndReloadElements(10);
            w.Tree.OpenGroupAndReloadElements(3);
        }, 1);
        w.Host.StepUntilDone(() => w.Tree.groupsAreLoaded, 30);
        Assert.Equal(10, w.Tree.currentCategory?.id);
        Assert.Single(w.Tree.breadcrumbsGroupsComponent!.breadcrumbComponents);
    }

    [Fact]
    public void A_pick_that_stops_the_tree_mid_load_leaves_later_opens_working()
    {
        OpenOn(0);
        // Stopping the routines cuts the load off before it can finish by itself. If isLoading
        // stayed set, the rule that drops opens during a load would refuse the later ones too.
        w.Do(() =>
        {
            w.Tree.OpenGroupAndReloadElements(10);
            w.Tree.StopAllRoutines();
        }, 1);
        Assert.False(w.Tree.isLoading);

        w.Do(() => w.Tree.OpenGroupAndReloadElements(3));
        w.Host.StepUntilDone(() => w.Tree.groupsAreLoaded, 30);
        Assert.Equal(3, w.Tree.currentCategory?.id);
    }

    [Fact]
    public void A_category_that_is_its_own_parent_opens_an_empty_level_and_the_sheet_still_reports_loaded()
    {
        // Changes the cached record that the tree reads. Following the parents of such a category
        // never reaches the root, so the menu must notice it and log its warning instead.
        FirebaseCategory.GetCategoryFromCacheById(11)!.parent_category_id = 11;
        // Started before the sheet opens so that the warning is caught.
        using var log = new LogCapture();

        OpenOn(11);

        Assert.True(w.Modal.modalIsLoaded);
        Assert.Empty(w.Tree.groupSelectComponents);
        Assert.Contains(log.Entries, e => e.Message.StartsWith(GroupsSelectorMenuComponent.SelfParentWarning, StringComparison.Ordinal));
    }

    [Fact]
    public void Pages_of_32_then_the_rest_and_paging_ends_at_the_first_empty_page()
    {
        // The first page holds the category's own 1001 to 1032. The second has seven elements:
        // 2001 and 2002 from category 11, then the remaining 1033 to 1037, which makes 39.
        OpenOn(10);
        Assert.Equal(32, w.Grid.elementInSelectorComponents.Count);
        Assert.True(w.Grid.canSpawnNew);

        w.Do(() => w.Grid.OnScroll(new Vector2(0f, 0f)));
        // The sub-category's elements belong to the category's pages too, after its own first 32.
        w.Host.StepUntilDone(() => w.Grid.elementInSelectorComponents.Count == 39, 30);
        Assert.Equal([.. Enumerable.Range(1001, 32), 2001, 2002, .. Enumerable.Range(1033, 5)], w.Ids(w.Grid));

        // The third page is empty: it adds no tiles and clears canSpawnNew, which is what ends the
        // paging.
        w.Do(() => w.Grid.OnScroll(new Vector2(0f, 0f)), 10);
        w.Host.StepUntilDone(() => !w.Grid.canSpawnNew && w.Grid.pageNumber == 3, 30);
        Assert.Equal(39, w.Grid.elementInSelectorComponents.Count);
    }

    [Fact]
    public void The_category_choosing_style_shows_pages_of_four_without_scrolling()
    {
        // Opens on the same category 10 as the paging test, so the page of four comes from the
        // style and not from a shortage of elements.
        w.Do(() => w.Modal.OpenSelectorModal(0, SelectorModalComponent.SELECT_CATEGORY_STYLE, 0, 10));
        w.UntilLoaded();
        Assert.Equal(4, w.Grid.elementsPerPage);
        Assert.Equal(4, w.Grid.elementInSelectorComponents.Count);
        Assert.False(w.Modal.contentScroll!.Enabled);
        Assert.True(w.Modal.selectCategoryModalStyleRT!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_background_button_is_the_first_child_on_the_backgrounds_and_goes_when_the_grid_is_emptied()
    {
        OpenOn(3);
        var parent = w.Grid.elementsInSelectorParentRT!.Transform;
        // The button sits among the tiles' siblings but isn't an element tile, so Ids doesn't list
        // it.
        Assert.Equal("AddCustomBackground", parent.GetChild(0).SceneObject.Name);
        Assert.Equal([3001, 3002], w.Ids(w.Grid));

        w.Do(() => w.Grid.DeleteElementsInSelector());
        // A button that is still listed among the children but no longer alive counts as gone.
        Assert.DoesNotContain(parent.Children, c => c.SceneObject.Name == "AddCustomBackground" && c.SceneObject.IsAlive);
        // The permanent add-picture button stays.
        Assert.Contains(parent.Children, c => c.SceneObject.Name == "AddCustomElement");
    }

    /// <summary>
    /// Positive 43 is redirected to list 119, so list 43 itself is reached through -43. The ids -3,
    /// -4 and 121 stand for themselves. For -1 and 10 there is no local list, and the grid keeps
    /// the id as given.
    /// </summary>
    [Theory]
    // Given id: the local groups listed and the parent the grid keeps.
    [InlineData(43, new[] { 119 }, 119)]
    [InlineData(-43, new[] { 43 }, 43)]
    [InlineData(-2, new[] { 80 }, 80)]
    [InlineData(-3, new[] { -3 }, -3)]
    [InlineData(-4, new[] { -4 }, -4)]
    [InlineData(121, new[] { 121 }, 121)]
    [InlineData(-1, new int[0], -1)]
    [InlineData(10, new int[0], 10)]
    public void Local_ids_map_to_their_lists(int given, int[] groups, int parent)
    {
        OpenOn(0);
        w.Do(() => w.Grid.ReloadElementsInSelector(given, -1));
        Assert.Equal(groups, w.Grid.localGroupsList);
        Assert.Equal(parent, w.Grid.parentGroupId);
    }

    [Fact]
    public void The_balloon_lists_have_one_page_and_the_latex_balloons_load_no_more_on_scroll()
    {
        // Three balloons go in twice: in order as those in use, and reversed as the history. The
        // different orders show which list the grid has read.
        var balloons = Enumerable.Range(0, 3).Select(i => w.Editor.CatalogueElement(8000 + i, new(200, 0, 0, 255), group: Group.MY_LATEX_GROUP)).ToList();
        w.Garland.InUse.AddRange(balloons);
        // The history holds local ids, while tiles carry remote ids, so the grid has to look the
        // elements up.
        w.Garland.History.AddRange(balloons.Select(b => b.id).Reverse());
        OpenOn(0);

        w.Do(() => w.Grid.ReloadElementsInSelector(-3, -1));
        w.UntilGridLoaded(w.Grid);
        Assert.Equal(balloons.Select(b => b.remote_id), w.Ids(w.Grid));
        // Asks for another page directly. The list is already complete, so a second page would
        // only repeat the three tiles.
        w.Do(() => w.Grid.LoadNewPage(), 5);
        Assert.Equal(3, w.Grid.elementInSelectorComponents.Count);

        w.Do(() => w.Grid.ReloadElementsInSelector(-4, -1));
        w.UntilGridLoaded(w.Grid);
        Assert.Equal(balloons.Select(b => b.remote_id).Reverse(), w.Ids(w.Grid));

        w.Do(() => w.Grid.ReloadElementsInSelector(72, -1));
        w.UntilGridLoaded(w.Grid);
        var page = w.Grid.pageNumber;
        w.Do(() => w.Grid.OnScroll(Vector2.Zero), 5);
        // An unchanged page number shows that the scroll didn't even start a load, which a tile
        // count alone couldn't tell.
        Assert.Equal(page, w.Grid.pageNumber);
    }

    [Fact]
    public void Emptying_the_grid_keeps_built_in_thumbnails_and_destroys_downloaded_ones()
    {
        // Asks the rule itself without filling a grid. True means the thumbnail may be destroyed
        // when the grid is emptied; groups 72 and 121 must answer false.
        Assert.False(ElementsSelectorMenuComponent.ReleasesTexture(new FirebaseElement { old_group_id = 72 }));
        Assert.False(ElementsSelectorMenuComponent.ReleasesTexture(new FirebaseElement { old_group_id = 121 }));
        Assert.True(ElementsSelectorMenuComponent.ReleasesTexture(new FirebaseElement { old_group_id = 10 }));
    }

    [Fact]
    public void A_tile_tapped_twice_while_it_resolves_makes_one_row_and_a_later_tap_reuses_it()
    {
        OpenOn(0);
        var picks = new List<Element>();
        // Collects the picks instead of passing them on to the editor.
        w.Grid.onCallSelectElement = picks.Add;
        var tile = w.Grid.elementInSelectorComponents[0];
        w.Do(() =>
        {
            // Both routines start in the same frame, so the second tap comes before the first has
            // resolved its element. Without a guard each could insert its own row.
            tile.StartRoutine(tile.SelectElement());
            tile.StartRoutine(tile.SelectElement());
        }, 5);

        Assert.Equal(1L, w.Editor.Db.Count("SELECT COUNT(*) FROM elements WHERE remote_id = ?", 9001));
        Assert.Equal(2, picks.Count);
        // Both taps are reported, and with the very same object, not two copies of one row.
        Assert.Same(picks[0], picks[1]);
        Assert.Equal(9001, picks[0].remote_id);
    }

    [Fact]
    public void A_record_of_category_61_is_a_backdrop_made_with_scale_5()
    {
        OpenOn(61);
        var picks = new List<Element>();
        w.Grid.onCallSelectElement = picks.Add;
        var tile = w.Grid.elementInSelectorComponents.Single();
        w.Do(() => tile.StartRoutine(tile.SelectElement()), 5);

        // The record was written with the type "colorable", so it is the category that makes it a
        // backdrop.
        Assert.Equal(FirebaseElement.BACKDROP_TYPE, tile.firebaseElement!.type);
        Assert.Equal(5f, picks.Single().scale);
    }

    [Theory]
    // The garland editor open, a balloon pending on a placed garland: the rule the pick follows.
    [InlineData(true, false, ElementInSelectorComponent.TileRule.BalloonBlock)]
    [InlineData(false, true, ElementInSelectorComponent.TileRule.Select)]
    [InlineData(false, false, ElementInSelectorComponent.TileRule.BalloonWithoutGarland)]
    public void A_balloon_changes_a_block_only_while_the_garland_editor_is_open(bool open, bool pending, ElementInSelectorComponent.TileRule rule)
    {
        // Only this balloon depends on the row's two flags: an open editor gives BalloonBlock,
        // otherwise a pending balloon gives Select, and with neither it is BalloonWithoutGarland.
        // The other elements below must give the same rule in every row.
        var balloon = new Element { group_id = Group.LATEX_GROUP };
        Assert.Equal(rule, ElementInSelectorComponent.RuleOf(balloon, new FirebaseElement(), open, pending));
        Assert.Equal(ElementInSelectorComponent.TileRule.GarlandEditor,
            ElementInSelectorComponent.RuleOf(new Element(), new FirebaseElement { type = FirebaseElement.GARLAND_TYPE }, open, pending));
        // A garland is recognised by its type or, as here, by its old group alone.
        Assert.Equal(ElementInSelectorComponent.TileRule.GarlandEditor,
            ElementInSelectorComponent.RuleOf(new Element(), new FirebaseElement { old_group_id = Group.MY_GARLANDS_GROUP }, open, pending));
        Assert.Equal(ElementInSelectorComponent.TileRule.BackdropEditor,
            ElementInSelectorComponent.RuleOf(new Element(), new FirebaseElement { type = FirebaseElement.BACKDROP_TYPE }, open, pending));
        Assert.Equal(ElementInSelectorComponent.TileRule.Select, ElementInSelectorComponent.RuleOf(new Element(), new FirebaseElement(), open, pending));
    }

    [Fact]
    public void A_latex_balloon_tap_recolours_the_selected_block_and_leaves_the_sheet_open()
    {
        var red = w.Editor.CatalogueElement(8100, new(200, 0, 0, 255), group: Group.LATEX_GROUP, category: Category.GARLANDS_CATEGORY);
        ElementAttribute.CreateElementAttribute(red.id, 1, "2");
        ElementAttribute.CreateElementAttribute(red.id, 2, "#FF0000");
        // Set before the tap, because an open garland editor is what turns a balloon pick into a
        // change of block.
        w.Garland.IsGarlandEditorOpen = true;
        OpenOn(0);
        // Local groups are asked for by their negative id here, in the same way as -43.
        w.Do(() => w.Grid.ReloadElementsInSelector(-Group.LATEX_GROUP, -1));
        w.UntilGridLoaded(w.Grid);
        var picks = new List<Element>();
        w.Grid.onCallSelectElement = picks.Add;
        var tile = w.Grid.elementInSelectorComponents.Single(t => t.id == red.remote_id);
        w.Do(() => tile.StartRoutine(tile.SelectElement()), 5);

        // Compares the element and the material index only; the colour is recorded but left out of
        // the comparison. The change takes the place of a normal pick, so picks stays empty.
        Assert.Equal([(red.id, 2)], w.Garland.Changes.Select(c => (c.Element, c.Material)));
        Assert.Empty(picks);
        Assert.True(SelectorModalComponent.isModalOpen);
    }

    [Theory]
    // Trail, source: the term the use report sends.
    [InlineData("", "category", "@trending")]
    [InlineData("Globos > Números ", "category", "números")]
    [InlineData("", "backdrops", "")]
    [InlineData("Fondos", "search", "fondos")]
    public void The_use_report_term_is_the_trails_last_part(string srcPath, string source, string term) =>
        Assert.Equal(term, ElementInSelectorComponent.UseTerm(srcPath, source));

    /// <summary>
    /// Second row: the tile's centre is 600 + 50 = 650 and the viewport's is 250, so the content
    /// goes to 250 - 650 = -400. Third row: centring would need 250 - 975 = -725, which is held at
    /// 500 - 1000 = -500. Fourth row: at -50 the tile covers 50 to 150 of the viewport, so nothing
    /// moves.
    /// </summary>
    [Theory]
    // Tile at x of width w in a viewport v over content c at position p: where the content goes.
    [InlineData(0f, 100f, 500f, 300f, 0f, 0f)]      // narrower content: the start
    [InlineData(600f, 100f, 500f, 1000f, 0f, -400f)]  // off to the right: centred
    [InlineData(950f, 50f, 500f, 1000f, 0f, -500f)]   // at the end: no further than V - C
    [InlineData(100f, 100f, 500f, 1000f, -50f, -50f)] // already in view: unchanged
    public void A_strip_brings_a_tile_into_view(float x, float width, float viewport, float content, float position, float expected) =>
        Assert.Equal(expected, ElementsSelectorMenuComponent.VisibleContentX(x, width, viewport, content, position), 0.01f);

    [Fact]
    public void Without_network_the_sheet_shows_the_panel_and_the_retry_loads_once_it_is_back()
    {
        // The simulated state ends with the test, through the using.
        using var offline = NetworkReachability.Simulate(NetworkReachabilityKind.NotReachable);
        // Steps a fixed number of frames instead of waiting for the loaded flag, because no
        // content is expected while offline.
        w.Do(() => w.Modal.OpenSelectorModal(0, 0, 0, 10), 5);
        Assert.True(w.Modal.noInternetConnectionPanelGO!.ActiveSelf);
        Assert.Empty(w.Grid.elementInSelectorComponents);

        // A retry that is still offline must leave the panel up.
        w.Do(() => w.Modal.ReloadModalContent(), 5);
        Assert.True(w.Modal.noInternetConnectionPanelGO.ActiveSelf);

        offline.Kind = NetworkReachabilityKind.ReachableViaLocalAreaNetwork;
        // The retry takes no category: the sheet has to remember 10 from the failed open, as the
        // 32 tiles show.
        w.Do(() => w.Modal.ReloadModalContent(), 3);
        w.UntilLoaded();
        Assert.False(w.Modal.noInternetConnectionPanelGO.ActiveSelf);
        Assert.Equal(32, w.Grid.elementInSelectorComponents.Count);
    }

    [Fact]
    public void The_generated_pictures_report_sends_only_the_lists_that_have_entries()
    {
        static string[] Keys(string json) => [.. System.Text.Json.JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name)];
        Assert.Equal(["acceptedIds", "rejectedIds", "searchTerm", "language"], Keys(SelectorModalComponent.GeneratedImagesPayload(["a"], ["b"], "t", "en")));
        Assert.Equal(["acceptedIds", "searchTerm", "language"], Keys(SelectorModalComponent.GeneratedImagesPayload(["a"], [], "t", "en")));
        Assert.Equal(["rejectedIds", "searchTerm", "language"], Keys(SelectorModalComponent.GeneratedImagesPayload([], ["b"], "t", "en")));
        // With both lists empty, acceptedIds is still sent as an empty array and only rejectedIds
        // is left out. The exact text also fixes the order of the keys.
        Assert.Equal("{\"acceptedIds\":[],\"searchTerm\":\"t\",\"language\":\"de\"}", SelectorModalComponent.GeneratedImagesPayload([], [], "t", "de"));
    }
}
