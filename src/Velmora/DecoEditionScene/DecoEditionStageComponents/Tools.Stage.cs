using Velmora.DecoEditionScene.DecoEditionStageComponents;

namespace Velmora.Helpers;

/// <summary>The shared tools' names for two set-up steps of a stage element; the editor's own pieces do the work.</summary>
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
        ArgumentNullException.ThrowIfNull(elementInStageComponent);
        elementInStageComponent.picture.FitScale(elementScale);
    }
}
