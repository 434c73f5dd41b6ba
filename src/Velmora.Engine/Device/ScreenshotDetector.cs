using Velmora.Engine.Input;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>What the screenshot detector calls each time a screenshot was taken, possibly on a thread of its own.</summary>
public interface IScreenshotListener
{
    void onScreenshot();
}

/// <summary>
/// The desktop's screenshot detector: the program's own screenshot key (<see cref="ShortcutKey"/>)
/// writes the window as PNG into the data folder's "Screenshots" folder and then tells the listener,
/// from the worker thread that wrote the file. The key acts only while the detector is registered.
/// </summary>
public sealed class ScreenshotDetector : IDisposable
{
    /// <summary>The folder of the data folder screenshots are written into.</summary>
    public const string FolderName = "Screenshots";

    /// <summary>The key that takes a screenshot.</summary>
    public const Key ShortcutKey = Key.F12;

    private readonly EngineLoop loop;
    private readonly string dataFolder;
    private readonly IDisposable watching;
    private IScreenshotListener? listener;

    public ScreenshotDetector(EngineLoop loop, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(dataFolder);
        this.loop = loop;
        this.dataFolder = dataFolder;
        watching = loop.AddPhase(FramePhase.Input, Watch);
    }

    /// <summary>Whether the key takes screenshots now.</summary>
    public bool IsRegistered { get; private set; }

    /// <summary>The last screenshot written, if any.</summary>
    public string? LastFile { get; private set; }

    /// <summary>The loop's detector on the data folder of its folders, made on first use; none without folders.</summary>
    public static ScreenshotDetector? Of(EngineLoop? loop)
    {
        if (loop?.Services.Find<ScreenshotDetector>() is { } existing)
        {
            return existing;
        }
        if (loop?.Services.Find<AppFolderPaths>() is not { } folders)
        {
            return null;
        }
        var made = new ScreenshotDetector(loop, folders.PersistentDataPath);
        loop.Services.Set(made);
        return made;
    }

    public void SetListener(IScreenshotListener? value) => listener = value;

    public void Register() => IsRegistered = true;

    public void Unregister() => IsRegistered = false;

    public void Dispose() => watching.Dispose();

    private void Watch()
    {
        if (IsRegistered && loop.Input.GetKeyDown(ShortcutKey))
        {
            WindowCapture.Of(loop).Request(Save);
        }
    }

    private void Save(PixelBuffer? pixels)
    {
        if (pixels is null)
        {
            Log.Warning("[Screenshot] There is no window to take a screenshot of.");
            return;
        }
        var name = "Screenshot_" + DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        var told = listener;
        // Encoding a full window takes a while; the frame goes on meanwhile.
        _ = Task.Run(() =>
        {
            try
            {
                var folder = Path.Combine(dataFolder, FolderName);
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, name);
                var png = new Picture(pixels.Width, pixels.Height, pixels.ToRgba32()).EncodePng();
                DataFolderFile.WriteAllBytes(dataFolder, path, png);
                LastFile = path;
                Log.Info("[Screenshot] Saved " + path);
                told?.onScreenshot();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[Screenshot] The screenshot could not be written: " + e.Message);
            }
        });
    }
}
