using System.Globalization;
using System.Numerics;
using Velmora.DB.Models;
using Velmora.Engine.Physics;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The touch area of one stage object: the collider its element's type asks for (none for backgrounds, a box,
/// or an outline traced from the shown picture), a built garland's box, and the overlaps a layer move asks about.
/// The stage object owns one and keeps the collider in <see cref="ElementInStageComponent.collider2D"/>.
/// </summary>
public sealed class StageElementCollider
{
    private const int PolygonColliderType = 1;
    private const int BoxColliderType = 2;

    private readonly ElementInStageComponent owner;

    internal StageElementCollider(ElementInStageComponent owner) => this.owner = owner;

    /// <summary>
    /// Finishes a freshly spawned stage object: activates it, gives it the touch area of its element's type and
    /// names it by the element's id.
    /// </summary>
    public void SetUpForElementType()
    {
        var sceneObject = owner.SceneObject;
        sceneObject.SetActive(true);
        var element = owner.associateProjectElement?.element;
        if (element is null)
        {
            return;
        }
        if (element.category_id != DecoEditionController.BACKGROUND_CATEGORY)
        {
            switch (element.type)
            {
                case BoxColliderType:
                    Remove();
                    owner.collider2D = AddBox();
                    break;
                case PolygonColliderType:
                    Remove();
                    owner.collider2D = AddOutline(element.group_id == Group.MY_GARLANDS_GROUP);
                    break;
            }
        }
        sceneObject.Name = element.id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The touch area only reports touches, never pushes; a background's is off when asked.</summary>
    public void MakeTrigger(bool disableForBackground)
    {
        owner.collider2D ??= owner.SceneObject.GetComponent<Collider2D>();
        if (owner.collider2D is not { } collider)
        {
            return;
        }
        collider.IsTrigger = true;
        if (disableForBackground && owner.associateProjectElement?.element?.category_id == DecoEditionController.BACKGROUND_CATEGORY)
        {
            collider.Enabled = false;
        }
    }

    /// <summary>A trigger box of that centre and size in the object's own units, replacing any other touch area.</summary>
    public void CoverWithBox(Vector3 center, Vector3 size)
    {
        if (owner.collider2D is { IsAlive: true } old && old is not BoxCollider2D)
        {
            EngineObject.Destroy(old);
            owner.collider2D = null;
        }
        var box = owner.collider2D as BoxCollider2D ?? owner.SceneObject.GetComponent<BoxCollider2D>() ?? owner.SceneObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size.X, size.Y);
        box.Offset = new Vector2(center.X, center.Y);
        box.IsTrigger = true;
        owner.collider2D = box;
    }

    /// <summary>Fills <paramref name="overlapping"/> with the stage objects whose colliders overlap this one's.</summary>
    public void FindOverlapping(List<ElementInStageComponent> overlapping)
    {
        overlapping.Clear();
        if (owner.collider2D is not { IsAlive: true } own)
        {
            return;
        }
        // The element's layer mask, triggers included: every stage element's touch area is a trigger.
        var world = PhysicsWorld2D.Default;
        foreach (var other in world.Overlap(own, world.ContactFilterFor(own)))
        {
            if (other.SceneObject.GetComponent<ElementInStageComponent>() is { } element && element != owner && !overlapping.Contains(element))
            {
                overlapping.Add(element);
            }
        }
    }

    private void Remove()
    {
        if (owner.collider2D is { } current)
        {
            EngineObject.Destroy(current);
            owner.collider2D = null;
        }
    }

    /// <summary>A box over the shown sprite (a unit box when none is shown).</summary>
    private BoxCollider2D AddBox()
    {
        var box = owner.SceneObject.AddComponent<BoxCollider2D>();
        if (owner.elementSpriteRenderer?.Sprite is { } sprite)
        {
            var bounds = sprite.Bounds;
            box.Size = new Vector2(bounds.Size.X, bounds.Size.Y);
            box.Offset = new Vector2(bounds.Center.X, bounds.Center.Y);
        }
        return box;
    }

    /// <summary>
    /// A polygon traced from the shown picture's visible pixels. A garland's balloons are partly see-through, so
    /// its outline is traced from a copy in which every pixel that is not fully clear counts as opaque.
    /// </summary>
    private PolygonCollider2D AddOutline(bool everyVisiblePixelSolid)
    {
        var polygon = owner.SceneObject.AddComponent<PolygonCollider2D>();
        if (owner.elementSpriteRenderer?.Sprite is not { } sprite || sprite.Texture.Pixels is null)
        {
            return polygon;
        }
        var pixels = Tools.CopyOfSpriteRect(sprite).Pixels!;
        if (everyVisiblePixelSolid)
        {
            for (var i = 3; i < pixels.Length; i += 4)
            {
                if (pixels[i] > 0)
                {
                    pixels[i] = 255;
                }
            }
        }
        var options = new AlphaTraceOptions { PixelsPerUnit = sprite.PixelsPerUnit, Pivot = sprite.Pivot, TopRowFirst = true };
        polygon.SetPaths(AlphaOutlineTracer.TraceRgba(pixels, (int)sprite.Rect.Width, (int)sprite.Rect.Height, options));
        return polygon;
    }
}
