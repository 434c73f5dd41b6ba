using System.Numerics;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The multi-selection: the stage elements gathered to move, turn, scale, flip, duplicate, delete or re-layer
/// together, each drawn with its own outline, and the frame around them all. It lives only in memory; every
/// member keeps its own placed-element record, which the write-backs update after a group gesture.
/// </summary>
public class GroupOfElementsInStageComponent : Component
{
    /// <summary>The members in the order they joined, without repeats; the drag handler holds this same list object.</summary>
    public List<ElementInStageComponent> elementInStageComponents = [];

    public GroupOfElementsActionsExtendedComponent? groupOfElementsActionsExtendedComponent;

    public GroupOfElementsActionsUIComponent? groupOfElementsActionsUIComponent;

    public GroupOfElementsInStageDragHandler? groupOfElementsInStageDragHandler;

    /// <summary>The stage's parent of element objects, and an alternative one.</summary>
    public SceneObject? originalElementsInStageParent, localElementsInStageParent;

    /// <summary>The pivot the members turn, scale and mirror about during a handle gesture or a flip.</summary>
    public SceneObject? changeTransformOfElementsParent;

    /// <summary>The group object's collider, covering the frame.</summary>
    public Collider2D? collider2D;

    /// <summary>Where the members' outlines are created, and the template they are made from (an object carrying a <see cref="SpriteOutline"/>).</summary>
    public SceneObject? elementsInStageOutlinesParent;

    public Func<SceneObject>? outlinePrefab;

    /// <summary>
    /// The group's usual depth, in front of the elements; a stage whose layers come nearer the viewer than that
    /// puts the group one unit in front of its front-most element, so a press inside the frame is the group's.
    /// </summary>
    public float frontDepth = -199f;

    /// <summary>The scale the group eases toward during a handle gesture, and its scale when the gesture began.</summary>
    public Vector3 targetScale, originalScale;

    /// <summary>Whether the set holds at least one element.</summary>
    public bool HasElements => elementInStageComponents.Count > 0;

    private static DecoEditionController? Controller => DecoEditionController.instance is { IsAlive: true } c ? c : null;

    private static BottomMenuComponent? BottomMenu => Controller?.decoEditionUI?.bottomMenuComponent;

    private SpriteRenderer? FramingSprite => groupOfElementsInStageDragHandler?.framingSelectionSpriteRenderer;

    private GroupSpriteRendererOutline? FrameOutline => groupOfElementsInStageDragHandler?.framingGroupSpriteOutline;

    protected override void Awake()
    {
        groupOfElementsInStageDragHandler ??= GetComponent<GroupOfElementsInStageDragHandler>();
        collider2D ??= GetComponent<Collider2D>();
        groupOfElementsActionsExtendedComponent?.setOnCallResetGroupCallback(ClearOutlines);
        if (groupOfElementsInStageDragHandler is { } drag)
        {
            drag.elementInStageComponents = elementInStageComponents;
            drag.setOnCallTouchElementCallback(ToggleElementSelection);
        }
    }

    protected override void Start() => targetScale = Transform.LocalScale;

    /// <summary>Adds one element to the set or takes it out, with its outline, haptics, frame, panel and handles.</summary>
    public void ToggleElementSelection(ElementInStageComponent element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!Forget(element))
        {
            elementInStageComponents.Add(element);
            var outline = CreateOutline();
            outline?.Init(element);
            element.spriteOutline = outline;
            Tools.Vibrate(Tools.VIBRATION_SELECTION);
        }
        Tools.Vibrate(Tools.VIBRATION_LIGHT);
        RefitToMembers();
    }

    /// <summary>
    /// A member leaving the stage by another way than the set's own actions (a delete by name, an undo) leaves
    /// the set quietly: the frame, panel and handles fit the members that stay, or the set ends when none does.
    /// </summary>
    public void RemoveLeavingMember(ElementInStageComponent element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (Forget(element))
        {
            RefitToMembers();
        }
    }

    private bool Forget(ElementInStageComponent element)
    {
        if (!elementInStageComponents.Remove(element))
        {
            return false;
        }
        DestroyOwnOutline(element);
        element.spriteOutline = null;
        return true;
    }

    private void RefitToMembers()
    {
        RefreshElementsInStageComponents();
        UpdateFramingSelection();
        if (HasElements)
        {
            groupOfElementsActionsUIComponent?.Init(this);
        }
    }

    private SpriteOutline? CreateOutline()
    {
        if (outlinePrefab?.Invoke() is not { } made)
        {
            return null;
        }
        made.Transform.SetParent((elementsInStageOutlinesParent ?? SceneObject).Transform, false);
        return made.GetComponent<SpriteOutline>() ?? made.AddComponent<SpriteOutline>();
    }

    // The stage's shared single-selection outline is never destroyed; a member's own one is.
    private static void DestroyOwnOutline(ElementInStageComponent element)
    {
        if (element.spriteOutline is { IsAlive: true } own && own != StageTouchGuards.Stage?.spriteOutline)
        {
            Destroy(own.SceneObject);
        }
    }

    /// <summary>The drag handler takes the set's list; the panel opens, refreshes or closes with the set.</summary>
    public void RefreshElementsInStageComponents()
    {
        if (groupOfElementsInStageDragHandler is { } drag)
        {
            drag.elementInStageComponents = elementInStageComponents;
        }
        var panel = groupOfElementsActionsExtendedComponent;
        if (HasElements)
        {
            if (panel is { isOpen: true })
            {
                panel.RefreshElementInStageComponents(elementInStageComponents);
            }
            else
            {
                panel?.OpenMenu(elementInStageComponents);
                BottomMenu?.CloseSelectorMenu(false);
                BottomMenu?.CloseElementActionsExtendedMenu();
                StageTouchGuards.Stage?.DeselectElementsInStage();
            }
        }
        else if (panel is { isOpen: true })
        {
            panel.MarkClosed();
        }
    }

    /// <summary>
    /// Sizes the framing sprite to the world-aligned box around the members' pictures (its rotation stays), or,
    /// with the set empty, hides frame, panel, handles and group and turns the group upright again.
    /// </summary>
    public void UpdateFramingSelection()
    {
        var framing = FramingSprite;
        if (HasElements)
        {
            if (framing is null || WorldBoxOfMembers() is not var (min, max))
            {
                return;
            }
            FrameOutline?.Init(framing);
            framing.SceneObject.SetActive(true);
            SceneObject.SetActive(true);
            var centre = (min + max) / 2f;
            // The group stands at the frame's centre, so the handles turn and scale the set about it.
            if (changeTransformOfElementsParent is not { } pivot || !elementInStageComponents.Any(m => m.Transform.Parent == pivot.Transform))
            {
                var front = MathF.Min(frontDepth, (StageTouchGuards.Stage?.GetLowestZOnStage() ?? 0f) - 1f);
                Transform.Position = new Vector3(centre.X, centre.Y, front);
            }
            var frame = framing.Transform;
            frame.LocalScale = Vector3.One;
            frame.Position = new Vector3(centre.X, centre.Y, frame.Position.Z);
            var half = FramingHalfExtentsAtLocalScaleOne(framing);
            frame.LocalScale = new Vector3(
                half.X > 0f ? (max.X - min.X) / (2f * half.X) : 1f,
                half.Y > 0f ? (max.Y - min.Y) / (2f * half.Y) : 1f,
                1f);
            FitColliderToFrame(framing);
            FrameOutline?.UpdateSquare();
            return;
        }
        framing?.SceneObject.SetActive(false);
        if (groupOfElementsInStageDragHandler is { } drag && !ReferenceEquals(drag.elementInStageComponents, elementInStageComponents))
        {
            drag.elementInStageComponents.Clear();
        }
        FrameOutline?.SceneObject.SetActive(false);
        groupOfElementsActionsExtendedComponent?.MarkClosed();
        Transform.LocalRotation = Quaternion.Identity;
        groupOfElementsActionsUIComponent?.Hide();
        SceneObject.SetActive(false);
    }

    /// <summary>The framing sprite's world half-extents at local scale one: the sprite's own, times the group's world scale.</summary>
    private static Vector2 FramingHalfExtentsAtLocalScaleOne(SpriteRenderer framing)
    {
        if (framing.Sprite is not { } sprite)
        {
            return Vector2.Zero;
        }
        var e = sprite.Bounds.Extents;
        var parent = framing.Transform.Parent?.LossyScale ?? Vector3.One;
        return new Vector2(e.X * MathF.Abs(parent.X), e.Y * MathF.Abs(parent.Y));
    }

    // The collider sits on the group object; it takes the framing sprite's box in the group's own units.
    private void FitColliderToFrame(SpriteRenderer framing)
    {
        if (collider2D is not BoxCollider2D box || framing.Sprite is not { } sprite)
        {
            return;
        }
        var local = framing.Transform.LocalPosition;
        var scale = framing.Transform.LocalScale;
        var size = sprite.Bounds.Size;
        box.Offset = new Vector2(local.X, local.Y);
        box.Size = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y));
    }

    /// <summary>The smallest and largest world x and y of the corners of the members' pictures; none when no member shows one.</summary>
    public (Vector2 Min, Vector2 Max)? WorldBoxOfMembers()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var found = false;
        foreach (var element in elementInStageComponents)
        {
            if (element is not { IsAlive: true } || element.elementSpriteRenderer is not { Sprite: { } sprite } renderer)
            {
                continue;
            }
            var e = sprite.Bounds.Extents;
            var m = renderer.Transform.LocalToWorldMatrix;
            foreach (var corner in new[] { new Vector3(e.X, e.Y, 0f), new Vector3(e.X, -e.Y, 0f), new Vector3(-e.X, e.Y, 0f), new Vector3(-e.X, -e.Y, 0f) })
            {
                var w = Vector3.Transform(corner, m);
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
                found = true;
            }
        }
        return found ? (min, max) : null;
    }

    /// <summary>Ends the multi-selection: the members' own outlines go (never the stage's shared one) and the group hides.</summary>
    public void ClearOutlines()
    {
        if (!HasElements && !SceneObject.ActiveSelf)
        {
            groupOfElementsActionsUIComponent?.Hide();
            return;
        }
        foreach (var element in elementInStageComponents)
        {
            if (element is { IsAlive: true } && element.spriteOutline != StageTouchGuards.Stage?.spriteOutline)
            {
                DestroyOwnOutline(element);
                element.spriteOutline = null;
            }
        }
        elementInStageComponents.Clear();
        UpdateFramingSelection();
    }

    /// <summary>Redraws every member's outline.</summary>
    public void UpdateElementsOutline()
    {
        foreach (var element in elementInStageComponents)
        {
            element.spriteOutline?.UpdateSquare();
        }
    }

    /// <summary>The pivot takes the group's world position and turn and the larger of its x and y scales.</summary>
    public void SetChangeTransformOfElementsParentScale()
    {
        if (changeTransformOfElementsParent is not { } pivot)
        {
            return;
        }
        var scale = Transform.LocalScale;
        var m = MathF.Max(scale.X, scale.Y);
        pivot.Transform.LocalScale = new Vector3(m, m, 1f);
        pivot.Transform.Position = Transform.Position;
        pivot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Transform.EulerAnglesWorld.Z / ElementActionsUIComponent.RadiansToDegrees);
    }

    /// <summary>The target scale of a handle gesture: the gesture's start scale normalised to its larger axis, times the amount.</summary>
    public void SetScaleElementInStage(float scaleAmount)
    {
        var larger = MathF.Max(MathF.Abs(originalScale.X), MathF.Abs(originalScale.Y));
        var unit = larger > 0f ? new Vector2(originalScale.X, originalScale.Y) / larger : Vector2.One;
        targetScale = new Vector3(unit.X * scaleAmount, unit.Y * scaleAmount, Transform.LocalScale.Z);
    }

    /// <summary>One frame of the handle gesture's eased scale; the pivot follows with the larger axis.</summary>
    public void EaseScaleTowardsTarget(float deltaSeconds)
    {
        var t = Math.Clamp(deltaSeconds * EditorGestureOptions.Current.ScaleEasingPerSecond, 0f, 1f);
        var s = Transform.LocalScale;
        var x = MathF.Abs(s.X + ((targetScale.X - s.X) * t));
        if (s.X < 0f)
        {
            x = -x;
        }
        Transform.LocalScale = new Vector3(x, s.Y + ((targetScale.Y - s.Y) * t), s.Z + ((targetScale.Z - s.Z) * t));
        if (changeTransformOfElementsParent is { } pivot)
        {
            var m = MathF.Max(x, Transform.LocalScale.Y);
            pivot.Transform.LocalScale = new Vector3(m, m, 1f);
        }
    }

    /// <summary>Each member's record takes its local x scale as a positive size; the mirror stays in the flip flag.</summary>
    public void UpdateProjectElementsScale()
    {
        foreach (var element in elementInStageComponents)
        {
            if (element.associateProjectElement is { } record)
            {
                record.scale = MathF.Abs(element.Transform.LocalScale.X);
                Controller?.UpdateElementScaleFromProject(record);
            }
        }
    }

    /// <summary>Each member's record takes its local turn about the depth axis, in degrees.</summary>
    public void UpdateProjectElementsRotation()
    {
        foreach (var element in elementInStageComponents)
        {
            element.UpdateProjectElementRotation();
        }
    }

    /// <summary>Each member's record takes its local position.</summary>
    public void UpdateProjectElementsPosition()
    {
        foreach (var element in elementInStageComponents)
        {
            element.UpdateProjectElementPosition();
        }
    }

    /// <summary>Re-parents every member under the alternative parent; nothing when the set is empty.</summary>
    public void SetLocalElementsInStageParent() => Reparent(localElementsInStageParent);

    /// <summary>Re-parents every member back under the stage's element parent; nothing when the set is empty.</summary>
    public void SetOriginalElementsInStageParent() => Reparent(originalElementsInStageParent);

    private void Reparent(SceneObject? parent)
    {
        if (parent is null)
        {
            return;
        }
        foreach (var element in elementInStageComponents)
        {
            element.Transform.SetParent(parent.Transform, true);
        }
    }

    /// <summary>Every member goes under the pivot keeping its world pose; its own turn and size are remembered for a flip.</summary>
    public void ParentMembersToPivot()
    {
        if (changeTransformOfElementsParent is not { } pivot)
        {
            return;
        }
        posesBeforePivot.Clear();
        foreach (var element in elementInStageComponents)
        {
            posesBeforePivot[element] = (element.Transform.LocalRotation, element.Transform.LocalScale);
            element.Transform.SetParent(pivot.Transform, true);
        }
    }

    private readonly Dictionary<ElementInStageComponent, (Quaternion Rotation, Vector3 Scale)> posesBeforePivot = [];

    /// <summary>
    /// Every member goes back under the stage's element parent keeping its world pose. Out of a mirrored pivot
    /// (a flip) each keeps its own turn and size and takes the mirror in its x scale, the look its record loads with.
    /// </summary>
    public void ReturnMembersFromPivot(bool mirrored)
    {
        var parent = (originalElementsInStageParent ?? StageTouchGuards.Stage?.elementsInStageParentTransform?.SceneObject)?.Transform;
        foreach (var element in elementInStageComponents)
        {
            var t = element.Transform;
            if (!mirrored)
            {
                t.SetParent(parent, true);
                continue;
            }
            var world = t.Position;
            var (rotation, scale) = posesBeforePivot.TryGetValue(element, out var pose) ? pose : (t.LocalRotation, t.LocalScale);
            t.SetParent(parent, false);
            t.Position = world;
            t.LocalRotation = rotation;
            t.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
        }
        posesBeforePivot.Clear();
    }
}
