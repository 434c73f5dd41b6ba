namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The one place the single selection's decorations are derived from the selected element: the solid outline
/// and the corner handles of an unlocked element, the dotted outline of a locked one. They are shown when an
/// element is selected or its lock changes, follow it in the frame it moves, turns, scales, flips or shows another
/// picture, and are detached and hidden when it is deselected, hidden or leaves the stage.
/// </summary>
public static class SelectionDecorations
{
    /// <summary>Shows the outline that fits the element's lock state (hiding the other one) and, unlocked, the handles; a background shows none.</summary>
    public static void Show(ElementInStageComponent element, DecoEditionStage? stage)
    {
        ArgumentNullException.ThrowIfNull(element);
        var locked = element.associateProjectElement?.is_locked == 1;
        var background = element.associateProjectElement is { } record && DecoEditionController.IsBackground(record);
        if (locked)
        {
            element.spriteDottedOutline = stage?.spriteDottedOutline ?? element.spriteDottedOutline;
            element.spriteDottedOutline?.Init(element);
            HideIfOn(stage?.spriteOutline, element);
        }
        else
        {
            element.spriteOutline = stage?.spriteOutline ?? element.spriteOutline;
            element.spriteOutline?.Init(element);
            HideIfOn(stage?.spriteDottedOutline, element);
        }
        if (background)
        {
            return;
        }
        element.elementActionsUIComponent ??= stage?.elementActionsUIComponent;
        if (locked)
        {
            HideHandles(element);
        }
        else
        {
            element.elementActionsUIComponent?.Init(element);
        }
    }

    /// <summary>Hides the handles and both outlines of the stage.</summary>
    public static void Hide(ElementInStageComponent element, DecoEditionStage? stage)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (element.associateProjectElement is not { } record || !DecoEditionController.IsBackground(record))
        {
            HideHandles(element);
        }
        stage?.spriteOutline?.Hide();
        stage?.spriteDottedOutline?.Hide();
    }

    /// <summary>Keeps the decorations on the selected element as it shows now, or hides what has lost its element.</summary>
    public static void Follow(DecoEditionStage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        FollowOrHide(stage.spriteDottedOutline, locked: true);
        var redrawn = FollowOrHide(stage.spriteOutline, locked: false);
        if (stage.elementActionsUIComponent is { IsAlive: true } handles && handles.SceneObject.ActiveSelf)
        {
            var attached = handles.elementInStageComponent;
            if (!IsShownSelection(attached) || attached!.associateProjectElement?.is_locked == 1)
            {
                handles.Hide();
            }
            else if (redrawn)
            {
                handles.RepositionButton();
            }
        }
    }

    /// <summary>Detaches and hides whatever decorates a stage object that is going.</summary>
    public static void Detach(ElementInStageComponent element, DecoEditionStage stage)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(stage);
        if (stage.elementActionsUIComponent is { IsAlive: true } handles && handles.elementInStageComponent == element)
        {
            handles.Hide();
        }
        HideIfOn(stage.spriteOutline, element);
        HideIfOn(stage.spriteDottedOutline, element);
    }

    private static void HideHandles(ElementInStageComponent element)
    {
        if (element.elementActionsUIComponent is not { } handles)
        {
            return;
        }
        if (handles.elementInStageComponent == element)
        {
            handles.elementInStageComponent = null;
        }
        handles.SceneObject.SetActive(false);
    }

    private static void HideIfOn(SpriteOutline? outline, ElementInStageComponent element)
    {
        if (outline is { IsAlive: true } && outline.elementInStageComponent == element)
        {
            outline.Hide();
        }
    }

    /// <summary>Keeps an outline on its element or hides it; true when it was redrawn.</summary>
    private static bool FollowOrHide(SpriteOutline? outline, bool locked)
    {
        if (outline is not { IsAlive: true } || !outline.SceneObject.ActiveSelf)
        {
            return false;
        }
        var element = outline.elementInStageComponent;
        if (!IsShownSelection(element) || (element!.associateProjectElement?.is_locked == 1) != locked)
        {
            outline.Hide();
            return false;
        }
        if (outline.IsCurrent)
        {
            return false;
        }
        outline.UpdateSquare();
        return true;
    }

    /// <summary>Whether a stage object is the shown single selection: alive, visible and selected (leaving the stage deselects it).</summary>
    private static bool IsShownSelection(ElementInStageComponent? element) =>
        element is { IsAlive: true, isSelected: true } && element.SceneObject.ActiveInHierarchy;
}
