using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.LoadGarland;

namespace Velmora.Tests.LoadGarland;

public class BalloonSpawnerFactoryTests
{
    [Fact]
    public void TheAssembledBuilderHasTheTemplateSizedBalloonTheLooksByNumberAndTheHighlight()
    {
        using var host = new HeadlessHost();
        var spawner = BalloonSpawnerFactory.Create();

        Assert.Equal(["mate", "latex", "chrome"], spawner.materials.Select(m => m.Name));
        Assert.All(spawner.materials, m => Assert.Equal("Custom/Selected_StencilSafe", m.Shader));
        Assert.NotNull(spawner.selectedBlockMaterial);
        Assert.DoesNotContain(spawner.selectedBlockMaterial, spawner.materials);
        var balloon = spawner.balloonTemplate!();
        var renderer = balloon.GetComponent<MeshRenderer>()!;
        // The body is 20 units across at scale 1 (the knot hangs below it).
        Assert.Equal(20f, renderer.Mesh!.Bounds.Size.X, 0.1f);
        Assert.NotSame(renderer, spawner.balloonTemplate!().GetComponent<MeshRenderer>());
    }
}
