using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The picture one stage object shows and the scale that follows from it: a grey thumbnail while the real one
/// loads, the built-in default background, a user picture, one downloaded from the file store, or the stage's
/// placeholder where nothing can draw one. The stage object owns one and keeps the order of its set-up steps.
/// </summary>
public sealed class StageElementPicture
{
    /// <summary>Where an element's picture comes from.</summary>
    public enum Source
    {
        /// <summary>The built-in picture of the default background.</summary>
        DefaultBackground,

        /// <summary>A catalogue picture from the file store, shown frames later.</summary>
        Downloaded,

        /// <summary>Drawn by other code: a colourable element's remade picture or a catalogue garland's balloons.</summary>
        DrawnElsewhere,

        /// <summary>A user picture by its name (none when the element has no name).</summary>
        UserPicture,
    }

    private static readonly int[] UserGroups =
    [
        Group.MY_BACKGROUNDS_GROUP, Group.MY_CUSTOMIZED_ELEMENTS_GROUP, Group.MY_GARLANDS_GROUP, Group.MY_ELEMENTS_GROUP,
        Group.MY_BACKDROPS_GROUP, Group.MY_TEXTS_GROUP, Group.MY_LATEX_GROUP,
    ];

    private readonly ElementInStageComponent owner;

    internal StageElementPicture(ElementInStageComponent owner) => this.owner = owner;

    /// <summary>Where the element's picture comes from.</summary>
    public static Source SourceOf(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (element.remote_id == DecoEditionController.DEFAULT_BACKGROUND_ELEMENT_ID)
        {
            return Source.DefaultBackground;
        }
        if (element.remote_id != 0 && string.IsNullOrEmpty(element.image_path))
        {
            return !ElementsExtensionComponent.IsColorableRemoteId(element.remote_id) && element.group_id != Group.GARLANDS_GROUP
                ? Source.Downloaded
                : Source.DrawnElsewhere;
        }
        return Source.UserPicture;
    }

    /// <summary>
    /// After the load, a catalogue element of the first three categories shows its stored thumbnail in grey until
    /// its picture is there (a background fitted to the screen, with the spinner); true when one is shown.
    /// </summary>
    public bool ShowThumbnailPlaceholder(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!DecoEditionController.projectLoaded || element.remote_id == DecoEditionController.DEFAULT_BACKGROUND_ELEMENT_ID
            || element.category_id is not (1 or 2 or 3) || (element.group_id is { } group && UserGroups.Contains(group))
            || owner.elementSpriteRenderer is not { } renderer)
        {
            return false;
        }
        var key = string.IsNullOrEmpty(element.image_path) ? element.remote_id.ToString(CultureInfo.InvariantCulture) : element.image_path;
        if (Tools.LoadTemporaryThumbnailTexture(key) is not { } thumbnail)
        {
            return false;
        }
        renderer.Sprite = thumbnail;
        var transform = owner.Transform;
        if (element.category_id == DecoEditionController.BACKGROUND_CATEGORY)
        {
            AdjustScaleToScreenWidth(9f, 16f);
            owner.loadingSpinnerGO?.SetActive(true);
        }
        else if (!ElementsExtensionComponent.IsColorableRemoteId(element.remote_id))
        {
            transform.LocalScale = new Vector3(ElementInStageComponent.PlaceholderScale, ElementInStageComponent.PlaceholderScale, transform.LocalScale.Z);
        }
        renderer.Color = new Color(ElementInStageComponent.PlaceholderGrey, ElementInStageComponent.PlaceholderGrey, ElementInStageComponent.PlaceholderGrey, 1f);
        return true;
    }

    /// <summary>The built-in default background at its scale.</summary>
    public void ShowDefaultBackground()
    {
        if (owner.elementSpriteRenderer is not { } renderer)
        {
            return;
        }
        renderer.Sprite = Tools.FindSpriteByName(ElementInStageComponent.FOLDER_NAME, ElementInStageComponent.DefaultBackgroundSpriteName);
        var transform = owner.Transform;
        transform.LocalScale = new Vector3(ElementInStageComponent.BackgroundScale, ElementInStageComponent.BackgroundScale, transform.LocalScale.Z);
    }

    /// <summary>The user picture of that name; a nameless element keeps what it shows.</summary>
    public void ShowUserPicture(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (owner.elementSpriteRenderer is { } renderer && !string.IsNullOrEmpty(element.image_path))
        {
            renderer.Sprite = Tools.FindUserSpriteByName(ElementInStageComponent.FOLDER_NAME, element.image_path, true);
        }
    }

    /// <summary>
    /// Downloads the element's picture from the stage's picture source and shows it, hides the loading spinner and
    /// hands the picture (none when the download failed) to <paramref name="arrived"/>.
    /// </summary>
    public IEnumerator Download(Element element, Action<Sprite?> arrived)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(arrived);
        var source = DecoEditionController.instance is { IsAlive: true } controller ? controller.decoEditionStage?.pictureSource : null;
        var download = (source ?? StagePictureSource.FileStore).DownloadImage(element.remote_id.ToString(CultureInfo.InvariantCulture), ElementInStageComponent.FOLDER_NAME);
        yield return new WaitUntil(() => download.IsCompleted);
        var picture = download.IsCompletedSuccessfully ? download.CompletedResult() : null;
        if (owner.elementSpriteRenderer is { } renderer && picture is not null)
        {
            renderer.Sprite = picture;
        }
        if (owner.loadingSpinnerGO is { ActiveSelf: true } spinner)
        {
            spinner.SetActive(false);
        }
        arrived(picture);
    }

    /// <summary>
    /// Shows the stage's placeholder at the record's scale and flip when no picture is shown: what a garland or a
    /// colourable element shows while nothing can draw its own picture.
    /// </summary>
    public void ShowPlaceholderUntilPictureArrives()
    {
        if (owner.elementSpriteRenderer is not { } renderer || renderer.Sprite is not null || owner.loadingImageSprite is null || owner.associateProjectElement is not { } record)
        {
            return;
        }
        renderer.Sprite = owner.loadingImageSprite;
        var scale = record.scale != 0 ? record.scale : record.element?.scale ?? 0f;
        var transform = owner.Transform;
        if (scale != 0)
        {
            transform.LocalScale = new Vector3(scale, scale, transform.LocalScale.Z);
        }
        owner.Flip(false);
    }

    /// <summary>Fits a background picture to the screen's width at the given aspect.</summary>
    public void AdjustScaleToScreenWidth(float width, float height)
    {
        if (owner.elementSpriteRenderer?.Sprite is not { } sprite)
        {
            Log.Error("El SpriteRenderer no está asignado.");
            return;
        }
        var ratio = (Screen.Width / (float)Screen.Height) / (width / height);
        var orthographicSize = Camera.Main?.OrthographicSize ?? DecoEditionController.FULL_ZOOM_ORTHOGRAPHIC_SIZE;
        var fit = 2f * orthographicSize / sprite.Bounds.Size.Y;
        var s = ratio < 1f ? ratio * fit : fit;
        var transform = owner.Transform;
        transform.LocalScale = new Vector3(s * 27f / 35f, s, transform.LocalScale.Z);
    }

    /// <summary>
    /// A stored scale s gives (s, s, current depth); without one, an element with a picture name is scaled so its
    /// shown picture is <see cref="Tools.DefaultElementWorldHeight"/> world units high (depth 1); otherwise nothing changes.
    /// </summary>
    public void FitScale(float elementScale)
    {
        var transform = owner.Transform;
        if (elementScale != 0f)
        {
            transform.LocalScale = new Vector3(elementScale, elementScale, transform.LocalScale.Z);
            return;
        }
        var element = owner.associateProjectElement?.element;
        var sprite = owner.elementSpriteRenderer?.Sprite;
        if (string.IsNullOrEmpty(element?.image_path) || sprite is null)
        {
            return;
        }
        var s = Tools.DefaultElementWorldHeight / sprite.Bounds.Size.Y;
        transform.LocalScale = new Vector3(s, s, 1f);
    }
}
