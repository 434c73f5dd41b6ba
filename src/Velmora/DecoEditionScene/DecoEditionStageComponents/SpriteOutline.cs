using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The rectangle drawn around the selected element, a fixed margin outside its picture and turned with it.
/// The stage has a solid one and a dotted one (the dotted look comes from the line's material); the handles
/// sit on its corners. The multi-selection's frame is the same outline drawn around the group's framing picture.
/// </summary>
public class SpriteOutline : Component
{
    /// <summary>World units added on every side of the picture.</summary>
    public const float OUTLINE_OFFSET = 0.5f;

    /// <summary>The line's width in world units.</summary>
    public const float OUTLINE_WIDTH = 0.1f;

    private const int GarlandCategory = 4;

    /// <summary>The element the outline is drawn around; none while hidden.</summary>
    public ElementInStageComponent? elementInStageComponent;

    /// <summary>The corners in world coordinates as last computed.</summary>
    public Vector3 topLeft, topRight, bottomLeft, bottomRight;

    /// <summary>The line on the outline's own object, taken on first use.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>What the element showed when the corners were last computed: its picture's place, turn, size and the picture.</summary>
    private (Vector3 Position, Quaternion Rotation, Vector3 Scale, Sprite? Sprite) drawnFor;

    /// <summary>Whether the drawn corners still fit the element as it shows now.</summary>
    public bool IsCurrent => elementInStageComponent is { IsAlive: true } element && ShownState(element) == drawnFor;

    private static (Vector3, Quaternion, Vector3, Sprite?) ShownState(ElementInStageComponent element)
    {
        var renderer = element.elementSpriteRenderer;
        var t = element.Transform;
        return (renderer is { IsAlive: true } r ? r.Transform.Position : t.Position, t.Rotation, t.LossyScale, renderer?.Sprite);
    }

    /// <summary>Shows the outline around an element; nothing for a background.</summary>
    public void Init(ElementInStageComponent elementInStage)
    {
        ArgumentNullException.ThrowIfNull(elementInStage);
        if (elementInStage.associateProjectElement is { } record && DecoEditionController.IsBackground(record))
        {
            return;
        }
        SceneObject.SetActive(true);
        elementInStageComponent = elementInStage;
        CreateLineRenderer();
        UpdateSquare();
    }

    /// <summary>Detaches the outline from its element and hides it.</summary>
    public void Hide()
    {
        elementInStageComponent = null;
        SceneObject.SetActive(false);
    }

    /// <summary>Takes and configures the line when none is held.</summary>
    public void CreateLineRenderer()
    {
        if (lineRenderer is not null)
        {
            return;
        }
        lineRenderer = GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();
        lineRenderer.StartWidth = OUTLINE_WIDTH;
        lineRenderer.EndWidth = OUTLINE_WIDTH;
        lineRenderer.PositionCount = 5;
        lineRenderer.Loop = true;
        lineRenderer.UseWorldSpace = true;
    }

    /// <summary>
    /// Moves the drawn outline with its element by a displacement that neither turned nor scaled it: what
    /// <see cref="UpdateSquare"/> would draw then, without measuring the element again.
    /// </summary>
    public void Translate(Vector2 shift)
    {
        CreateLineRenderer();
        var d = new Vector3(shift, 0f);
        topLeft += d;
        topRight += d;
        bottomRight += d;
        bottomLeft += d;
        drawnFor.Position += d;
        lineRenderer!.SetPositions([topLeft, topRight, bottomRight, bottomLeft, topLeft]);
    }

    /// <summary>Recomputes the corners and redraws the line; the last ones stay while the element shows no picture.</summary>
    public virtual void UpdateSquare()
    {
        CreateLineRenderer();
        if (elementInStageComponent is not { IsAlive: true } element || element.elementSpriteRenderer is not { Sprite: not null } renderer)
        {
            return;
        }
        if (element.associateProjectElement?.element?.category_id == GarlandCategory
            && renderer.SceneObject != element.SceneObject)
        {
            // A garland's picture hangs on a child; it goes first among the object's children.
            renderer.Transform.SetParent(element.Transform, true);
            renderer.Transform.SetAsFirstSibling();
        }
        DrawAround(renderer, element.Transform);
        drawnFor = ShownState(element);
    }

    /// <summary>
    /// The one rectangle of every selection outline: the picture's size in <paramref name="frame"/>'s scale, a
    /// margin outside it, turned with <paramref name="frame"/> about the picture's centre.
    /// </summary>
    protected void DrawAround(SpriteRenderer renderer, Transform frame)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(frame);
        if (renderer.Sprite is not { } sprite)
        {
            return;
        }
        CreateLineRenderer();
        var local = sprite.Bounds.Extents;
        var s = frame.LossyScale;
        var c = renderer.Bounds.Center;
        var r = frame.Rotation;
        var hw = local.X * MathF.Abs(s.X);
        var hh = local.Y * MathF.Abs(s.Y);
        Vector3 Corner(float x, float y) => c + Vector3.Transform(new Vector3(x, y, 0f), r);
        topLeft = Corner(-OUTLINE_OFFSET - hw, hh + OUTLINE_OFFSET);
        topRight = Corner(hw + OUTLINE_OFFSET, hh + OUTLINE_OFFSET);
        bottomRight = Corner(hw + OUTLINE_OFFSET, -OUTLINE_OFFSET - hh);
        bottomLeft = Corner(-OUTLINE_OFFSET - hw, -OUTLINE_OFFSET - hh);
        lineRenderer!.SetPositions([topLeft, topRight, bottomRight, bottomLeft, topLeft]);
    }
}
