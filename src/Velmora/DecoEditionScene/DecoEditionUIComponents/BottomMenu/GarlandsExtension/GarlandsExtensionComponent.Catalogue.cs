/*
 * Adapts the garland editor to the interface the catalogue's balloon lists and tiles use,
 * forwarding each explicit member to the editor's own state and methods.
 */
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Rendering;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>What the catalogue's balloon lists (in use, history) and balloon tiles read of the garland editor.</summary>
public partial class GarlandsExtensionComponent : IGarlandBalloonLists
{
    bool IGarlandBalloonLists.IsGarlandEditorOpen => isOpen;

    /// <summary>
    /// Hands out the list itself, which RefreshInUseBalloons clears and refills in place, so a
    /// caller must not enumerate it across a refresh.
    /// </summary>
    IReadOnlyList<Element> IGarlandBalloonLists.InUseBalloonsElements => inUseBalloonsElements;

    IReadOnlyList<int> IGarlandBalloonLists.BalloonHistoryIds => BalloonHistoryManager.GetHistory();

    /// <summary>
    /// Binds to the public overload, not itself; with both values set, the block editor's material
    /// and colour change too.
    /// </summary>
    void IGarlandBalloonLists.ChangeGarlandBlock(Element element, int materialIndex, Color color) =>
        ChangeGarlandBlock(element, materialIndex, color);

    void IGarlandBalloonLists.OpenGarlandEditor(Element element, int? categoryId)
    {
        // Without a live hub, such as when no stage controller exists, this component opens
        // itself.
        if (DecoEditionController.instance?.decoEditionUI?.extensionsComponent is { IsAlive: true } hub)
        {
            hub.OpenGarlandsExtension(null, null, element, categoryId);
        }
        else
        {
            OpenGarlandsExtension(null, null, element, categoryId);
        }
    }
}
