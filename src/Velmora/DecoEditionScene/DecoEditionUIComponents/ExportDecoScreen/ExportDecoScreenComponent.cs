using Velmora.Cloud;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;

/// <summary>
/// The editor's export screen: the stage snapshot over the editor, with saving to the gallery and sharing.
/// It also keeps the shared creation the open project is bound to: the id is set only
/// through <see cref="SetFirebaseCreationId"/>, which accepts a plain document id and never the upload's "Error".
/// </summary>
public partial class ExportDecoScreenComponent : Component
{
    /// <summary>The screen's root, hidden until an export.</summary>
    public SceneObject? screenGO;

    /// <summary>Where the snapshot is shown.</summary>
    public Image? previewImage;

    public DownloadDecorationModule? downloadDecorationModule;

    public ShareDecorationModule? shareDecorationModule;

    /// <summary>The design's creation upload, and the administrators' row.</summary>
    public UploadDecorationModule? uploadDecorationModule;

    /// <summary>Releases the snapshot when the screen closes; set by the export module.</summary>
    public Action? onCallDestroyPreviewTexture;

    /// <summary>The creation the export was bound to: empty while none is decided yet.</summary>
    public string creationIdParameter = "";

    /// <summary>Whether the screen is up.</summary>
    public bool IsOpen => screenGO is { ActiveSelf: true };

    /// <summary>Shows <paramref name="snapshot"/> whole in the preview.</summary>
    public void AssignScreenshotAsSprite(RenderTarget snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (previewImage is { } image)
        {
            image.Sprite = Sprite.Create(snapshot.Texture, pivot: Vector2.Zero, name: "ExportSnapshot");
            image.PreserveAspect = true;
            image.Color = Color.White;
        }
    }

    /// <summary>Brings the screen up over the editor.</summary>
    public void Init()
    {
        screenGO?.SetActive(true);
        downloadDecorationModule?.ResetDone();
        uploadDecorationModule?.CheckForModuleActivation();
        OfferRealism();
    }

    /// <summary>The close button: hides the screen and lets the snapshot go.</summary>
    public void Close()
    {
        screenGO?.SetActive(false);
        if (previewImage is { } image)
        {
            image.Sprite = null;
        }
        // The blur was made from this snapshot; the next one makes its own.
        blurredSprite?.Texture.Destroy();
        blurredSprite = blurredFor = null;
        onCallDestroyPreviewTexture?.Invoke();
    }

    /// <summary>The creation id of the project open in the editor, or none.</summary>
    public static string? firebaseCreationId => LoopServices.Ambient("The export screen").Find<CreationBinding>()?.Id;

    /// <summary>
    /// Binds the open project to a creation: none or empty text unbinds it; a plain document id binds it (and is
    /// written into <paramref name="project"/>'s creation id when one is given). Anything else, "Error" included,
    /// is refused with an error log and changes nothing; gives whether the id was taken.
    /// </summary>
    public static bool SetFirebaseCreationId(string? id, Project? project = null)
    {
        if (!string.IsNullOrEmpty(id) && (id == FirebaseCreation.ErrorResult || CloudNames.Problem(id) is not null))
        {
            Log.Error("El ID de creación no es válido: " + id);
            return false;
        }
        var value = string.IsNullOrEmpty(id) ? null : id;
        LoopServices.Ambient("The export screen").Set(new CreationBinding(value));
        if (project is not null)
        {
            project.firebase_creation_id = value;
        }
        return true;
    }

    private sealed record CreationBinding(string? Id);
}
