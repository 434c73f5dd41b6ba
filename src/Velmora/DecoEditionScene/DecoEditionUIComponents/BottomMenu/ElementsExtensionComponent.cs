using System.Collections;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The element and backdrop editor as the stage uses it: the colourable catalogue ids and the routines that
/// rebuild a customised picture. Until the editor exists its routines end at once and leave the picture as it is.
/// </summary>
public class ElementsExtensionComponent : Component
{
    /// <summary>The remote ids of the colourable catalogue elements.</summary>
    public static List<int> colorableElementsIds => DecoEditionState.Find()?.ColorableElementsIds ?? [];

    /// <summary>The stage backdrop whose picture is being edited; none when not editing.</summary>
    public ElementInStageComponent? backdropImageElementInStage;

    /// <summary>Builds the customised picture of a colourable element for a stage object.</summary>
    public IEnumerator OpenExtensionAndCreateElementCorutine(ElementInStageComponent elementInStage, ColorableConfig? colorableConfig, bool whenInitStage)
    {
        elementInStage.ShowPlaceholderUntilPictureArrives();
        yield break;
    }

    /// <summary>The same during the stage load.</summary>
    public IEnumerator OpenExtensionAndCreateElementWhenInitStageCorutine(ElementInStageComponent elementInStage, ColorableConfig? colorableConfig, bool whenInitStage)
    {
        elementInStage.ShowPlaceholderUntilPictureArrives();
        yield break;
    }
}
