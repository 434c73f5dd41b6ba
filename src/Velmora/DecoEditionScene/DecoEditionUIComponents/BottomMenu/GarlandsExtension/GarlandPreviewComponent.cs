using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>The garland designer's preview as the stage sees it: whether a tap on the garland may pick a block.</summary>
public class GarlandPreviewComponent : Component
{
    /// <summary>True while the designer allows picking a block by tapping the garland.</summary>
    public static bool canSelectBlockInPreview
    {
        get => DecoEditionState.Find()?.CanSelectBlockInPreview ?? false;
        set => DecoEditionState.Current.CanSelectBlockInPreview = value;
    }
}
