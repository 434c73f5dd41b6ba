using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>Holds the garland designer and the element editor.</summary>
public class ExtensionsComponent : Component
{
    public GarlandsExtensionComponent? garlandsExtensionComponent;

    public ElementsExtensionComponent? elementsExtensionComponent;

    /// <summary>The stage garlands the designer was last opened on together; none when it was opened otherwise.</summary>
    public IReadOnlyList<ElementInStageComponent>? openedGarlands { get; private set; }

    /// <summary>Opens the garland designer; until it exists it keeps the garlands it was given and shows its object.</summary>
    public void OpenGarlandsExtension(ElementInStageComponent? garland, List<ElementInStageComponent>? garlands, Element? catalogueElement, int? categoryId = null)
    {
        openedGarlands = garland is null && catalogueElement is null && garlands is not null ? [.. garlands] : null;
        garlandsExtensionComponent?.SceneObject.SetActive(true);
    }

    /// <summary>Opens the colourable-element editor on a customised element; until the editor exists it only shows its object.</summary>
    public void OpenElementsExtension(ColorableConfig? colorableConfig, ElementInStageComponent? elementInStage, Element? element) =>
        elementsExtensionComponent?.SceneObject.SetActive(true);
}
