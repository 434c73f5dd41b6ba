namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>Which grid an element grid is; it chooses the pool the grid's tiles come from.</summary>
public enum SelectorLocation
{
    ModalElementsSelector = 0,
    BottomElementsSelector = 1,
    BottomCustomizedBalloonsSelector = 2,
    BottomLatexElementsSelector = 3,
}
