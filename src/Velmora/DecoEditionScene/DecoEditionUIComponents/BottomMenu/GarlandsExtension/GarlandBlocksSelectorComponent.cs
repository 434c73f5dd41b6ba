using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// The garland designer's block strip as the stage uses it: selecting a block highlights it on the garland the
/// designer edits. The strip's own tiles and the commit of the former block's choices come with the designer.
/// </summary>
public class GarlandBlocksSelectorComponent : Component
{
    /// <summary>The garland whose blocks the strip lists, none before the designer opens on one.</summary>
    public ElementInStageComponent? garland;

    /// <summary>The block selected last; -1 before any.</summary>
    public int selectedBlockId { get; private set; } = -1;

    /// <summary>Selects that block of the strip and highlights it on the garland.</summary>
    public void SelectBlock(int blockId)
    {
        selectedBlockId = blockId;
        if (garland is { IsAlive: true } shown)
        {
            shown.DeselectGarlandBlocks();
            shown.SelectGarlandBlock(blockId);
        }
    }
}
