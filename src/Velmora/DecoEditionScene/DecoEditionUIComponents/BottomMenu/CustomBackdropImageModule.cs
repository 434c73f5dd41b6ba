using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The control that adds a photo to a photo-holding shape: it takes over its gallery import's callbacks so that
/// a picked picture (already at most 1024 pixels on its longer side) goes to whoever receives photos, and writes
/// the held photo as the user's backdrop photo file when the element is saved.
/// </summary>
public class CustomBackdropImageModule : Component
{
    /// <summary>The user folder of the backdrop photos.</summary>
    public const string FOLDER_NAME = Tools.FOLDER_NAME_CUSTOM_BACKDROPS;

    /// <summary>The gallery import beside this control.</summary>
    public Velmora.ImagePicker.ImagePicker? imagePicker;

    /// <summary>Who receives a picked photo.</summary>
    public Action<Sprite>? onCallOpenBackdropCustomImage { get; private set; }

    public void setOnCallOpenBackdropCustomImageCallback(Action<Sprite>? callback) => onCallOpenBackdropCustomImage = callback;

    protected override void Start() => SetCallbacks();

    /// <summary>A pick goes to <see cref="OnUploadImage"/> only, not to the picture-element callbacks.</summary>
    public void SetCallbacks()
    {
        if (imagePicker is not { } picker)
        {
            return;
        }
        picker.setOnCallPickImageCallback(null);
        picker.setOnCallSetSpriteFromImageCallback(null);
        picker.setOnCallSetSpriteForBackdropCallback(OnUploadImage);
    }

    /// <summary>The add-photo button: opens the file picker.</summary>
    public void OpenGallery()
    {
        SetCallbacks();
        imagePicker?.showGallery();
    }

    /// <summary>Hands a picked photo to its receiver.</summary>
    public void OnUploadImage(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        onCallOpenBackdropCustomImage?.Invoke(sprite);
    }

    /// <summary>Writes the held photo under <paramref name="fileName"/>; nothing when none is held.</summary>
    public void SaveImage(string fileName) => imagePicker?.SaveBackdropImage(fileName);
}
