using Velmora.Engine.Runtime;

namespace Velmora.HomeScene;

/// <summary>Passes an inspirations screen's loaded flag to its adapter in the slide stack, whose entering slide waits for it.</summary>
public sealed class InspoSlotLink : Component
{
    public ScreenAdapter? adapter;

    public InspoScreenSlot? slot;

    protected override void LateUpdate()
    {
        if (adapter is { IsAlive: true } a && slot is { } s)
        {
            a.screenIsLoaded = s.screenIsLoaded;
        }
    }
}
