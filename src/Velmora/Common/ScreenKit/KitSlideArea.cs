using Velmora.Engine.Ui;

namespace Velmora.Common.ScreenKit;

/// <summary>
/// The layout of an area that a block slides in: the area is as tall as its tallest child wants, and
/// each child is laid across the area's width at that height, but its vertical place is left to
/// whoever slides it (a layout pass never snaps a moved block back). Children hang from the area's top.
/// </summary>
public sealed class KitSlideArea : LayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var (min, preferred) = Widest(static c => (LayoutUtility.GetMinWidth(c), LayoutUtility.GetPreferredWidth(c)));
        SetLayoutInputForAxis(min + Padding.Horizontal, preferred + Padding.Horizontal, 0f, RectAxis.Horizontal);
    }

    public override void CalculateLayoutInputVertical()
    {
        var (min, preferred) = Widest(static c => (LayoutUtility.GetMinHeight(c), LayoutUtility.GetPreferredHeight(c)));
        SetLayoutInputForAxis(min + Padding.Vertical, preferred + Padding.Vertical, 0f, RectAxis.Vertical);
    }

    public override void SetLayoutHorizontal()
    {
        var width = Math.Max(0f, RectTransform.Rect.Width - Padding.Horizontal);
        foreach (var child in RectChildren)
        {
            SetChildAlongAxis(child, RectAxis.Horizontal, Padding.Left, width);
        }
    }

    public override void SetLayoutVertical()
    {
        foreach (var child in RectChildren)
        {
            Tracker.Add(child);
            child.SetSizeWithCurrentAnchors(RectAxis.Vertical, LayoutUtility.GetPreferredHeight(child));
        }
    }

    private (float Min, float Preferred) Widest(Func<RectTransform, (float Min, float Preferred)> size)
    {
        var (min, preferred) = (0f, 0f);
        foreach (var child in RectChildren)
        {
            var (m, p) = size(child);
            (min, preferred) = (Math.Max(min, m), Math.Max(preferred, p));
        }
        return (min, preferred);
    }
}
