using Velmora.DB.Models;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>The base of the stage parts that stand for one sub-element of a placed element (garland blocks).</summary>
public class SubElementInStageComponent : Component
{
    /// <summary>The sub-element record this part shows.</summary>
    public ProjectSubElements? associateProjectSubElement { get; private set; }

    /// <summary>Binds the record and shows the part.</summary>
    public virtual void Init(ProjectSubElements projectSubElement)
    {
        associateProjectSubElement = projectSubElement;
        SceneObject.SetActive(true);
    }
}
