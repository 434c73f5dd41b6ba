using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>Brings a tile of a horizontal list into view: a tile not wholly inside the viewport is centred, within the scroll range.</summary>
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
}
