using Velmora.Engine.Runtime;

namespace Velmora.Engine.Physics;

/// <summary>A step-routine wait that ends once the 2D physics world has taken its next step.</summary>
public sealed class WaitForPhysicsStep : IWaitCondition
{
    private readonly PhysicsWorld2D world;
    private readonly long startStep;

    /// <summary>Waits for the next step of <paramref name="world"/> (the current loop's world when none is given).</summary>
    public WaitForPhysicsStep(PhysicsWorld2D? world = null)
    {
        this.world = world ?? PhysicsWorld2D.Default;
        startStep = this.world.StepCount;
    }

    /// <inheritdoc/>
    public bool KeepWaiting => world.StepCount == startStep;
}
