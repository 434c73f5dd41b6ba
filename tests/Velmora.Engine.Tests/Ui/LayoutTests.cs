/*
 * Checks grids, vertical and horizontal groups, size fitters and labels by the rectangles they
 * produce. A test places a rectangle, adds a layout component and children, then either steps the
 * host, which runs the pending layout, or calls LayoutRebuilder.ForceRebuildLayoutImmediate, which
 * lays out within the call. Expected rectangles are in world coordinates with y growing upwards: Y
 * is the bottom edge, and the first row of a list has the highest Y. MeasureCounter serves the
 * last test, which checks that a finished layout stops measuring.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

public sealed class LayoutTests
{
    [Fact]
    public void A_flexible_grid_fills_rows_and_its_fitter_takes_the_rows_height()
    {
        using var stage = new UiStage();
        var grid = UiStage.Place(stage.Root, "Grid", 0f, 0f, 360f, 10f);
        // With the pivot in the top left corner the top edge stays at y = 300 while the fitter
        // changes the height, so extra rows grow downwards, below zero if need be.
        grid.Pivot = new Vector2(0f, 1f);
        grid.AnchoredPosition = new Vector2(0f, 300f);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(100f, 120f);
            g.Spacing = new Vector2(10f, 10f);
        });
        grid.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var cells = Enumerable.Range(0, 7).Select(i => UiFactory.Child(grid.Transform, "Cell " + i)).ToArray();

        stage.Host.Step();

        // Three columns need 3 * 100 + 2 * 10 = 320 of the 360 available, and a fourth would need
        // 430. Seven cells therefore take three rows, 3 * 120 + 2 * 10 = 380 high. Cell 4 lies one
        // step of 110 to the right and one of 130 down: its top is 300 - 130 = 170 and its bottom
        // 50.
        Assert.Equal((3, 3), layout.CellCounts());
        Assert.Equal(380f, grid.Rect.Height);
        // Cell 4 is the middle of the second row; cell 6 starts the third.
        Assert.Equal(new UiRect(110f, 50f, 100f, 120f), cells[4].WorldRect);
        Assert.Equal(new UiRect(0f, -80f, 100f, 120f), cells[6].WorldRect);
    }

    /// <summary>
    /// The free width is halved to find the start: (360 - 320) / 2 = 20 when the row counts as a
    /// whole line, (360 - 100) / 2 = 130 when it counts as its single cell.
    /// </summary>
    [Theory]
    // Centred in 360: three whole columns span 320; one cell alone spans 100.
    [InlineData(true, 20f)]
    [InlineData(false, 130f)]
    public void A_lone_short_row_starts_in_the_first_column_when_whole_lines_are_aligned(bool wholeLines, float x)
    {
        using var stage = new UiStage();
        var grid = UiStage.Place(stage.Root, "Grid", 0f, 0f, 360f, 400f);
        grid.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(100f, 120f);
            g.Spacing = new Vector2(10f, 10f);
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.AlignsWholeLines = wholeLines;
        });
        var cell = UiFactory.Child(grid.Transform, "Cell");

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);

        Assert.Equal(x, cell.WorldRect.X, 3);
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2, 4)]
    [InlineData(GridConstraint.FixedRowCount, 2, 4, 2)]
    public void A_fixed_grid_keeps_its_count_of_columns_or_rows(GridConstraint constraint, int count, int columns, int rows)
    {
        using var stage = new UiStage();
        // The rectangle has room for far more than four cells in a row, so the constraint has to
        // decide the counts, not the space.
        var grid = UiStage.Place(stage.Root, "Grid", 0f, 0f, 1000f, 1000f);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(10f, 10f);
            g.Constraint = constraint;
            g.ConstraintCount = count;
        });
        for (var i = 0; i < 8; i++)
        {
            UiFactory.Child(grid.Transform, "Cell " + i);
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);

        // Eight cells with two fixed columns give 8 / 2 = 4 rows; two fixed rows give 4 columns.
        // The preferred width follows the columns, 20 or 40, with no spacing set.
        Assert.Equal((columns, rows), layout.CellCounts());
        Assert.Equal((columns * 10f) + 0f, layout.PreferredWidth);
    }

    [Fact]
    public void A_vertical_list_stacks_preferred_heights_inside_the_padding_with_spacing()
    {
        using var stage = new UiStage();
        var list = UiStage.Place(stage.Root, "List", 0f, 0f, 200f, 300f);
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Padding = new RectOffset(10, 20, 30, 40);
            v.Spacing = 5f;
            // The list is 300 high and its content needs 180. Expansion is off so that the rows
            // keep their preferred heights and the remaining 120 stays empty below them.
            v.ChildForceExpandHeight = false;
        });
        var heights = new[] { 20f, 50f, 30f };
        var rows = heights.Select((h, i) =>
        {
            var rt = UiFactory.Child(list.Transform, "Row " + i);
            rt.SceneObject.AddComponent<LayoutElement>(e => e.PreferredHeight = h);
            return rt;
        }).ToArray();
        // A child that ignores layout must keep its own size, take no spacing and be missing from
        // the laid out children.
        var ignored = UiFactory.Child(list.Transform, "Badge");
        ignored.SceneObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        ignored.SizeDelta = new Vector2(7f, 7f);

        LayoutRebuilder.ForceRebuildLayoutImmediate(list);

        // Padding of 30 and 40, rows of 100 together and two gaps of 5 make 180. The width is 200
        // - 10 - 20 = 170. The first row's top is 300 - 30 = 270, so its bottom is 250; the next
        // one starts 5 lower at 245 and ends at 195.
        Assert.Equal(30f + 40f + 20f + 50f + 30f + 10f, layout.PreferredHeight);
        Assert.Equal(new UiRect(10f, 250f, 170f, 20f), rows[0].WorldRect);
        Assert.Equal(new UiRect(10f, 195f, 170f, 50f), rows[1].WorldRect);
        Assert.Equal(new UiRect(10f, 160f, 170f, 30f), rows[2].WorldRect);
        Assert.Equal(new Vector2(7f, 7f), ignored.Rect.Size);
        Assert.Equal(3, layout.LaidOutChildren.Count);
    }

    /// <summary>
    /// The item leaves 200 - 100 = 100 free across and 300 - 50 = 250 free upwards. Centring takes
    /// half of each, 50 and 125; the upper edge takes the full 250, because y grows upwards.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 250f)]
    [InlineData(TextAnchor.MiddleCenter, 50f, 125f)]
    [InlineData(TextAnchor.LowerRight, 100f, 0f)]
    public void Children_that_do_not_fill_the_group_sit_where_the_alignment_says(TextAnchor alignment, float x, float y)
    {
        using var stage = new UiStage();
        var list = UiStage.Place(stage.Root, "List", 0f, 0f, 200f, 300f);
        list.SceneObject.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.ChildAlignment = alignment;
            // With control and expansion off, the group only positions the item, which keeps its
            // 100 by 50 and so leaves space for the alignment to act on.
            v.ChildControlWidth = false;
            v.ChildControlHeight = false;
            v.ChildForceExpandWidth = false;
            v.ChildForceExpandHeight = false;
        });
        var item = UiFactory.Child(list.Transform, "Item");
        item.SizeDelta = new Vector2(100f, 50f);

        LayoutRebuilder.ForceRebuildLayoutImmediate(list);

        Assert.Equal(new UiRect(x, y, 100f, 50f), item.WorldRect);
    }

    [Fact]
    public void A_row_gives_minimums_first_then_shares_the_rest_by_flexibility()
    {
        using var stage = new UiStage();
        var row = UiStage.Place(stage.Root, "Row", 0f, 0f, 300f, 40f);
        // Expansion stays off so that the fixed item gets no part of the spare width.
        row.SceneObject.AddComponent<HorizontalLayoutGroup>(h => h.ChildForceExpandWidth = false);
        var fixedItem = UiFactory.Child(row.Transform, "Fixed");
        fixedItem.SceneObject.AddComponent<LayoutElement>(e => e.MinWidth = 60f);
        var one = UiFactory.Child(row.Transform, "One");
        one.SceneObject.AddComponent<LayoutElement>(e => e.FlexibleWidth = 1f);
        var two = UiFactory.Child(row.Transform, "Two");
        two.SceneObject.AddComponent<LayoutElement>(e => e.FlexibleWidth = 2f);

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        // The minimum of 60 goes first. The other 240 is shared 1 to 2, giving 80 and 160, and the
        // last item starts at 60 + 80 = 140. Across the row, items fill its full height of 40.
        Assert.Equal(60f, fixedItem.Rect.Width);
        Assert.Equal(80f, one.Rect.Width, 3);
        Assert.Equal(160f, two.Rect.Width, 3);
        Assert.Equal(140f, two.WorldRect.X, 3);
        Assert.Equal(40f, two.Rect.Height);
    }

    [Fact]
    public void A_marked_layout_waits_for_the_layout_phase_and_an_immediate_rebuild_does_not()
    {
        using var stage = new UiStage();
        var list = UiStage.Place(stage.Root, "List", 0f, 0f, 100f, 300f);
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>(v => v.ChildForceExpandHeight = false);
        stage.Host.Step();
        var row = UiFactory.Child(list.Transform, "Row");
        row.SceneObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 25f);

        // The new row still has its starting size of 100 by 100, because adding a child only marks
        // the layout. The step that follows applies the preferred height of 25.
        Assert.Equal(new Vector2(100f), row.Rect.Size);
        stage.Host.Step();
        Assert.Equal(new Vector2(100f, 25f), row.Rect.Size);

        // The spacing and the second row are both changed with no step in between, so the forced
        // rebuild alone must bring them into effect.
        layout.Spacing = 10f;
        var second = UiFactory.Child(list.Transform, "Second");
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        // Without a preferred height the new row is 0 high, right below the first row and the spacing.
        Assert.Equal(new UiRect(0f, 300f - 25f - 10f, 100f, 0f), second.WorldRect);
    }

    [Fact]
    public void A_fitted_label_takes_the_size_of_its_text_and_a_wrapped_one_grows_in_height()
    {
        using var stage = new UiStage();
        var label = UiFactory.CreateLabel(stage.Root, "Label", "Ballon", 20f, Color.Black);
        label.RectTransform.SceneObject.AddComponent<ContentSizeFitter>(f =>
        {
            f.HorizontalFit = FitMode.PreferredSize;
            f.VerticalFit = FitMode.PreferredSize;
        });
        stage.Host.Step();
        // Keeps the one-line size as the measure for the wrapped label further down, which uses
        // the same word and font size.
        var oneLine = label.RectTransform.Rect.Size;

        Assert.Equal(label.GetPreferredWidth("Ballon"), oneLine.X, 3);
        Assert.InRange(oneLine.X, 40f, 100f);
        Assert.InRange(oneLine.Y, 18f, 30f);
        label.Text = "Ballon Ballon";
        stage.Host.Step();
        Assert.Equal(label.GetPreferredWidth("Ballon Ballon"), label.RectTransform.Rect.Width, 3);
        label.Text = "Ballon";
        stage.Host.Step();

        var wrapped = UiFactory.CreateLabel(stage.Root, "Wrapped", "Ballon Ballon Ballon Ballon", 20f, Color.Black);
        // The width fits one word plus 10. A word is at least 40 wide by the range check above, so
        // a second one cannot fit and four words must give four lines.
        wrapped.RectTransform.SizeDelta = new Vector2(oneLine.X + 10f, 10f);
        wrapped.RectTransform.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        stage.Host.Step();

        Assert.Equal(4, wrapped.Layout.LineCount);
        // The factor 3.5 instead of 4 leaves slack, since four lines need not be exactly four
        // times as high as a single one.
        Assert.True(wrapped.RectTransform.Rect.Height > oneLine.Y * 3.5f);
    }

    /// <summary>Counts how often a layout measures it: a settled layout measures nothing.</summary>
    private sealed class MeasureCounter : UiBehaviour, ILayoutElement
    {
        /// <summary>
        /// Goes up in the horizontal pass alone, so a rebuild that runs both passes over this
        /// element counts as one measurement, not two.
        /// </summary>
        public int Measures { get; private set; }

        public float MinWidth => -1f;

        public float PreferredWidth => -1f;

        public float FlexibleWidth => -1f;

        /// <summary>
        /// A constant height of 20 means that the body text is the one thing in the card that can
        /// change the card's height.
        /// </summary>
        public float MinHeight => 20f;

        public float PreferredHeight => 20f;

        public float FlexibleHeight => -1f;

        public int LayoutPriority => 1;

        public void CalculateLayoutInputHorizontal() => Measures++;

        public void CalculateLayoutInputVertical()
        {
        }
    }

    [Fact]
    public void A_height_fitted_card_under_a_filling_spacer_settles_and_is_laid_out_again_only_when_its_text_changes()
    {
        using var stage = new UiStage();
        // A bubble at the bottom of an area: a filling spacer above a card that takes its content's height.
        var area = UiStage.Place(stage.Root, "Area", 0f, 0f, 300f, 600f);
        var column = UiFactory.Child(area.Transform, "Column");
        column.Stretch();
        column.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(16, 16, 16, 16);
            g.ChildControlWidth = g.ChildControlHeight = g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        // The spacer takes the height left over by the card, which pushes the card down onto the
        // bottom padding. That is why its Y must be 16 both before and after it grows.
        UiFactory.Child(column.Transform, "Spacer").SceneObject.AddComponent<LayoutElement>(e => e.FlexibleHeight = 1f);
        var card = UiFactory.Child(column.Transform, "Card");
        card.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 8f;
            g.ChildControlWidth = g.ChildControlHeight = g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        // The card's height is set from two sides, by this fitter and by the column that controls
        // its children. If the two kept marking the layout for each other, measuring would never
        // stop and the idle count would rise above zero.
        card.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var counter = UiFactory.Child(card.Transform, "Header").SceneObject.AddComponent<MeasureCounter>();
        var body = UiFactory.CreateLabel(card.Transform, "Body", "Ballon", 20f, Color.Black);

        // Two steps give the layout time to settle. The count taken here is the baseline for both
        // later differences.
        stage.Host.Step(2);
        var settled = counter.Measures;
        var cardRect = card.WorldRect;
        stage.Host.Step(10);
        var idle = counter.Measures - settled;
        // The card is 300 - 2 * 16 = 268 wide. Ten words of at least 40 each cannot fit on one
        // line, so the text must wrap and raise the card.
        body.Text = "Ballon Ballon Ballon Ballon Ballon Ballon Ballon Ballon Ballon Ballon";
        stage.Host.Step();
        var afterChange = counter.Measures - settled;
        stage.Host.Step(10);

        Assert.True(settled > 0);
        Assert.Equal(0, idle);
        Assert.Equal(16f, cardRect.Y);
        Assert.True(card.WorldRect.Height > cardRect.Height);
        Assert.Equal(16f, card.WorldRect.Y);
        // One text change may cost one or two measurements, and the ten steps after it must add
        // none.
        Assert.InRange(afterChange, 1, 2);
        Assert.Equal(afterChange, counter.Measures - settled);
    }
}
