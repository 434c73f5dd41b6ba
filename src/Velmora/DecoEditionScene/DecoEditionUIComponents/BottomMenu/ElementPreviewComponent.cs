using System.Collections;
using System.Numerics;
using Velmora.ColorSelector;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The colourable element being edited, over the stage: the main picture (what the capture renders, hidden except
/// while a capture runs) and the alternate picture the decorator sees, both tinted with the chosen colour, with a
/// dimming overlay behind them and a spinner while the shape's picture downloads. It also holds the picture a home
/// shortcut brought for a backdrop, which every menu opening forgets.
/// </summary>
public class ElementPreviewComponent : Component
{
    /// <summary>The orthographic size at which pictures placed at the camera keep their scale.</summary>
    public const float ReferenceOrthographicSize = 35f;

    /// <summary>The cloud folder of the shapes' pictures.</summary>
    public const string ColorablesFolder = "colorables";

    /// <summary>The picture added to a backdrop from a home shortcut and not used yet; none when there is none.</summary>
    public static Sprite? addedBackdropImageFromShortcutSprite
    {
        get => DecoEditionState.Find()?.AddedBackdropImageFromShortcutSprite;
        set => DecoEditionState.Current.AddedBackdropImageFromShortcutSprite = value;
    }

    public SpriteRenderer? fadeSpriteRenderer;
    public SpriteRenderer? thumbnailSpriteRenderer;
    public SpriteRenderer? elementPreviewSpriteRenderer;
    public SpriteRenderer? altElementPreviewSpriteRenderer;
    public SpriteMask? elementPreviewSpriteMask;
    public SpriteMask? altElementPreviewSpriteMask;
    public SceneObject? loadingSpinnerGO;

    /// <summary>The photo inside the shape.</summary>
    public CustomBackdropImageEditorComponent? customBackdropImageEditorComponent;

    /// <summary>Where a shape's picture comes from when there is no editor stage (a bare scene); the cloud store otherwise.</summary>
    public Func<string, string, Task<Sprite?>>? downloadImage;

    /// <summary>The shape's picture is loaded and tinted: the editor saves only then.</summary>
    public bool previewIsReady { get; private set; }

    /// <summary>The file name of a saved photo the preview restored; empty when none.</summary>
    public string existingBackdropImageFileName { get; set; } = "";

    public Color? originFadeColor { get; private set; }

    public Action<bool>? onCallToggleDownloadButton { get; private set; }

    public void setOnCallToggleDownloadButtonCallback(Action<bool>? callback) => onCallToggleDownloadButton = callback;

    protected override void Awake() => originFadeColor ??= fadeSpriteRenderer?.Color;

    protected override void OnEnable() => ColorSelectorManager.OnColorSelected += ChangeElementColor;

    protected override void OnDisable()
    {
        ColorSelectorManager.OnColorSelected -= ChangeElementColor;
        thumbnailSpriteRenderer?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => ColorSelectorManager.OnColorSelected -= ChangeElementColor;

    /// <summary>Resets the preview and starts loading the shape.</summary>
    public void Init(ColorableConfig config, ElementInStageComponent? placed, Element? element, bool isBackdrop)
    {
        ArgumentNullException.ThrowIfNull(config);
        Prepare();
        StartRoutine(SetProjectElmentAsPreviewCorutine(config, placed, element, isBackdrop));
    }

    /// <summary>Shows the preview not ready, with the overlay in its own colour and no photo.</summary>
    public void Prepare()
    {
        SceneObject.SetActive(true);
        previewIsReady = false;
        existingBackdropImageFileName = "";
        customBackdropImageEditorComponent?.SceneObject.SetActive(false);
        altElementPreviewSpriteRenderer?.SceneObject.SetActive(false);
        elementPreviewSpriteRenderer?.SceneObject.SetActive(false);
        EnableFade(true);
        SetMasks(false);
        originFadeColor ??= fadeSpriteRenderer?.Color;
        if (fadeSpriteRenderer is { } fade && originFadeColor is { } color)
        {
            fade.Color = color;
        }
    }

    /// <summary>Downloads and tints the shape as the decorator sees it; without a picture the spinner stays and the preview stays not ready.</summary>
    public IEnumerator SetProjectElmentAsPreviewCorutine(ColorableConfig config, ElementInStageComponent? placed, Element? element, bool isBackdrop)
    {
        yield return null;
        ClearPictures();
        if (loadingSpinnerGO is { } spinner)
        {
            // A world spinner sits on the shape; one on the interface keeps its own place.
            if (spinner.GetComponent<RectTransform>() is null && altElementPreviewSpriteRenderer is { } alt)
            {
                spinner.Transform.Position = alt.Transform.Position;
                spinner.Transform.LocalScale = alt.Transform.LocalScale;
            }
            spinner.SetActive(true);
        }
        var task = RequestColorableSprite(config.colorolable_id);
        yield return WaitForTaskCompletion(task);
        if (ExtractSprite(task) is not { } sprite)
        {
            Log.Warning("[ElementPreviewComponent] No picture for shape '" + config.colorolable_id + "'; the editor cannot save it.");
            yield break;
        }
        ShowShape(sprite, config);
        PlacePhotos(config, placed, isBackdrop);
        onCallToggleDownloadButton?.Invoke(isBackdrop);
        loadingSpinnerGO?.SetActive(false);
        previewIsReady = true;
    }

    /// <summary>The same while a project loads: no spinner, one retry, the download button left alone.</summary>
    public IEnumerator SetProjectElmentAsPreviewWhenInitStageCorutine(ColorableConfig config, ElementInStageComponent? placed, Element? element, bool isBackdrop)
    {
        ArgumentNullException.ThrowIfNull(config);
        Prepare();
        yield return null;
        ClearPictures();
        var task = RequestColorableSprite(config.colorolable_id);
        yield return WaitForTaskCompletion(task);
        var sprite = ExtractSprite(task);
        if (sprite is null)
        {
            task = RequestColorableSprite(config.colorolable_id);
            yield return WaitForTaskCompletion(task);
            sprite = ExtractSprite(task);
        }
        if (sprite is null)
        {
            previewIsReady = false;
            yield break;
        }
        ShowShape(sprite, config);
        PlacePhotos(config, placed, isBackdrop);
        previewIsReady = true;
    }

    public const string UnreadableImageMetaWarning = "[ElementPreviewComponent] The saved photo's placement does not read; the shape shows without it: ";

    public const string UnusableImageMetaWarning = "[ElementPreviewComponent] The saved photo's placement holds unusable numbers; the photo is placed anew: ";

    /// <summary>
    /// The placement record stored in a configuration, or none when the text is empty or does not read (logged):
    /// a bad record then costs the photo, never the element or its save.
    /// </summary>
    public static ImageMeta? ReadImageMeta(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        try
        {
            if (AttributeJson.FromJson<ImageMeta>(text) is { } meta)
            {
                return meta;
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException)
        {
            Log.Warning(UnreadableImageMetaWarning + e.Message);
            return null;
        }
        Log.Warning(UnreadableImageMetaWarning + text);
        return null;
    }

    // A record whose numbers would hide the photo or leave it nowhere.
    private static bool Usable(ImageMeta meta) =>
        float.IsFinite(meta.x) && float.IsFinite(meta.y) && float.IsFinite(meta.z_angle) && float.IsFinite(meta.scale) && meta.scale > 0f;

    // The saved photo of a placed element (when its file is there), then the photo waiting for a shape, which wins.
    private void PlacePhotos(ColorableConfig config, ElementInStageComponent? placed, bool isBackdrop)
    {
        if (!isBackdrop)
        {
            return;
        }
        if (placed?.associateProjectElement is not null && ReadImageMeta(config.over_image_meta) is { image_name: { Length: > 0 } name } meta
            && Tools.FindUserSpriteByName(CustomBackdropImageModule.FOLDER_NAME, name, true) is { } photo)
        {
            if (!Usable(meta))
            {
                Log.Warning(UnusableImageMetaWarning + config.over_image_meta);
            }
            AddCustomImageToBackdrop(photo, Usable(meta) ? meta : null);
            existingBackdropImageFileName = name;
        }
        if (addedBackdropImageFromShortcutSprite is { } waiting)
        {
            // The shape now holds another photo: a save must write it anew, not point at the restored one's file.
            AddCustomImageToBackdrop(waiting, null);
            existingBackdropImageFileName = "";
        }
    }

    /// <summary>Puts a photo into the shape the decorator sees: the dimming goes clear and both masks cut.</summary>
    public void AddCustomImageToBackdrop(Sprite photo, ImageMeta? meta)
    {
        ArgumentNullException.ThrowIfNull(photo);
        if (fadeSpriteRenderer is { } fade)
        {
            fade.Color = fade.Color with { A = 0f };
        }
        SetMasks(true);
        customBackdropImageEditorComponent?.Init(photo, altElementPreviewSpriteRenderer, meta);
    }

    /// <summary>Prepares the photo for a capture of <paramref name="target"/>.</summary>
    public void OnPressSave(Transform target, bool downloadImage) => customBackdropImageEditorComponent?.OnPressSave(target, downloadImage);

    /// <summary>Undoes <see cref="OnPressSave"/>.</summary>
    public void OnSaved() => customBackdropImageEditorComponent?.OnSaved();

    /// <summary>Keeps a photo for the shape the decorator picks next, and opens the catalogue on the backdrops.</summary>
    public void OnAddedCustomImageToBackdropFromShortcut(Sprite photo)
    {
        ArgumentNullException.ThrowIfNull(photo);
        addedBackdropImageFromShortcutSprite = photo;
        if (DecoEditionController.instance is { IsAlive: true, decoEditionUI: { } ui })
        {
            ui.OpenBackdropsCategory();
        }
    }

    private void ClearPictures()
    {
        foreach (var renderer in new[] { elementPreviewSpriteRenderer, altElementPreviewSpriteRenderer })
        {
            if (renderer is not null)
            {
                renderer.Sprite = null;
            }
        }
    }

    // The picture goes to both copies and their masks, tinted; the decorator sees only the alternate one.
    private void ShowShape(Sprite sprite, ColorableConfig config)
    {
        foreach (var renderer in new[] { elementPreviewSpriteRenderer, altElementPreviewSpriteRenderer })
        {
            if (renderer is not null)
            {
                renderer.Sprite = sprite;
                if (!string.IsNullOrEmpty(config.hex))
                {
                    Tools.HexToColor(config.hex, renderer);
                }
            }
        }
        foreach (var mask in new[] { elementPreviewSpriteMask, altElementPreviewSpriteMask })
        {
            if (mask is not null)
            {
                mask.Sprite = sprite;
            }
        }
        thumbnailSpriteRenderer?.SceneObject.SetActive(false);
        elementPreviewSpriteRenderer?.SceneObject.SetActive(false);
        altElementPreviewSpriteRenderer?.SceneObject.SetActive(true);
    }

    /// <summary>The stage's shared download of the shape when there is a stage, else one of the preview's own; none for an empty id.</summary>
    public Task<Sprite?>? RequestColorableSprite(string? colorableId)
    {
        if (string.IsNullOrEmpty(colorableId))
        {
            return null;
        }
        if (DecoEditionController.instance is { IsAlive: true, decoEditionStage: { } stage } && stage.RequestColorableDownload(colorableId) is { } shared)
        {
            return shared;
        }
        return downloadImage?.Invoke(colorableId, ColorablesFolder)
            ?? Firebase.FirebaseStorageManager.DownloadImage(colorableId, ColorablesFolder, null, null, null, null, true);
    }

    public static IEnumerator WaitForTaskCompletion(Task? task)
    {
        while (task is { IsCompleted: false })
        {
            yield return null;
        }
    }

    public static Sprite? ExtractSprite(Task<Sprite?>? task) => task is { IsCompletedSuccessfully: true } ? task.CompletedResult() : null;

    /// <summary>Hides the thumbnail and shows both pictures.</summary>
    public void OpenFromChangeColor()
    {
        thumbnailSpriteRenderer?.SceneObject.SetActive(false);
        elementPreviewSpriteRenderer?.SceneObject.SetActive(true);
        altElementPreviewSpriteRenderer?.SceneObject.SetActive(true);
    }

    /// <summary>The thumbnail stands in, at the camera, while a catalogue element's shape loads.</summary>
    public void OpenFromCreate(Element? element)
    {
        if (thumbnailSpriteRenderer is { } thumbnail && Camera.Main is { } camera)
        {
            thumbnail.SceneObject.SetActive(true);
            var t = thumbnail.Transform;
            t.Position = new Vector3(camera.Transform.Position.X, camera.Transform.Position.Y, t.Position.Z);
            var side = camera.OrthographicSize / ReferenceOrthographicSize * 12f;
            t.LocalScale = new Vector3(side, side, t.LocalScale.Z);
        }
        elementPreviewSpriteRenderer?.SceneObject.SetActive(false);
        altElementPreviewSpriteRenderer?.SceneObject.SetActive(false);
    }

    /// <summary>Places the main picture, and the alternate one with <paramref name="changeAlt"/>; each keeps its own z.</summary>
    public void ChangeTransformValues(Vector3 scale, Vector3 position, Vector3 rotation, bool changeAlt)
    {
        Place(elementPreviewSpriteRenderer, scale, position, rotation);
        if (changeAlt)
        {
            Place(altElementPreviewSpriteRenderer, scale, position, rotation);
        }
    }

    /// <summary>Places the main picture as given and the alternate one at the camera, at the same size on screen at any zoom.</summary>
    public void SetDefaultTransformValues(Vector3 scale, Vector3 position, Vector3 rotation)
    {
        Place(elementPreviewSpriteRenderer, scale, position, rotation);
        if (altElementPreviewSpriteRenderer is { } alt && Camera.Main is { } camera)
        {
            var side = scale.X * (camera.OrthographicSize / ReferenceOrthographicSize);
            Place(alt, new Vector3(side, side, 0f), camera.Transform.Position, rotation);
        }
    }

    private static void Place(SpriteRenderer? renderer, Vector3 scale, Vector3 position, Vector3 rotation)
    {
        if (renderer is null)
        {
            return;
        }
        var t = renderer.Transform;
        t.LocalScale = new Vector3(scale.X, scale.Y, t.LocalScale.Z);
        t.Position = new Vector3(position.X, position.Y, t.Position.Z);
        t.LocalEulerAngles = rotation;
    }

    /// <summary>Tints both pictures while the preview shows its shape; colour events while hidden change nothing.</summary>
    public void ChangeElementColor(Color color)
    {
        if (!SceneObject.ActiveInHierarchy || elementPreviewSpriteRenderer is not { } main)
        {
            return;
        }
        main.Color = color;
        if (altElementPreviewSpriteRenderer is { } alt)
        {
            alt.Color = color;
        }
        if (thumbnailSpriteRenderer is { } thumbnail)
        {
            thumbnail.Sprite = main.Sprite;
            thumbnail.Color = color;
        }
    }

    /// <summary>The main picture's colour, which a save writes as the tint.</summary>
    public Color CurrentColor => elementPreviewSpriteRenderer?.Color ?? Color.White;

    public void EnableFade(bool enable) => fadeSpriteRenderer?.SceneObject.SetActive(enable);

    private void SetMasks(bool enabled)
    {
        foreach (var mask in new[] { elementPreviewSpriteMask, altElementPreviewSpriteMask })
        {
            if (mask is not null)
            {
                mask.Enabled = enabled;
            }
        }
    }

    /// <summary>Forgets the picture waiting for a shape.</summary>
    public void ClearAddBackdropImageFromShortcut() => addedBackdropImageFromShortcutSprite = null;

    /// <summary>Hides the preview.</summary>
    public void Exit()
    {
        loadingSpinnerGO?.SetActive(false);
        SceneObject.SetActive(false);
    }
}
