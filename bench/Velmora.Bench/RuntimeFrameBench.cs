using BenchmarkDotNet.Attributes;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// One empty frame of the headless runtime with 10,000 scene objects, each with a component that has
/// a per-frame Update, against the bare floor of that work: a plain loop calling 10,000 virtual Update
/// methods on a list. The ratio is the runtime's overhead per frame; median ÷ 10,000 is the cost per object.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RuntimeFrameBench
{
    private const int ObjectCount = 10_000;

    private readonly List<BareBehaviour> bare = [];
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < ObjectCount; i++)
        {
            new SceneObject("Item " + i).AddComponent<TickComponent>();
            bare.Add(new BareTick());
        }
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "bare loop of 10,000 virtual Update calls")]
    public void BareLoop()
    {
        foreach (var b in bare)
        {
            b.Update();
        }
    }

    [Benchmark(Description = "engine frame with 10,000 updating objects")]
    public void EngineFrame() => host.Step();

    private sealed class TickComponent : Component
    {
        public int Ticks { get; private set; }

        protected override void Update() => Ticks++;
    }

    private abstract class BareBehaviour
    {
        public abstract void Update();
    }

    private sealed class BareTick : BareBehaviour
    {
        public int Ticks { get; private set; }

        public override void Update() => Ticks++;
    }
}
