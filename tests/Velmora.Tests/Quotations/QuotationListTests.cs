/*
 * Checks the quotation list: its grouping into periods, what a row shows, the reuse of pooled
 * rows, the empty state, and when the binder builds the list again. A refresh takes the quotations
 * from quotationSource, sorts them into periods and fills pooled headers and rows; tests that need
 * other data replace the source and refresh. The last test works the navigation bar instead and
 * follows the binder's hasPendingLoad and loadRoutine and the screen's isLoaded. There the number
 * of host steps between taps matters, since a build takes a frame to finish.
 */
using Velmora.Engine.Device;
using Velmora.Engine.Ui;
using Velmora.Quotations;
using Velmora.Scenes;
using Period = Velmora.Quotations.QuotationsListComponent.QuotationPeriod;

namespace Velmora.Tests.Quotations;

public sealed class QuotationListTests
{
    // Noon in Tijuana (UTC-8) on a Sunday, a Monday and a Wednesday of January 2026.
    [Theory]
    [InlineData("2026-01-04T20:00:00Z", new[] { "Today", "This week", "Earlier" }, new[] { 2, 4, 4 })]
    [InlineData("2026-01-05T20:00:00Z", new[] { "Today", "Earlier" }, new[] { 2, 8 })]
    [InlineData("2026-01-07T20:00:00Z", new[] { "Today", "This week", "Earlier" }, new[] { 2, 2, 6 })]
    public void The_list_groups_by_zone_day_newest_first(string utc, string[] headers, int[] counts)
    {
        // AdjustToUniversal keeps the parsed time in UTC; without it DateTime.Parse would turn the
        // "Z" time into the machine's local time. The week starts on Monday: on Sunday four more
        // quotations fall in the week, while on Monday none do and that header is left out.
        using var scene = new QuotationScene(DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        var list = scene.List;
        Assert.Equal(headers, list.activePeriodHeaders.Select(h => h.GetComponentInChildren<TextLabel>()!.Text));
        // Hidden rows from the pool can stay under a period's parent, so they are subtracted from
        // the child count to leave the visible ones.
        Assert.Equal(counts, list.activePeriodParents.Select(p => p.Transform.ChildCount - p.GetComponentsInChildren<QuotationInListComponent>(includeInactive: true).Count(r => !r.SceneObject.ActiveSelf)));
        var shown = list.activeRows.Select(r => r.currentQuotation!).ToList();
        // Equal creation times keep the seed's order.
        Assert.Equal(["quotation-001", "quotation-002"], shown.Take(2).Select(q => q.Id));
        // OrderByDescending is a stable sort, so this compares the order of ties as well as the
        // dates.
        Assert.Equal(shown.OrderByDescending(q => q.CreatedAt).Select(q => q.Id), shown.Select(q => q.Id));
        Assert.False(scene.Binder.navigationScreen!.loadingOverlay!.ActiveSelf);

        // A second build must give the first one's headers and rows back, not add to them: still
        // ten rows.
        list.Refresh();
        Assert.Equal(headers.Length, list.activePeriodHeaders.Count);
        Assert.Equal(10, list.activeRows.Count);
    }

    [Fact]
    public void Rows_show_initials_or_the_attachment_and_culture_free_totals()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // A comma culture shows that the rows do not follow it: "$585.00" and "$1234.50" keep the
        // point, unlike the amounts in the editor.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            using var scene = new QuotationScene(new DateTime(2026, 1, 7, 20, 0, 0, DateTimeKind.Utc));
            var rows = scene.List.activeRows;
            var withFile = rows.Single(r => r.currentQuotation!.Id == "quotation-001");
            // A row shows either the attachment image or the initials. With an attachment the
            // initials are also emptied, so a reused row keeps nothing from an earlier client.
            Assert.Equal(("$585.00", true, false, ""), (withFile.totalAmountText!.Text, withFile.attachmentImageGO!.ActiveSelf, withFile.noAttachmentImageGO!.ActiveSelf, withFile.noAttachmentClientInitialsText!.Text));
            var without = rows.Single(r => r.currentQuotation!.Id == "quotation-002");
            Assert.Equal(("DO", true, false), (without.noAttachmentClientInitialsText!.Text, without.noAttachmentImageGO!.ActiveSelf, without.attachmentImageGO!.ActiveSelf));
            Assert.Equal("Jan. 7, 2026", withFile.createdDateText!.Text);
            Assert.Equal("$1234.50", QuotationInListComponent.FormatCurrency(1234.5f));

            // Dated one day after the scene's today, and with null concepts, which total 0.
            var empty = new Quotation("z", "Zero", new DateTime(2026, 1, 8, 9, 0, 0), "ORD-0", null, null);
            scene.List.quotationSource = () => [empty];
            scene.List.Refresh();
            // A date after today is listed under this week.
            Assert.Equal(["This week"], scene.List.activePeriodHeaders.Select(h => h.GetComponentInChildren<TextLabel>()!.Text));
            Assert.Equal("$0.00", scene.List.activeRows.Single().totalAmountText!.Text);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_long_list_grows_the_pools_and_an_empty_one_shows_the_empty_state()
    {
        using var scene = new QuotationScene(new DateTime(2026, 1, 7, 20, 0, 0, DateTimeKind.Utc));
        var list = scene.List;
        // The day offset -i makes each quotation older than the one before, so row 5 of the
        // newest-first list is many[5].
        var many = Enumerable.Range(0, 40).Select(i => QuotationSeed.CreateQuotation($"q{i}", "Client " + i, -i, "ORD", null, null)).ToList();
        list.quotationSource = () => many;
        list.Refresh();
        Assert.Equal(40, list.activeRows.Count);
        // Counts distinct scene objects, which would be fewer than 40 if the pool handed out a row
        // that is still in use.
        Assert.Equal(40, list.activeRows.Select(r => r.SceneObject).Distinct().Count());

        // A pick of a row opens the editor on that quotation.
        list.activeRows[5].selectButton!.Invoke();
        Assert.Same(many[5], scene.Editor.currentQuotation);
        Assert.True(scene.Binder.quotationEditorScreen!.root!.ActiveSelf);

        list.quotationSource = () => [];
        // True makes the binder load the list again, which is how the replaced source takes effect
        // here.
        scene.Binder.ShowQuotationList(true);
        Assert.Empty(list.activeRows);
        Assert.True(list.emptyStatePanelGO!.ActiveSelf);
        Assert.False(list.populatedStatePanelGO!.ActiveSelf);
    }

    [Fact]
    public void A_list_without_pool_warns_and_shows_the_empty_state()
    {
        using var scene = new QuotationScene(new DateTime(2026, 1, 7, 20, 0, 0, DateTimeKind.Utc));
        var list = scene.List;
        // Both pool references are cleared, so Refresh has nowhere to take rows from. It must warn
        // and fall back to the empty state instead of throwing.
        list.objectPooling = null;
        list.scenePooling = null;
        using var log = new LogCapture();
        list.Refresh();
        Assert.Contains(new LogEntry(LogLevel.Warning, QuotationsListComponent.MissingPoolWarning), log.Entries);
        Assert.Empty(list.activePeriodHeaders);
        Assert.True(list.emptyStatePanelGO!.ActiveSelf);
        // Sorting into periods needs no pool. The result also holds periods without quotations,
        // hence the filter on Count.
        Assert.Equal(Period.Today, list.BucketQuotations([scene.Seeded("quotation-001")]).Single(b => b.Value.Count > 0).Key);
    }

    [Fact]
    public void A_build_left_mid_way_runs_again_at_re_entry_a_finished_one_is_kept_and_a_refresh_closes_the_editor()
    {
        using var scene = new QuotationScene(new DateTime(2026, 1, 7, 20, 0, 0, DateTimeKind.Utc));
        var binder = scene.Binder;
        var nav = binder.navigationScreen!;
        // Presses the bar's button as a user would, so that a second tap on the current tab goes
        // through the refresh path.
        void Tap(int tab) => scene.Home.Bar.navigationBarButtons[tab]!.UIButton!.Invoke();
        Assert.True(binder.hasInitialized);

        // A refresh (the tab tapped again), then home tapped before the build's frame has passed.
        Tap(HomeSceneBuilder.QUOTATIONS_TAB);
        Tap(HomeSceneBuilder.HOME_TAB);
        // Two frames would be enough to finish the build, but leaving the tab stopped it. The load
        // stays marked as pending and waits for the next entry.
        scene.Host.Step(2);
        Assert.True(binder.hasPendingLoad);

        Tap(HomeSceneBuilder.QUOTATIONS_TAB);
        // Coming back with a load pending starts the routine at once, and the two steps after it
        // let it finish and clear the mark.
        Assert.NotNull(binder.loadRoutine);
        scene.Host.Step(2);
        Assert.Equal((false, true), (binder.hasPendingLoad, nav.isLoaded));

        // Back again after a finished build: nothing is built, the tab is loaded at once.
        Tap(HomeSceneBuilder.HOME_TAB);
        scene.Host.Step();
        Tap(HomeSceneBuilder.QUOTATIONS_TAB);
        // Read without a step in between: a routine started by this tap would still be visible
        // here.
        Assert.Null(binder.loadRoutine);
        Assert.True(nav.isLoaded);

        // A refresh while the editor is open rebuilds the list and shows it in the editor's place.
        binder.OpenQuotationEditorWith(scene.Seeded("quotation-001"));
        Assert.True(binder.quotationEditorScreen!.root!.ActiveSelf);
        Tap(HomeSceneBuilder.QUOTATIONS_TAB);
        scene.Host.Step(2);
        Assert.False(binder.quotationEditorScreen.root.ActiveSelf);
        Assert.True(binder.quotationsScreen!.SceneObject.ActiveSelf);
        Assert.True(nav.isLoaded);
    }
}
