using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>Holds the garland designer and the element editor.</summary>
public class ExtensionsComponent : Component
{
    public GarlandsExtensionComponent? garlandsExtensionComponent;

    public ElementsExtensionComponent? elementsExtensionComponent;

    /// <summary>Opens the garland designer; until it exists it only shows its object.</summary>
    public void OpenGarlandsExtension(ElementInStageComponent? garland, List<ElementInStageComponent>? garlands, Element? catalogueElement, int? categoryId = null) =>
        garlandsExtensionComponent?.SceneObject.SetActive(true);
}
