using System.Collections;
using System.Globalization;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;

public partial class ElementGeneratorComponent
{
    /// <summary>Crops each new element's picture to its visible pixels and records the crop; the editor's actions panel when not set.</summary>
    public ElementActionsExtendedComponent? elementActionsExtendedComponent;

    /// <summary>The user's picture folders; the app's when not set.</summary>
    public UserPictureFiles? files;

    private UserPictureFiles Files => files ?? Tools.UserFiles;

    private ElementActionsExtendedComponent? Actions =>
        elementActionsExtendedComponent ?? DecoEditionController.instance?.decoEditionUI?.bottomMenuComponent?.elementActionsExtendedComponent;

    /// <summary>The use button: the selected pictures become elements on the stage, the others are recorded as rejected, and the sheet closes.</summary>
    public void OnPressUseElements()
    {
        if (createRoutine is not null)
        {
            return;
        }
        createRoutine = StartRoutine(CreateElementsCorutine());
    }

    private IEnumerator CreateElementsCorutine()
    {
        try
        {
            foreach (var tile in generatedImageComponents)
            {
                if (string.IsNullOrEmpty(tile.imageId))
                {
                    continue;
                }
                if (tile.isSelected)
                {
                    acceptedElementsIds.Add(tile.imageId);
                    yield return CreateElementCorutine(tile.elementTexture);
                }
                else
                {
                    rejectedElementsIds.Add(tile.imageId);
                }
            }
            if (selectorModalComponent is { } modal)
            {
                modal.CloseModal();
            }
            else
            {
                Exit();
            }
        }
        finally
        {
            createRoutine = null;
        }
    }

    /// <summary>
    /// One picture as the decorator's own picture element (group 82, background removed): its files, the crop to its
    /// visible pixels, then the element on the stage. A step that fails takes back the row and the files written.
    /// </summary>
    public IEnumerator CreateElementCorutine(Texture? texture)
    {
        if (texture is not { Pixels: not null })
        {
            yield break;
        }
        var picture = new Picture(texture.Width, texture.Height, texture.Pixels);
        var element = Element.CreateCustomElement(".png", Group.MY_ELEMENTS_GROUP);
        element.bg_removed = 1;
        Element.UpdateElement(element);
        yield return null;
        var id = element.id.ToString(CultureInfo.InvariantCulture);
        if (!TryStep(element, () => SaveImage(id, picture)))
        {
            yield break;
        }
        yield return null;
        if (!TryStep(element, () =>
            {
                SaveUncroppedImage(id, picture);
                // A picture with nothing visible keeps its uncropped picture and no crop record.
                Actions?.CropRemovedBgAlphaAndSaveOffsetMeta(element);
            }))
        {
            yield break;
        }
        yield return null;
        DecoEditionController.srcPath = CustomElementsModule.MY_ELEMENTS_PATH;
        DecoEditionController.instance?.AddElementToProject(element);
    }

    private bool TryStep(Element element, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error(Velmora.Common.CommonModules.CloudFunctionPictures.ErrorProcessingImage + e.Message);
            Element.DeleteElement(element);
            DeleteFiles(element.id.ToString(CultureInfo.InvariantCulture) + ".png");
            return false;
        }
    }

    private void DeleteFiles(string name)
    {
        foreach (var folder in new[] { ElementActionsExtendedComponent.ElementsFolder, ElementActionsExtendedComponent.ThumbnailsFolder, ElementActionsExtendedComponent.UncroppedElementsFolder })
        {
            try
            {
                var path = Path.Combine(Files.UserFolder(folder), name);
                if (File.Exists(path))
                {
                    File.Delete(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(Velmora.Common.CommonModules.CloudFunctionPictures.ErrorProcessingImage + e.Message);
            }
        }
    }

    /// <summary>Writes the picture as the element's PNG and its thumbnail, 128 on the longer side.</summary>
    public void SaveImage(string id, Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var name = id + ".png";
        var elements = Files.EnsureUserFolder(ElementActionsExtendedComponent.ElementsFolder);
        var thumbnails = Files.EnsureUserFolder(ElementActionsExtendedComponent.ThumbnailsFolder);
        Write(Path.Combine(elements, name), picture.EncodePng());
        if (ElementActionsExtendedComponent.Thumbnail(picture) is { } thumbnail)
        {
            Write(Path.Combine(thumbnails, name), thumbnail.EncodePng());
        }
    }

    /// <summary>Keeps the whole picture in "uncropped-elements" under the element's name.</summary>
    public void SaveUncroppedImage(string id, Picture? picture)
    {
        if (picture is null)
        {
            return;
        }
        var folder = Files.EnsureUserFolder(ElementActionsExtendedComponent.UncroppedElementsFolder);
        Write(Path.Combine(folder, id + ".png"), picture.EncodePng());
    }

    private void Write(string path, byte[] bytes) =>
        DataFolderFile.WriteAllBytes(Files.PersistentDataPath, Path.GetRelativePath(Files.PersistentDataPath, path), bytes);

    // ---- Another idea -----------------------------------------------------------------------------

    /// <summary>Opens the another-idea modal with an empty input and its continue button disabled.</summary>
    public void OnPressTryAnotherIdea()
    {
        ShowModal(generateNewImagesModalGO);
        disabledContinueButtonGO?.SetActive(true);
        enabledContinueButtonGO?.SetActive(false);
        if (newElementInputField is { } input)
        {
            input.Text = "";
            StartRoutine(FocusOnceShown(input));
        }
    }

    // The modal takes no input while it slides in, so the field gets the keyboard once it is in place.
    private IEnumerator FocusOnceShown(InputField input)
    {
        yield return new WaitForSecondsRealtime(generateNewImagesModalGO?.GetComponent<ModalPresenter>()?.enterDuration ?? 0f);
        yield return null;
        if (generateNewImagesModalGO is not { ActiveSelf: false })
        {
            input.ActivateInputField();
        }
    }

    public void CloseGenerateNewImagesModal() => HideModal(generateNewImagesModalGO);

    /// <summary>The continue button is enabled while the text holds something other than white space.</summary>
    public void UpdateButtonState(string text)
    {
        var any = !string.IsNullOrWhiteSpace(text);
        enabledContinueButtonGO?.SetActive(any);
        disabledContinueButtonGO?.SetActive(!any);
    }

    public void OnPressContinueToGenerateNewImages() => StartNewIdea(newElementInputField?.Text ?? "");

    /// <summary>Enter in the input: the new idea whatever the text holds, while the modal is up.</summary>
    public void OnSubmitNewElementInput(string text)
    {
        if (generateNewImagesModalGO is { ActiveSelf: false })
        {
            return;
        }
        StartNewIdea(text ?? "");
    }

    private void StartNewIdea(string text)
    {
        HideModal(generateNewImagesModalGO);
        StartRoutine(GenerateNewImagesCorutine(text));
    }

    private IEnumerator GenerateNewImagesCorutine(string text)
    {
        generatedImagesUIAnimator?.PlayExitAnimation();
        DestroyTextures();
        ReportBatch();
        yield return new WaitForSeconds(StepChangeSeconds);
        Init(text);
    }
}
