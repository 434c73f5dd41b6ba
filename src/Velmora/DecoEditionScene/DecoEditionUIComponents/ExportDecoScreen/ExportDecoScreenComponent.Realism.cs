using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Common.CommonModules;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;

/// <summary>
/// The realistic render of the exported design: the request, the project's stored renders (newest first, the two
/// lists index-aligned) and whether the project changed since its last render.
/// </summary>
public partial class ExportDecoScreenComponent
{
    public const string REALISM_GENERATED_PREF_PREFIX = "RealismGeneratedOnProject_";

    /// <summary>The project's render files, newest first; an empty path stands for the render being made.</summary>
    public List<string> previousRealismGeneratedImagesPaths = [];

    /// <summary>The decoded renders, index-aligned with the paths; none for the placeholder or a file that did not decode.</summary>
    public List<Sprite?> previousRealismGeneratedSprites = [];

    /// <summary>The edit history at the last successful render of this editor scene.</summary>
    public List<HistoryStep>? historyList;

    /// <summary>The render on display, or empty.</summary>
    public string currentRealismPath = "";

    /// <summary>A render request is under way.</summary>
    public bool isLoadingRealism;

    /// <summary>What the last failed render said, for the alert.</summary>
    public string issueBodyText = "";

    /// <summary>Told the text of a failed render; the screen shows it and goes back.</summary>
    public Action<string>? onCallRealismIssue;

    /// <summary>Told when a render was stored and decoded, with its sprite.</summary>
    public Action<Sprite>? onCallRealismStored;

    /// <summary>The clock a render's file name takes its UTC time from.</summary>
    public Func<DateTime> utcNow = static () => DateTime.UtcNow;

    private static string DataFolder => Tools.PersistentDataPath;

    private static int? ProjectId => MainController.instance?.inEditionProject?.id;

    /// <summary>The project's renders are read when the screen first comes up, once per editor scene.</summary>
    protected override void Start() => LoadPreviousRealismDecos();

    /// <summary>The renders' textures are this screen's own: they go with it, so no editor scene leaves its renders behind.</summary>
    protected override void OnDestroy()
    {
        ReleaseRenders(previousRealismGeneratedSprites, keepShown: false);
        previousRealismGeneratedSprites.Clear();
        base.OnDestroy();
    }

    /// <summary>The project's renders, read again from its folder; the ones they replace are released.</summary>
    public void LoadPreviousRealismDecos()
    {
        var replaced = previousRealismGeneratedSprites.ToList();
        previousRealismGeneratedImagesPaths.Clear();
        previousRealismGeneratedSprites.Clear();
        ReleaseRenders(replaced, keepShown: true);
        if (ProjectId is not { } project)
        {
            return;
        }
        foreach (var path in RealismRender.StoredRenders(DataFolder, project))
        {
            previousRealismGeneratedImagesPaths.Add(path);
            if (DataFolderFile.TryReadAllBytes(DataFolder, path, out var bytes) && RenderSprite(bytes) is { } sprite)
            {
                previousRealismGeneratedSprites.Add(sprite);
            }
        }
    }

    /// <summary>
    /// One render request: waits for the export's creation decision, sends the snapshot with the creation and the neon
    /// texts and stores the render; any failure (token, reply, picture) ends in the alert, so loading never stays up.
    /// </summary>
    public IEnumerator RealismCorutine()
    {
        isLoadingRealism = true;
        while (creationIdParameter.Length == 0)
        {
            yield return null;
        }
        var png = DecoEditionModule.instance?.ReadSnapshot()?.EncodePng();
        if (png is null)
        {
            OnCatchRealismIssue("");
            yield break;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Image data size: {0} bytes", png.Length));
        var stage = DecoEditionController.instance?.decoEditionStage?.elementInStageComponentsList ?? [];
        var call = RealismRender.Call(png, creationIdParameter, RealismRender.NeonItems(stage));
        yield return call.Run();
        if (call.TokenFailure is not null)
        {
            OnCatchRealismIssue("");
            yield break;
        }
        if (call.Outcome is WebResultKind.ConnectionError or WebResultKind.ProtocolError)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The realistic render failed ({0} {1}): {2}", call.Outcome, call.StatusCode,
                call.ReplyText.Length > 300 ? call.ReplyText[..300] : call.ReplyText));
            OnCatchRealismIssue(RealismRender.AlertText(call.ReplyText, MultilanguageManager.instance?.GetLangPrefix() ?? "en"));
            yield break;
        }
        if (!RealismRender.TryReadRender(call.ReplyText, out var render, out var reason))
        {
            Log.Error(reason);
            OnCatchRealismIssue(RealismRender.AlertText(call.ReplyText, MultilanguageManager.instance?.GetLangPrefix() ?? "en"));
            yield break;
        }
        try
        {
            historyList = HistoryComponent.instance?.GetHistorySnapshot();
            SaveGeneratedRealismDeco(render);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFileRefusedException)
        {
            Log.Error(CloudFunctionPictures.ErrorProcessingImage + e.Message);
            OnCatchRealismIssue("");
            yield break;
        }
        isLoadingRealism = false;
    }

    /// <summary>Stores a render byte for byte as the project's newest and puts it at the front of both lists.</summary>
    public void SaveGeneratedRealismDeco(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (ProjectId is not { } project)
        {
            throw new InvalidOperationException("A render is stored only for an open project.");
        }
        var (path, first) = RealismRender.Store(DataFolder, project, png, utcNow());
        MixpanelEventsModule.instance?.RecordGenerateRealismAI(first ? RealismRender.FirstTimeEvent : RealismRender.RegenerateEvent);
        if (previousRealismGeneratedImagesPaths is [{ Length: 0 }, ..])
        {
            previousRealismGeneratedImagesPaths.RemoveAt(0);
        }
        previousRealismGeneratedImagesPaths.Insert(0, path);
        currentRealismPath = path;
        if (RenderSprite(png) is not { } sprite)
        {
            return;
        }
        if (previousRealismGeneratedSprites is [null, ..])
        {
            previousRealismGeneratedSprites.RemoveAt(0);
        }
        previousRealismGeneratedSprites.Insert(0, sprite);
        ShowNewestRender();
        onCallRealismStored?.Invoke(sprite);
    }

    /// <summary>After every save of the project: whether its renders still show it as it is.</summary>
    public void SaveCurrentProjectStatusWithRealismGenerated()
    {
        if (ProjectId is not { } project || historyList is null || HistoryComponent.instance is not { } history)
        {
            return;
        }
        Log.Info("Se guarda ");
        var key = REALISM_GENERATED_PREF_PREFIX + project.ToString(CultureInfo.InvariantCulture);
        if (history.IsSameHistory(historyList))
        {
            Preferences.SetInt(key, 1);
        }
        else
        {
            Preferences.DeleteKey(key);
        }
    }

    /// <summary>Whether the project's renders were made from the design as it is now, by the preference of its last save.</summary>
    public static bool HasRealismBeenGeneratedForCurrentProject() =>
        ProjectId is { } project && Preferences.GetInt(REALISM_GENERATED_PREF_PREFIX + project.ToString(CultureInfo.InvariantCulture)) == 1;

    // A failed render says why (the reply's alert, else text 364) and loading ends.
    private void OnCatchRealismIssue(string alert)
    {
        issueBodyText = alert.Length > 0 ? alert : MultilanguageManager.instance?.GetUiName(RealismRender.IssueTextId) ?? "";
        isLoadingRealism = false;
        onCallRealismIssue?.Invoke(issueBodyText);
        ShowRealismIssue();
    }

    // Ends the textures of renders no longer listed (the renderer otherwise keeps their pixels and GPU copies for good);
    // with keepShown, one a picture of the screen still shows stays until that picture changes.
    private void ReleaseRenders(List<Sprite?> sprites, bool keepShown)
    {
        var shown = keepShown
            ? new[] { realismDecoImage, RevealFrame }.Concat(imagesCarouselComponent?.carouselImages ?? []).Select(i => i?.Sprite?.Texture).ToHashSet()
            : [];
        foreach (var sprite in sprites)
        {
            if (sprite?.Texture is { } texture && !shown.Contains(texture))
            {
                texture.Destroy();
            }
        }
    }

    private static Sprite? RenderSprite(byte[] bytes) =>
        Picture.TryDecode(bytes, out var picture, out _) && picture is not null
            ? Sprite.Create(new Texture(picture.Width, picture.Height, picture.Pixels, "Realism"), pivot: new Vector2(0.5f), pixelsPerUnit: 100f)
            : null;
}
