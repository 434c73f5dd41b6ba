using System.Globalization;
using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Helpers;

/// <summary>The set-up steps of a stage element that the editor gives the shared tools: they belong to the editor and live with it.</summary>
public static partial class Tools
{
    private const int PolygonColliderType = 1;
    private const int BoxColliderType = 2;

    /// <summary>The height in world units a picture without a stored scale is shown at.</summary>
    public const float DefaultElementWorldHeight = 10f;

    /// <summary>
    /// Finishes a freshly spawned stage element: activates it, gives it the touch area of its type (none for
    /// backgrounds; a box for type 2; an outline of the shown picture for type 1) and names it by the element's id.
    /// </summary>
    public static void CreateElementInStage(ElementInStageComponent newElementTemplate)
    {
        var sceneObject = newElementTemplate.SceneObject;
        sceneObject.SetActive(true);
        var element = newElementTemplate.associateProjectElement?.element;
        if (element is null)
        {
            return;
        }
        if (element.category_id != DB.Models.Category.BACKGROUNDS_CATEGORY)
        {
            switch (element.type)
            {
                case BoxColliderType:
                    RemoveCollider(newElementTemplate);
                    newElementTemplate.collider2D = AddBoxCollider(newElementTemplate);
                    break;
                case PolygonColliderType:
                    RemoveCollider(newElementTemplate);
                    newElementTemplate.collider2D = AddOutlineCollider(newElementTemplate, element.group_id == Group.MY_GARLANDS_GROUP);
                    break;
            }
        }
        sceneObject.Name = element.id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sets the stage element's scale: a stored scale s gives (s, s, current depth); without one, an element with a
    /// picture name is scaled so its shown picture is 10 world units high (depth 1); otherwise nothing changes.
    /// </summary>
    public static void AdjustScale(ElementInStageComponent elementInStageComponent, float elementScale)
    {
        var transform = elementInStageComponent.Transform;
        if (elementScale != 0f)
        {
            transform.LocalScale = new Vector3(elementScale, elementScale, transform.LocalScale.Z);
            return;
        }
        var element = elementInStageComponent.associateProjectElement?.element;
        var sprite = elementInStageComponent.elementSpriteRenderer?.Sprite;
        if (string.IsNullOrEmpty(element?.image_path) || sprite is null)
        {
            return;
        }
        var s = DefaultElementWorldHeight / sprite.Bounds.Size.Y;
        transform.LocalScale = new Vector3(s, s, 1f);
    }

    private static void RemoveCollider(ElementInStageComponent stage)
    {
        if (stage.collider2D is { } current)
        {
            EngineObject.Destroy(current);
            stage.collider2D = null;
        }
    }

    /// <summary>A box over the shown sprite (a unit box when none is shown).</summary>
    private static BoxCollider2D AddBoxCollider(ElementInStageComponent stage)
    {
        var box = stage.SceneObject.AddComponent<BoxCollider2D>();
        if (stage.elementSpriteRenderer?.Sprite is { } sprite)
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
    private static PolygonCollider2D AddOutlineCollider(ElementInStageComponent stage, bool everyVisiblePixelSolid)
    {
        var polygon = stage.SceneObject.AddComponent<PolygonCollider2D>();
        if (stage.elementSpriteRenderer?.Sprite is not { } sprite || sprite.Texture.Pixels is null)
        {
            return polygon;
        }
        var pixels = CopyOfSpriteRect(sprite).Pixels!;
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
