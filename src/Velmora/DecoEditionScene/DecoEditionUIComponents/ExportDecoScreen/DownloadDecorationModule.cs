using System.Collections;
using System.Globalization;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;

/// <summary>
/// The export screen's save to the gallery: the snapshot is written to "Creaciones" under the data folder and
/// copied into the "Velmora" album. The notice names the outcome; a failed save says so instead of claiming success.
/// </summary>
public class DownloadDecorationModule : Component
{
    public const string FOLDER_NAME = "Creaciones";

    public const string FOLDER_NAME_REALISM = "CreacionesRealism";

    public const string GalleryAlbum = DesktopGallery.DefaultAlbum;

    /// <summary>Text of the notice after a save, and of the notice after a failed one.</summary>
    public const int SavedTextId = 22, SaveFailedTextId = 4064;

    /// <summary>Local time as saved and shared snapshot files are named.</summary>
    public const string TimeFormat = "yyyy-MM-dd_HH-mm-ss";

    public SceneObject? downloadButtonGO, downloadedGO;

    /// <summary>The clock file names are taken from (a test's may be fixed).</summary>
    public Func<DateTime> now = () => DateTime.Now;

    /// <summary>The file name a snapshot saved at <paramref name="time"/> gets.</summary>
    public static string SnapshotFileName(DateTime time) => "Creacion_" + time.ToString(TimeFormat, CultureInfo.InvariantCulture) + ".png";

    /// <summary>The file name a render saved at <paramref name="time"/> gets in the gallery.</summary>
    public static string RealismFileName(DateTime time) => "CreacionRealism_" + time.ToString(TimeFormat, CultureInfo.InvariantCulture) + ".png";

    public static string RealismFolderPath => Path.Combine(AppFolders.PersistentDataPath, FOLDER_NAME_REALISM);

    public static string FolderPath => Path.Combine(AppFolders.PersistentDataPath, FOLDER_NAME);

    protected override void Start() => Directory.CreateDirectory(FolderPath);

    /// <summary>Shows the download button again, without the done mark.</summary>
    public void ResetDone()
    {
        downloadButtonGO?.SetActive(true);
        downloadedGO?.SetActive(false);
    }

    /// <summary>The download button with the snapshot shown.</summary>
    public void DownloadDecoration()
    {
        var fileName = SnapshotFileName(now());
        var path = Path.Combine(FolderPath, fileName);
        CountExport(m => m.RecordOnDownloadCreationElementsQuantityEvent(PlacedElements));
        StartRoutine(SaveSnapshot(path, fileName));
    }

    /// <summary>The download button with a render shown: its file goes to the gallery named after this moment.</summary>
    public void DownloadRealismDecoration(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        MixpanelEventsModule.instance?.RecordDownloadOrShareRealismAI("Download");
        Finish(() => Gallery.Current.SaveImage(DataFolderFile.ReadAllBytes(RealismFolderPath, path), GalleryAlbum, RealismFileName(now())));
    }

    private IEnumerator SaveSnapshot(string path, string fileName)
    {
        if (TryWriteSnapshot(path, out var error) is not { } png)
        {
            Fail(error!);
            yield break;
        }
        yield return null;
        Finish(() => Gallery.Current.SaveImage(png, GalleryAlbum, fileName));
    }

    /// <summary>Writes the editor's snapshot to <paramref name="path"/> and gives its PNG bytes; none with the error when it could not.</summary>
    internal static byte[]? TryWriteSnapshot(string path, out Exception? error)
    {
        error = null;
        try
        {
            var module = DecoEditionModule.instance ?? throw new InvalidOperationException("The editor has no export module.");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return module.WriteDecoration(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            error = e;
            return null;
        }
    }

    private void Finish(Func<string> save)
    {
        try
        {
            var where = save();
            Log.Info("Saved to the gallery: " + where);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Fail(e);
            return;
        }
        downloadButtonGO?.SetActive(false);
        downloadedGO?.SetActive(true);
        Notify(SavedTextId);
        Tools.Vibrate("light");
    }

    private static void Fail(Exception e)
    {
        Log.Error("The picture could not be saved: " + e.Message);
        Notify(SaveFailedTextId);
    }

    /// <summary>Shows a notice with an interface text, when the notice exists.</summary>
    internal static void Notify(int textId, Func<string, string>? format = null)
    {
        if (AlertsComponent.instance is { } alerts)
        {
            var text = MultilanguageManager.instance?.GetUiName(textId) ?? "";
            alerts.Appear(format is null ? text : format(text));
        }
    }

    /// <summary>The editor's placed elements.</summary>
    internal static int PlacedElements => DecoEditionController.instance?.projectElementsList.Count ?? 0;

    /// <summary>A snapshot saved or shared counts toward the satisfaction survey and is reported with the element count.</summary>
    internal static void CountExport(Action<MixpanelEventsModule> record)
    {
        SurveysModule.instance?.AddToSurveyCondition(SurveysModule.DECO_SATISFACTION_SURVEY_KEY);
        if (MixpanelEventsModule.instance is { } events)
        {
            record(events);
        }
    }
}
