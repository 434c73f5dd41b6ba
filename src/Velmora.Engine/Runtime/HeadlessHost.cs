using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Input;

namespace Velmora.Engine.Runtime;

/// <summary>
/// Runs the engine without a window: a manual clock that moves one fixed step per frame and input
/// injected by code. Tests and benchmarks drive it as a user would: press here, step ten frames,
/// expect this. Create it on the thread that steps it. By default an exception thrown by a component
/// fails the step that raised it (<see cref="ThrowOnError"/>), so a test cannot pass over a fault.
/// The host installs the main-thread synchronisation context on its thread, so a test body must not
/// <c>await</c> while the host lives (the continuation would wait for a frame that never comes):
/// write such tests synchronously and step frames until the awaited work is done. Each host registers a
/// data folder of its own under the temporary folder, removed when the host is disposed.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<Exception> errors = [];
    private readonly string dataFolder;
    private readonly HttpService http;

    public HeadlessHost(int width = 540, int height = 960, float frameSeconds = 1f / 60f, DateTime? utcStart = null)
    {
        Clock = new ManualClock(utcStart);
        Input = new InjectedInputSource();
        FrameSeconds = frameSeconds;
        Loop = new EngineLoop(Clock, Input, width, height);
        // A fresh data folder of its own, so that nothing run headless ever writes into the user's;
        // a test that needs a given folder registers its own folders over it.
        dataFolder = Path.Combine(Path.GetTempPath(), "velmora-host-" + Guid.NewGuid().ToString("N"));
        var folders = new AppFolderPaths(dataFolder);
        http = new HttpService();
        // The test host's own device defaults, documented here: its folders, preferences in its folder, the
        // shipped text table, plain HTTP, the desktop's file picker, a gallery inside its folder, a share sheet copying into it and a clipboard in memory. A test or
        // the app's composition registers its own over any of them.
        Loop.Services.Set(folders)
            .Set(new PreferenceStore(dataFolder))
            .Set(TextResources.InstallFolder(folders.InstallPath))
            .Set(http)
            .Set<IFilePicker>(new DesktopFilePicker())
            .Set<IGallery>(new DesktopGallery { PicturesFolder = Path.Combine(dataFolder, "Pictures") })
            .Set<IShareSheet>(new DesktopShareSheet { PicturesFolder = Path.Combine(dataFolder, "Pictures"), OpenFolder = false })
            .Set<IClipboard>(new MemoryClipboard());
        Loop.ErrorRaised += e =>
        {
            lock (errors)
            {
                errors.Add(e);
            }
        };
    }

    /// <summary>The engine.</summary>
    public EngineLoop Loop { get; }

    /// <summary>The clock; each frame advances it by <see cref="FrameSeconds"/>.</summary>
    public ManualClock Clock { get; }

    /// <summary>Where injected input waits for the next frame.</summary>
    public InjectedInputSource Input { get; }

    /// <summary>Seconds each frame takes.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>When true, a step rethrows the first exception a component raised during it.</summary>
    public bool ThrowOnError { get; set; } = true;

    /// <summary>Every exception raised so far.</summary>
    public IReadOnlyList<Exception> Errors
    {
        get
        {
            lock (errors)
            {
                return errors.ToArray();
            }
        }
    }

    /// <summary>Registers a scene (see <see cref="SceneManager.Register"/>).</summary>
    public HeadlessHost WithScene(int buildIndex, string name, Action<Scene> build)
    {
        Loop.RegisterScene(buildIndex, name, build);
        return this;
    }

    /// <summary>Builds a registered scene at once, before any frame.</summary>
    public void LoadFirstScene(int buildIndex = 0)
    {
        var before = ErrorCount;
        Loop.LoadSceneNow(buildIndex);
        ThrowIfFailed(before, frame: null);
    }

    /// <summary>Steps frames, each after moving the clock by <see cref="FrameSeconds"/>.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            var before = ErrorCount;
            Loop.Step();
            ThrowIfFailed(before, Loop.FrameTime.FrameCount);
        }
    }

    private int ErrorCount
    {
        get
        {
            lock (errors)
            {
                return errors.Count;
            }
        }
    }

    private void ThrowIfFailed(int before, long? frame)
    {
        if (!ThrowOnError)
        {
            return;
        }
        lock (errors)
        {
            if (errors.Count > before)
            {
                var when = frame is { } f ? $"during frame {f}" : "while the first scene was built";
                throw new InvalidOperationException($"A component failed {when}.", errors[before]);
            }
        }
    }

    /// <summary>Steps frames until at least the given seconds of clock time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling((seconds / FrameSeconds) - 1e-4);
        Step(Math.Max(1, frames));
    }

    /// <summary>
    /// Steps until the condition holds when it waits on work off the loop (a worker, a file, a socket):
    /// sleeps a millisecond between frames and fails only after <paramref name="seconds"/> of wall-clock
    /// time, so a busy machine slows the wait down without failing it.
    /// </summary>
    public int StepUntilDone(Func<bool> condition, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        var frames = 0;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"The condition did not hold within {seconds} s.");
            }
            Step();
            frames++;
            Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }
            Step();
        }
        if (condition())
        {
            return maxFrames;
        }
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>Presses the left mouse button at a screen point (bottom-left origin) in the next frame.</summary>
    public void Press(float x, float y) => Input.PressMouse(new Vector2(x, y));

    /// <summary>Moves the pointer in the next frame.</summary>
    public void Move(float x, float y) => Input.MoveMouse(new Vector2(x, y));

    /// <summary>Releases the left mouse button (where the pointer is, or at a point) in the next frame.</summary>
    public void Release(float? x = null, float? y = null) =>
        Input.ReleaseMouse(x is null || y is null ? null : new Vector2(x.Value, y.Value));

    /// <summary>Presses and releases the left button at a point over two frames.</summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Step();
        Release();
        Step();
    }

    /// <summary>
    /// Drags with the left button: press at <paramref name="from"/> and step, move in
    /// <paramref name="steps"/> even steps (one frame each) to <paramref name="to"/>, release and step.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Input.PressMouse(from);
        Step();
        for (var i = 1; i <= Math.Max(1, steps); i++)
        {
            Input.MoveMouse(Vector2.Lerp(from, to, i / (float)Math.Max(1, steps)));
            Step();
        }
        Input.ReleaseMouse(to);
        Step();
    }

    /// <summary>Types text in the next frame.</summary>
    public void TypeText(string text) => Input.TypeText(text);

    /// <summary>Presses a key in the next frame.</summary>
    public void PressKey(Key key) => Input.PressKey(key);

    /// <summary>Releases a key in the next frame.</summary>
    public void ReleaseKey(Key key) => Input.ReleaseKey(key);

    /// <summary>Sends the app to the background (true) or back (false).</summary>
    public void Pause(bool paused) => Loop.SetPaused(paused);

    /// <summary>Takes the focus away (false) or gives it back (true).</summary>
    public void Focus(bool focused) => Loop.SetFocused(focused);

    /// <summary>Quits: OnApplicationQuit, then every object is destroyed; the host ends.</summary>
    public void Dispose()
    {
        Loop.Dispose();
        http.Dispose();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still open elsewhere keeps the folder; the system's temporary folder clears it later.
        }
    }
}
