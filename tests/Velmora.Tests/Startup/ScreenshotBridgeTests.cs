using Velmora.Cloud.Analytics;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Input;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.Startup;

/// <summary>The desktop's screenshot key: the window as a PNG in the data folder, and the editor's screenshots reported.</summary>
public sealed class ScreenshotBridgeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MemoryAnalyticsSink analytics = new();
    private readonly string folder;
    private readonly ScreenshotDetectionBridge bridge;

    public ScreenshotBridgeTests()
    {
        folder = Path.Combine(host.Loop.Services.Get<AppFolderPaths>().PersistentDataPath, ScreenshotDetector.FolderName);
        // The headless host has no window: the picture of its frame is a small one of two colours.
        WindowCapture.Of(host.Loop).Source = () => new PixelBuffer(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]);
        host.WithScene(0, "LoadingScene", _ => { }).WithScene(3, "DecoEditionScene", _ => { });
        host.LoadFirstScene(0);
        new SceneObject("mixpanel").AddComponent<MixpanelEventsModule>(m => m.mixpanel = new MixpanelClient(analytics, null));
        bridge = Velmora.Scenes.DeepLinkObjectsBuilder.BuildScreenshotBridge();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private int Files => Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Length : 0;

    private int Reported => analytics.Records.Count(r => r.Kind == AnalyticsKinds.Event && r.Name == "Screenshot");

    private void PressScreenshotKey()
    {
        host.PressKey(ScreenshotDetector.ShortcutKey);
        host.Step();
        host.ReleaseKey(ScreenshotDetector.ShortcutKey);
        host.Step();
    }

    [Fact]
    public void The_key_writes_the_window_as_png_and_only_a_screenshot_in_the_editor_is_reported()
    {
        PressScreenshotKey();
        host.StepUntilDone(() => Files == 1);
        var picture = Picture.Decode(File.ReadAllBytes(Directory.GetFiles(folder).Single()));
        Assert.Equal((2, 1), (picture.Width, picture.Height));
        Assert.Equal(new Rgba32(255, 0, 0, 255), picture.GetPixel(0, 0));
        Assert.Equal(new Rgba32(0, 0, 255, 255), picture.GetPixel(1, 0));
        // The worker tells the bridge just after the file is whole: the bridge handles it while home is still the scene.
        host.StepUntilDone(() => bridge.screenshotsHandled == 1);
        Assert.Equal(0, Reported);

        SceneManager.LoadScene(3);
        host.Step(3);
        PressScreenshotKey();
        // The picture is written on a worker, so the report may come first.
        host.StepUntilDone(() => Reported == 1 && Files == 2);
        host.Step(5);
        Assert.Equal((1, 2), (Reported, Files));
    }

    [Fact]
    public void While_the_app_is_paused_the_key_takes_nothing_and_after_resuming_it_does_again()
    {
        SceneManager.LoadScene(3);
        host.Step(3);

        host.Pause(true);
        PressScreenshotKey();
        host.Step(30);
        Assert.Equal(0, Files);
        Assert.Equal(0, Reported);

        host.Pause(false);
        PressScreenshotKey();
        host.StepUntilDone(() => Reported == 1);
        Assert.Equal(1, Files);
    }
}
