using Velmora.DB.Models;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The strip that swaps the balloons of a placed garland, as far as the bottom menu drives it: shown for one placed
/// element and hidden again. Its slots come with the strip itself.
/// </summary>
public class SubElementToChangeSelectorComponent : Component
{
    /// <summary>The placed element whose sub-elements the strip shows, none while hidden.</summary>
    public ProjectElements? projectElement { get; private set; }

    /// <summary>Shows the strip for the element's sub-elements.</summary>
    public void Init(ProjectElements? element)
    {
        projectElement = element;
        SceneObject.SetActive(true);
    }

    /// <summary>Forgets the element and hides the strip.</summary>
    public void Deactivate()
    {
        projectElement = null;
        SceneObject.SetActive(false);
    }
}
