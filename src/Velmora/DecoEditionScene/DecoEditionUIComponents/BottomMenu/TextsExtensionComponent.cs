using System.Collections;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>The text editor as the stage uses it. Until the editor exists its re-render ends at once.</summary>
public class TextsExtensionComponent : Component
{
    /// <summary>Renders a text element's picture again.</summary>
    public IEnumerator OpenTextsExtensionAndCreateText(ElementInStageComponent elementInStage)
    {
        yield break;
    }
}
