using System.Collections;
using System.Globalization;
using Velmora.Common.CommonComponents;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>The download button: a picture of the garland as it is edited, saved to the gallery's album.</summary>
public partial class GarlandsExtensionComponent
{
    public const string GalleryAlbum = "Velmora";

    /// <summary>The notices of a picture saved to the gallery and of one that could not be.</summary>
    public const int SavedToGalleryTextId = 418, NotSavedToGalleryTextId = 4140;

    public const string GalleryFailedLog = "[GarlandsExtensionComponent] The garland's picture could not be saved to the gallery: ";

    /// <summary>The gallery file name of a picture taken at that local time.</summary>
    public static string GalleryFileName(DateTime localTime) =>
        "Element_" + localTime.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + ".png";

    /// <summary>The download button's press; ignored while a download runs.</summary>
    public void DownloadGarlandImage()
    {
        if (isDownloading || !isOpen)
        {
            return;
        }
        isDownloading = true;
        StartRoutine(DownloadGarlandImageCorutine());
    }

    /// <summary>
    /// The capture copy in the studio pose is photographed into the temporary cache folder; once the file is
    /// written it goes to the gallery's album under the same name, with a notice saying whether it got there.
    /// </summary>
    public IEnumerator DownloadGarlandImageCorutine()
    {
        var name = GalleryFileName(Time.LocalNow);
        try
        {
            if (garlandPreviewComponent?.garlandElementInStageComponent is not { } capture)
            {
                yield break;
            }
            var shown = capture.SceneObject.ActiveSelf;
            capture.SceneObject.SetActive(true);
            yield return CaptureInStudioPose(capture, name, intoCache: true, null);
            if (capture.IsAlive)
            {
                capture.SceneObject.SetActive(shown);
            }
        }
        finally
        {
            isDownloading = false;
        }
        SaveToGallery(captureManager?.CapturePath ?? "", name);
    }

    /// <summary>Copies the picture <paramref name="name"/> of <paramref name="folder"/> into the gallery's album, with the notice and the haptic of either outcome.</summary>
    internal static void SaveToGallery(string folder, string name, string failedLog = GalleryFailedLog)
    {
        try
        {
            Gallery.Current.SaveImage(DataFolderFile.ReadAllBytes(folder, Path.Combine(folder, name)), GalleryAlbum, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Error(failedLog + e.Message);
            ShowNotice(NotSavedToGalleryTextId);
            return;
        }
        ShowNotice(SavedToGalleryTextId);
        Tools.Vibrate(Tools.VIBRATION_LIGHT);
    }
}
