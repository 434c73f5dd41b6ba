using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DeveloperTools;

/// <summary>
/// A developer's test of the gallery: its button picks a picture with the file picker and shows it,
/// and <see cref="SavePhotoToCameraRoll"/> saves a picture into an album of the device gallery.
/// </summary>
public sealed class SavePhoto : Component
{
    public const string ImageMimeType = "image/*";

    /// <summary>Picks a photo when clicked (optional).</summary>
    public Button? yourButton;

    /// <summary>Shows the picked photo.</summary>
    public Image? imageDisplay;

    /// <summary>The file picker's permission as this tool last learnt it.</summary>
    public FilePickerPermission permission = FilePickerPermission.Denied;

    /// <summary>The sprite made from the last picked photo.</summary>
    public Sprite? PickedSprite { get; private set; }

    protected override void Start() => yourButton?.OnClick.AddListener(PickPhotoCameraRoll);

    /// <summary>Picks a photo and shows it; without the permission it asks first and picks once it is granted.</summary>
    public void PickPhotoCameraRoll()
    {
        if (permission == FilePickerPermission.Granted)
        {
            Log.Info("Permission Granted");
            FilePicker.Current.PickFile(ImageMimeType, OnPicked);
            return;
        }
        Log.Info("Permission Not Granted");
        FilePicker.Current.RequestPermission(answer =>
        {
            permission = answer;
            if (answer == FilePickerPermission.Granted)
            {
                PickPhotoCameraRoll();
            }
        });
    }

    /// <summary>Saves a picture (as JPEG when the name ends so, else PNG) into an album of the gallery.</summary>
    public void SavePhotoToCameraRoll(Texture picture, string albumName, string filename)
    {
        ArgumentNullException.ThrowIfNull(picture);
        try
        {
            var pixels = Tools.ToPicture(picture);
            var jpeg = filename.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || filename.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase);
            var path = Gallery.Current.SaveImage(jpeg ? pixels.EncodeJpeg() : pixels.EncodePng(), albumName, filename);
            Log.Info("Photo is saved to Camera Roll on phone device at " + path + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Error("Failed to save!");
        }
    }

    private void OnPicked(string? path)
    {
        if (path is null)
        {
            Log.Info("Pick Photo: Canceled");
            return;
        }
        Log.Info("Pick Photo: Success with path " + path);
        Log.Info("Image extension: " + Path.GetExtension(path));
#pragma warning disable RS0030 // The user picked this file in the file dialog; it is not a file of the data folder.
        var bytes = File.ReadAllBytes(path);
#pragma warning restore RS0030
        if (!Picture.TryDecode(bytes, out var picture, out _))
        {
            Log.Error("Failed to load image.");
            return;
        }
        Log.Info("Image loaded successfully.");
        PickedSprite = Tools.Texture2DToSprite(Tools.ToTexture(picture!, Path.GetFileNameWithoutExtension(path)));
        if (imageDisplay is null)
        {
            Log.Error("[SavePhoto] imageDisplay is not assigned.");
            return;
        }
        imageDisplay.Sprite = PickedSprite;
    }
}
