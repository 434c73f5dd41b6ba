using System.Collections;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>The palette screen's list. Palettes are not listed yet, so it stays empty and selects nothing.</summary>
public class GarlandStyleVariationsSelectorComponent : Component
{
    /// <summary>The palette marked in the list; none while nothing is.</summary>
    public int? selectedPaletteId { get; private set; }

    public IEnumerator InitCorutine(int? paletteId)
    {
        selectedPaletteId = paletteId;
        yield break;
    }

    public void Show(int? paletteId) => selectedPaletteId = paletteId;

    public void ClearSelection() => selectedPaletteId = null;

    public void Exit() => selectedPaletteId = null;
}
