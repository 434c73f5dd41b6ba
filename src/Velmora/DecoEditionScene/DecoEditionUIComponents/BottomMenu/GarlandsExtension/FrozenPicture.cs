using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// The frozen copy a balloon tile keeps of the live capture: a render target of the live one's size and format
/// without depth, filled by a copy on the graphics processor.
/// </summary>
public static class FrozenPicture
{
    /// <summary>
    /// When <paramref name="image"/> shows a render target, copies it into a new target, releases
    /// <paramref name="previous"/> and shows the copy; returns the tile's frozen target.
    /// </summary>
    public static RenderTarget? Freeze(RawImage? image, RenderTarget? previous)
    {
        if (image?.Texture?.Target is not { IsReleased: false } live)
        {
            return previous;
        }
        var copy = new RenderTarget(live.Width, live.Height, live.Format, 0, live.Name + " frozen");
        RenderWorld.Current.Backend?.Blit(live.Texture, copy);
        previous?.Release();
        image.Texture = copy.Texture;
        return copy;
    }
}
