using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// A closed rectangular line a fixed margin outside one sprite renderer, turned with it: the frame around a
/// multi-selection. The group handles sit on its corners.
/// </summary>
public class GroupSpriteRendererOutline : Component
{
    /// <summary>World units between the sprite's edge and the line.</summary>
    public const float OUTLINE_OFFSET = 0.5f;

    /// <summary>The line's width in world units at both ends.</summary>
    public const float OUTLINE_WIDTH = 0.1f;

    /// <summary>The sprite the frame is drawn around.</summary>
    public SpriteRenderer? spriteRendererTarget;

    /// <summary>World corners of the last drawn frame.</summary>
    public Vector3 topLeft, topRight, bottomRight, bottomLeft;

    /// <summary>The line: the object's own, or one made on first use.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>Shows the frame around a sprite renderer; nothing without one.</summary>
    public void Init(SpriteRenderer? target)
    {
        if (target is null)
        {
            return;
        }
        SceneObject.SetActive(true);
        spriteRendererTarget = target;
        CreateLineRenderer();
        UpdateSquare();
    }

    /// <summary>Takes the object's line, or adds one, and configures a closed five-point world-space loop.</summary>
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

    /// <summary>Recomputes the corners from the target's world size, rotation and centre, and redraws the line; only while showing.</summary>
    public void UpdateSquare()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        CreateLineRenderer();
        if (spriteRendererTarget is not { IsAlive: true, Sprite: { } sprite } target)
        {
            return;
        }
        var extents = sprite.Bounds.Extents;
        var scale = target.Transform.LossyScale;
        var w = 2f * extents.X * MathF.Abs(scale.X);
        var h = 2f * extents.Y * MathF.Abs(scale.Y);
        var r = target.Transform.Rotation;
        var c = target.Bounds.Center;
        const float o = OUTLINE_OFFSET;
        Vector3 Corner(float x, float y) => c + Vector3.Transform(new Vector3(x, y, 0f), r);
        topLeft = Corner((-w / 2f) - o, (h / 2f) + o);
        topRight = Corner((w / 2f) + o, (h / 2f) + o);
        bottomRight = Corner((w / 2f) + o, (-h / 2f) - o);
        bottomLeft = Corner((-w / 2f) - o, (-h / 2f) - o);
        lineRenderer!.SetPositions([topLeft, topRight, bottomRight, bottomLeft, topLeft]);
    }
}
