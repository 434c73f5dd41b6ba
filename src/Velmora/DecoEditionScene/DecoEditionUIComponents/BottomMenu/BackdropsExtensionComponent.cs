using System.Collections;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>The backdrop editor as the stage uses it. Until the editor exists its rebuild ends at once.</summary>
public class BackdropsExtensionComponent : Component
{
    /// <summary>Rebuilds a user backdrop's picture for a stage object.</summary>
    public IEnumerator OpenBackdropsExtensionAndCreateBackdropCorutine(ElementInStageComponent elementInStage, bool openEditor)
    {
        yield break;
    }
}
