using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>The editor scene's hub for the garland editor and the element editor: the rest of the editor opens them through it.</summary>
public class ExtensionsComponent : Component
{
    public GarlandsExtensionComponent? garlandsExtensionComponent;

    public ElementsExtensionComponent? elementsExtensionComponent;

    /// <summary>Opens the garland editor on a stage garland, stage garlands to merge or a catalogue garland, passing the values on unchanged.</summary>
    public void OpenGarlandsExtension(ElementInStageComponent? garland, List<ElementInStageComponent>? garlands, Element? catalogueElement, int? categoryId = null) =>
        garlandsExtensionComponent?.OpenGarlandsExtension(garland, garlands, catalogueElement, categoryId);

    /// <summary>Opens the colourable-element editor on a configuration; without one there is nothing to edit.</summary>
    public void OpenElementsExtension(ColorableConfig? colorableConfig, ElementInStageComponent? elementInStage, Element? element)
    {
        if (colorableConfig is not null)
        {
            elementsExtensionComponent?.OpenElementsExtension(colorableConfig, elementInStage, element);
        }
    }
}
