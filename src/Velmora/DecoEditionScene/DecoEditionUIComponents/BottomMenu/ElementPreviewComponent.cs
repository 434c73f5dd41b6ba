using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The preview of an element being customised in the bottom menu. Until the preview is built it only holds the
/// picture a home shortcut brought for a backdrop, which every menu opening forgets.
/// </summary>
public class ElementPreviewComponent : Component
{
    /// <summary>The picture added to a backdrop from a home shortcut and not used yet; none when there is none.</summary>
    public static Sprite? addedBackdropImageFromShortcutSprite
    {
        get => DecoEditionState.Find()?.AddedBackdropImageFromShortcutSprite;
        set => DecoEditionState.Current.AddedBackdropImageFromShortcutSprite = value;
    }
}
