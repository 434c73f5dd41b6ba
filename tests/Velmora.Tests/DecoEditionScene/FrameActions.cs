using Velmora.Engine.Runtime;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>Runs a test's actions inside the next frame, where the app's static entry points read this loop.</summary>
public sealed class FrameActions : Component
{
    private readonly Queue<Action> pending = new();

    public void Enqueue(Action action) => pending.Enqueue(action);

    protected override void Update()
    {
        while (pending.TryDequeue(out var action))
        {
            action();
        }
    }
}
