using System.Collections;
using System.Numerics;
using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;

/// <summary>
/// The full-screen picture editor of one of the user's pictures on the stage: remove its background, inflate it,
/// use it as a backdrop's photo, or touch a removed background up with the brush. The cloud work is the actions
/// panel's; this screen starts it, covers itself with a waiting overlay until it ends and shows the result.
/// </summary>
public class ImageEditorComponent : Component
{
    public const int REMOVE_BG = 0, INFLATE_BALLOON = 1, CREATE_BACKDROP = 2, EDIT_BG = 3;

    /// <summary>The waiting text of a removal.</summary>
    public const int RemovingBackgroundTextId = 460;

    /// <summary>Seconds the inflate's waiting texts share between them.</summary>
    public const float InflateTextsSeconds = 10f;

    /// <summary>The tallest the picture box grows, in layout units.</summary>
    public const float MaxBoxHeight = 1024f;

    /// <summary>The uncropped source's see-through tint over the edited picture.</summary>
    public const float OriginalAlpha = 0.3f;

    public SceneObject? topPanelGO, bottomMenuOptionsPanelGO, topPanelRemoveBgEditorGO, bottomMenuBgEditorGO;

    public SceneObject? removeBgButtonGO, inflateBalloonButtonGO, editBgButtonGO;

    public RectTransform? rawTexturesParentRT;

    public RawImage? editableImageUI, originalImageUI;

    public SceneObject? loadingFadeGO, inflateBalloonWarningGO;

    public TextLabel? loadingRemoveBgText, loadingInflateBalloonText;

    /// <summary>The texts shown one after another while an inflate runs.</summary>
    public int[] multilanguageLoadingInflateBallookTextsIds = [3854, 3855, 3856];

    public RemoveBgImageEditorComponent? removeBgImageEditorComponent;

    public ElementInStageComponent? elementInStageComponent;

    public Texture? editableTexture, editableRT, originalRT, originalCroppedRT, originalTexture;

    /// <summary>The user's picture folders; the running app's when none is set.</summary>
    public UserPictureFiles? files;

    /// <summary>The waiting text the dots follow.</summary>
    public string waitingText = "";

    private Tween? dots;

    private TextLabel? dotsLabel;

    private UserPictureFiles Files => files ?? Tools.UserFiles;

    /// <summary>The actions panel of the edited element, which runs the cloud work.</summary>
    public ElementActionsExtendedComponent? Actions =>
        elementInStageComponent?.elementActionsUIComponent?.elementActionsExtendedComponent
        ?? DecoEditionController.instance?.decoEditionUI?.bottomMenuComponent?.elementActionsExtendedComponent;

    private Element? CurrentElement => elementInStageComponent?.associateProjectElement?.element;

    private Func<Vector2>? keptPivot;
    private Func<Vector2, Vector2>? keptWheelPivot;

    protected override void Awake() => removeBgImageEditorComponent?.setOnCallExitCallback(ExitEditBg);

    // On a desktop, while the editor is up, the wheel pinches about the pointer and Ctrl-drag mirrors about the
    // screen's centre, instead of about the stage's selected element.
    protected override void OnEnable()
    {
        if (Velmora.Engine.Input.TwoFingerGestureSynthesizer.Find(EngineLoop.Current) is { } synthesizer)
        {
            keptPivot = synthesizer.PivotProvider;
            keptWheelPivot = synthesizer.WheelPivotProvider;
            synthesizer.PivotProvider = () => new Vector2(EngineLoop.Current.ScreenWidth, EngineLoop.Current.ScreenHeight) / 2f;
            synthesizer.WheelPivotProvider = pointer => pointer;
        }
    }

    protected override void OnDisable()
    {
        if (Velmora.Engine.Input.TwoFingerGestureSynthesizer.Find(EngineLoop.Current) is { } synthesizer && keptWheelPivot is not null)
        {
            synthesizer.PivotProvider = keptPivot;
            synthesizer.WheelPivotProvider = keptWheelPivot;
        }
    }

    /// <summary>Opens the screen on a stage picture and runs an option (−1 none).</summary>
    public void Init(ElementInStageComponent stageElement, int option)
    {
        ArgumentNullException.ThrowIfNull(stageElement);
        originalImageUI?.SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        elementInStageComponent = stageElement;
        SetRawImages();
        RefreshOptionsButtons();
        SelectEditOption(option);
    }

    /// <summary>Whether the element's background was removed (and it was not inflated).</summary>
    public static bool IsBackgroundRemoved(Element? element) => element is { bg_removed: 1 } && element.is_inflated != 1;

    /// <summary>Loads the edited picture and, for a removed background, the uncropped source laid out under it.</summary>
    public void SetRawImages()
    {
        if (elementInStageComponent?.elementSpriteRenderer?.Sprite is not { } sprite || CurrentElement is not { } element)
        {
            return;
        }
        editableTexture = Tools.SpriteToTexture2D(sprite);
        originalTexture = null;
        var meta = IsBackgroundRemoved(element) && CropMeta.FromJson(element.crop_meta) is { width: > 0, height: > 0 } crop ? crop : null;
        if (meta is null)
        {
            // A cropped picture gets its edited copy from the crop's layout instead.
            editableRT = Copy(editableTexture, "editableRT");
            if (editableImageUI is not null)
            {
                editableImageUI.Texture = editableRT;
            }
        }
        if (IsBackgroundRemoved(element))
        {
            originalTexture = Tools.FindUserTextureByName(ElementActionsExtendedComponent.UncroppedElementsFolder, element.image_path);
            if (originalTexture is null)
            {
                // Without its uncropped file the picture itself stands in as its own original.
                Log.Warning("The uncropped picture of element " + Log.Num(element.id) + " is missing; its current picture stands in for it.");
                originalTexture = Copy(editableTexture, "originalTexture");
            }
            // Only read (the brush's restore source, the original's display): the one picture serves both.
            originalRT = originalTexture;
            if (originalImageUI is not null)
            {
                originalImageUI.Texture = originalTexture;
                originalImageUI.Color = Color.White with { A = OriginalAlpha };
            }
            SizeBox(originalTexture);
            if (meta is not null)
            {
                RestoreCroppedImage(editableTexture, meta);
            }
            else
            {
                originalCroppedRT = originalRT;
                ResizeEditedImage();
            }
            if (removeBgImageEditorComponent is { } brush)
            {
                brush.editableRT = editableRT;
                brush.originalRT = originalRT;
                brush.originalCroppedRT = originalCroppedRT;
                brush.editableImageUI = editableImageUI;
                brush.originalImageUI = originalImageUI;
            }
        }
        else
        {
            SizeBox(editableTexture);
        }
        if (editableImageUI?.RectTransform is { } edited && originalTexture is null)
        {
            edited.Stretch();
        }
    }

    private static Texture Copy(Texture source, string name) =>
        new(source.Width, source.Height, (byte[])(source.Pixels ?? source.ToPicture().Pixels).Clone(), name);

    /// <summary>The box takes the picture's proportions at its width, no taller than 1024.</summary>
    public void SizeBox(Texture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (rawTexturesParentRT is not { } box)
        {
            return;
        }
        var a = (float)picture.Height / picture.Width;
        var h = a * box.Rect.Width;
        if (box.SceneObject.GetComponent<LayoutElement>() is { } layout)
        {
            layout.PreferredHeight = MathF.Min(h, MaxBoxHeight);
            layout.PreferredWidth = h > MaxBoxHeight ? MaxBoxHeight / a : -1f;
        }
        box.SizeDelta = h > MaxBoxHeight ? new Vector2(MaxBoxHeight / a, MaxBoxHeight) : box.SizeDelta with { Y = h };
    }

    private void ResizeEditedImage()
    {
        if (originalTexture is null || editableImageUI?.RectTransform is not { } edited || rawTexturesParentRT is not { } box)
        {
            return;
        }
        edited.Stretch();
        edited.AnchoredPosition = Vector2.Zero;
        _ = box;
    }

    /// <summary>The cropped picture put back at its place in a transparent picture of the uncropped size.</summary>
    public void RestoreCroppedImage(Texture cropped, CropMeta meta)
    {
        ArgumentNullException.ThrowIfNull(cropped);
        ArgumentNullException.ThrowIfNull(meta);
        if (originalTexture is null)
        {
            return;
        }
        var layout = new Picture(originalTexture.Width, originalTexture.Height);
        var source = cropped.Pixels ?? cropped.ToPicture().Pixels;
        // Row by row: the crop's (minX, minY) counts from the bottom-left corner, the pixel rows from the top.
        var width = Math.Min(Math.Min(meta.width, cropped.Width), layout.Width - meta.minX);
        var height = Math.Min(meta.height, cropped.Height);
        if (width > 0 && meta.minX >= 0 && meta.minY >= 0)
        {
            for (var y = 0; y < height && meta.minY + y < layout.Height; y++)
            {
                var from = ((cropped.Height - 1 - y) * cropped.Width) * 4;
                var to = (((layout.Height - 1 - (meta.minY + y)) * layout.Width) + meta.minX) * 4;
                source.AsSpan(from, width * 4).CopyTo(layout.Pixels.AsSpan(to, width * 4));
            }
        }
        editableRT = new Texture(layout.Width, layout.Height, layout.Pixels, "editableRT");
        if (editableImageUI is not null)
        {
            editableImageUI.Texture = editableRT;
        }
        originalCroppedRT = new Texture(layout.Width, layout.Height, (byte[])layout.Pixels.Clone(), "originalCroppedRT");
        ResizeEditedImage();
    }

    /// <summary>Removal for a picture that still has its background, the brush for one that lost it; inflate until inflated.</summary>
    public void RefreshOptionsButtons()
    {
        var element = CurrentElement;
        var removed = IsBackgroundRemoved(element);
        removeBgButtonGO?.SetActive(!removed);
        editBgButtonGO?.SetActive(removed);
        var inflated = element?.is_inflated == 1;
        inflateBalloonButtonGO?.SetActive(!inflated);
        if (inflated)
        {
            removeBgButtonGO?.SetActive(false);
        }
    }

    /// <summary>An option button: recorded, then run.</summary>
    public void OnPressEditOption(int option)
    {
        var name = option switch
        {
            REMOVE_BG => "Bg Removed",
            INFLATE_BALLOON => "Inflate",
            CREATE_BACKDROP => "Create Backdrop",
            EDIT_BG => "Bg Rm Edited",
            _ => null,
        };
        if (name is not null)
        {
            MixpanelEventsModule.instance?.RecordImageEdition(name);
        }
        SelectEditOption(option);
    }

    public void SelectEditOption(int option)
    {
        switch (option)
        {
            case REMOVE_BG:
                StartRoutine(RemoveBackgroundRoutine());
                break;
            case INFLATE_BALLOON:
                StartRoutine(InflateRoutine());
                break;
            case CREATE_BACKDROP:
                CreateBackdrop();
                break;
            case EDIT_BG:
                OpenEditBg();
                break;
        }
    }

    private void CreateBackdrop()
    {
        if (elementInStageComponent is not { } stageElement)
        {
            return;
        }
        DecoEditionController.instance?.decoEditionUI?.extensionsComponent?.elementsExtensionComponent?.UsePlacedPictureAsWaitingPhoto(stageElement);
        DecoEditionController.instance?.decoEditionStage?.DeselectElementsInStage();
        Exit();
    }

    private IEnumerator RemoveBackgroundRoutine()
    {
        loadingFadeGO?.SetActive(true);
        loadingRemoveBgText?.SceneObject.SetActive(true);
        Actions?.RemoveBackground();
        waitingText = MultilanguageManager.instance?.GetUiName(RemovingBackgroundTextId) ?? "";
        StartDots(loadingRemoveBgText);
        yield return new WaitUntil(() => Actions is not { isInflatingOrRemovingBg: true });
        EndWaiting();
    }

    /// <summary>Seconds each inflate waiting text shows.</summary>
    public float InflateTextInterval => InflateTextsSeconds / Math.Max(1, multilanguageLoadingInflateBallookTextsIds.Length);

    private IEnumerator InflateRoutine()
    {
        loadingFadeGO?.SetActive(true);
        loadingInflateBalloonText?.SceneObject.SetActive(true);
        inflateBalloonWarningGO?.SetActive(true);
        Actions?.StartInflateBalloon();
        var interval = InflateTextInterval;
        waitingText = "";
        StartDots(loadingInflateBalloonText);
        var shown = 0;
        while (Actions is { isInflatingOrRemovingBg: true } && shown < multilanguageLoadingInflateBallookTextsIds.Length)
        {
            waitingText = MultilanguageManager.instance?.GetUiName(multilanguageLoadingInflateBallookTextsIds[shown]) ?? "";
            shown++;
            // The text stays its interval, unless the inflate ends first: the overlay then goes at once.
            for (var waited = 0f; waited < interval && Actions is { isInflatingOrRemovingBg: true }; waited += Time.DeltaTime)
            {
                yield return null;
            }
        }
        yield return new WaitUntil(() => Actions is not { isInflatingOrRemovingBg: true });
        EndWaiting();
    }

    // Only this screen's own waiting tweens stop: the rest of the app keeps moving.
    private void EndWaiting()
    {
        StopDots();
        SetRawImages();
        loadingRemoveBgText?.SceneObject.SetActive(false);
        loadingInflateBalloonText?.SceneObject.SetActive(false);
        inflateBalloonWarningGO?.SetActive(false);
        loadingFadeGO?.SetActive(false);
        RefreshOptionsButtons();
    }

    private void StartDots(TextLabel? label)
    {
        StopDots();
        dotsLabel = label;
        var value = 0;
        dots = TweenManager.Default.To(() => value, v =>
        {
            value = v;
            ShowDots(v);
        }, 3, 1f).WithEase(Ease.Linear).WithLoops(Tween.Infinite).WithTarget(this);
        ShowDots(0);
    }

    /// <summary>The waiting text followed by one to three full stops by the dots' value.</summary>
    public void ShowDots(int value)
    {
        if (dotsLabel is not null && waitingText.Length > 0)
        {
            dotsLabel.Text = waitingText + new string('.', (value % 3) + 1);
        }
    }

    private void StopDots()
    {
        dots?.Kill();
        dots = null;
        if (dotsLabel is not null)
        {
            dotsLabel.Text = waitingText;
        }
    }

    /// <summary>The brush view.</summary>
    public void OpenEditBg()
    {
        if (CurrentElement is { } element)
        {
            removeBgImageEditorComponent?.Init(element);
        }
        topPanelRemoveBgEditorGO?.SetActive(true);
        bottomMenuBgEditorGO?.SetActive(true);
        topPanelGO?.SetActive(false);
        bottomMenuOptionsPanelGO?.SetActive(false);
    }

    /// <summary>Back from the brush (it has saved): the option view, and the stage shows the edited picture.</summary>
    public void ExitEditBg()
    {
        if (CurrentElement is { } element && removeBgImageEditorComponent is { } brush)
        {
            brush.Init(element);
            brush.SceneObject.SetActive(false);
            brush.circleImage?.SceneObject.SetActive(false);
        }
        topPanelRemoveBgEditorGO?.SetActive(false);
        bottomMenuBgEditorGO?.SetActive(false);
        topPanelGO?.SetActive(true);
        bottomMenuOptionsPanelGO?.SetActive(true);
        Actions?.OnEditRemovedBg();
    }

    public void Exit()
    {
        StopDots();
        SceneObject.SetActive(false);
    }

    public void OnPressExitButton() => Exit();

    /// <summary>The element's picture file into the gallery's album.</summary>
    public void DownloadImageToGallery()
    {
        Files.EnsureUserFolder(ElementActionsExtendedComponent.ElementsFolder);
        Files.EnsureUserFolder(ElementActionsExtendedComponent.ThumbnailsFolder);
        if (CurrentElement is { image_path: { } name } && UserPictureFiles.IsPlainFileName(name))
        {
            RemoveBgImageEditorComponent.SaveFileToGallery(Files, Path.Combine(Files.UserFolder(ElementActionsExtendedComponent.ElementsFolder), name));
        }
    }
}
