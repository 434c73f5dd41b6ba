using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>Brings a tile of a list into view: a tile not wholly inside the viewport is centred, within the scroll range.</summary>
public static class ScrollIntoView
{
    public static void Horizontally(ScrollRect? view, RectTransform tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (view?.Content is not { } content || view.Viewport is not { } viewport)
        {
            return;
        }
        var left = content.Transform.InverseTransformPoint(tile.Transform.Position).X - (tile.Rect.Width * tile.Pivot.X);
        var right = left + tile.Rect.Width;
        var shownLeft = -content.AnchoredPosition.X;
        var shownRight = shownLeft + viewport.Rect.Width;
        if (left >= shownLeft && right <= shownRight)
        {
            return;
        }
        var x = -((left + right) / 2f - (viewport.Rect.Width / 2f));
        x = MathF.Min(MathF.Max(x, viewport.Rect.Width - content.Rect.Width), 0f);
        content.AnchoredPosition = content.AnchoredPosition with { X = x };
    }

    /// <summary>The same for a vertical list: a tile whose top or bottom is outside the viewport is centred.</summary>
    public static void Vertically(ScrollRect? view, RectTransform tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (view is not { Vertical: true } || view.Content is not { } content || view.Viewport is not { } viewport)
        {
            return;
        }
        // Measured downwards from the content's top, which the content's anchored y moves.
        var centre = content.Transform.InverseTransformPoint(tile.Transform.Position).Y + (tile.Rect.Height * (0.5f - tile.Pivot.Y));
        var top = -(centre + (tile.Rect.Height / 2f)) + (content.Rect.Height * (1f - content.Pivot.Y));
        var bottom = top + tile.Rect.Height;
        var shownTop = content.AnchoredPosition.Y;
        var shownBottom = shownTop + viewport.Rect.Height;
        if (top >= shownTop && bottom <= shownBottom)
        {
            return;
        }
        var y = ((top + bottom) / 2f) - (viewport.Rect.Height / 2f);
        y = MathF.Max(MathF.Min(y, content.Rect.Height - viewport.Rect.Height), 0f);
        content.AnchoredPosition = content.AnchoredPosition with { Y = y };
    }
}
