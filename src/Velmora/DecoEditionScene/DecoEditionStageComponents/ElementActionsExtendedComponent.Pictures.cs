using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The picture services of the user's own pictures: background removal and inflate through their cloud functions,
/// the crop of a picture to its visible pixels and its record. Every failure leaves files and rows as they were.
/// </summary>
public partial class ElementActionsExtendedComponent
{
    /// <summary>The longest side a picture is sent with; a longer one is scaled down and sent as JPEG.</summary>
    public const int MaxSentSide = 6000;

    /// <summary>The JPEG quality of a scaled-down picture.</summary>
    public const int SentJpegQuality = 75;

    /// <summary>The longest side of a thumbnail.</summary>
    public const int ThumbnailSide = 128;

    /// <summary>The pieces a reply text is logged in.</summary>
    public const int LogPieceLength = 1000;

    /// <summary>The cloud functions of a removal and an inflate.</summary>
    public const string RemoveBackgroundFunction = "removeBackground", InflateFunction = "inflate";

    public const string ElementsFolder = "elements", ThumbnailsFolder = "thumbnails", UncroppedElementsFolder = "uncropped-elements";

    public const string MissingPictureLog = "La imagen no existe en la ruta: ";
    public const string LoadedLog = "Imagen cargada correctamente. Tamaño: {0} bytes";
    public const string ResizedLog = "Imagen redimensionada. Tamaño: {0} bytes";
    public const string NullResponseLog = "Error: Response is null after deserialization.";
    public const string EmptyImageLog = "Error: Image data is null or empty.";
    public const string CropMissingLog = "No se encontró la imagen a procesar: ";

    /// <summary>A removal or inflate runs; the picture editor waits until it is false.</summary>
    public bool isInflatingOrRemovingBg;

    /// <summary>A reimagine runs; a second one is not started.</summary>
    public bool reimagining;

    /// <summary>The stage object whose reimagine runs, else none; removal is refused on it.</summary>
    public ElementInStageComponent? reimaginingElementInStageComponent;

    /// <summary>The picture actions.</summary>
    public Button? editImageButton, removeBackgroundButton, reimagineButton;

    /// <summary>The loading look put over the element while its picture is worked on.</summary>
    public SceneObject? loadingGO;

    /// <summary>The loading look's scale when the panel was created.</summary>
    public Vector3 originScaleLoader = Vector3.One;

    /// <summary>The notices of a failed removal and of a failed inflate.</summary>
    public SceneObject? errorRemoveBackgroundModal, errorInflateBalloonModal;

    /// <summary>The user's picture folders; the running app's when none is set.</summary>
    public UserPictureFiles? files;

    /// <summary>Where the calls take their token; the signed-in user's when none is set.</summary>
    public Func<Task<string>>? tokenSource;

    private UserPictureFiles Files => files ?? Tools.UserFiles;

    private void RememberLoaderScale()
    {
        if (loadingGO is not null)
        {
            originScaleLoader = loadingGO.Transform.LocalScale;
        }
    }

    /// <summary>Removes the background of the selected picture, unless a reimagine runs on it.</summary>
    public void RemoveBackground()
    {
        if (elementInStageComponent is { } element && reimaginingElementInStageComponent != element)
        {
            StartRoutine(RemoveBackgroundOrInflateRoutine(true));
        }
    }

    /// <summary>Inflates the selected picture.</summary>
    public void StartInflateBalloon()
    {
        if (elementInStageComponent is not null)
        {
            StartRoutine(RemoveBackgroundOrInflateRoutine(false));
        }
    }

    /// <summary>The picture editor and the standalone brush (built by the scene).</summary>
    public ImageEditorComponent? imageEditorComponent;

    public RemoveBgEditorComponent? removeBgEditorComponent;

    /// <summary>Opens the picture editor on the selected picture and inflates it there.</summary>
    public void OpenEditImageUIAndInflateBalloon() => OpenImageEditor(ImageEditorComponent.INFLATE_BALLOON);

    /// <summary>The inflate button: the picture editor opens and inflates at once.</summary>
    public void OnPressInflateBalloon() => OpenImageEditor(ImageEditorComponent.INFLATE_BALLOON);

    /// <summary>The picture-edit button: the picture editor opens with no option.</summary>
    public void OpenEditImageUI() => OpenImageEditor(-1);

    private void OpenImageEditor(int option)
    {
        if (elementInStageComponent is { } element && imageEditorComponent is { } editor)
        {
            editor.Init(element, option);
        }
    }

    /// <summary>The brush on its own for the selected picture.</summary>
    public void EditRemoveBackground()
    {
        if (elementInStageComponent?.associateProjectElement?.element is { } element)
        {
            removeBgEditorComponent?.Init(element);
        }
    }

    /// <summary>The brush saved: the stage shows the edited picture on every copy, its outline and handles follow.</summary>
    public void OnEditRemovedBg()
    {
        if (elementInStageComponent is not { associateProjectElement.element: { } element } stageElement)
        {
            return;
        }
        Tools.RemoveSpriteFromCache(SpriteCache<Sprite>.UserPictureKey(element.image_path ?? "", ElementsFolder));
        stageElement.UpdateElementImage();
        var sprite = stageElement.elementSpriteRenderer?.Sprite;
        foreach (var copy in StageCopiesOf(element.id, stageElement))
        {
            if (copy.elementSpriteRenderer is { } renderer)
            {
                renderer.Sprite = sprite;
            }
            copy.RefreshPictureShape();
        }
        Controller?.decoEditionStage?.RefreshSelectionDecorations();
    }

    /// <summary>The remove-background button: recorded, then the removal.</summary>
    public void OnPressRemoveBg()
    {
        MixpanelEventsModule.instance?.RecordImageEdition("Bg Removed");
        RemoveBackground();
    }

    /// <summary>
    /// The removal (or inflate) of the selected picture: its file is sent, the reply picture checked, cropped and
    /// written over it, and every stage copy of the element shows the result with the element's flag set.
    /// </summary>
    public IEnumerator RemoveBackgroundOrInflateRoutine(bool removeBackground)
    {
        if (elementInStageComponent is not { associateProjectElement.element: { } element } stageElement)
        {
            yield break;
        }
        isInflatingOrRemovingBg = true;
        ShowLoader(stageElement);
        removeBackgroundButton?.SceneObject.SetActive(false);
        SetEditImageInteractable(false);
        var functionName = removeBackground ? RemoveBackgroundFunction : InflateFunction;

        var path = FindElementFile(element.id, ".jpg", ".jpeg", ".png");
        if (path is null)
        {
            Log.Error(MissingPictureLog + ElementFilePath(element.id, ".png"));
            OpenErrorRemoveBgModal(stageElement, removeBackground);
            yield break;
        }
        if (ReadBody(path) is not { } body)
        {
            OpenErrorRemoveBgModal(stageElement, removeBackground);
            yield break;
        }
        // A failed token ends the removal through its notice alone, without a log line.
        var call = new CloudFunctionCall(functionName, body, CloudFunctionCall.PngContentType)
        {
            TokenSource = tokenSource ?? FirebaseUserData.GetFreshTokenAsync,
            LogsTokenFailure = false,
        };
        // A call that dies of an exception still ends (its end is set in a finally) and counts as failed,
        // so the editor waiting on this routine is never left waiting.
        StartRoutine(call.Run());
        yield return new WaitUntil(() => call.IsDone);
        if (call.Failed || call.Outcome != Engine.Device.WebResultKind.Success)
        {
            OpenErrorRemoveBgModal(stageElement, removeBackground);
            yield break;
        }
        LogLongText(call.ReplyText, LogPieceLength);
        if (ReadReply(call.ReplyText) is not { } reply)
        {
            OpenErrorRemoveBgModal(stageElement, removeBackground);
            yield break;
        }
        var (png, result, crop) = reply;
        if (!StoreBeforeResult(element, removeBackground))
        {
            OpenErrorRemoveBgModal(stageElement, removeBackground);
            yield break;
        }
        yield return null;
        if (!WriteResult(element, path, png, result, crop))
        {
            OpenErrorRemoveBgModal(stageElement, removeBackground);
            yield break;
        }
        yield return null;
        Tools.RemoveSpriteFromCache(SpriteCache<Sprite>.UserPictureKey(element.image_path ?? "", ElementsFolder));
        yield return null;
        stageElement.UpdateElementImage();
        var sprite = stageElement.elementSpriteRenderer?.Sprite;
        foreach (var copy in StageCopiesOf(element.id, stageElement))
        {
            if (copy.elementSpriteRenderer is { } renderer)
            {
                renderer.Sprite = sprite;
            }
            copy.RefreshPictureShape();
            SetFlag(copy.associateProjectElement!.element!, removeBackground);
        }
        SetFlag(element, removeBackground);
        Element.UpdateElement(element);
        if (elementInStageComponent == stageElement)
        {
            // The open panel stops offering an inflate the picture has had.
            inflateBalloonButton?.SceneObject.SetActive(element.is_inflated != 1);
        }
        Controller?.decoEditionStage?.RefreshSelectionDecorations();
        HideLoader();
        SetEditImageInteractable(true);
        isInflatingOrRemovingBg = false;
    }

    private static void SetFlag(Element element, bool removeBackground)
    {
        if (removeBackground)
        {
            element.bg_removed = 1;
        }
        else
        {
            element.is_inflated = 1;
        }
    }

    private static IEnumerable<ElementInStageComponent> StageCopiesOf(int elementId, ElementInStageComponent except) =>
        Controller?.decoEditionStage?.elementInStageComponentsList
            .Where(e => e is { IsAlive: true } && e != except && e.associateProjectElement?.element?.id == elementId)
            .ToList() ?? [];

    private string ElementFilePath(int id, string extension) =>
        Path.Combine(Files.UserFolder(ElementsFolder), id.ToString(CultureInfo.InvariantCulture) + extension);

    private string? FindElementFile(int id, params string[] extensions) =>
        extensions.Select(x => ElementFilePath(id, x)).FirstOrDefault(File.Exists);

    /// <summary>The body of a removal or inflate: the file as it is, or scaled to 6000 on its longer side as JPEG; none when it cannot be read.</summary>
    public byte[]? ReadBody(string path)
    {
        if (ReadOrLog(path) is not { } bytes)
        {
            return null;
        }
        if (!Picture.TryReadHeader(bytes, out var header, out var error))
        {
            Log.Error(MissingPictureLog + path + " (" + error + ")");
            return null;
        }
        if (header.Width <= MaxSentSide && header.Height <= MaxSentSide)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, LoadedLog, bytes.Length));
            return bytes;
        }
        // Beyond the decoder's budget nothing is sent: the picture could not be scaled on this device either.
        if (!Picture.TryDecode(bytes, Picture.MaxPixels, out var picture, out error) || picture is null)
        {
            Log.Error(MissingPictureLog + path + " (" + error + ")");
            return null;
        }
        var (width, height) = SentSize(picture.Width, picture.Height);
        var jpeg = picture.Resize(width, height).EncodeJpeg(SentJpegQuality);
        Log.Info(string.Format(CultureInfo.InvariantCulture, ResizedLog, jpeg.Length));
        return jpeg;
    }

    /// <summary>The size a picture is sent at: its longer side 6000, the other in proportion and truncated.</summary>
    public static (int Width, int Height) SentSize(int width, int height) =>
        width >= height
            ? (MaxSentSide, Math.Max(1, (int)((long)height * MaxSentSide / width)))
            : (Math.Max(1, (int)((long)width * MaxSentSide / height)), MaxSentSide);

    private static (byte[] Png, Picture Picture, (Picture Cropped, CropMeta Meta) Crop)? ReadReply(string text)
    {
        ImageResponse? reply;
        try
        {
            reply = JsonMapper.FromJson<ImageResponse>(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error(NullResponseLog + " " + e.Message);
            return null;
        }
        if (reply is null)
        {
            Log.Error(NullResponseLog);
            return null;
        }
        if (string.IsNullOrEmpty(reply.image))
        {
            Log.Error(EmptyImageLog);
            return null;
        }
        if (!CloudFunctionPictures.TryReadPng(reply.image, out var png, out var picture, out var reason) || picture is null)
        {
            Log.Error(CloudFunctionPictures.ErrorProcessingImage + reason);
            return null;
        }
        // A result with nothing visible would leave the crop nothing to write: it counts as a failed reply.
        if (CropAlphaBounds(picture) is not ({ } cropped, var meta))
        {
            Log.Error(CloudFunctionPictures.ErrorProcessingImage + "the picture has no visible pixel.");
            return null;
        }
        return (png, picture, (cropped, meta));
    }

    // Removal keeps the picture before it as the uncropped original; inflate keeps it as a further picture of the user.
    private bool StoreBeforeResult(Element element, bool removeBackground)
    {
        try
        {
            if (removeBackground)
            {
                SaveOriginalImage(element.image_path);
            }
            else if (Element.DuplicateElement(element) is { } copy)
            {
                copy.image_path = copy.id.ToString(CultureInfo.InvariantCulture) + ".png";
                Element.UpdateElement(copy);
                SaveDuplicatedImage(element.image_path, copy.image_path);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error(CloudFunctionPictures.ErrorProcessingImage + e.Message);
            return false;
        }
    }

    private bool WriteResult(Element element, string path, byte[] png, Picture result, (Picture Cropped, CropMeta Meta) crop)
    {
        try
        {
            // The name found is kept even when it ends in ".jpg": the element's picture name does not change.
            WriteWhole(path, png);
            var id = element.id.ToString(CultureInfo.InvariantCulture);
            var thumbnails = Files.EnsureUserFolder(ThumbnailsFolder);
            foreach (var extension in new[] { ".png", ".jpg", ".jpeg" })
            {
                var old = Path.Combine(thumbnails, id + extension);
                if (File.Exists(old))
                {
                    File.Delete(old);
                    break;
                }
            }
            WriteWhole(Path.Combine(thumbnails, id + ".png"), result.EncodePng());
            StoreCrop(element, png, crop.Cropped, crop.Meta);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error(CloudFunctionPictures.ErrorProcessingImage + e.Message);
            return false;
        }
    }

    private void WriteWhole(string path, ReadOnlySpan<byte> bytes) =>
        DataFolderFile.WriteAllBytes(Files.PersistentDataPath, Path.GetRelativePath(Files.PersistentDataPath, path), bytes);

    /// <summary>Copies the picture of that name from "elements" into "uncropped-elements" as PNG; nothing when it is missing.</summary>
    public void SaveOriginalImage(string? pictureName)
    {
        if (!UserPictureFiles.IsPlainFileName(pictureName) || !TryDecodeFile(Path.Combine(Files.UserFolder(ElementsFolder), pictureName!), out var picture))
        {
            return;
        }
        WriteWhole(Path.Combine(Files.EnsureUserFolder(UncroppedElementsFolder), pictureName!), picture.EncodePng());
    }

    /// <summary>Copies a picture, its thumbnail and its uncropped copy, each that exists, under a new name as PNG.</summary>
    public void SaveDuplicatedImage(string? oldName, string? newName)
    {
        if (!UserPictureFiles.IsPlainFileName(oldName) || !UserPictureFiles.IsPlainFileName(newName))
        {
            return;
        }
        foreach (var folder in new[] { ElementsFolder, ThumbnailsFolder, UncroppedElementsFolder })
        {
            if (TryDecodeFile(Path.Combine(Files.UserFolder(folder), oldName!), out var picture))
            {
                WriteWhole(Path.Combine(Files.EnsureUserFolder(folder), newName!), picture.EncodePng());
            }
        }
    }

    // The element's picture file, or none (logged) when it cannot be read.
    private byte[]? ReadOrLog(string path)
    {
        try
        {
            return ReadFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(MissingPictureLog + path + " (" + e.Message + ")");
            return null;
        }
    }

    private byte[] ReadFile(string path) =>
        DataFolderFile.ReadAllBytes(Files.PersistentDataPath, Path.GetRelativePath(Files.PersistentDataPath, path));

    private bool TryDecodeFile(string path, out Picture picture)
    {
        picture = null!;
        if (!File.Exists(path))
        {
            return false;
        }
        if (Picture.TryDecode(ReadFile(path), Picture.MaxPixels, out var decoded, out _) && decoded is not null)
        {
            picture = decoded;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Crops the element's picture file to its visible pixels, writes its thumbnail, keeps the uncropped picture when
    /// none is kept yet and stores the crop on the element. A picture with nothing visible changes nothing and is false.
    /// </summary>
    public bool CropRemovedBgAlphaAndSaveOffsetMeta(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Files.EnsureUserFolder(ElementsFolder);
        Files.EnsureUserFolder(UncroppedElementsFolder);
        Files.EnsureUserFolder(ThumbnailsFolder);
        var path = Path.Combine(Files.UserFolder(ElementsFolder), element.image_path ?? "");
        if (!UserPictureFiles.IsPlainFileName(element.image_path) || !File.Exists(path))
        {
            throw new FileNotFoundException(CropMissingLog + path, path);
        }
        var bytes = ReadFile(path);
        if (!Picture.TryDecode(bytes, Picture.MaxPixels, out var picture, out var error) || picture is null)
        {
            throw new InvalidOperationException(CloudFunctionPictures.ErrorProcessingImage + error);
        }
        if (CropAlphaBounds(picture) is not ({ } cropped, var meta))
        {
            return false;
        }
        StoreCrop(element, bytes, cropped, meta);
        return true;
    }

    private void StoreCrop(Element element, byte[] uncroppedBytes, Picture cropped, CropMeta meta)
    {
        var name = element.image_path ?? "";
        WriteWhole(Path.Combine(Files.EnsureUserFolder(ElementsFolder), name), cropped.EncodePng());
        if (Thumbnail(cropped) is { } thumbnail)
        {
            WriteWhole(Path.Combine(Files.EnsureUserFolder(ThumbnailsFolder), name), thumbnail.EncodePng());
        }
        var uncropped = Path.Combine(Files.EnsureUserFolder(UncroppedElementsFolder), name);
        if (!File.Exists(uncropped))
        {
            WriteWhole(uncropped, uncroppedBytes);
        }
        element.crop_meta = meta.ToJson();
        Element.UpdateElement(element);
    }

    /// <summary>The picture scaled to 128 on its longer side (the other rounded half to even).</summary>
    public static Picture? Thumbnail(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return picture.Width > picture.Height
            ? Tools.ResizeTexture(picture, ThumbnailSide, Math.Max(1, (int)Math.Round((double)picture.Height * ThumbnailSide / picture.Width, MidpointRounding.ToEven)))
            : Tools.ResizeTexture(picture, Math.Max(1, (int)Math.Round((double)picture.Width * ThumbnailSide / picture.Height, MidpointRounding.ToEven)), ThumbnailSide);
    }

    /// <summary>The crop to visible pixels (see <see cref="CropMeta.CropAlphaBounds"/>).</summary>
    public static (Picture? Cropped, CropMeta Meta) CropAlphaBounds(Picture picture) => CropMeta.CropAlphaBounds(picture);

    /// <summary>Ends a failed removal or inflate: the button and the picture edit come back, the loader goes, the notice shows. Nothing is stored.</summary>
    public void OpenErrorRemoveBgModal(ElementInStageComponent stageElement, bool removeBackground)
    {
        ArgumentNullException.ThrowIfNull(stageElement);
        var shown = stageElement.associateProjectElement?.element is { } element && element.bg_removed != 1 && element.is_inflated != 1;
        removeBackgroundButton?.SceneObject.SetActive(shown && elementInStageComponent == stageElement);
        HideLoader();
        isInflatingOrRemovingBg = false;
        if ((removeBackground ? errorRemoveBackgroundModal : errorInflateBalloonModal) is { } notice)
        {
            // In front of what started the action, the full-screen picture editor among them.
            notice.Transform.SetAsLastSibling();
            // Its presenter fades the dimming in to half; shown bare, the dimming would hide the screen whole.
            if (notice.GetComponent<ModalPresenter>() is { } presenter)
            {
                presenter.Show();
            }
            else
            {
                notice.SetActive(true);
            }
        }
        SetEditImageInteractable(true);
    }

    private void SetEditImageInteractable(bool interactable)
    {
        if (editImageButton is not null)
        {
            editImageButton.Interactable = interactable;
        }
    }

    private void ShowLoader(ElementInStageComponent stageElement)
    {
        if (loadingGO is not { } loader)
        {
            return;
        }
        loader.Transform.SetParent(stageElement.Transform, false);
        loader.Transform.LocalPosition = new Vector3(0f, 0f, -0.02f);
        loader.Transform.LocalScale = originScaleLoader;
        loader.SetActive(true);
    }

    private void HideLoader()
    {
        if (loadingGO is not { } loader)
        {
            return;
        }
        loader.Transform.SetParent(Controller?.decoEditionStage?.Transform, false);
        loader.SetActive(false);
    }

    /// <summary>Logs a text as consecutive pieces of at most <paramref name="maximumLength"/> characters.</summary>
    public static void LogLongText(string text, int maximumLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var start = 0; start < text.Length; start += maximumLength)
        {
            Log.Info(text.Substring(start, Math.Min(maximumLength, text.Length - start)));
        }
    }
}
