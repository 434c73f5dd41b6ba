/*
 * Arranges child rects in wrapping rows and reports the height those rows need.
 * CalculateLayoutInputHorizontal builds the rows and stores both sizes, and
 * CalculateLayoutInputVertical then only hands on the stored height, so it depends on the
 * horizontal call before it. SetLayoutHorizontal builds the rows afresh and places the items on
 * both axes. BuildRows is the shared core, refilling the same lists on each call. Changed
 * settings, dimensions or children mark the group for another pass.
 */
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// A wrapping flow of chips and tags: items go left to right and start a new row when the next one
/// would pass the available width. The group never asks for more width than it has; its preferred
/// height is that of its rows.
/// </summary>
public sealed class FlowLayoutGroup : LayoutGroup
{
    private readonly List<RectTransform> _children = [];
    /// <summary>
    /// Holds the result of the latest BuildRows call; the height sum, the placement and the Rows
    /// property read it.
    /// </summary>
    private readonly List<FlowRow> rows = [];
    private float spacingX = 8f;
    private float spacingY = 8f;
    private bool usePreferredSize = true;
    private RowAlign rowAlignment = RowAlign.Left;
    private bool clampItemToRowWidth = true;
    private bool controlChildWidth = true;
    private bool controlChildHeight = true;
    private float _preferredWidth;
    private float _preferredHeight;

    /// <summary>Gap between items of a row.</summary>
    public float SpacingX { get => spacingX; set => Set(ref spacingX, value); }

    /// <summary>Gap between rows.</summary>
    public float SpacingY { get => spacingY; set => Set(ref spacingY, value); }

    /// <summary>Item sizes from the layout system's preferred sizes instead of their current sizes.</summary>
    public bool UsePreferredSize { get => usePreferredSize; set => Set(ref usePreferredSize, value); }

    public RowAlign RowAlignment { get => rowAlignment; set => Set(ref rowAlignment, value); }

    /// <summary>An item wider than the row is narrowed to the row's width.</summary>
    public bool ClampItemToRowWidth { get => clampItemToRowWidth; set => Set(ref clampItemToRowWidth, value); }

    public bool ControlChildWidth { get => controlChildWidth; set => Set(ref controlChildWidth, value); }

    public bool ControlChildHeight { get => controlChildHeight; set => Set(ref controlChildHeight, value); }

    /// <summary>
    /// The minimum equals the preferred width, and both are the rect's own width at the last
    /// measuring, not the width of the content.
    /// </summary>
    public override float MinWidth => _preferredWidth;

    public override float PreferredWidth => _preferredWidth;

    public override float FlexibleWidth => -1f;

    public override float MinHeight => _preferredHeight;

    public override float PreferredHeight => _preferredHeight;

    public override float FlexibleHeight => -1f;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        BuildRows();
        _preferredWidth = RectTransform.Rect.Width;
        SetLayoutInputForAxis(_preferredWidth, _preferredWidth, -1f, RectAxis.Horizontal);
        // The height is worked out in the horizontal step because it follows from where the rows
        // break. Rows of 30 and 20 with a gap of 8 and 10 of vertical padding need 68; without
        // rows only the padding remains.
        var height = (float)Padding.Vertical;
        if (rows.Count > 0)
        {
            height += rows.Sum(r => r.Height) + (spacingY * (rows.Count - 1));
        }
        _preferredHeight = height;
    }

    public override void CalculateLayoutInputVertical() => SetLayoutInputForAxis(_preferredHeight, _preferredHeight, -1f, RectAxis.Vertical);

    public override void SetLayoutHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Row breaks depend on the width, so they are taken from the rect as it is now and not
        // from the measuring step.
        BuildRows();
        Tracker.Clear();
        var available = Available();
        float y = Padding.Top;
        foreach (var row in rows)
        {
            var sum = row.Items.Sum(i => i.Width);
            var gaps = Math.Max(row.Items.Count - 1, 0);
            var content = sum + (spacingX * gaps);
            float x = Padding.Left;
            var extra = 0f;
            switch (rowAlignment)
            {
                case RowAlign.Center:
                    // With 200 available and 150 of content, centring shifts the row by 25 and
                    // right alignment by 50. The lower bound of 0 keeps a row that is too wide
                    // starting at the left padding.
                    x += MathF.Max((available - content) * 0.5f, 0f);
                    break;
                case RowAlign.Right:
                    x += MathF.Max(available - content, 0f);
                    break;
                case RowAlign.Justify:
                    // Spare width is shared among the gaps: three items with 40 to spare get 20
                    // more per gap. A single item has no gap and stays at the left. The last row
                    // is stretched like the others.
                    extra = gaps >= 1 && content < available ? (available - content) / gaps : 0f;
                    break;
            }
            foreach (var item in row.Items)
            {
                var offset = RowOffset(row.Height, item.Height);
                if (controlChildWidth)
                {
                    SetChildAlongAxis(item.Rect, RectAxis.Horizontal, x, item.Width);
                }
                else
                {
                    // Only the position is set here; the measured width still decides where the
                    // next item starts.
                    SetChildAlongAxis(item.Rect, RectAxis.Horizontal, x);
                }
                if (controlChildHeight)
                {
                    SetChildAlongAxis(item.Rect, RectAxis.Vertical, y + offset, item.Height);
                }
                else
                {
                    SetChildAlongAxis(item.Rect, RectAxis.Vertical, y + offset);
                }
                x += item.Width + spacingX + extra;
            }
            y += row.Height + spacingY;
        }
    }

    /// <summary>The whole placement happens along x.</summary>
    public override void SetLayoutVertical()
    {
    }

    /// <summary>Marks the group for the next layout pass when it is active and enabled.</summary>
    public void RequestRebuild()
    {
        // An inactive group needs no mark, since OnEnable lays it out at once.
        if (IsAlive && IsActiveAndEnabled)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    /// <summary>Lays the group out at once.</summary>
    public void RequestRebuildImmediate() => LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform);

    /// <summary>The rows of the last pass as (item count, row height), for checks.</summary>
    public IReadOnlyList<(int Items, float Height)> Rows => rows.Select(r => (r.Items.Count, r.Height)).ToArray();

    protected override void OnEnable()
    {
        base.OnEnable();
        RequestRebuildImmediate();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        RequestRebuild();
    }

    protected override void OnTransformChildrenChanged()
    {
        base.OnTransformChildrenChanged();
        RequestRebuild();
    }

    private float Available()
    {
        var width = RectTransform.Rect.Width - Padding.Horizontal;
        // The result stays above zero even when the padding uses up the width. Items with a width
        // then each take a row of their own, given spacing that is not negative.
        return width <= 0f ? float.Epsilon : width;
    }

    /// <summary>
    /// Dividing the alignment value by 3 gives the vertical part: 0 top, 1 middle, 2 bottom. An
    /// item 20 high in a row of 40 is moved down by 0, 10 or 20.
    /// </summary>
    private float RowOffset(float rowHeight, float itemHeight) => ((int)ChildAlignment / 3) switch
    {
        2 => rowHeight - itemHeight,
        1 => (rowHeight - itemHeight) * 0.5f,
        _ => 0f,
    };

    private void BuildRows()
    {
        _children.Clear();
        // Inactive children take no place and leave no gap.
        _children.AddRange(RectChildren.Where(r => r.IsAlive && r.SceneObject.ActiveInHierarchy));
        rows.Clear();
        var available = Available();
        var current = new FlowRow();
        var rowWidth = 0f;
        foreach (var child in _children)
        {
            var (w, h) = ItemSize(child);
            // Narrowing comes before the break test, so an item that is too wide fills a row
            // exactly.
            if (clampItemToRowWidth && w > available)
            {
                w = available;
            }
            // With 100 available and spacing 8, items of 40, 40 and 30 break before the third, as
            // 88 + 8 + 30 passes 100. An exact fit stays in the row. An empty row takes an item of
            // whatever width, so no empty rows arise.
            if (w > 0f && current.Items.Count > 0 && rowWidth + spacingX + w > available)
            {
                rows.Add(current);
                current = new FlowRow();
                rowWidth = 0f;
            }
            current.Items.Add(new FlowItem(child, w, h));
            current.Height = MathF.Max(current.Height, h);
            // The item is already in the list, so a count of 2 or more means a gap lies before it.
            rowWidth += w + (current.Items.Count >= 2 ? spacingX : 0f);
        }
        // The loop stores a row only when the next one begins, so the last row is added here.
        if (current.Items.Count > 0)
        {
            rows.Add(current);
        }
    }

    private (float Width, float Height) ItemSize(RectTransform item)
    {
        var rect = item.Rect;
        if (!usePreferredSize)
        {
            return (rect.Width, rect.Height);
        }
        var w = LayoutUtility.GetPreferredSize(item, RectAxis.Horizontal);
        var h = LayoutUtility.GetPreferredSize(item, RectAxis.Vertical);
        // A preferred size of zero or less falls back to the current size, and the minimum size is
        // the floor for both: preferred 0, current 50 and minimum 60 give 60.
        w = MathF.Max(w > 0f ? w : rect.Width, LayoutUtility.GetMinSize(item, RectAxis.Horizontal));
        h = MathF.Max(h > 0f ? h : rect.Height, LayoutUtility.GetMinSize(item, RectAxis.Vertical));
        return (w, h);
    }

    /// <summary>
    /// Setters pass through here so that a new value also marks the group for layout.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        SetProperty(ref field, value);
        RequestRebuild();
    }

    private sealed class FlowRow
    {
        public List<FlowItem> Items { get; } = [];

        public float Height { get; set; }
    }

    /// <summary>
    /// Width is the value after narrowing, so it can be smaller than the size the item asked for.
    /// </summary>
    private sealed record FlowItem(RectTransform Rect, float Width, float Height);
}
