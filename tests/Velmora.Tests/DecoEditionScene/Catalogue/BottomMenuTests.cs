/*
 * Drives the bottom menu through its public operations and checks which controls and panels are
 * shown, both right after a call and once the slides have ended. The table test makes every
 * control visible, runs one operation and compares the compact string from Cells. The other tests
 * open and close the selector, the element actions and the garlands strip in overlapping order,
 * because these panels share the screen's bottom edge and one has to leave before the next comes
 * up. Timing matters throughout: a few steps catch a slide under way, while SlideSeconds plus a
 * margin lets it finish.
 */
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Ui;

namespace Velmora.Tests.DecoEditionScene.Catalogue;

/// <summary>The bottom menu as the scene builds it: its mode table cell by cell, the panels' slides and the kills between them.</summary>
public sealed class BottomMenuTests : IDisposable
{
    private readonly CatalogueWorld w = new();

    public BottomMenuTests()
    {
        // Category 3 gets three records whose order the grid must keep; category 43 exists but is
        // empty.
        w.PutTree(CatalogueWorld.Records(3, [9001]),
            CatalogueWorld.Node(3, CatalogueWorld.Records(3, [3001, 3002, 3003])),
            CatalogueWorld.Node(43, []));
        w.Open();
    }

    public void Dispose() => w.Dispose();

    private BottomMenuComponent M => w.Bottom;

    /// <summary>The shown state of category bar, selected bar, the six confirms, close and cover, as S, H.</summary>
    private string Cells()
    {
        static string C(bool shown) => shown ? "S" : "H";
        // The order here must match the columns of the table. "HS SHSHHHS S" reads as category bar
        // hidden, selected bar shown, then check, texts and close shown among the seven buttons,
        // then cover shown. The first two characters are the bars, which other tests read with
        // [..2].
        Button?[] buttons = [M.checkButton, M.checkMamparasButton, M.checkTextsButton, M.checkElementsButton, M.checkSaveCustomBackgroundButton, M.checkZoomModeButton, M.closeButton];
        return C(M.categoriesSectionGO!.ActiveSelf) + C(M.categorieSelectedGO!.ActiveSelf) + " "
            + string.Concat(buttons.Select(b => C(b!.SceneObject.ActiveSelf))) + " " + C(M.coverQuotationPanelGO!.ActiveSelf);
    }

    /// <summary>Every control shown first, so a dash of the table (left as it was) reads as S and a change as H.</summary>
    private void AllShown()
    {
        // Because everything starts visible, an H proves that the operation hid a control, while
        // an S covers both shown and left alone.
        foreach (var o in new[] { M.categoriesSectionGO!, M.categorieSelectedGO!, M.coverQuotationPanelGO! })
        {
            o.SetActive(true);
        }
        foreach (var b in new[] { M.checkButton, M.checkMamparasButton, M.checkTextsButton, M.checkElementsButton, M.checkSaveCustomBackgroundButton, M.checkZoomModeButton, M.closeButton })
        {
            b!.SceneObject.SetActive(true);
        }
    }

    [Theory]
    // Operation: category bar, selected bar; check, backdrops, texts, elements, save background, zoom, close; cover.
    [InlineData("OpenSelectorMenu", "HS SHSHHHS S")]
    [InlineData("OpenBackdropsExtensionFromBottomMenu", "HS HSHHHHS S")]
    [InlineData("OpenTextsExtension", "HS HHSHHHS S")]
    [InlineData("OpenZoomModeMenu", "HS HHSHSSS S")]
    [InlineData("OpenAdjustCustomBackgroundMenu", "HS HHSHSHS S")]
    [InlineData("CloseBackdropsExtension", "SH SSSSSSH S")]
    [InlineData("CloseTextsExtension", "SH SSSSSSH S")]
    [InlineData("CloseZoomModeMenu", "SH SSSSHHH H")]
    [InlineData("CloseAdjustCustomBackgroundMenu", "SH SSSSSSH H")]
    [InlineData("CloseSelectorMenu(false)", "SH SSSSSSS S")]
    [InlineData("CloseSelectorMenu(true)", "SS SSSSSSS S")]
    public void Each_mode_switch_sets_its_row_of_the_table_and_leaves_the_dashes_alone(string operation, string cells)
    {
        w.Do(() =>
        {
            AllShown();
            // There is no default case, so an unmatched name would change nothing and read "SS
            // SSSSSSS S", the same as the CloseSelectorMenu(true) row. A new row therefore needs
            // its own case here.
            switch (operation)
            {
                case "OpenSelectorMenu": M.OpenSelectorMenu(3, null); break;
                case "OpenBackdropsExtensionFromBottomMenu": M.OpenBackdropsExtensionFromBottomMenu(new Velmora.DB.Models.Element()); break;
                case "OpenTextsExtension": M.OpenTextsExtension(null); break;
                case "OpenZoomModeMenu": M.OpenZoomModeMenu(); break;
                case "OpenAdjustCustomBackgroundMenu": M.OpenAdjustCustomBackgroundMenu(); break;
                case "CloseBackdropsExtension": M.CloseBackdropsExtension(); break;
                case "CloseTextsExtension": M.CloseTextsExtension(); break;
                case "CloseZoomModeMenu": M.CloseZoomModeMenu(); break;
                case "CloseAdjustCustomBackgroundMenu": M.CloseAdjustCustomBackgroundMenu(); break;
                case "CloseSelectorMenu(false)": M.CloseSelectorMenu(false); break;
                case "CloseSelectorMenu(true)": M.CloseSelectorMenu(true); break;
            }
        }, 1);
        Assert.Equal(cells, Cells());
    }

    [Fact]
    public void The_last_callback_set_wins_and_the_check_button_closes_the_selector()
    {
        var calls = new List<string>();
        // Setting the callback replaces the earlier one instead of adding to it, so one press runs
        // only "second".
        M.setOnCallChangeCloseButtonActionCallback(() => calls.Add("first"));
        M.setOnCallChangeCloseButtonActionCallback(() => calls.Add("second"));
        M.CloseButtonAction();
        Assert.Equal(["second"], calls);

        w.Do(() => M.OpenSelectorMenu(3, null));
        // Delegates are equal when they have the same target and method, so this shows which
        // action the check button holds without pressing it.
        Assert.Equal(M.CloseSelectorMenuWithoutParameters, M.onCallChangeCheckButtonAction);
    }

    [Theory]
    // Group: the list the bottom grid loads (43 becomes -43, 2 becomes -2, both local lists).
    [InlineData(43, 43, new[] { 43 })]
    [InlineData(2, 80, new[] { 80 })]
    [InlineData(3, 3, new int[0])]
    public void Texts_and_garlands_open_their_local_lists(int group, int parent, int[] local)
    {
        w.Do(() => M.OpenSelectorMenu(group, null), 4);
        // Group 2 is expected under parent 80 with 80 as its local list, 43 keeps its own number
        // in both, and 3 has no local list because its tiles come from the catalogue.
        Assert.Equal(parent, M.elementsSelectorMenuComponent!.parentGroupId);
        Assert.Equal(local, M.elementsSelectorMenuComponent.localGroupsList);
    }

    [Fact]
    public void The_selector_slides_up_with_the_add_background_button_first_and_its_category_as_title()
    {
        w.Do(() => M.OpenSelectorMenu(3, null));
        var grid = M.elementsSelectorMenuComponent!;
        w.UntilGridLoaded(grid);
        // Zero is the raised position of a panel; ClosedY is where it rests below the edge.
        Assert.Equal(0f, M.selectorPanelRT!.AnchoredPosition.Y, 0.01f);
        Assert.Equal("AddCustomBackground", grid.elementsInSelectorParentRT!.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal([3001, 3002, 3003], w.Ids(grid));
        Assert.Equal("En3", M.bottomMenuText!.Text);
    }

    [Fact]
    public void The_element_actions_push_the_selector_down_at_once_and_delete_its_tiles_before_sliding_up()
    {
        w.Do(() => M.OpenSelectorMenu(3, null));
        var grid = M.elementsSelectorMenuComponent!;
        w.UntilGridLoaded(grid);

        w.Do(() => M.OpenElementActionsExtendedMenu(), 1);
        // Only a few frames pass, well short of waiting out SlideSeconds, so an inactive selector
        // here means that it was dropped without its usual slide.
        w.Host.Step(2);
        Assert.False(M.selectorPanelRT!.SceneObject.ActiveSelf);
        Assert.Empty(grid.elementInSelectorComponents);
        Assert.Equal("SH", Cells()[..2]);
        Assert.True(M.elementActionsExtendedComponent!.isOpen);
        w.Host.StepSeconds(BottomMenuComponent.SlideSeconds + 0.05f);
        Assert.Equal(0f, M.elementActionsPanelRT!.AnchoredPosition.Y, 0.01f);

        // Closing leaves the panel active below the edge.
        w.Do(() => M.CloseElementActionsExtendedMenu());
        w.Host.StepSeconds(BottomMenuComponent.SlideSeconds + 0.05f);
        Assert.True(M.elementActionsPanelRT.SceneObject.ActiveSelf);
        // Since the closed panel stays active, isOpen is what tells open from closed here, not
        // ActiveSelf. The selector panel differs: it is deactivated.
        Assert.False(M.elementActionsExtendedComponent.isOpen);
        Assert.Equal(BottomMenuComponent.ClosedY, M.elementActionsPanelRT.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void Opening_the_selector_while_the_actions_panel_is_up_waits_for_it_to_slide_down()
    {
        w.Do(() => M.OpenElementActionsExtendedMenu());
        w.Host.StepSeconds(BottomMenuComponent.SlideSeconds + 0.05f);

        w.Do(() => M.OpenSelectorMenu(3, null), 1);
        // The request is held back while the actions panel slides down; the selector appears only
        // after that slide has ended.
        Assert.False(M.selectorPanelRT!.SceneObject.ActiveSelf);
        w.Host.StepSeconds(BottomMenuComponent.SlideSeconds + 0.05f);
        Assert.True(M.selectorPanelRT.SceneObject.ActiveSelf);
        Assert.False(M.elementActionsExtendedComponent!.isOpen);
    }

    [Fact]
    public void A_reopening_kills_the_closing_slide_so_its_hiding_never_runs()
    {
        w.Do(() => M.OpenSelectorMenu(3, null));
        w.UntilGridLoaded(M.elementsSelectorMenuComponent!);
        // Both calls run in the same action, so the closing slide is still pending when the
        // selector is opened again.
        w.Do(() =>
        {
            M.CloseSelectorMenu(false);
            M.OpenSelectorMenu(3, null);
        });
        // Three slide lengths leave ample time for a hide left over from the closing to run, which
        // would deactivate the panel.
        w.Host.StepSeconds(BottomMenuComponent.SlideSeconds * 3f);
        Assert.True(M.selectorPanelRT!.SceneObject.ActiveSelf);
        Assert.Equal(0f, M.selectorPanelRT.AnchoredPosition.Y, 0.01f);
        Assert.Equal("HS", Cells()[..2]);
    }

    [Fact]
    public void A_garlands_strip_opened_over_the_selector_comes_up_only_after_it_and_the_check_closes_it()
    {
        var placed = new Velmora.DB.Models.ProjectElements { id = 5 };
        w.Do(() => M.OpenSelectorMenu(3, null));
        w.UntilGridLoaded(M.elementsSelectorMenuComponent!);
        // Group 2 with a placed element opens the separate strip for changing that element, not
        // the ordinary selector grid.
        w.Do(() => M.OpenSelectorMenu(2, placed), 1);
        w.Host.Step(2);
        // The element being edited is set at once, although its strip stays hidden until the
        // selector has gone down.
        Assert.Same(placed, M.projectElementInEdition);
        Assert.False(M.subElementToChangeSelectorComponent!.SceneObject.ActiveSelf);
        w.Host.StepSeconds(BottomMenuComponent.SlideSeconds + 0.05f);
        Assert.False(M.selectorPanelRT!.SceneObject.ActiveSelf);
        Assert.Same(placed, M.subElementToChangeSelectorComponent.associateProjectElement);

        w.Do(() => M.CheckButtonAction(), 1);
        // The check clears the edited element and restores the bars immediately; the strip itself
        // is deactivated only when its slide ends.
        Assert.Null(M.projectElementInEdition);
        Assert.Equal("SH", Cells()[..2]);
        w.Host.StepSeconds(BottomMenuComponent.SlideSeconds + 0.05f);
        Assert.False(M.subElementToChangeSelectorComponent.SceneObject.ActiveSelf);
    }
}
