using System.Collections;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;

/// <summary>
/// The export screen's share: the snapshot is written to the temporary folder and handed to the share sheet with
/// the share texts. The share button is off while the file is written; the notice names where the file went, or
/// that sharing failed.
/// </summary>
public class ShareDecorationModule : Component
{
    public const string Subject = "¡Esta es mi decoración!";

    public const string Text = "¡Hice mi propia decoración utilizando Velmora! 🎈✨";

    /// <summary>Text of the notice naming where a shared file is ("{0}"), and of the notice after a failed share.</summary>
    public const int SharedTextId = 4063, ShareFailedTextId = 4065;

    public Selectable? shareButton;

    public SceneObject? loadButtonGO;

    /// <summary>The clock file names are taken from (a test's may be fixed).</summary>
    public Func<DateTime> now = () => DateTime.Now;

    /// <summary>The share button with the snapshot shown.</summary>
    public void ShareDecoration()
    {
        var path = Path.Combine(AppFolders.TemporaryPath, DownloadDecorationModule.SnapshotFileName(now()));
        DownloadDecorationModule.CountExport(m => m.RecordOnShareElementsQuantityCreationEvent(DownloadDecorationModule.PlacedElements));
        StartRoutine(ShareSnapshot(path));
    }

    /// <summary>The share button with a render shown: its own file is shared.</summary>
    public void ShareRealismDecoration(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Common.CommonModules.MixpanelEventsModule.instance?.RecordDownloadOrShareRealismAI("Share");
        Share(path);
    }

    private IEnumerator ShareSnapshot(string path)
    {
        SetBusy(true);
        yield return null;
        if (DownloadDecorationModule.TryWriteSnapshot(path, out var error) is not null)
        {
            Share(path);
        }
        else
        {
            Fail(error!);
        }
        SetBusy(false);
    }

    private void SetBusy(bool busy)
    {
        if (shareButton is { } button)
        {
            button.Interactable = !busy;
        }
        loadButtonGO?.SetActive(busy);
    }

    private static void Share(string path)
    {
        try
        {
            var where = ShareSheet.Current.Share(path, Subject, Text);
            DownloadDecorationModule.Notify(SharedTextId, t => string.Format(System.Globalization.CultureInfo.InvariantCulture, t, Path.GetDirectoryName(where)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Fail(e);
        }
    }

    private static void Fail(Exception e)
    {
        Log.Error("The picture could not be shared: " + e.Message);
        DownloadDecorationModule.Notify(ShareFailedTextId);
    }
}
