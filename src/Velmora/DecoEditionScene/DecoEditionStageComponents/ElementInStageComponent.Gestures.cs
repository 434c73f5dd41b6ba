using System.Numerics;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>The stage object's touch handlers, lock switch and the positive scale of handle gestures; its selection decorations are <see cref="SelectionDecorations"/>'.</summary>
public partial class ElementInStageComponent
{
    /// <summary>The stage's one set of corner handles, given by the factory.</summary>
    public ElementActionsUIComponent? elementActionsUIComponent { get; set; }

    /// <summary>The stage's solid and dotted outlines, given by the factory and taken again at every selection.</summary>
    public SpriteOutline? spriteOutline { get; set; }

    public SpriteOutline? spriteDottedOutline { get; set; }

    /// <summary>The drag handler; none for backgrounds.</summary>
    public ElementInStageDragHandler? elementInStageDragHandler { get; set; }

    /// <summary>The lock handler; none for backgrounds.</summary>
    public ElementInStageLockedComponent? elementInStageLockedComponent { get; set; }

    private DecoEditionStage? StageOfEditor => Controller?.decoEditionStage;

    private void TakeTouchHandlers()
    {
        elementInStageDragHandler ??= SceneObject.GetComponent<ElementInStageDragHandler>();
        elementInStageLockedComponent ??= SceneObject.GetComponent<ElementInStageLockedComponent>();
    }

    /// <summary>Enables the handler that fits the record's lock state: the lock handler when locked, the drag handler otherwise.</summary>
    public void RefreshLockStatus()
    {
        if (elementInStageLockedComponent is not { } locked || elementInStageDragHandler is not { } drag || associateProjectElement is not { } record)
        {
            return;
        }
        var isLocked = record.is_locked == 1;
        locked.Enabled = isLocked;
        drag.Enabled = !isLocked;
    }

    /// <summary>
    /// The lock switch (1 lock, any other value unlock): stores the state, refills the actions panel, swaps the
    /// handlers, and swaps the solid outline with its handles for the dotted one or back. Records no undo step.
    /// </summary>
    public void UpdateProjectElementIsLocked(int lockPojectElement)
    {
        if (associateProjectElement is not { } record)
        {
            return;
        }
        record.is_locked = lockPojectElement;
        Controller?.UpdateElementIsLocked(record);
        BottomMenu?.elementActionsExtendedComponent?.OpenMenu(this);
        RefreshLockStatus();
        SelectionDecorations.Show(this, StageOfEditor);
    }

    /// <summary>
    /// For a flipped element at the start of a handle gesture: the renderer mirrors the picture and the x scale
    /// turns positive, so the gesture computes on a positive scale and the record's scale stays positive.
    /// </summary>
    public void SetAbsScale()
    {
        if (associateProjectElement is not { is_flipped: 1 } || elementSpriteRenderer is not { } renderer)
        {
            return;
        }
        renderer.FlipX = true;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(MathF.Abs(scale.X), scale.Y, scale.Z);
    }

    /// <summary>The end of a handle gesture: the renderer stops mirroring and a positive x scale turns negative again.</summary>
    public void UnsetAbsScale()
    {
        if (associateProjectElement is not { is_flipped: 1 } || elementSpriteRenderer is not { } renderer)
        {
            return;
        }
        renderer.FlipX = false;
        var scale = Transform.LocalScale;
        if (scale.X > 0f)
        {
            Transform.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
        }
    }

    /// <summary>
    /// One frame of the eased scaling during a handle gesture: the scale covers part of the way to
    /// <see cref="targetScale"/>, keeping the sign of x, and a frame that would jump too far changes nothing.
    /// </summary>
    public void EaseScaleTowardsTarget(float deltaSeconds)
    {
        if (!elementIsSpawned)
        {
            return;
        }
        var options = EditorGestureOptions.Current;
        var t = Math.Clamp(deltaSeconds * options.ScaleEasingPerSecond, 0f, 1f);
        var scale = Transform.LocalScale;
        var x = MathF.Abs(scale.X + ((targetScale.X - scale.X) * t));
        if (scale.X < 0f)
        {
            x = -x;
        }
        if (MathF.Abs(x - scale.X) > options.ScaleEasingMaxJump)
        {
            return;
        }
        Transform.LocalScale = new Vector3(x, scale.Y + ((targetScale.Y - scale.Y) * t), scale.Z + ((targetScale.Z - scale.Z) * t));
    }

    /// <summary>After a move, turn or scale: the solid outline is redrawn and the handles follow its corners.</summary>
    public void RedrawOutlineAndHandles()
    {
        spriteOutline?.UpdateSquare();
        if (elementActionsUIComponent?.elementInStageComponent == this)
        {
            elementActionsUIComponent.RepositionButton();
        }
    }

    private void ShowSelectionOutlineAndHandles() => SelectionDecorations.Show(this, StageOfEditor);

    private void HideSelectionOutlineAndHandles() => SelectionDecorations.Hide(this, StageOfEditor);
}
