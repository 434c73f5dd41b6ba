using System.Globalization;
using System.Text;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Device;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionModules;

/// <summary>
/// The creation decision of an export: which shared creation the design belongs to. An unchanged design reuses the
/// creation its last upload made, recognised by a signature of its placed elements kept per project in the preferences.
/// </summary>
public partial class DecoEditionModule
{
    public const string PROJECT_HASH_PREF_KEY_PREFIX = "deco_project_hash_";
    public const string PROJECT_CREATION_PREF_KEY_PREFIX = "deco_project_creation_";

    /// <summary>The decision of a design without creation.</summary>
    public const string EMPTY_CREATION_PARAMETER_ID = "empty";

    /// <summary>Designs of at most this many placed elements are never uploaded.</summary>
    public const int MAX_ELEMENTS_WITHOUT_CREATION = 3;

    /// <summary>The signature of the upload under way, none between uploads.</summary>
    public string? pendingProjectSignature;

    /// <summary>Decides the export's creation: none for small designs, the inspiration's for an unedited one, the stored one for an unchanged one, else a new upload.</summary>
    public void UploadUserCreation()
    {
        if (exportDecoScreenComponent is not { } screen)
        {
            Log.Warning("The editor has no export screen: no creation is decided.");
            return;
        }
        var placed = DecoEditionController.instance?.projectElementsList;
        if (placed is null || placed.Count <= MAX_ELEMENTS_WITHOUT_CREATION)
        {
            screen.creationIdParameter = EMPTY_CREATION_PARAMETER_ID;
            return;
        }
        if (!string.IsNullOrEmpty(ExportDecoScreenComponent.firebaseCreationId) && HistoryComponent.instance?.projectElementsHistoryList is not { Count: > 0 })
        {
            screen.creationIdParameter = ExportDecoScreenComponent.firebaseCreationId!;
            Log.Info("Inspo");
            return;
        }
        var signature = ComputeProjectSignature();
        var storedId = GetStoredCreationId();
        if (!string.IsNullOrEmpty(signature) && string.Equals(signature, GetStoredProjectSignature(), StringComparison.Ordinal) && storedId.Length > 0)
        {
            screen.creationIdParameter = storedId;
            pendingProjectSignature = null;
            return;
        }
        pendingProjectSignature = string.IsNullOrEmpty(signature) ? null : signature;
        Log.Info("No inspo");
        if (screen.uploadDecorationModule is { } upload)
        {
            StartRoutine(upload.UploadUserProjectCorutine());
        }
        else
        {
            Log.Warning("The export screen has no upload module: the design is not uploaded.");
            screen.creationIdParameter = EMPTY_CREATION_PARAMETER_ID;
            pendingProjectSignature = null;
        }
    }

    /// <summary>The signature of the editor's placed elements; none without an editor or its list.</summary>
    public string? ComputeProjectSignature() =>
        DecoEditionController.instance?.projectElementsList is { } placed ? ProjectSignature(placed) : null;

    /// <summary>SHA-256, as 64 lower-case hexadecimal digits, of the UTF-8 bytes of <see cref="ProjectSignatureText"/>.</summary>
    public static string ProjectSignature(IReadOnlyList<ProjectElements> placed) => Tools.GetSHA256Hash(ProjectSignatureText(placed));

    /// <summary>
    /// The count of placed elements, "|", then one record per element, in order of order index, element id (none as 0)
    /// and row id: element id, remote id, x, y, z, rotation, scale, order index, flip and lock, comma-separated and closed by ";".
    /// </summary>
    public static string ProjectSignatureText(IReadOnlyList<ProjectElements> placed)
    {
        ArgumentNullException.ThrowIfNull(placed);
        var ordered = placed.OrderBy(p => p.order_index).ThenBy(p => p.element_id ?? 0).ThenBy(p => p.id);
        var text = new StringBuilder(16 + placed.Count * 48);
        text.Append(placed.Count.ToString(CultureInfo.InvariantCulture)).Append('|');
        foreach (var p in ordered)
        {
            text.Append((p.element_id ?? 0).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append((p.element?.remote_id ?? 0).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(FormatFloat(p.x)).Append(',')
                .Append(FormatFloat(p.y)).Append(',')
                .Append(FormatFloat(p.z)).Append(',')
                .Append(FormatFloat(p.rotation_angle)).Append(',')
                .Append(FormatFloat(p.scale)).Append(',')
                .Append(p.order_index.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.is_flipped.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.is_locked.ToString(CultureInfo.InvariantCulture)).Append(';');
        }
        return text.ToString();
    }

    /// <summary>
    /// The value widened to double, rounded to 4 decimals with halves away from zero, in the invariant culture's
    /// shortest form; a value that rounds to zero is "0" whatever its sign, so a nudge across zero keeps the signature.
    /// </summary>
    public static string FormatFloat(float value)
    {
        var rounded = Math.Round((double)value, 4, MidpointRounding.AwayFromZero);
        return rounded == 0d ? "0" : rounded.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The signature of the open project's last successful upload; empty when none or without project.</summary>
    public string GetStoredProjectSignature() => TryGetProjectPrefKey(PROJECT_HASH_PREF_KEY_PREFIX, out var key) ? Preferences.GetString(key) : "";

    /// <summary>The creation id of the open project's last successful upload; empty when none or without project.</summary>
    public string GetStoredCreationId() => TryGetProjectPrefKey(PROJECT_CREATION_PREF_KEY_PREFIX, out var key) ? Preferences.GetString(key) : "";

    /// <summary>The prefix followed by the open project's id; false without an open project.</summary>
    public static bool TryGetProjectPrefKey(string prefix, out string key)
    {
        if (MainController.instance?.inEditionProject is { } project)
        {
            key = prefix + project.id.ToString(CultureInfo.InvariantCulture);
            return true;
        }
        key = "";
        return false;
    }

    /// <summary>Keeps the pending signature and <paramref name="creationId"/> for the open project and writes them out; the pending signature is cleared in every case.</summary>
    public void OnProjectUploadSucceeded(string? creationId)
    {
        var signature = pendingProjectSignature;
        pendingProjectSignature = null;
        if (string.IsNullOrEmpty(creationId) || string.IsNullOrEmpty(signature)
            || !TryGetProjectPrefKey(PROJECT_HASH_PREF_KEY_PREFIX, out var hashKey) || !TryGetProjectPrefKey(PROJECT_CREATION_PREF_KEY_PREFIX, out var idKey))
        {
            return;
        }
        Preferences.SetString(hashKey, signature);
        Preferences.SetString(idKey, creationId);
        Preferences.Save();
    }

    /// <summary>Forgets the upload under way.</summary>
    public void OnProjectUploadFailed() => pendingProjectSignature = null;
}
