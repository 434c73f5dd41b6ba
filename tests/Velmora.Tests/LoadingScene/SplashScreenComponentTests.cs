using System.Drawing;
using System.Numerics;
using Velmora.Engine.Runtime;
using Velmora.LoadingScene;
using Velmora.Scenes;

namespace Velmora.Tests.LoadingScene;

public class SplashScreenComponentTests
{
    [Fact]
    public void The_first_scene_shows_the_splash_whose_bar_fills_and_stays_full()
    {
        using var host = new HeadlessHost();
        AppScenes.Register(host.Loop);
        host.LoadFirstScene(AppScenes.FIRST_SCENE);
        Assert.Equal(AppScenes.FirstSceneName, SceneManager.ActiveSceneName);
        var splash = SceneObject.FindFirstObjectByType<SplashScreenComponent>();
        Assert.NotNull(splash);

        var seen = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            seen.Add(splash!.Progress);
        }
        Assert.True(seen[0] > 0f && seen[0] < 0.1f);
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(1f, seen[(int)(SplashScreenComponent.FillSeconds * 60) + 1]);
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void The_splash_paints_the_name_and_a_bar_filled_to_its_progress()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        AppScenes.Register(host.Loop);
        host.LoadFirstScene();
        var surface = new RecordingSurface(540, 960);
        SurfacePainting.Attach(host.Loop, surface);
        host.StepSeconds(SplashScreenComponent.FillSeconds / 2f);
        var splash = SceneObject.FindFirstObjectByType<SplashScreenComponent>()!;

        Assert.Contains("Velmora", surface.Texts);
        // The bar: a track and a fill over it, both rounded, the fill as wide as the progress.
        var bars = surface.RoundedRects.TakeLast(2).ToArray();
        Assert.Equal(2, bars.Length);
        Assert.Equal(bars[0].Width * splash.Progress, bars[1].Width, 0.5f);
        Assert.InRange(splash.Progress, 0.5f, 0.95f);
    }

    private sealed class RecordingSurface(int width, int height) : IDrawSurface
    {
        public List<string> Texts { get; } = [];

        public List<RectangleF> RoundedRects { get; } = [];

        public int Width => width;

        public int Height => height;

        public void FillRect(RectangleF rect, DrawColor color, float cornerRadius = 0f)
        {
            if (cornerRadius > 0f)
            {
                RoundedRects.Add(rect);
            }
        }

        public void FillVerticalGradient(RectangleF rect, DrawColor top, DrawColor bottom)
        {
            RoundedRects.Clear();
            Texts.Clear();
        }

        public void FillCircle(Vector2 center, float radius, DrawColor color)
        {
        }

        public Vector2 MeasureText(string text, float size, string? fontFile = null) => new(text.Length * size * 0.5f, size);

        public void DrawText(string text, Vector2 topLeft, float size, DrawColor color, string? fontFile = null) => Texts.Add(text);

        public void DrawPicture(string file, RectangleF dest, DrawColor tint)
        {
        }
    }
}
