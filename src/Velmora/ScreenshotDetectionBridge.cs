using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora;

/// <summary>
/// Connects the platform's screenshot detector to product analytics: a screenshot taken while the editor
/// is open is reported as "Screenshot". The detector is registered while the app runs in the foreground
/// and unregistered while it is paused and when the bridge goes.
/// </summary>
public sealed class ScreenshotDetectionBridge : Component
{
    public const string DECO_EDITION_SCENE_NAME = "DecoEditionScene";

    /// <summary>The detector; the loop's own when none is set.</summary>
    public ScreenshotDetector? detector;

    private ScreenshotListener? listener;

    /// <summary>How many screenshots the bridge has handled on the main thread (reported or not).</summary>
    public int screenshotsHandled { get; private set; }

    protected override void Start()
    {
        detector ??= ScreenshotDetector.Of(EngineLoop.Current);
        if (detector is null)
        {
            return;
        }
        listener = new ScreenshotListener(this);
        detector.SetListener(listener);
        detector.Register();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (detector is null || listener is null)
        {
            return;
        }
        if (paused)
        {
            detector.Unregister();
        }
        else
        {
            detector.Register();
        }
    }

    protected override void OnDestroy()
    {
        if (listener is not null)
        {
            detector?.Unregister();
        }
    }

    /// <summary>A screenshot was taken: reported when the editor is the active scene.</summary>
    public void OnScreenshotDetected()
    {
        screenshotsHandled++;
        if (SceneManager.ActiveSceneName == DECO_EDITION_SCENE_NAME)
        {
            MixpanelEventsModule.instance?.RecordScreenshotDeco();
        }
    }

    // The detector may call from a thread of its own; the scene is read and the event sent on the main thread.
    private sealed class ScreenshotListener(ScreenshotDetectionBridge bridge) : IScreenshotListener
    {
        private readonly MainThreadContext mainThread = EngineLoop.Current.MainThread;

        public void onScreenshot() => mainThread.Post(_ =>
        {
            if (bridge.IsAlive)
            {
                bridge.OnScreenshotDetected();
            }
        }, null);
    }
}
