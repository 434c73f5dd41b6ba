using System.Collections;
using System.Globalization;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.Firebase.Auth;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// Reimagine (administrators): the source picture goes to the generative function and its result becomes a hidden
/// user picture that the placed element shows instead, as one undo step. A result is always reimagined from the
/// picture it came from, never from an earlier result.
/// </summary>
public partial class ElementActionsExtendedComponent
{
    /// <summary>The cloud function of a reimagine.</summary>
    public const string ReimagineFunction = "reimagine";

    /// <summary>The notice of a reimagine that changed nothing, when the reply brings no alert of its own.</summary>
    public const int ReimagineFailedTextId = 3874;

    public const string ParsedNumberLog = "Parsed number: ";
    public const string ImageSavedLog = "Image saved";
    public const string JsonResponseLog = "JSON Response: ";

    /// <summary>A copy of the placed element taken when its plain picture was last reimagined.</summary>
    public ProjectElements? beforeReimagineProjectElement;

    /// <summary>Where the call takes the signed-in user's id; the running app's sign-in when none is set.</summary>
    public Func<string?>? userIdSource;

    // The source picture of each result made while the editor is open, so a result of A is reimagined from A even
    // after B was reimagined.
    private readonly Dictionary<int, Element> reimagineSources = [];

    /// <summary>The reimagine button: the selected user picture is reimagined unless a reimagine runs.</summary>
    public void OnPressReimagine()
    {
        if (!reimagining && elementInStageComponent is { associateProjectElement.element.group_id: Group.MY_ELEMENTS_GROUP })
        {
            StartRoutine(ReimagineCorutine());
        }
    }

    /// <summary>The picture a reimagine of <paramref name="element"/> sends: its remembered source, else its own.</summary>
    public Element ReimagineSourceOf(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return element.remote_id != 0 && reimagineSources.TryGetValue(element.id, out var source) ? source : element;
    }

    /// <summary>
    /// The reimagine of the selected picture: the source picture is sent with the user's id; a reply with a picture
    /// and a backend id becomes a new hidden user picture that the placed element shows, as one undo step. Every
    /// other outcome changes nothing and tells the user; the buttons and the look come back in every case.
    /// </summary>
    public IEnumerator ReimagineCorutine()
    {
        if (reimagining || elementInStageComponent is not { associateProjectElement: { element: { } element } placed } stageElement)
        {
            yield break;
        }
        reimagining = true;
        DisableButtonAspect(reimagineButton);
        DisableButtonAspect(removeBackgroundButton);
        SetEditImageInteractable(false);
        SetReimagineInteractable(false);
        var changed = false;
        AlertMessage? alert = null;
        try
        {
            var userId = (userIdSource ?? DefaultUserId)();
            stageElement.isReimagining = true;
            Element source;
            if (element.remote_id != 0)
            {
                source = ReimagineSourceOf(element);
                if (source == element)
                {
                    Log.Warning("The reimagined picture " + Log.Num(element.id) + " has no remembered source: its own picture is sent.");
                }
                stageElement.StartRoutine(stageElement.ReimagineCorutine(source == element ? null : source));
                yield return null;
            }
            else
            {
                beforeReimagineProjectElement = ProjectElements.CopyProjectElement(placed);
                source = element;
                stageElement.StartRoutine(stageElement.ReimagineCorutine(null));
            }

            var path = FindElementFile(source.id, ".png", ".jpeg", ".jpg");
            if (path is null)
            {
                Log.Error(MissingPictureLog + ElementFilePath(source.id, ".png"));
                yield break;
            }
            if (ReadOrLog(path) is not { } body)
            {
                yield break;
            }
            if (string.IsNullOrEmpty(userId))
            {
                // The function acts for the caller's own id only: without a signed-in user nothing is sent.
                Log.Error("No user is signed in: the reimagine was not sent.");
                yield break;
            }
            var call = (tokenSource is { } tokens
                    ? new CloudFunctionCall(ReimagineFunction, body, CloudFunctionCall.PngContentType) { TokenSource = tokens }
                    : CloudFunctionCall.Picture(ReimagineFunction, body))
                .WithQuery("uid", userId);
            Log.Info(path);
            reimaginingElementInStageComponent = stageElement;
            StartRoutine(call.Run());
            yield return new WaitUntil(() => call.IsDone);
            if (call.TokenFailure is not null)
            {
                yield break;
            }
            if (call.Failed)
            {
                Log.Error("Error: " + (call.Result?.Error ?? call.Outcome.ToString()));
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Response Code: {0}", call.StatusCode));
                Log.Error("Response Text: " + call.ReplyText);
                alert = ReadReimagineReply(call.ReplyText)?.alert;
                SetEditImageInteractable(true);
                if (stageElement.IsAlive)
                {
                    stageElement.UpdateElementImage();
                }
                yield break;
            }
            Log.Info(JsonResponseLog + call.ReplyText);
            changed = StoreReimagined(call.ReplyText, stageElement, placed, source, out alert);
        }
        finally
        {
            ResetReimagine(stageElement);
            if (!changed)
            {
                ShowReimagineNotice(alert);
            }
        }
    }

    // The reply's picture becomes a hidden user picture with the backend's id, which the placed element shows.
    private bool StoreReimagined(string replyText, ElementInStageComponent stageElement, ProjectElements placed, Element source, out AlertMessage? alert)
    {
        alert = null;
        var reply = ReadReimagineReply(replyText);
        if (reply is null)
        {
            Log.Error(NullResponseLog);
            return false;
        }
        alert = reply.alert;
        if (string.IsNullOrEmpty(reply.image))
        {
            Log.Error(EmptyImageLog);
            return false;
        }
        if (!CloudFunctionPictures.TryReadPng(reply.image, out var png, out _, out var reason))
        {
            Log.Error(CloudFunctionPictures.ErrorProcessingImage + reason);
            return false;
        }
        // Only a positive whole number is a backend id: 0 would read as a picture the backend never made.
        if (!int.TryParse(reply.element_id, NumberStyles.None, CultureInfo.InvariantCulture, out var remoteId) || remoteId <= 0)
        {
            Log.Warning("The reimagined picture's element_id is not a backend id: nothing is stored.");
            Log.Info(ImageSavedLog);
            return false;
        }
        Log.Info(ParsedNumberLog + Log.Num(remoteId));
        if (!stageElement.IsAlive || Controller?.decoEditionUI is not { } ui || !Controller.projectElementsList.Contains(placed))
        {
            Log.Warning("The reimagined element left the stage: nothing is stored.");
            return false;
        }
        var created = Element.CreateCustomElement(".png", Group.MY_ELEMENTS_GROUP);
        try
        {
            created.available = 0;
            created.reimagined = 1;
            created.remote_id = remoteId;
            Element.UpdateElement(created);
            WriteWhole(Path.Combine(Files.EnsureUserFolder(ElementsFolder), created.image_path!), png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error(CloudFunctionPictures.ErrorProcessingImage + e.Message);
            Element.DeleteElement(created);
            return false;
        }
        reimagineSources[created.id] = source;
        ui.toChangeProjectElement = placed;
        ui.ChangeProjectElement(created, true);
        Log.Info(ImageSavedLog);
        return true;
    }

    private static ImageResponse? ReadReimagineReply(string text)
    {
        try
        {
            return JsonMapper.FromJson<ImageResponse>(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error(CloudFunctionPictures.ErrorProcessingImage + e.Message);
            return null;
        }
    }

    private void ResetReimagine(ElementInStageComponent stageElement)
    {
        reimaginingElementInStageComponent = null;
        EnableButtonAspect(reimagineButton);
        EnableButtonAspect(removeBackgroundButton);
        SetEditImageInteractable(true);
        if (stageElement.IsAlive)
        {
            stageElement.isReimagining = false;
        }
        else
        {
            // Its look died with it: the stage's shared spinner still has to go.
            stageElement.reimagineLoadingSpinnerGO?.SetActive(false);
        }
        reimagining = false;
        SetReimagineInteractable(true);
    }

    private void SetReimagineInteractable(bool interactable)
    {
        if (reimagineButton is not null)
        {
            reimagineButton.Interactable = interactable;
        }
    }

    // The reply's own alert in the user's language, else ours.
    private static void ShowReimagineNotice(AlertMessage? alert)
    {
        if (AlertsComponent.instance is not { } alerts || MultilanguageManager.instance is not { } texts)
        {
            return;
        }
        var text = AlertMessage.GetAlertText(alert, LanguageCodes[Math.Clamp(texts.LANG, 0, LanguageCodes.Length - 1)]);
        alerts.Appear(string.IsNullOrEmpty(text) ? texts.GetUiName(ReimagineFailedTextId) : text);
    }

    // By the interface language's number.
    private static readonly string[] LanguageCodes = ["es", "en", "pt", "fr", "it", "de"];

    private static string? DefaultUserId() => FirebaseAuthManager.instance?.auth?.CurrentUser?.UserId ?? FirebaseUserData.SignedInUserId;
}
