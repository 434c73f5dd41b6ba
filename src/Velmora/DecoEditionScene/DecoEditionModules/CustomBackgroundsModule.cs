using System.Collections;
using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Picker = Velmora.ImagePicker.ImagePicker;

namespace Velmora.DecoEditionScene.DecoEditionModules;

/// <summary>
/// The user's own backgrounds: a picked photo goes through the adjust screen, the framed part is photographed and
/// saved as a background that replaces the stage's; a background is deleted with its files, every stored project
/// that used it falling back to the default background.
/// </summary>
public class CustomBackgroundsModule : Component
{
    public const string FOLDER_NAME = Tools.FOLDER_NAME, FOLDER_NAME_THUMBNAILS = Tools.FOLDER_NAME_THUMBNAILS;

    /// <summary>The catalogue grid of the user's backgrounds, reloaded after a delete.</summary>
    public const int BackgroundsGrid = 3;

    /// <summary>The notice of a background whose rows could not be deleted.</summary>
    public const int DeleteFailedNoticeTextId = 4170;

    /// <summary>The notice of a delete refused because the default background is missing.</summary>
    public const int NoDefaultBackgroundNoticeTextId = 4171;

    public Picker? imagePicker;

    public AdjustCustomBackgroundComponent? adjustCustomBackgroundComponent;

    /// <summary>The camera used only to photograph the frame.</summary>
    public Camera? newCamera;

    /// <summary>The frame's corners as the snapshot takes them.</summary>
    public Transform? _point1, _point2;

    public SceneObject? deleteConfirmationModalGO;

    /// <summary>The delete confirmation's presenter, which plays its entrance and exit.</summary>
    public ModalPresenter? deleteConfirmationPresenter;

    /// <summary>The photographed frame (RGB, no alpha).</summary>
    public Texture? ss;

    /// <summary>The background whose deletion is being confirmed.</summary>
    public Element? inEditionElement;

    protected override void Awake()
    {
        if (imagePicker is { } picker)
        {
            picker.setOnCallPickImageCallback(null);
            picker.setOnCallSetSpriteFromImageCallback(OpenAdjustBackgroundScreen);
        }
    }

    /// <summary>The catalogue's and the actions panel's "upload background": the picker, then the adjust screen.</summary>
    public void OnPressAddCustomBackground() => OpenGallery();

    public void OpenGallery() => imagePicker?.showGallery();

    /// <summary>The picker's sprite callback: the adjust screen on the photo, the catalogue closed.</summary>
    public void OpenAdjustBackgroundScreen(Sprite sprite)
    {
        adjustCustomBackgroundComponent?.Init(sprite);
        DecoEditionController.instance?.decoEditionUI?.selectorModalComponent?.CloseModal();
    }

    /// <summary>True while the framed photo is photographed and saved.</summary>
    public bool IsSaving { get; private set; }

    /// <summary>The adjust screen's confirm; a second tap while the first save runs makes no second background.</summary>
    public void SaveBackground()
    {
        if (!IsSaving)
        {
            StartRoutine(TakeSnapShotAndSave());
        }
    }

    /// <summary>Photographs the frame with its own camera, saves it as a background and leaves the adjust screen.</summary>
    public IEnumerator TakeSnapShotAndSave()
    {
        if (newCamera is not { } camera || adjustCustomBackgroundComponent?.customBackgroundGridComponent?.desiredRectSpriteRenderer is not { } frame)
        {
            yield break;
        }
        IsSaving = true;
        try
        {
            camera.SceneObject.SetActive(true);
            var bounds = frame.Bounds;
            _point1 ??= new SceneObject("SnapshotPoint1", SceneObject).Transform;
            _point2 ??= new SceneObject("SnapshotPoint2", SceneObject).Transform;
            _point1.Position = bounds.Center - bounds.Extents;
            _point2.Position = bounds.Center + bounds.Extents;
            yield return WaitForEndOfFrame.Instance;
            var a = _point1.Position;
            var b = _point2.Position;
            camera.Transform.Position = new Vector3((a.X + b.X) / 2f, (a.Y + b.Y) / 2f, camera.Transform.Position.Z);
            camera.OrthographicSize = MathF.Abs(b.Y - a.Y) / 2f;
            yield return WaitForEndOfFrame.Instance;
            var (width, height) = SnapshotSize(camera, a, b);
            var target = new RenderTarget(width, height, depthBits: 24, name: "CustomBackground");
            try
            {
                camera.TargetTexture = target;
                camera.Render();
                ss = RenderWorld.Current.Backend is { } backend && backend.ReadPixels(target).Bytes is { } rgba
                    ? Tools.ToTexture(Opaque(new Picture(width, height, rgba)), "CustomBackground")
                    : null;
            }
            finally
            {
                camera.TargetTexture = null;
                target.Release();
                camera.SceneObject.SetActive(false);
            }
            yield return WaitForEndOfFrame.Instance;
            if (ss is null)
            {
                Log.Warning("No drawing backend: the background is not photographed.");
            }
            else
            {
                yield return CreateBackgroundCorutine();
            }
            adjustCustomBackgroundComponent.Exit();
            adjustCustomBackgroundComponent.customBackgroundGridComponent?.ReleasePhoto();
        }
        finally
        {
            IsSaving = false;
        }
    }

    /// <summary>The frame's size in the camera's pixels: its viewport span times the camera's pixel size, halves to even.</summary>
    public static (int Width, int Height) SnapshotSize(Camera camera, Vector3 min, Vector3 max)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var v1 = camera.WorldToViewportPoint(min);
        var v2 = camera.WorldToViewportPoint(max);
        var width = (int)MathF.Round(MathF.Abs(v2.X - v1.X) * camera.PixelWidth, MidpointRounding.ToEven);
        var height = (int)MathF.Round(MathF.Abs(v2.Y - v1.Y) * camera.PixelHeight, MidpointRounding.ToEven);
        return (Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>
    /// Inserts the background, writes its picture (trunc(referenceWidth) × 1512) and thumbnail from <see cref="ss"/>,
    /// and puts it on the stage in place of the project's background; when the files cannot be written the row is
    /// deleted again (the picker has shown why), so no background is left without a picture.
    /// </summary>
    public IEnumerator CreateBackgroundCorutine(Action<Element>? created = null)
    {
        if (imagePicker is not { } picker || ss is not { } snapshot)
        {
            yield break;
        }
        var element = Element.CreateCustomElement(picker.extension is { Length: > 0 } extension ? extension : ".png", Group.MY_BACKGROUNDS_GROUP);
        yield return null;
        var width = adjustCustomBackgroundComponent?.customBackgroundGridComponent?.referenceWidth ?? 1134f;
        var saved = picker.SaveAdjustedImage(snapshot, element.id, width);
        ss = null;
        yield return new WaitUntil(() => saved.IsCompleted);
        if (!saved.IsCompletedSuccessfully || !saved.CompletedResult())
        {
            Element.DeleteElement(element);
            yield break;
        }
        created?.Invoke(element);
        DecoEditionController.instance?.decoEditionUI?.CreateProjectElement(element);
    }

    /// <summary>Remembers the background and shows the delete confirmation.</summary>
    public void OpenConfirmDeleteModal(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        inEditionElement = element;
        if (deleteConfirmationPresenter is { } presenter)
        {
            presenter.Show();
        }
        else
        {
            deleteConfirmationModalGO?.SetActive(true);
        }
    }

    /// <summary>The confirmation's delete button.</summary>
    public void DeleteBackground()
    {
        if (inEditionElement is { } element)
        {
            DeleteBackground(element);
        }
        CloseConfirmDeleteModal();
    }

    public void CloseConfirmDeleteModal()
    {
        inEditionElement = null;
        if (deleteConfirmationPresenter is { } presenter && deleteConfirmationModalGO is { ActiveSelf: true })
        {
            presenter.Hide();
        }
        else
        {
            deleteConfirmationModalGO?.SetActive(false);
        }
    }

    /// <summary>
    /// Deletes the background: in one transaction every stored placement of it is pointed at the default background and
    /// its rows go; then the open project shows the default background in its place, and its files go. Without a default
    /// background, or when the database refuses, nothing changes.
    /// </summary>
    public bool DeleteBackground(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (Element.GetElementByRemoteId(DecoEditionController.DEFAULT_BACKGROUND_ELEMENT_ID, false) is not { } fallback)
        {
            Log.Error("[CustomBackgroundsModule] The background " + Log.Num(element.id) + " was not deleted: no element has the default background's remote id "
                + Log.Num(DecoEditionController.DEFAULT_BACKGROUND_ELEMENT_ID) + ".");
            CustomElementsModule.Notice(NoDefaultBackgroundNoticeTextId);
            return false;
        }
        try
        {
            DbTransaction.Run(SharedConnection.Current, () =>
            {
                ProjectElements.UpdateProjectElementsByElement(element.id, fallback.id);
                Element.DeleteElement(element);
            });
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            Log.Error("[CustomBackgroundsModule] The background " + Log.Num(element.id) + " was not deleted: " + e.Message);
            CustomElementsModule.Notice(DeleteFailedNoticeTextId);
            return false;
        }
        if (DecoEditionController.instance is { IsAlive: true } controller
            && controller.projectElementsList.Any(p => p.element?.id == element.id))
        {
            controller.decoEditionUI?.CreateProjectElement(fallback);
        }
        CustomElementsModule.DeleteFiles(element);
        // Only an open catalogue is reloaded: a closed one loads its content afresh when it opens.
        if (DecoEditionController.instance?.decoEditionUI?.selectorModalComponent is { SceneObject.ActiveInHierarchy: true } selector)
        {
            selector.ReloadElementsInSelector(BackgroundsGrid);
        }
        return true;
    }

    // The snapshot is kept RGB: the frame is opaque, and an alpha read back from the target is no part of the picture.
    private static Picture Opaque(Picture picture)
    {
        var pixels = picture.Pixels;
        for (var i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }
        return picture;
    }
}
