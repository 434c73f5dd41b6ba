using System.Collections;
using Velmora.Common.CommonComponents;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.ImagePicker;

/// <summary>
/// Brings one picture from the device into the app for its owner (each owner has its own): asks the file
/// picker's permission, lets the user pick one "image/*" file, decodes it and hands it over through the
/// callbacks, and on request writes it as the user's picture files. Decoding and writing run on a worker
/// while the spinner turns, so the window keeps drawing through a large photo; the callbacks run on the
/// main thread, in their order: <see cref="onCallPickImage"/>, <see cref="onCallSetSpriteFromImage"/>,
/// <see cref="onCallSetSpriteForBackdrop"/>. A failed pick logs its line, shows a notice, calls no callback
/// and writes nothing.
/// </summary>
public sealed class ImagePicker : Component
{
    public const string ImageMimeType = "image/*";
    public const string PermissionGrantedLog = "Permission Granted";
    public const string PermissionNotGrantedLog = "Permission Not Granted";
    public const string PickSuccessLog = "Pick Photo: Success with path ";
    public const string PickCanceledLog = "Pick Photo: Canceled";

    /// <summary>The notice of a picture that could not be opened.</summary>
    public const int LoadFailedNoticeTextId = 3960;

    /// <summary>The notice of a HEIC photo on a machine without the HEIC library.</summary>
    public const int HeicUnavailableNoticeTextId = 3961;

    /// <summary>The notice of picture files that could not be written.</summary>
    public const int SaveFailedNoticeTextId = 3962;

    private Picture? picture;
    private byte[]? png;
    private int generation;
    private int busy;

    /// <summary>The last answer of the permission request; starts as denied.</summary>
    public FilePickerPermission permission = FilePickerPermission.Denied;

    /// <summary>Called after a successful pick.</summary>
    public Action? onCallPickImage;

    /// <summary>Called after a successful pick with a sprite of the decoded picture.</summary>
    public Action<Sprite>? onCallSetSpriteFromImage;

    /// <summary>Called last, with a sprite of the picture limited to 1024 pixels.</summary>
    public Action<Sprite>? onCallSetSpriteForBackdrop;

    /// <summary>".png" after every successful pick; the lower-case extension of a picture handed in.</summary>
    public string extension = "";

    /// <summary>The decoded picture (RGBA, 8 bits per channel).</summary>
    public Texture? currentTexture;

    /// <summary>Whether <see cref="DestroyTexture"/> releases <see cref="currentTexture"/>.</summary>
    public bool destroyTexture = true;

    /// <summary>The kit spinner shown while a picture is decoded or written; none shows nothing.</summary>
    public SceneObject? spinner;

    /// <summary>Reads HEIC and HEIF photos.</summary>
    public HeicDecoder heicDecoder = HeicDecoder.Shared;

    /// <summary>The user's picture folders the files are written into; the running app's when none is set.</summary>
    public UserPictureFiles? files;

    /// <summary>The picked picture as PNG, made the first time it is read; empty until a pick succeeds.</summary>
    public byte[] imageData => png ??= picture?.EncodePng() ?? [];

    /// <summary>True once a pick succeeded and until it is saved or forgotten; what <see cref="SaveImage"/> tests.</summary>
    public bool HasImageData => png is { Length: > 0 } || picture is not null;

    /// <summary>True while a picture is decoded or written.</summary>
    public bool IsBusy => busy > 0;

    private UserPictureFiles Files => files ?? Tools.UserFiles;

    public void setOnCallPickImageCallback(Action? callback) => onCallPickImage = callback;

    public void setOnCallSetSpriteFromImageCallback(Action<Sprite>? callback) => onCallSetSpriteFromImage = callback;

    public void setOnCallSetSpriteForBackdropCallback(Action<Sprite>? callback) => onCallSetSpriteForBackdrop = callback;

    /// <summary>Opens the file picker, asking for its permission first when it is not granted.</summary>
    public void showGallery()
    {
        destroyTexture = true;
        if (permission == FilePickerPermission.Granted)
        {
            Log.Info(PermissionGrantedLog);
            FilePicker.Current.PickFile(ImageMimeType, OnPicked);
            return;
        }
        Log.Info(PermissionNotGrantedLog);
        FilePicker.Current.RequestPermission(answer =>
        {
            permission = answer;
            if (answer == FilePickerPermission.Granted && IsAlive)
            {
                showGallery();
            }
        });
    }

    /// <summary>Decodes the file at <paramref name="path"/> on a worker and hands it over on the main thread; the routine ends when it has.</summary>
    public Routine LoadImage(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return StartRoutine(Load(path, ++generation));
    }

    /// <summary>
    /// Writes the picked picture as the picture element <paramref name="elementId"/>: at most 1024 on its longer side in
    /// "elements", its 128 thumbnail in "thumbnails", both named id + ".png"; then releases the picture. Nothing without a
    /// pick. The task is true once both files are written.
    /// </summary>
    public Task<bool> SaveImage(int elementId)
    {
        if (!HasImageData || picture is not { } source)
        {
            return Task.FromResult(false);
        }
        var done = new TaskCompletionSource<bool>();
        StartRoutine(Save(() => PictureImport.ElementFiles(source), elementId + ".png", done, releasePicked: true));
        return done.Task;
    }

    /// <summary>
    /// Writes <paramref name="adjusted"/> as the background <paramref name="elementId"/>: scaled to exactly trunc(<paramref name="width"/>)
    /// × 1512 in "elements", its 128 thumbnail in "thumbnails"; then releases the pictures. True once both are written.
    /// </summary>
    public Task<bool> SaveAdjustedImage(Texture adjusted, int elementId, float width)
    {
        ArgumentNullException.ThrowIfNull(adjusted);
        currentTexture = adjusted;
        var source = Tools.ToPicture(adjusted);
        if ((int)MathF.Truncate(width) <= 0)
        {
            Log.Error(PictureOperations.NonPositiveSizeError);
            return Task.FromResult(false);
        }
        var done = new TaskCompletionSource<bool>();
        StartRoutine(Save(() => PictureImport.BackgroundFiles(source, width), elementId + ".png", done, releasePicked: true));
        return done.Task;
    }

    /// <summary>Writes <see cref="currentTexture"/> as PNG to "custom-backdrops-images" under <paramref name="fileName"/> and releases it; nothing without one.</summary>
    public void SaveBackdropImage(string fileName)
    {
        if (currentTexture is not { } texture)
        {
            return;
        }
        if (!UserPictureFiles.IsPlainFileName(fileName))
        {
            Log.Error("[ImagePicker] Nombre de imagen no válido: " + fileName);
            return;
        }
        try
        {
            var folder = Files.EnsureUserFolder(Tools.FOLDER_NAME_CUSTOM_BACKDROPS);
            DataFolderFile.WriteAllBytes(Files.PersistentDataPath, Path.Combine(folder, fileName), Tools.ToPicture(texture).EncodePng());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[ImagePicker] The backdrop photo " + fileName + " was not written: " + e.Message);
            Notice(SaveFailedNoticeTextId);
        }
        texture.Destroy();
        currentTexture = null;
    }

    /// <summary>Takes a copy of <paramref name="texture"/> as the current picture; <see cref="extension"/> becomes the path's lower-case extension.</summary>
    public void SetMyImageToCurrentTextureForBackdrop(Texture texture, string path)
    {
        ArgumentNullException.ThrowIfNull(texture);
        extension = Path.GetExtension(path ?? "").ToLowerInvariant();
        currentTexture = CloneTexture(texture);
        destroyTexture = true;
    }

    /// <summary>Releases <see cref="currentTexture"/> when <see cref="destroyTexture"/> is set, else only forgets it.</summary>
    public void DestroyTexture()
    {
        if (destroyTexture)
        {
            currentTexture?.Destroy();
        }
        currentTexture = null;
    }

    /// <summary>Forgets the picked picture, its PNG and its extension.</summary>
    public void DeleteImageBeforeSave()
    {
        picture = null;
        png = null;
        extension = "";
        currentTexture = null;
    }

    /// <summary>A copy scaled to <paramref name="width"/> × <paramref name="height"/>, a 0 side following the proportions; none (logged) for a non-positive size.</summary>
    public static Texture? ResizeTexture(Texture texture, int width, int height) => Tools.ResizeTexture(texture, width, height);

    /// <summary>A full-size copy; none for none.</summary>
    public static Texture? CloneTexture(Texture? texture) =>
        texture is null ? null : Tools.ToTexture(Tools.ToPicture(texture), texture.Name);

    /// <summary>A full-size copy whose pixels can be read on the processor.</summary>
    public static Texture MakeReadable(Texture texture) => CloneTexture(texture)!;

    /// <summary>The WebP file at <paramref name="path"/> as PNG bytes; none when it cannot be read or decoded.</summary>
    public static byte[]? DecodeWebPToPngBytes(string path) =>
        PictureImport.DecoderOf(path) == "webp" && PictureImport.Decode(path, HeicDecoder.Shared, false).Picture is { } webp ? webp.EncodePng() : null;

    /// <summary>The HEIC or HEIF file at <paramref name="path"/> as PNG bytes of its upright picture; none when it cannot be read or decoded.</summary>
    public byte[]? DecodeHeicToPngBytes(string path) => heicDecoder.DecodeHeicToPngBytes(path);

    private void OnPicked(string? path)
    {
        if (!IsAlive)
        {
            return;
        }
        if (path is null)
        {
            ElementInStageComponent.removeBackgroundWhenSpawn = false;
            ElementInStageComponent.inflateBalloonWhenSpawn = false;
            Log.Info(PickCanceledLog);
            return;
        }
        Log.Info(PickSuccessLog + path);
        LoadImage(path);
    }

    private IEnumerator Load(string path, int pick)
    {
        extension = Path.GetExtension(path).ToLowerInvariant();
        var backdrop = onCallSetSpriteForBackdrop is not null;
        var heic = heicDecoder;
        var work = Task.Run(() => PictureImport.Decode(path, heic, backdrop));
        Busy(+1);
        try
        {
            yield return work;
        }
        finally
        {
            Busy(-1);
        }
        if (pick != generation)
        {
            // A later pick replaced this one while it was decoding.
            yield break;
        }
        var decoded = work.IsCompletedSuccessfully
            ? work.CompletedResult()
            : new PictureImport.Decoded(null, null, null, "The picture " + path + " was not decoded: " + work.Exception?.GetBaseException().Message, PictureImport.LoadFailedLog);
        if (decoded.Picture is not { } result)
        {
            Fail(decoded);
            yield break;
        }
        if (decoded.Info is { } info)
        {
            Log.Info(info);
        }
        picture = result;
        png = null;
        extension = ".png";
        currentTexture = Tools.ToTexture(result, Path.GetFileNameWithoutExtension(path));
        onCallPickImage?.Invoke();
        onCallSetSpriteFromImage?.Invoke(Tools.Texture2DToSprite(currentTexture));
        if (onCallSetSpriteForBackdrop is { } forBackdrop)
        {
            if (decoded.Backdrop is { } limited)
            {
                currentTexture = Tools.ToTexture(limited, currentTexture.Name);
            }
            else if (Math.Max(result.Width, result.Height) > PictureImport.MaxStoredSide)
            {
                currentTexture = Tools.ToTexture(PictureImport.Limited(result, PictureImport.MaxStoredSide), currentTexture.Name);
            }
            forBackdrop(Tools.Texture2DToSprite(currentTexture));
        }
    }

    private void Fail(PictureImport.Decoded decoded)
    {
        // A failed pick leaves nothing behind that a later save could write.
        picture = null;
        png = null;
        currentTexture = null;
        if (decoded.Warning is { } warning)
        {
            Log.Warning(warning);
        }
        if (decoded.Error is { } error)
        {
            Log.Error(error);
        }
        Notice(decoded.HeicUnavailable ? HeicUnavailableNoticeTextId : LoadFailedNoticeTextId);
    }

    private IEnumerator Save(Func<(byte[] Picture, byte[] Thumbnail)> encode, string fileName, TaskCompletionSource<bool> done, bool releasePicked)
    {
        var target = Files;
        var work = Task.Run(() =>
        {
            var (stored, thumbnail) = encode();
            var elements = target.EnsureUserFolder(Tools.FOLDER_NAME);
            var thumbnails = target.EnsureUserFolder(Tools.FOLDER_NAME_THUMBNAILS);
            var storedPath = Path.Combine(elements, fileName);
            DataFolderFile.WriteAllBytes(target.PersistentDataPath, storedPath, stored);
            try
            {
                DataFolderFile.WriteAllBytes(target.PersistentDataPath, Path.Combine(thumbnails, fileName), thumbnail);
            }
            catch
            {
                // A picture without its thumbnail is not kept: the save failed as a whole.
                target.DeleteUserFile(Tools.FOLDER_NAME, fileName);
                throw;
            }
        });
        Busy(+1);
        try
        {
            yield return work;
        }
        finally
        {
            Busy(-1);
            if (releasePicked)
            {
                currentTexture?.Destroy();
                currentTexture = null;
                picture = null;
            }
        }
        if (work.Exception?.GetBaseException() is { } e)
        {
            Log.Error("[ImagePicker] The picture " + fileName + " was not written: " + e.Message);
            Notice(SaveFailedNoticeTextId);
            done.TrySetResult(false);
            yield break;
        }
        done.TrySetResult(true);
    }

    private void Busy(int change)
    {
        busy += change;
        if (spinner is { IsAlive: true })
        {
            spinner.SetActive(busy > 0);
        }
    }

    private static void Notice(int textId)
    {
        if (AlertsComponent.instance is { } alerts && MultilanguageManager.instance is { } texts)
        {
            alerts.Appear(texts.GetUiName(textId));
        }
    }
}
