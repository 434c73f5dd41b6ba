using Velmora.Engine.Physics;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>What a group layer move asks of one stage object.</summary>
public partial class ElementInStageComponent
{
    /// <summary>Fills <see cref="elementsInTrigger"/> with the stage objects whose colliders overlap this one's.</summary>
    public void DetectElementsInArea()
    {
        elementsInTrigger.Clear();
        if (collider2D is not { IsAlive: true } own)
        {
            return;
        }
        foreach (var other in PhysicsWorld2D.Default.Overlap(own, new ContactFilter2D()))
        {
            if (other.SceneObject.GetComponent<ElementInStageComponent>() is { } element && element != this && !elementsInTrigger.Contains(element))
            {
                elementsInTrigger.Add(element);
            }
        }
    }
}
