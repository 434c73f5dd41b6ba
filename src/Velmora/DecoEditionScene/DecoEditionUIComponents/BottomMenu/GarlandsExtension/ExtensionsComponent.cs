using System.Collections;
using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// The editor scene's hub for the garland editor and the element editor: the rest of the editor opens them
/// through it, and it tells the backend which catalogue garlands and palettes saved garlands used.
/// </summary>
public class ExtensionsComponent : Component
{
    public const string SpawnGarlandFunction = "spawnGarland";
    public const string UsedPaletteFunction = "registerUsedPaletteApp";
    public const string PayloadLogPrefix = "Payload JSON: ";
    public const string ReplyErrorPrefix = "Error processing image: ";

    public GarlandsExtensionComponent? garlandsExtensionComponent;

    public ElementsExtensionComponent? elementsExtensionComponent;

    /// <summary>Where the report calls go; by default the app's settings.</summary>
    public CloudFunctionsSettings? functionSettings;

    /// <summary>Where the report calls' token comes from; by default the signed-in user's.</summary>
    public Func<Task<string>>? tokenSource;

    /// <summary>The report calls' HTTP service; by default the shared one.</summary>
    public HttpService? http;

    protected override void Start() => garlandsExtensionComponent?.setOnCallSpawnGarlandOrUsePaletteCallback(OnSpawnGarlandOrUsePalette);

    /// <summary>Opens the garland editor on a stage garland, stage garlands to merge or a catalogue garland, passing the values on unchanged.</summary>
    public void OpenGarlandsExtension(ElementInStageComponent? garland, List<ElementInStageComponent>? garlands, Element? catalogueElement, int? categoryId = null) =>
        garlandsExtensionComponent?.OpenGarlandsExtension(garland, garlands, catalogueElement, categoryId);

    /// <summary>The administrators' merge before a garland upload: the merged garland is saved, then uploaded.</summary>
    public void OpenGarlandsExtensionAndMergeGarlands(List<ElementInStageComponent> garlands)
    {
        if (garlandsExtensionComponent is { } editor && DecoEditionModules.DecoEditionModule.instance?.decoDataUploaderModule is { } uploader)
        {
            StartRoutine(editor.OpenGarlandsExtensionAndMergeGarlandsCorutine(garlands, id => uploader.StartRoutine(uploader.UploadGarlandCorutine(id))));
        }
    }

    /// <summary>Opens the colourable-element editor on a configuration; without one there is nothing to edit.</summary>
    public void OpenElementsExtension(ColorableConfig? colorableConfig, ElementInStageComponent? elementInStage, Element? element)
    {
        if (colorableConfig is not null)
        {
            elementsExtensionComponent?.OpenElementsExtension(colorableConfig, elementInStage, element);
        }
    }

    /// <summary>The garland editor's report of a saved garland: a catalogue garland's remote id or a used palette's id.</summary>
    public void OnSpawnGarlandOrUsePalette(int? garlandId, int? paletteId) => StartRoutine(RecordSpawnGarlandOrUsedPalette(garlandId, paletteId));

    /// <summary>The report body: {"elementId": id} for a garland, else {"paletteId": id}.</summary>
    public static (string Function, string Json) ReportOf(int? garlandId, int? paletteId) => garlandId is { } garland
        ? (SpawnGarlandFunction, JsonMapper.ToJson(new SpawnGarlandData { elementId = garland }))
        : (UsedPaletteFunction, JsonMapper.ToJson(new UsePaletteData { paletteId = paletteId ?? 0 }));

    /// <summary>One report call; its outcome changes nothing in the app, and a failed request leaves no trace.</summary>
    public IEnumerator RecordSpawnGarlandOrUsedPalette(int? garlandId, int? paletteId)
    {
        var (function, json) = ReportOf(garlandId, paletteId);
        Log.Info(PayloadLogPrefix + json);
        var call = CloudFunctionCall.Json(function, json);
        if (functionSettings is not null || tokenSource is not null || http is not null)
        {
            call = new CloudFunctionCall(function, call.Body, call.ContentType)
            {
                Settings = functionSettings,
                Http = http,
                TokenSource = tokenSource ?? Velmora.Firebase.FirebaseUserData.GetFreshTokenAsync,
            };
        }
        Log.Info(call.Url);
        yield return call.Run();
        if (call.TokenFailure is not null || call.Outcome is WebResultKind.ConnectionError or WebResultKind.ProtocolError)
        {
            yield break;
        }
        try
        {
            _ = call.ReplyText;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(ReplyErrorPrefix + e.Message);
        }
    }
}

/// <summary>The body of a catalogue garland's use.</summary>
public sealed class SpawnGarlandData
{
    public int elementId;
}

/// <summary>The body of a palette's use.</summary>
public sealed class UsePaletteData
{
    public int paletteId;
}
