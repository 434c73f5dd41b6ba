using Velmora.Cloud;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;

/// <summary>
/// The editor's export screen. It keeps the shared creation the open project is bound to: the id is set only
/// through <see cref="SetFirebaseCreationId"/>, which accepts a plain document id and never the upload's "Error".
/// </summary>
public class ExportDecoScreenComponent : Component
{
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
