using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>The multi-selection as the stage calls it; the scene may leave it out.</summary>
public class MultipleElementsSelectorComponent : Component
{
    private readonly List<ElementInStageComponent> members = [];

    /// <summary>Whether a multi-selection exists; single-element gestures are refused while it does.</summary>
    public bool HasSelection => members.Count > 0;

    /// <summary>The members, in the order they joined.</summary>
    public IReadOnlyList<ElementInStageComponent> Members => members;

    /// <summary>Ends the set (the group frame's outlines go with it).</summary>
    public void ClearSelection() => members.Clear();

    /// <summary>Adds a stage object to the set or takes it out; a forced state sets it instead of toggling.</summary>
    public void ToggleSingleElementSelection(ElementInStageComponent element, bool? forceState)
    {
        var inside = members.Contains(element);
        var want = forceState ?? !inside;
        if (want && !inside)
        {
            members.Add(element);
        }
        else if (!want && inside)
        {
            members.Remove(element);
        }
    }
}
