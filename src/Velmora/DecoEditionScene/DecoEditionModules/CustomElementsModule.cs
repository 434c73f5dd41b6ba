using System.Collections;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Picker = Velmora.ImagePicker.ImagePicker;

namespace Velmora.DecoEditionScene.DecoEditionModules;

/// <summary>
/// The user's own pictures as elements: a picked picture becomes a picture element placed on the stage, and a
/// picture element is deleted with every placed copy, its rows and its files.
/// </summary>
public class CustomElementsModule : Component
{
    public const string FOLDER_NAME = Tools.FOLDER_NAME, FOLDER_NAME_THUMBNAILS = Tools.FOLDER_NAME_THUMBNAILS;

    /// <summary>The name modal closed with nothing to keep.</summary>
    public const int CLOSE_MODAL = 0;

    /// <summary>The name modal closed with a name or a picture that would be lost.</summary>
    public const int CLOSE_MODAL_OPEN_CONFIRMATION = 1;

    /// <summary>The browse path a new picture element is counted under.</summary>
    public const string MY_ELEMENTS_PATH = "Mis elementos";

    public const string DeleteElementLog = "DeleteElement";

    /// <summary>The notice of a picture element whose rows could not be deleted.</summary>
    public const int DeleteFailedNoticeTextId = 4048;

    public Picker? imagePicker;

    /// <summary>The confirmation modal and its delete page.</summary>
    public SceneObject? confirmationModalGO, deleteConfirmationGO;

    /// <summary>The confirmation modal's presenter, which plays its entrance and exit.</summary>
    public ModalPresenter? confirmationPresenter;

    /// <summary>The module's own dimming behind the name modal.</summary>
    public SceneObject? fadeBack;

    /// <summary>The element whose deletion is being confirmed.</summary>
    public Element? inEditionElement;

    public static bool isModalOpen
    {
        get => DecoEditionState.Find()?.CustomElementsModalOpen ?? false;
        set => DecoEditionState.Current.CustomElementsModalOpen = value;
    }

    /// <summary>The modal that names a new picture element or renames one; nothing in the editor opens it yet.</summary>
    public CustomElementsModalComponent? customElementsModalComponent;

    protected override void Awake() => imagePicker?.setOnCallPickImageCallback(CreateElement);

    public void OpenGallery() => imagePicker?.showGallery();

    /// <summary>The picker's pick callback: the picked picture becomes a picture element.</summary>
    public void CreateElement() => StartRoutine(CreateElementCorutine());

    /// <summary>
    /// Inserts the element, writes its picture and thumbnail, and places it on the stage; when the files cannot be
    /// written the row is deleted again (the picker has shown why), so no element is left without a picture. The name modal
    /// passes its own picker and learns the new element to title it.
    /// </summary>
    public IEnumerator CreateElementCorutine(Picker? from = null, Action<Element>? created = null)
    {
        if ((from ?? imagePicker) is not { } picker)
        {
            yield break;
        }
        var element = Element.CreateCustomElement(picker.extension, Group.MY_ELEMENTS_GROUP);
        MixpanelEventsModule.instance?.RecordCreatedElementByUserEvent();
        yield return null;
        var saved = picker.SaveImage(element.id);
        yield return new WaitUntil(() => saved.IsCompleted);
        if (!saved.IsCompletedSuccessfully || !saved.CompletedResult())
        {
            Element.DeleteElement(element);
            yield break;
        }
        yield return null;
        created?.Invoke(element);
        DecoEditionController.srcPath = MY_ELEMENTS_PATH;
        DecoEditionController.instance?.AddElementToProject(element);
        DecoEditionController.instance?.decoEditionUI?.selectorModalComponent?.CloseModal();
    }

    /// <summary>Remembers the element and shows the confirmation modal on its delete page.</summary>
    public void OpenConfirmDeleteModal(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        inEditionElement = element;
        fadeBack?.SetActive(true);
        isModalOpen = true;
        deleteConfirmationGO?.SetActive(true);
        if (confirmationPresenter is { } presenter)
        {
            presenter.Show();
        }
        else
        {
            confirmationModalGO?.SetActive(true);
        }
    }

    public void ConfirmDelete()
    {
        if (inEditionElement is { } element)
        {
            DeleteElement(element);
        }
        CloseConfirmDeleteModal();
    }

    public void CloseConfirmDeleteModal()
    {
        fadeBack?.SetActive(false);
        isModalOpen = false;
        inEditionElement = null;
        if (confirmationPresenter is { } presenter && confirmationModalGO is { ActiveSelf: true })
        {
            presenter.Hide();
        }
        else
        {
            confirmationModalGO?.SetActive(false);
        }
        deleteConfirmationGO?.SetActive(false);
    }

    /// <summary>The name modal's close handler: <see cref="CLOSE_MODAL"/> lifts the dimming; other options leave it.</summary>
    public void CloseCustomElementModal(int option)
    {
        if (option == CLOSE_MODAL)
        {
            fadeBack?.SetActive(false);
            isModalOpen = false;
        }
    }

    /// <summary>
    /// Deletes the element's rows (its placements in every stored project and its attributes) in one transaction,
    /// then its placed copies on the stage and its files: a refused delete changes nothing, and no row is left
    /// pointing at a deleted picture.
    /// </summary>
    public void DeleteElement(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Log.Info(DeleteElementLog);
        try
        {
            Element.DeleteElement(element);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            Log.Error("[CustomElementsModule] The picture element " + Log.Num(element.id) + " was not deleted: " + e.Message);
            Notice(DeleteFailedNoticeTextId);
            return;
        }
        if (DecoEditionController.instance is { IsAlive: true } controller)
        {
            controller.decoEditionStage?.DeleteAllProjectsElementsByElement(element);
        }
        DeleteFiles(element);
        DecoEditionController.instance?.decoEditionUI?.selectorModalComponent?.ReloadElementsInSelector(1);
    }

    /// <summary>Deletes the element's picture and thumbnail and drops their cached sprites; a file that will not go is logged.</summary>
    internal static void DeleteFiles(Element element)
    {
        foreach (var folder in new[] { FOLDER_NAME, FOLDER_NAME_THUMBNAILS })
        {
            try
            {
                Tools.FindAndDeleteElementSpriteByName(folder, element);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("[CustomElementsModule] The file " + element.image_path + " in " + folder + " was not deleted: " + e.Message);
            }
        }
    }

    internal static void Notice(int textId)
    {
        if (AlertsComponent.instance is { } alerts && MultilanguageManager.instance is { } texts)
        {
            alerts.Appear(texts.GetUiName(textId));
        }
    }
}
