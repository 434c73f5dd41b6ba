using System.Collections;
using System.Globalization;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionModules;

/// <summary>
/// Administrators publish a stage garland to the backend's garland catalogue: one garland goes up as it is, several are
/// merged into one saved garland by the garland editor first, which then hands the merged one back to the upload.
/// </summary>
public sealed class DecoDataUploaderModule : Component
{
    public const string CreateGarlandFunction = "createGarlandApp";

    /// <summary>The notice of a garland that has no configuration or no picture to send.</summary>
    public const int NothingToUploadTextId = 4285;

    /// <summary>Busy overlay shown while an upload runs.</summary>
    public SceneObject? uploadingGarlandGO;

    /// <summary>The warning that several garlands will be merged into one before the upload.</summary>
    public SceneObject? mixBlocksAltertModalGO;

    public Button? confirmUploadGarlandBUtton;

    public SceneObject? uploadGarlandSuccessModalGO;

    /// <summary>The hub whose garland editor merges several garlands.</summary>
    public ExtensionsComponent? extensionsComponent;

    /// <summary>The element actions panel's upload: fewer than two garlands go up at once, more only after the merge warning.</summary>
    public void OnTryToUploadGarland(IReadOnlyList<ElementInStageComponent> garlands)
    {
        ArgumentNullException.ThrowIfNull(garlands);
        if (garlands.Count < 2)
        {
            StartUploadingGarland(garlands);
            return;
        }
        if (confirmUploadGarlandBUtton is { } confirm)
        {
            // A second opening replaces the first binding: the button never carries two lists.
            confirm.OnClick.RemoveAllListeners();
            var list = garlands.ToList();
            confirm.OnClick.AddListener(() =>
            {
                mixBlocksAltertModalGO?.SetActive(false);
                StartUploadingGarland(list);
            });
        }
        mixBlocksAltertModalGO?.SetActive(true);
    }

    /// <summary>Shows the busy overlay and uploads the one garland, or has the garland editor merge several and upload the result.</summary>
    public void StartUploadingGarland(IReadOnlyList<ElementInStageComponent> garlands)
    {
        ArgumentNullException.ThrowIfNull(garlands);
        uploadingGarlandGO?.SetActive(true);
        if (garlands.Count > 1)
        {
            if (extensionsComponent is { } hub)
            {
                hub.OpenGarlandsExtensionAndMergeGarlands([.. garlands]);
            }
            else
            {
                Log.Warning("The editor has no garland editor to merge with: nothing is uploaded.");
                uploadingGarlandGO?.SetActive(false);
            }
            return;
        }
        if (garlands.Count == 1 && garlands[0].associateProjectElement?.element is { } element)
        {
            StartRoutine(UploadGarlandCorutine(element.id));
        }
        else
        {
            NothingToUpload();
        }
    }

    /// <summary>The garland element's picture path, under the persistent data folder.</summary>
    public static string PicturePath(int elementId) =>
        Path.Combine(Tools.PersistentDataPath, "user-elements", "Sprites", Tools.FOLDER_NAME, elementId.ToString(CultureInfo.InvariantCulture) + ".png");

    /// <summary>The body of an upload: the picture as Base64 and the configuration as one JSON string.</summary>
    public static string PayloadJson(byte[] picture, string configuration) =>
        JsonMapper.ToJson(new GarlandPayload { imageBase64 = Convert.ToBase64String(picture), attributes = configuration });

    /// <summary>Sends the garland's configuration and picture to the garland catalogue; the success modal shows when the backend took it.</summary>
    public IEnumerator UploadGarlandCorutine(int elementId)
    {
        var configuration = ElementAttribute.GetElementAttribute(elementId, ElementAttribute.GARLAND_JSON_ATTRIBUTES)?.value;
        var path = PicturePath(elementId);
        if (string.IsNullOrEmpty(configuration) || !DataFolderFile.TryReadAllBytes(Tools.PersistentDataPath, path, out var picture))
        {
            Log.Warning("The garland " + elementId.ToString(CultureInfo.InvariantCulture) + " has no configuration or no picture: it is not uploaded.");
            NothingToUpload();
            yield break;
        }
        var json = PayloadJson(picture, configuration);
        Log.Info(configuration);
        Log.Info(Convert.ToBase64String(picture));
        var call = CloudFunctionCall.Json(CreateGarlandFunction, json);
        yield return call.Run();
        if (call.TokenFailure is not null)
        {
            uploadingGarlandGO?.SetActive(false);
            yield break;
        }
        if (call.Outcome is WebResultKind.ConnectionError or WebResultKind.ProtocolError)
        {
            Log.Error("Error: " + call.Result?.Error);
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Response Code: {0}", call.StatusCode));
            Log.Error("Response Text: " + call.ReplyText);
        }
        else
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "OK {0} {1}", call.StatusCode, call.ReplyText));
            uploadGarlandSuccessModalGO?.SetActive(true);
        }
        uploadingGarlandGO?.SetActive(false);
    }

    /// <summary>The success modal's close button.</summary>
    public void CloseSuccess() => uploadGarlandSuccessModalGO?.SetActive(false);

    // Without anything to send the overlay would stay up for good: it goes, and the administrator is told.
    private void NothingToUpload()
    {
        uploadingGarlandGO?.SetActive(false);
        AlertsComponent.instance?.Appear(MultilanguageManager.instance?.GetUiName(NothingToUploadTextId) ?? "");
    }
}

/// <summary>The body of a garland upload.</summary>
public sealed class GarlandPayload
{
    public string imageBase64 = "";

    public string attributes = "";
}
