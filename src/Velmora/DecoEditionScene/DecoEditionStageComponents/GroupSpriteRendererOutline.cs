using Velmora.Engine.Rendering;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The selection outline drawn around one sprite renderer instead of an element: the frame around a
/// multi-selection. The group handles sit on its corners.
/// </summary>
public class GroupSpriteRendererOutline : SpriteOutline
{
    /// <summary>The sprite the frame is drawn around.</summary>
    public SpriteRenderer? spriteRendererTarget;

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

    /// <summary>Recomputes the corners from the target's world size, rotation and centre, and redraws the line; only while showing.</summary>
    public override void UpdateSquare()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        CreateLineRenderer();
        if (spriteRendererTarget is { IsAlive: true, Sprite: not null } target)
        {
            DrawAround(target, target.Transform);
        }
    }
}
