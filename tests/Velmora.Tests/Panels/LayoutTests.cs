/*
 * Checks the sizes and positions that three layouts produce: a flow that breaks items into rows, a
 * grid that sets its own height, and a centred row that sets its panel's width. The flow tests
 * build their group with the private Flow method, change its options, step the host so that layout
 * runs, and then read rows, heights or corners, the last through TopLeft. The grid and centred-row
 * tests call the component's own recalculation instead of stepping. Expected values are plain
 * arithmetic on widths, gaps and padding, so a changed component default shows up as a wrong
 * number.
 */
using System.Numerics;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Tests.Panels;

public sealed class LayoutTests
{
    [Theory]
    // room 100, spacing 8: 46 + 8 + 46 = 100 fits, the third item starts a row.
    [InlineData(100f, true, new[] { 46f, 46f, 46f }, new[] { 2, 1 })]
    // Wider than the row: narrowed to 100 on a row of its own, the next starts another row.
    [InlineData(100f, true, new[] { 150f, 30f }, new[] { 1, 1 })]
    [InlineData(100f, false, new[] { 150f, 30f }, new[] { 1, 1 })]
    // No room at all: every item with a width takes its own row.
    [InlineData(0f, true, new[] { 10f, 10f, 10f }, new[] { 1, 1, 1 })]
    public void Flow_items_break_into_rows(float room, bool clamp, float[] widths, int[] rowSizes)
    {
        using var stage = new PanelStage();
        var (group, items) = Flow(stage, room, widths, 20f);
        // Set before the step, because the step is what lays the items out.
        group.ClampItemToRowWidth = clamp;
        stage.Host.Step();

        Assert.Equal(rowSizes, group.Rows.Select(r => r.Items));
        // The first item shows the clamp: 150 becomes 100 in a room of 100 and stays 150 with
        // clamping off. In a room of 0 it shrinks to 0, yet it still takes a row.
        Assert.Equal(clamp ? MathF.Min(widths[0], room) : widths[0], items[0].Rect.Width, 3);
        // The measured height is the height the rows take: rows of 20, gaps of 8, padding 4 + 6.
        Assert.Equal(10f + (20f * rowSizes.Length) + (8f * (rowSizes.Length - 1)), group.PreferredHeight, 3);
    }

    [Fact]
    public void Flow_places_items_from_the_top_left_inside_the_padding()
    {
        using var stage = new PanelStage();
        var (group, items) = Flow(stage, 100f, [46f, 46f, 46f], 20f);
        stage.Host.Step();

        // The second item starts at 10 + 46 + 8 = 64. The third does not fit and begins a row at 4
        // + 20 + 8 = 32 from the top.
        Assert.Equal(new Vector2(10f, 4f), TopLeft(group, items[0]));
        Assert.Equal(new Vector2(64f, 4f), TopLeft(group, items[1]));
        Assert.Equal(new Vector2(10f, 32f), TopLeft(group, items[2]));
    }

    /// <summary>
    /// In a room of 100, a 40 wide item leaves 60 free: centred it starts at 10 + 30 = 40, on the
    /// right at 10 + 60 = 70, and a lone justified item stays at 10. A 150 wide item would start at
    /// -15 or -40, so both are held at the padding.
    /// </summary>
    [Theory]
    [InlineData(RowAlign.Justify, new[] { 40f }, 10f)]
    [InlineData(RowAlign.Center, new[] { 40f }, 40f)]
    [InlineData(RowAlign.Right, new[] { 40f }, 70f)]
    [InlineData(RowAlign.Center, new[] { 150f }, 10f)]
    [InlineData(RowAlign.Right, new[] { 150f }, 10f)]
    public void Row_alignment_never_starts_left_of_the_padding(RowAlign align, float[] widths, float firstX)
    {
        using var stage = new PanelStage();
        var (group, items) = Flow(stage, 100f, widths, 20f);
        group.RowAlignment = align;
        // Clamping would narrow the 150 wide item to the room and leave no overflow to test.
        group.ClampItemToRowWidth = false;
        stage.Host.Step();
        Assert.Equal(firstX, TopLeft(group, items[0]).X, 3);
    }

    [Fact]
    public void An_empty_flow_is_as_high_as_its_padding()
    {
        using var stage = new PanelStage();
        var (group, _) = Flow(stage, 100f, [], 20f);
        stage.Host.Step();
        // Top and bottom padding, 4 + 6, with no gap counted for the missing rows.
        Assert.Equal(10f, group.PreferredHeight);
    }

    /// <summary>
    /// Cells are 100 by 120 with gaps of 10. In a width of 360, three columns take 320 and a fourth
    /// would need 430, so seven cells fill three rows: 3 * 120 + 2 * 10 = 380. Two fixed columns
    /// give four rows and 510; two fixed rows give four columns and 250. With no cells the column
    /// count is 1 and the height stays at the initial 55.
    /// </summary>
    [Theory]
    [InlineData(7, GridConstraint.Flexible, 0, 3, 380f)]
    [InlineData(7, GridConstraint.FixedColumnCount, 2, 2, 510f)]
    [InlineData(7, GridConstraint.FixedRowCount, 2, 4, 250f)]
    [InlineData(0, GridConstraint.Flexible, 0, 1, 55f)]
    public void A_grid_is_as_high_as_its_rows_of_active_children(int children, GridConstraint constraint, int count, int columns, float height)
    {
        using var stage = new PanelStage();
        var rt = PanelStage.Rect(stage.Root.Transform, "Grid", 360f, 55f);
        var grid = rt.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100f, 120f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        for (var i = 0; i < children; i++)
        {
            PanelStage.Rect(rt.Transform, "Cell " + i, 10f, 10f);
        }
        // An inactive child must not count. The case without cells reveals it: one counted child
        // would make a row of 120 instead of leaving 55.
        PanelStage.Rect(rt.Transform, "Hidden", 10f, 10f).SceneObject.SetActive(false);
        var sizer = rt.SceneObject.AddComponent<GridAutoSizeDirect>();

        sizer.ForceRecalculate();

        Assert.Equal(columns, sizer.ComputeColumnCount(children));
        Assert.Equal(height, rt.SizeDelta.Y, 3);
        Assert.Equal(360f, rt.SizeDelta.X);
    }

    [Fact]
    public void The_centred_row_sizes_its_panel_between_its_limits()
    {
        using var stage = new PanelStage();
        var panel = PanelStage.Rect(stage.Root.Transform, "Panel", 50f, 40f);
        PanelStage.Rect(panel.Transform, "A", 100f, 20f);
        PanelStage.Rect(panel.Transform, "B", 60f, 20f);
        PanelStage.Rect(panel.Transform, "Off", 500f, 20f).SceneObject.SetActive(false);
        var layout = panel.SceneObject.AddComponent<FlexibleCenteredLayout>();

        layout.RebuildNow();
        // Padding of 16 on both sides plus 100 + 8 + 60 gives 200; the inactive child's 500 is
        // left out. Padding and gap are the component's defaults.
        Assert.Equal(2f * 16f + 168f, panel.Rect.Width, 3);
        // The content spans -84 to 84 around the panel's centre. A covers -84 to 16, so its middle
        // is -34; B covers 24 to 84, so its middle is 54.
        Assert.Equal(new Vector2(-34f, 0f), panel.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(new Vector2(54f, 0f), panel.Transform.GetChild(1).SceneObject.GetComponent<RectTransform>()!.AnchoredPosition);

        // The minimum is above the maximum on purpose: the maximum wins, giving 200 and not 300.
        layout.SetMinMaxWidth(300f, 200f);
        Assert.Equal(200f, panel.Rect.Width, 3);
        Assert.Equal(40f, panel.Rect.Height);

        // Only inactive or zero-wide children: nothing to lay out, so the panel keeps its size.
        var empty = PanelStage.Rect(stage.Root.Transform, "Empty", 70f, 30f);
        PanelStage.Rect(empty.Transform, "Zero", 0f, 20f);
        PanelStage.Rect(empty.Transform, "Off", 90f, 20f).SceneObject.SetActive(false);
        var emptyLayout = empty.SceneObject.AddComponent<FlexibleCenteredLayout>();
        // Even a minimum of 300 does not widen a panel that has nothing to lay out.
        emptyLayout.SetMinMaxWidth(300f, 0f);
        Assert.Equal(new Vector2(70f, 30f), empty.Rect.Size);
    }

    /// <summary>
    /// The extra 20 in the width pays for the side padding, so the items have exactly the given
    /// room. With UsePreferredSize off, rows are built from the widths given here.
    /// </summary>
    private static (FlowLayoutGroup Group, RectTransform[] Items) Flow(PanelStage stage, float room, float[] widths, float height)
    {
        var rt = PanelStage.Rect(stage.Root.Transform, "Flow", room + 20f, 200f);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        var group = rt.SceneObject.AddComponent<FlowLayoutGroup>();
        group.Padding = new RectOffset { Left = 10, Right = 10, Top = 4, Bottom = 6 };
        group.UsePreferredSize = false;
        var items = widths.Select((w, i) => PanelStage.Rect(rt.Transform, "Item " + i, w, height)).ToArray();
        return (group, items);
    }

    /// <summary>An item's top-left corner measured from the group's top-left corner, inwards.</summary>
    private static Vector2 TopLeft(FlowLayoutGroup group, RectTransform item)
    {
        var g = group.RectTransform.WorldRect;
        var r = item.WorldRect;
        // World y grows upwards, so the item's top is subtracted from the group's top; an item 4
        // below the edge gives 4.
        return new Vector2(r.X - g.X, g.YMax - r.YMax);
    }
}
