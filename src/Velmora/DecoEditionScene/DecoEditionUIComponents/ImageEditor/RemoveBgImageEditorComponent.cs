using System.Globalization;
using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Input;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;

/// <summary>
/// The erase and restore brush over a picture whose background was removed: a touch that has moved 5 pixels
/// paints dabs along its path (never farther apart than 1.1 brush radii), each stroke one history step; saving crops
/// the picture to its visible pixels and records where the crop lies. On a desktop, Shift pauses painting.
/// </summary>
public class RemoveBgImageEditorComponent : Component
{
    /// <summary>Screen pixels a touch must travel before it paints.</summary>
    public const float moveThreshold = 5f;

    /// <summary>The brush radius a fresh editor starts with, in units of the displayed picture.</summary>
    public const float DefaultBrushSize = 37.5f;

    /// <summary>Dabs lie at most this many brush radii apart along a stroke.</summary>
    public const float DabSpacing = 1.1f;

    /// <summary>The circle's alpha while shown.</summary>
    public const float CircleAlpha = 0.8f;

    /// <summary>The gallery album pictures are saved to.</summary>
    public const string GalleryAlbum = "Velmora";

    /// <summary>The notice shown when a download has been saved to the gallery.</summary>
    public const int SavedToGalleryTextId = 418;

    /// <summary>The notice shown when a save would leave nothing visible.</summary>
    public const int NothingVisibleTextId = 3869;

    public Texture? editableRT, originalRT, originalCroppedRT;

    public RawImage? editableImageUI, originalImageUI;

    public Image? circleImage;

    public RectTransform? circleRT;

    public Slider? slider;

    public RemoveBgBrushMaterial brushMaterial = new();

    /// <summary>The erase and restore buttons' looks: inactive first, active second.</summary>
    public SceneObject?[] eraseButtonRTs = new SceneObject?[2], restoreButtonRTs = new SceneObject?[2];

    public RemoveBgHistoryComponent? historyComponent;

    public ImageZoomPanComponent? imageZoomPanComponent;

    /// <summary>The rectangle touches must start and stay in to paint.</summary>
    public RectTransform? editingArea;

    public Canvas? targetCanvas;

    public Camera? uiCamera;

    public float brushSizeUI = DefaultBrushSize;

    public bool eraseMode = true;

    public bool wasPressing, isInside, movedEnough, wasMultiTouch, pressSlider;

    public Vector2? lastUV;

    public Vector2 initialPressPos;

    public Element? currentElement;

    public Action? onCallExit;

    /// <summary>Dabs applied since the editor opened (what a stroke's spacing is checked by).</summary>
    public int dabCount { get; private set; }

    /// <summary>The user's picture folders; the running app's when none is set.</summary>
    public UserPictureFiles? files;

    /// <summary>Where the touches come from; the loop's input (the mouse as a finger on a desktop) when none is set.</summary>
    public Func<IReadOnlyList<Vector2>>? touchSource;

    /// <summary>Whether painting is paused (a Shift key on a desktop); read from the keyboard when none is set.</summary>
    public Func<bool>? pauseSource;

    private bool textureDirty;

    private UserPictureFiles Files => files ?? Tools.UserFiles;

    public void setOnCallExitCallback(Action? callback) => onCallExit = callback;

    public Texture? GetEditableRT() => editableRT;

    /// <summary>The displayed picture's rectangle.</summary>
    public RectTransform? GetRect() => editableImageUI?.RectTransform;

    /// <summary>Shows the editor on the element with a fresh brush, erase mode and a new history; the pictures must be in place.</summary>
    public void Init(Element element)
    {
        SceneObject.SetActive(true);
        currentElement = element;
        pressSlider = false;
        brushSizeUI = DefaultBrushSize;
        slider?.SetValueWithoutNotify(DefaultBrushSize);
        historyComponent?.InitHistory();
        SizeCircle();
        eraseMode = false;
        SetEraseMode();
    }

    /// <summary>Saves, starts a new history from the saved picture, resets the zoom, calls back and hides.</summary>
    public void Exit()
    {
        Save();
        if (originalImageUI is { } overlay && overlay.SceneObject.ActiveSelf)
        {
            overlay.SceneObject.SetActive(false);
        }
        historyComponent?.InitHistory();
        imageZoomPanComponent?.ResetZoom();
        onCallExit?.Invoke();
        SceneObject.SetActive(false);
        currentElement = null;
    }

    public void SetEraseMode() => SetMode(true);

    public void SetRestoreMode() => SetMode(false);

    private void SetMode(bool erase)
    {
        if (eraseMode == erase && (eraseButtonRTs[1]?.ActiveSelf ?? false) == erase)
        {
            return;
        }
        eraseMode = erase;
        eraseButtonRTs[0]?.SetActive(!erase);
        eraseButtonRTs[1]?.SetActive(erase);
        restoreButtonRTs[0]?.SetActive(erase);
        restoreButtonRTs[1]?.SetActive(!erase);
    }

    /// <summary>The source overlay switch.</summary>
    public void ToggleOriginalImage()
    {
        if (originalImageUI is { } overlay)
        {
            overlay.SceneObject.SetActive(!overlay.SceneObject.ActiveSelf);
        }
    }

    public void OnBrushSizeChanged(float value)
    {
        brushSizeUI = value;
        SizeCircle();
    }

    private void SizeCircle()
    {
        if (circleRT is not null)
        {
            circleRT.SizeDelta = new Vector2(2f * brushSizeUI, 2f * brushSizeUI);
        }
    }

    public void OnBrushSizeChangeStart()
    {
        if (circleImage is null || circleRT is null)
        {
            return;
        }
        pressSlider = true;
        circleImage.SceneObject.SetActive(true);
        circleRT.AnchoredPosition = Vector2.Zero;
        circleImage.Color = Color.White with { A = 0f };
        circleImage.FadeTo(CircleAlpha, 0.2f);
    }

    public void OnBrushSizeChangeEnd()
    {
        if (circleImage is null)
        {
            pressSlider = false;
            return;
        }
        var circle = circleImage;
        circle.FadeTo(0f, 0.2f).OnComplete(() =>
        {
            if (circle.IsAlive)
            {
                circle.SceneObject.SetActive(false);
            }
            pressSlider = false;
        });
    }

    /// <summary>Puts the picture back as it was when the editor opened.</summary>
    public void RestoreToOriginalRT()
    {
        if (originalCroppedRT?.Pixels is { } from && editableRT?.Pixels is { } to && from.Length == to.Length)
        {
            from.CopyTo(to, 0);
            editableRT.Apply();
        }
    }

    // ---- Touches ----------------------------------------------------------------------------------------

    private IReadOnlyList<Vector2> Touches()
    {
        if (touchSource is { } source)
        {
            return source();
        }
        var input = EngineLoop.Current.Input;
        var points = input.Touches.Select(t => t.Position).ToList();
        // On a desktop the mouse is a finger unless the second-finger stand-in holds it for a pinch.
        var synthesizer = TwoFingerGestureSynthesizer.Find(EngineLoop.Current);
        if (synthesizer is not { IsActive: true } && input.GetMouseButton(0) && points.Count == 0)
        {
            points.Add(input.MousePosition);
        }
        return points;
    }

    private bool Paused => pauseSource?.Invoke() ?? (EngineLoop.Current.Input.GetKey(Key.LeftShift) || EngineLoop.Current.Input.GetKey(Key.RightShift));

    protected override void Update()
    {
        HandleTouches(Touches());
    }

    protected override void LateUpdate()
    {
        // The dabs of a frame reach the screen in one upload.
        if (textureDirty && editableRT is not null)
        {
            editableRT.Apply();
            textureDirty = false;
        }
    }

    /// <summary>One frame of touch handling with these touch positions (screen pixels).</summary>
    public void HandleTouches(IReadOnlyList<Vector2> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        if (Paused)
        {
            return;
        }
        if (touches.Count >= 2)
        {
            wasMultiTouch = true;
            HideCircle();
            return;
        }
        if (touches.Count == 1)
        {
            var p = touches[0];
            if (wasMultiTouch)
            {
                movedEnough = false;
                wasMultiTouch = false;
                initialPressPos = p;
                lastUV = null;
                return;
            }
            if (!wasPressing)
            {
                initialPressPos = p;
                movedEnough = false;
                isInside = false;
                lastUV = null;
            }
            if (movedEnough)
            {
                Paint(p);
            }
            else if (Vector2.Distance(p, initialPressPos) < moveThreshold)
            {
                if (imageZoomPanComponent is { isZooming: true } || pressSlider)
                {
                    return;
                }
                wasPressing = true;
                if (InsideEditingArea(p))
                {
                    ShowCircleAt(p);
                }
            }
            else
            {
                movedEnough = true;
                Paint(p);
            }
            return;
        }
        if (wasPressing)
        {
            if (movedEnough)
            {
                historyComponent?.AddStrokeToHistory();
            }
            HideCircle();
            isInside = false;
            lastUV = null;
        }
        wasPressing = false;
    }

    private bool InsideEditingArea(Vector2 p)
    {
        if (editingArea is null)
        {
            return true;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(editingArea, p, ConversionCamera, out var local))
        {
            return false;
        }
        var rect = editingArea.Rect;
        // The left and bottom edges belong to the area, the right and top ones do not.
        return local.X >= rect.XMin && local.X < rect.XMax && local.Y >= rect.YMin && local.Y < rect.YMax;
    }

    private Camera? ConversionCamera => uiCamera ?? targetCanvas?.WorldCamera;

    private void Paint(Vector2 p)
    {
        if (!InsideEditingArea(p))
        {
            isInside = false;
            if (!pressSlider)
            {
                HideCircle();
            }
            wasPressing = true;
            return;
        }
        if (!isInside)
        {
            lastUV = null;
        }
        isInside = true;
        ShowCircleAt(p);
        if (GetRect() is not { } rect || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, p, ConversionCamera, out var local))
        {
            wasPressing = true;
            return;
        }
        var bounds = rect.Rect;
        if (bounds.Width <= 0f || bounds.Height <= 0f)
        {
            wasPressing = true;
            return;
        }
        var uv = new Vector2((local.X - bounds.XMin) / bounds.Width, (local.Y - bounds.YMin) / bounds.Height);
        if (lastUV is { } last)
        {
            var d = Vector2.Distance(last, uv);
            var n = (int)MathF.Ceiling(d / (brushSizeUI / bounds.Width * DabSpacing));
            for (var i = 1; i <= n; i++)
            {
                ApplyDab(last + ((uv - last) * MathF.Min((float)i / n, 1f)), bounds.Width, bounds.Height);
            }
        }
        else
        {
            ApplyDab(uv, bounds.Width, bounds.Height);
        }
        lastUV = uv;
        wasPressing = true;
    }

    /// <summary>One dab at picture coordinates (u, v) for a picture displayed <paramref name="width"/> × <paramref name="height"/> units.</summary>
    public void ApplyDab(Vector2 uv, float width, float height)
    {
        if (editableRT is null)
        {
            return;
        }
        brushMaterial.SetPoints(RemoveBgBrushMaterial.UVPointsProperty, [uv]);
        brushMaterial.SetInt(RemoveBgBrushMaterial.PointCountProperty, 1);
        brushMaterial.SetFloat(RemoveBgBrushMaterial.BrushSizeProperty, brushSizeUI / width);
        brushMaterial.SetFloat(RemoveBgBrushMaterial.IsRestoringProperty, eraseMode ? 0f : 1f);
        brushMaterial.SetFloat(RemoveBgBrushMaterial.AspectProperty, height / width);
        brushMaterial.SetTexture(RemoveBgBrushMaterial.OriginalTexProperty, originalRT);
        brushMaterial.Draw(editableRT);
        dabCount++;
        textureDirty = true;
    }

    private void ShowCircleAt(Vector2 p)
    {
        if (circleImage is null || circleRT is null)
        {
            return;
        }
        if (!circleImage.SceneObject.ActiveSelf)
        {
            circleImage.SceneObject.SetActive(true);
            circleImage.Color = Color.White with { A = CircleAlpha };
        }
        if (circleRT.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } parent
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, p, ConversionCamera, out var local))
        {
            circleRT.AnchoredPosition = local;
        }
    }

    private void HideCircle() => circleImage?.SceneObject.SetActive(false);

    // ---- Saving -----------------------------------------------------------------------------------------

    /// <summary>
    /// Crops the edited picture to its visible pixels and writes it, its thumbnail and its crop record; the path
    /// written, or none when nothing is visible (then the previous picture and record stay, and a notice says so).
    /// </summary>
    public string? Save()
    {
        if (editableRT is null || currentElement is not { } element || !UserPictureFiles.IsPlainFileName(element.image_path))
        {
            return null;
        }
        var picture = editableRT.ToPicture();
        var (cropped, meta) = CropMeta.CropAlphaBounds(picture);
        if (cropped is null)
        {
            Log.Warning("The edited picture has no visible pixel; the previous one is kept.");
            AlertsComponent.instance?.Appear(MultilanguageManager.instance?.GetUiName(NothingVisibleTextId) ?? "");
            return null;
        }
        var elements = Files.EnsureUserFolder(ElementActionsExtendedComponent.ElementsFolder);
        var thumbnails = Files.EnsureUserFolder(ElementActionsExtendedComponent.ThumbnailsFolder);
        var path = Path.Combine(elements, element.image_path!);
        Write(path, cropped.EncodePng());
        if (ElementActionsExtendedComponent.Thumbnail(cropped) is { } thumbnail)
        {
            Write(Path.Combine(thumbnails, element.image_path!), thumbnail.EncodePng());
        }
        element.crop_meta = meta.ToJson();
        Element.UpdateElement(element);
        return path;
    }

    private void Write(string path, byte[] bytes) =>
        DataFolderFile.WriteAllBytes(Files.PersistentDataPath, Path.GetRelativePath(Files.PersistentDataPath, path), bytes);

    /// <summary>Copies a picture as PNG into "uncropped-elements" under that name.</summary>
    public void SaveOriginalImage(string imagePath, Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (UserPictureFiles.IsPlainFileName(imagePath))
        {
            Write(Path.Combine(Files.EnsureUserFolder(ElementActionsExtendedComponent.UncroppedElementsFolder), imagePath), picture.EncodePng());
        }
    }

    /// <summary>Saves, then puts the written picture into the gallery's album with a notice.</summary>
    public void DownloadImageToGallery()
    {
        if (Save() is not { } path)
        {
            return;
        }
        SaveFileToGallery(Files, path);
    }

    /// <summary>The picture file into the gallery's album as "Element_" + local time + ".png", with the notice and a light tap.</summary>
    public static void SaveFileToGallery(UserPictureFiles files, string path)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(path);
        var name = "Element_" + DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + ".png";
        try
        {
            Gallery.Current.SaveImage(DataFolderFile.ReadAllBytes(files.PersistentDataPath, Path.GetRelativePath(files.PersistentDataPath, path)), GalleryAlbum, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // The outcome of the gallery save is not the editor's concern beyond the log.
            Log.Warning("The picture could not be saved to the gallery: " + e.Message);
        }
        if (AlertsComponent.instance is { } alerts)
        {
            alerts.Appear(MultilanguageManager.instance?.GetUiName(SavedToGalleryTextId) ?? "");
        }
        Tools.Vibrate(Tools.VIBRATION_LIGHT);
    }
}
