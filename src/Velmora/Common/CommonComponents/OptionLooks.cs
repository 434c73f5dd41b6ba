using Velmora.Engine.Runtime;

namespace Velmora.Common.CommonComponents;

/// <summary>The unselected and the selected look of one answer option, as its builder made them.</summary>
public sealed record OptionLooks(SceneObject Unselected, SceneObject Selected)
{
    /// <summary>Shows the look of the option's state.</summary>
    public void Show(bool selected)
    {
        Unselected.SetActive(!selected);
        Selected.SetActive(selected);
    }
}
