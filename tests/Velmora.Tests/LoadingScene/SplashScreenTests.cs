using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.LoadingScene;
using Velmora.Scenes;

namespace Velmora.Tests.LoadingScene;

public sealed class SplashScreenTests
{
    [Fact]
    public void The_splash_shows_the_name_the_bouquet_and_a_bar_that_fills()
    {
        using var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        RenderWorld.Of(host.Loop).Attach(backend);
        AppScenes.Register(host.Loop);
        host.Loop.LoadSceneNow(AppScenes.FIRST_SCENE);

        host.Step(3);
        var splash = SceneObject.FindFirstObjectByType<SplashScreenComponent>()!;
        var fill = SceneObject.Find("Bar fill")!.Transform;
        var early = fill.LocalScale.X;
        Assert.InRange(splash.Progress, 0.01f, 0.2f);

        host.Step(100);
        Assert.Equal(1f, splash.Progress, 3);
        Assert.True(fill.LocalScale.X > early * 5f);

        var drawn = backend.Passes[^1].Sources.ToHashSet();
        Assert.Contains(SceneObject.Find("Title")!.GetComponent<TextRenderer>(), drawn);
        Assert.Equal(4, drawn.OfType<MeshRenderer>().Count());
        Assert.Equal("Velmora", SceneObject.Find("Title")!.GetComponent<TextRenderer>()!.Text);
        Assert.True(Camera.Main is not null);
    }
}
