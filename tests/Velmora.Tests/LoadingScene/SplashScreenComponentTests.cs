/*
 * Loads the app's first scene on a headless host and reads the splash's progress after each of 120
 * steps, to show that it starts low, never falls and ends full.
 */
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
        // Sorting changes nothing only if no reading is below the one before it; equal neighbours
        // pass.
        Assert.Equal(seen.OrderBy(p => p), seen);
        // seen[i] is read after i + 1 steps, so at 60 steps a second this reading comes two steps
        // after FillSeconds.
        Assert.Equal(1f, seen[(int)(SplashScreenComponent.FillSeconds * 60) + 1]);
        Assert.Equal(1f, seen[^1]);
    }
}
