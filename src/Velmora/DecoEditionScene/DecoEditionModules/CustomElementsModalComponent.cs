using Velmora.Common.ScreenKit;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Picker = Velmora.ImagePicker.ImagePicker;

namespace Velmora.DecoEditionScene.DecoEditionModules;

/// <summary>
/// The modal that names a new picture element (its picture picked here) or renames an existing one. Its confirm
/// button is live only while a picture is present and the name holds something besides spaces.
/// </summary>
public class CustomElementsModalComponent : Component
{
    public const string FOLDER_NAME = Tools.FOLDER_NAME, FOLDER_NAME_THUMBNAILS = Tools.FOLDER_NAME_THUMBNAILS;

    public const string EditedNameLog = "Se ha editado el nombre del elemento ";

    public Picker? imagePicker;

    public InputField? elementNameInputField;

    public Image? elementImage;

    public KitButton? addButton, updateButton;

    public Color disableButtonColor, enableButtonColor;

    public SceneObject? contentPanelGO, uploadImageButtonGO, deleteElementButtonGO, deleteImageButtonGO;

    /// <summary>The create and rename titles, one shown per screen.</summary>
    public SceneObject? createTitleGO, renameTitleGO;

    /// <summary>Plays the modal's entrance and exit; without one the modal object is only shown and hidden.</summary>
    public ModalPresenter? presenter;

    /// <summary>Turns the picked picture into an element on the create screen; the scene hands it in.</summary>
    public CustomElementsModule? customElementsModule;

    public Element? inEditionElement;

    public bool canCreateElement;

    /// <summary>True on the create screen, false on the rename screen.</summary>
    public bool createElementScreen;

    public Action<int>? onCallCloseModal;

    public void setOnCallCloseModalCallback(Action<int>? callback) => onCallCloseModal = callback;

    protected override void Awake()
    {
        imagePicker?.setOnCallPickImageCallback(OnPickImage);
        elementNameInputField?.OnValueChanged.AddListener(OnEditInputText);
    }

    private string NameWithoutSpaces => (elementNameInputField?.Text ?? "").Replace(" ", "", StringComparison.Ordinal);

    private bool PictureShown => uploadImageButtonGO is not { ActiveSelf: true };

    private KitButton? ConfirmButton => createElementScreen ? addButton : updateButton;

    public void OpenCreateElementModal()
    {
        Show();
        elementImage?.SceneObject.SetActive(false);
        canCreateElement = false;
        createElementScreen = true;
        elementNameInputField?.SetTextWithoutNotify("");
        Paint(addButton, disableButtonColor);
        uploadImageButtonGO?.SetActive(true);
        addButton?.SceneObject.SetActive(true);
        imagePicker?.SceneObject.SetActive(true);
        deleteImageButtonGO?.SetActive(false);
        deleteElementButtonGO?.SetActive(false);
        updateButton?.SceneObject.SetActive(false);
        ShowTitle();
    }

    public void OpenEditElementModal(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Show();
        inEditionElement = element;
        canCreateElement = true;
        createElementScreen = false;
        if (elementImage is { } image)
        {
            image.Sprite = Tools.FindUserSpriteByName(FOLDER_NAME, element.image_path, true);
            image.PreserveAspect = true;
            image.SceneObject.SetActive(image.Sprite is not null);
        }
        elementNameInputField?.SetTextWithoutNotify(element.title ?? "");
        uploadImageButtonGO?.SetActive(false);
        deleteImageButtonGO?.SetActive(false);
        addButton?.SceneObject.SetActive(false);
        imagePicker?.SceneObject.SetActive(false);
        deleteElementButtonGO?.SetActive(true);
        updateButton?.SceneObject.SetActive(true);
        Paint(updateButton, enableButtonColor);
        ShowTitle();
    }

    /// <summary>Every change of the name field: spaces do not count as a name.</summary>
    public void OnEditInputText(string text)
    {
        var name = (text ?? "").Replace(" ", "", StringComparison.Ordinal);
        if (name.Length > 0 && PictureShown && !canCreateElement)
        {
            canCreateElement = true;
            Paint(ConfirmButton, enableButtonColor);
        }
        else if (canCreateElement && name.Length == 0)
        {
            Paint(ConfirmButton, disableButtonColor);
            canCreateElement = false;
        }
    }

    /// <summary>The picker's callback: the picture shows in place of the upload button.</summary>
    public void OnPickImage()
    {
        uploadImageButtonGO?.SetActive(false);
        if (elementImage is { } image)
        {
            image.SceneObject.SetActive(true);
            image.Sprite = imagePicker?.currentTexture is { } texture ? Sprite.Create(texture, name: "PickedPicture") : null;
            image.PreserveAspect = true;
        }
        deleteImageButtonGO?.SetActive(true);
        if (NameWithoutSpaces.Length > 0 && !canCreateElement)
        {
            canCreateElement = true;
            Paint(addButton, enableButtonColor);
        }
    }

    public void UploadImage() => imagePicker?.showGallery();

    public void DeleteImage()
    {
        uploadImageButtonGO?.SetActive(true);
        if (elementImage is { } image)
        {
            image.Sprite = null;
            image.SceneObject.SetActive(false);
        }
        deleteImageButtonGO?.SetActive(false);
        canCreateElement = false;
        imagePicker?.DeleteImageBeforeSave();
        Paint(addButton, disableButtonColor);
    }

    /// <summary>The create screen's add: the picked picture becomes an element through the module, then takes the typed title.</summary>
    public void CreateElement()
    {
        if (!canCreateElement || customElementsModule is not { } module || imagePicker is not { } picker)
        {
            return;
        }
        var title = elementNameInputField?.Text ?? "";
        StartRoutine(CreateThenClose(module, picker, title));
    }

    private System.Collections.IEnumerator CreateThenClose(CustomElementsModule module, Picker picker, string title)
    {
        yield return module.CreateElementCorutine(picker, element =>
        {
            element.title = title;
            Element.UpdateCustomElementTitle(element);
        });
        CloseModal();
    }

    /// <summary>The rename screen's save: the typed title is stored as it is, spaces kept.</summary>
    public void EditElement()
    {
        if (!canCreateElement || inEditionElement is not { } element)
        {
            return;
        }
        var text = elementNameInputField?.Text ?? "";
        element.title = text;
        Element.UpdateCustomElementTitle(element);
        CloseModal();
        Log.Info(EditedNameLog + text);
    }

    /// <summary>The rename screen's delete: the module asks to confirm.</summary>
    public void DeleteElement()
    {
        if (inEditionElement is { } element && customElementsModule is { } module)
        {
            Hide();
            module.OpenConfirmDeleteModal(element);
        }
    }

    /// <summary>Closes the modal, telling its handler whether anything typed or picked would be lost.</summary>
    public void CloseModal()
    {
        var unsaved = createElementScreen && (NameWithoutSpaces.Length > 0 || PictureShown);
        onCallCloseModal?.Invoke(unsaved ? CustomElementsModule.CLOSE_MODAL_OPEN_CONFIRMATION : CustomElementsModule.CLOSE_MODAL);
        Hide();
    }

    private void Show()
    {
        contentPanelGO?.SetActive(true);
        if (presenter is { } p)
        {
            p.Show();
        }
        else
        {
            SceneObject.SetActive(true);
        }
    }

    private void Hide()
    {
        if (presenter is { } p && SceneObject.ActiveSelf)
        {
            p.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    private void ShowTitle()
    {
        createTitleGO?.SetActive(createElementScreen);
        renameTitleGO?.SetActive(!createElementScreen);
    }

    private static void Paint(KitButton? button, Color color)
    {
        if (button?.TargetGraphic is Image background)
        {
            background.Color = color;
        }
    }
}
