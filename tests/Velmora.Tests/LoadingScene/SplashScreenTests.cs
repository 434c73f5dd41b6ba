using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.LoadingScene;
using Velmora.Tests.Composition;

namespace Velmora.Tests.LoadingScene;

public sealed class SplashScreenTests
{
    [Fact]
    public void The_splash_shows_the_name_and_the_bouquet()
    {
        using var folder = new TempFolder();
        var backend = new RecordingRenderBackend();
        using var app = new ComposedApp(folder.Path, onHost: h => RenderWorld.Of(h.Loop).Attach(backend));

        app.Host.StepSeconds(1f);
        // The splash has no bar of its own: the overlay's bar is the one that measures anything.
        Assert.Null(SceneObject.Find("Bar track"));
        Assert.NotNull(SceneObject.FindFirstObjectByType<LogoAnimation>());

        // The last pass of the camera; the app-wide survey canvas draws its own interface pass after it.
        var drawn = backend.Passes.Last(p => p.View.Name != "Interface").Sources.ToHashSet();
        Assert.Contains(SceneObject.Find("Title")!.GetComponent<TextRenderer>(), drawn);
        Assert.Equal(4, drawn.OfType<MeshRenderer>().Count());
        Assert.Equal("Velmora", SceneObject.Find("Title")!.GetComponent<TextRenderer>()!.Text);
        Assert.True(Camera.Main is not null);
    }
}
