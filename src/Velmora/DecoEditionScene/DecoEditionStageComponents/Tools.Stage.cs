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
    /// <summary>The height in world units a picture without a stored scale is shown at.</summary>
    public const float DefaultElementWorldHeight = 10f;

    /// <summary>
    /// Finishes a freshly spawned stage element: activates it, gives it the touch area of its type (none for
    /// backgrounds; a box for type 2; an outline of the shown picture for type 1) and names it by the element's id
    /// (<see cref="StageElementCollider.SetUpForElementType"/>).
    /// </summary>
    public static void CreateElementInStage(ElementInStageComponent newElementTemplate)
    {
        ArgumentNullException.ThrowIfNull(newElementTemplate);
        newElementTemplate.colliderSetUp.SetUpForElementType();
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
}
