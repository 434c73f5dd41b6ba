using System.Collections;
using Velmora.Common.CommonComponents;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;

/// <summary>
/// Uploads the design as a shared creation: the export's own upload, and the administrators' explicit one (their row
/// of the export screen) with its busy overlay, its status modal and a copyable creation id.
/// </summary>
public sealed class UploadDecorationModule : Component
{
    public const string EmptyDecoIdWarning = "Deco ID está vacío o no se ha asignado todavía.";
    public const int CopiedText = 268;
    public const string UploadFailedEs = "Creación sin elementos. Agrega elementos y vuélvelo intentar";
    public const string UploadFailedEn = "No elements in decoration. Add elements and try again: ";
    public const string UploadedEs = "El id de la creación es: ";
    public const string UploadedEn = "The decoration ID is: ";
    public const string ImageFailedEs = "Error al subir la imagen. Vuélvelo a intentar";
    public const string ImageFailedEn = "Uploading image error. Try again";

    /// <summary>The creation id of the design; empty when it has none.</summary>
    public string decoId = "";

    /// <summary>The export screen whose decision the export's upload sets.</summary>
    public ExportDecoScreenComponent? exportScreen;

    /// <summary>What the creation write needs from the running app; taken anew at each upload, as the signed-in user may change.</summary>
    public Func<CreationServices>? creationServices;

    /// <summary>The administrators' row: hidden for everybody else.</summary>
    public SceneObject? adminRowGO;

    public SceneObject? uploadDecoButtonGO;

    /// <summary>Shown once the design has a creation: its id and the copy button.</summary>
    public SceneObject? uploadDecoChangesPanelGO;

    /// <summary>The label of the changes panel that shows <see cref="decoId"/>.</summary>
    public TextLabel? decoIdText;

    public SceneObject? uploadingPanelGO;

    public SceneObject? uploadStatusAlertModalGO;

    public TextLabel? uploadStatusText;

    private CreationServices Services => (creationServices ?? throw new InvalidOperationException("The upload module was built without its creation services."))();

    private static bool Spanish => MultilanguageManager.instance is { LANG: MultilanguageManager.SPA };

    /// <summary>
    /// The export's upload: writes the creation and sets the export's decision to its id ("empty" when the write
    /// failed); the signature is kept only once the picture is stored too, so a design whose picture never arrived
    /// is uploaded again at the next export.
    /// </summary>
    public IEnumerator UploadUserProjectCorutine()
    {
        var module = DecoEditionModule.instance;
        var write = SaveCreation();
        while (!write.IsCompleted)
        {
            yield return null;
        }
        var written = Outcome(write);
        var id = written is null || written == FirebaseCreation.ErrorResult ? "" : written;
        decoId = id;
        var decision = id.Length == 0 ? DecoEditionModule.EMPTY_CREATION_PARAMETER_ID : id;
        if (exportScreen is { } screen)
        {
            screen.creationIdParameter = decision;
        }
        Log.Info("Deco uploaded with creation id: " + decision);
        if (id.Length == 0)
        {
            module?.OnProjectUploadFailed();
            yield break;
        }
        var bytes = PictureBytes(module);
        yield return null;
        var upload = FirebaseStorageManager.UploadImage(bytes, FirebaseStorageManager.creationsStorageReference, id + ".png");
        while (!upload.IsCompleted)
        {
            yield return null;
        }
        if (Outcome(upload))
        {
            module?.OnProjectUploadSucceeded(id);
        }
        else
        {
            Log.Warning("The picture of creation " + id + " was not stored: the design will be uploaded again at its next export.");
            module?.OnProjectUploadFailed();
        }
    }

    /// <summary>Brings the administrators' row up for an administrator, and readies it.</summary>
    public void CheckForModuleActivation()
    {
        var admin = MainController.userRole == "admin";
        adminRowGO?.SetActive(admin);
        if (admin)
        {
            Init();
        }
    }

    /// <summary>Shows the creation the open project has, or the upload button when it has none.</summary>
    public void Init()
    {
        var id = MainController.instance?.inEditionProject?.firebase_creation_id;
        SetDecoId(string.IsNullOrEmpty(id) ? "" : id);
    }

    /// <summary>The administrator's upload button.</summary>
    public void UploadProject() => StartRoutine(UploadProjectCorutine());

    /// <summary>The administrators' upload: the creation, its elements' flags cleared, its picture, and a status modal saying how it went.</summary>
    public IEnumerator UploadProjectCorutine()
    {
        var write = SaveCreation();
        uploadingPanelGO?.SetActive(true);
        while (!write.IsCompleted)
        {
            yield return null;
        }
        if (Outcome(write) is not { } id || id == FirebaseCreation.ErrorResult)
        {
            ShowStatus(Spanish ? UploadFailedEs : UploadFailedEn);
            uploadingPanelGO?.SetActive(false);
            yield break;
        }
        ClearUploadedFlags();
        var bytes = PictureBytes(DecoEditionModule.instance);
        yield return null;
        var upload = FirebaseStorageManager.UploadImage(bytes, FirebaseStorageManager.creationsStorageReference, id + ".png");
        while (!upload.IsCompleted)
        {
            yield return null;
        }
        if (Outcome(upload))
        {
            if (MainController.instance?.inEditionProject is { } project)
            {
                project.firebase_creation_id = id;
                Project.UpdateProject(project);
            }
            if (uploadDecoChangesPanelGO is not { ActiveSelf: true })
            {
                SetDecoId(id);
            }
            ShowStatus((Spanish ? UploadedEs : UploadedEn) + id);
        }
        else
        {
            ShowStatus(Spanish ? ImageFailedEs : ImageFailedEn);
        }
        uploadingPanelGO?.SetActive(false);
    }

    /// <summary>The administrator's copy button: the creation id to the clipboard, with a notice naming it.</summary>
    public void CopyDecoIdText()
    {
        if (string.IsNullOrEmpty(decoId))
        {
            Log.Warning(EmptyDecoIdWarning);
            return;
        }
        Clipboard.Current.SetText(decoId);
        Tools.Vibrate("light");
        AlertsComponent.instance?.Appear((MultilanguageManager.instance?.GetUiName(CopiedText) ?? "") + decoId);
    }

    public string GetCreationId() => decoId;

    /// <summary>The status modal's close button.</summary>
    public void CloseStatus() => uploadStatusAlertModalGO?.SetActive(false);

    private void SetDecoId(string id)
    {
        decoId = id;
        var has = id.Length > 0;
        uploadDecoChangesPanelGO?.SetActive(has);
        uploadDecoButtonGO?.SetActive(!has);
        if (decoIdText is { } label)
        {
            label.Text = id;
        }
    }

    private void ShowStatus(string text)
    {
        if (uploadStatusText is { } label)
        {
            label.Text = text;
        }
        uploadStatusAlertModalGO?.SetActive(true);
    }

    // A task's value once it has completed; its default when it failed or was cancelled.
    private static T? Outcome<T>(Task<T> task) => task.IsCompletedSuccessfully ? task.CompletedResult() : default;

    private Task<string> SaveCreation()
    {
        try
        {
            var placed = DecoEditionController.instance?.projectElementsList ?? [];
            return FirebaseCreation.SaveCreation(MainController.instance?.inEditionProject, placed, Services);
        }
        catch (InvalidOperationException e)
        {
            return Task.FromException<string>(e);
        }
    }

    // A design whose picture cannot be read (no snapshot, no drawing backend) uploads no picture: the upload then refuses the empty bytes.
    private static byte[]? PictureBytes(DecoEditionModule? module)
    {
        if (module?.ss is not { IsReleased: false } snapshot)
        {
            return null;
        }
        try
        {
            return DecoEditionModule.GetDecorationImageBytes(snapshot);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("The snapshot could not be read for the upload: " + e.Message);
            return null;
        }
    }

    // Uploaded garlands and reimagined pictures are no longer new: in memory, and in their rows where those still say so.
    private static void ClearUploadedFlags()
    {
        var placed = DecoEditionController.instance?.projectElementsList ?? [];
        foreach (var element in placed.Select(p => p.element).OfType<Element>().Where(e => e.new_garland == 1))
        {
            element.new_garland = 0;
            if (Element.GetElementById(element.id) is { new_garland: 1 } row)
            {
                row.new_garland = 0;
                Element.UpdateElement(row);
            }
        }
        foreach (var element in placed.Select(p => p.element).OfType<Element>().Where(e => e.reimagined == 1))
        {
            element.reimagined = 0;
            if (Element.GetElementById(element.id) is { reimagined: 1 } row)
            {
                row.reimagined = 0;
                Element.UpdateElement(row);
            }
        }
    }
}
