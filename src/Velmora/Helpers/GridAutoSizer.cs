using System.Numerics;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// Sets the height of a grid's rectangle to what its active children need, from the grid's cell size,
/// spacing, padding and constraint, so a grid inside a scroll view scrolls exactly over its cells.
/// </summary>
public sealed class GridAutoSizeDirect : UiBehaviour
{
    private RectTransform? _rt;
    private GridLayoutGroup? _grid;
    private Vector2 _lastRectSize;

    /// <summary>Recalculate when the children or the size change.</summary>
    public bool autoUpdate { get; set; } = true;

    /// <summary>The number of direct children active in the hierarchy.</summary>
    public int GetActiveChildCount() => Transform.Children.Count(c => c.SceneObject.ActiveInHierarchy);

    /// <summary>The number of columns the grid lays <paramref name="childCount"/> children in.</summary>
    public int ComputeColumnCount(int childCount)
    {
        var grid = _grid ?? GetComponent<GridLayoutGroup>();
        if (grid is null)
        {
            return 1;
        }
        switch (grid.Constraint)
        {
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (int)MathF.Ceiling(childCount / (float)Math.Max(grid.ConstraintCount, 1)));
            case GridConstraint.FixedColumnCount:
                return Math.Max(1, grid.ConstraintCount);
        }
        if (grid.CellSize.X <= 0f)
        {
            return 1;
        }
        var room = MathF.Max(RectTransform.Rect.Width - grid.Padding.Horizontal, 0f);
        var columns = (int)MathF.Floor((room + grid.Spacing.X + 0.001f) / (grid.CellSize.X + grid.Spacing.X));
        return columns <= 0 ? 1 : Math.Min(columns, Math.Max(childCount, 1));
    }

    /// <summary>Sets the rectangle's height for the active children now; with none it is left alone.</summary>
    public void ForceRecalculate()
    {
        _rt ??= RectTransform;
        _grid ??= GetComponent<GridLayoutGroup>();
        if (_grid is null)
        {
            return;
        }
        var n = GetActiveChildCount();
        if (n == 0)
        {
            return;
        }
        var columns = ComputeColumnCount(n);
        var rows = (int)MathF.Ceiling(n / (float)Math.Max(columns, 1));
        var height = (_grid.CellSize.Y * rows) + (_grid.Spacing.Y * Math.Max(rows - 1, 0)) + _grid.Padding.Vertical;
        _rt.SizeDelta = new Vector2(_rt.SizeDelta.X, height);
    }

    protected override void Awake()
    {
        _rt = RectTransform;
        _grid = GetComponent<GridLayoutGroup>();
    }

    protected override void OnEnable() => ForceRecalculate();

    protected override void OnTransformChildrenChanged()
    {
        if (autoUpdate)
        {
            ForceRecalculate();
        }
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (!autoUpdate || _rt is null)
        {
            return;
        }
        var size = _rt.Rect.Size;
        if (Vector2.DistanceSquared(size, _lastRectSize) >= 1e-10f)
        {
            _lastRectSize = size;
            ForceRecalculate();
        }
    }
}
