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

        host.StepSeconds(SplashScreenComponent.FillSeconds / 2f);
        var splash = SceneObject.FindFirstObjectByType<SplashScreenComponent>()!;
        var track = SceneObject.Find("Bar track")!.GetComponent<SpriteRenderer>()!;
        var fill = SceneObject.Find("Bar fill")!.GetComponent<SpriteRenderer>()!;
        Assert.InRange(splash.Progress, 0.5f, 0.95f);
        // The fill starts at the track's left end and is as wide as the progress.
        Assert.Equal(track.Bounds.Min.X, fill.Bounds.Min.X, 3);
        Assert.Equal(track.Bounds.Size.X * splash.Progress, fill.Bounds.Size.X, 3);

        host.Step(100);
        Assert.Equal(1f, splash.Progress, 3);
        Assert.Equal(track.Bounds.Size.X, fill.Bounds.Size.X, 3);

        // The last pass of the camera; the app-wide survey canvas draws its own interface pass after it.
        var drawn = backend.Passes.Last(p => p.View.Name != "Interface").Sources.ToHashSet();
        Assert.Contains(SceneObject.Find("Title")!.GetComponent<TextRenderer>(), drawn);
        Assert.Equal(4, drawn.OfType<MeshRenderer>().Count());
        Assert.Equal("Velmora", SceneObject.Find("Title")!.GetComponent<TextRenderer>()!.Text);
        Assert.True(Camera.Main is not null);
    }
}
