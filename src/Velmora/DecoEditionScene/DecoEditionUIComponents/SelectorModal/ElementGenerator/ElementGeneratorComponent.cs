using System.Collections;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;

/// <summary>
/// The AI element generator inside the catalogue sheet: it asks the backend for prompt ideas for the search term,
/// lets the decorator pick a prompt and a style, asks for three pictures with their background removed, shows them
/// as tiles to select, and turns the chosen ones into the decorator's own picture elements on the stage. The
/// pictures kept and discarded are reported once per batch, when the generator is left or restarted.
/// </summary>
public partial class ElementGeneratorComponent : Component
{
    public const string GeneratePromptsFunction = "generatePrompts";
    public const string CreateImageFunction = "createImage";

    /// <summary>The error modal's text when the reply has no text of its own.</summary>
    public const int GeneratedImagesErrorTextId = 481;

    public const string ReplyLog = "Respuesta recibida: ";
    public const string ResponseCodeLog = " Response code:{0}";
    public const string NullResponseLog = "Error: Response is null after deserialization.";

    /// <summary>The step changes wait this long for the leaving step's animation.</summary>
    public const float StepChangeSeconds = 0.25f;

    /// <summary>The progress bar creeps to 95 % over this time, then waits for the reply.</summary>
    public const float ProgressSeconds = 30f, ProgressShare = 0.95f, CompleteSeconds = 0.1f;

    public PromptOptionButtonComponent[] promptOptionButtonComponents = [];

    public StyleOptionButtonComponent[] styleOptionButtonComponents = [];

    public GeneratedImageComponent[] generatedImageComponents = [];

    /// <summary>The prompt and style step (with a canvas group), the waiting step and the results step.</summary>
    public UIAnimator? chooseStyleUIAnimator, generatingImagesUIAnimator, generatedImagesUIAnimator;

    public SceneObject? loadingSkeletonGO, promptsOptionsGO, generateButtonGO;

    public RectTransform? useImagesButtonRT;

    public RectTransform? progressBarRT;

    public float fullWidth;

    public System.Numerics.Vector2 initialAnchoredPos;

    public Sequence? progressSequence;

    public SceneObject? generatedImagesErrorModalGO;

    public TextLabel? generatedImagesErrorText;

    /// <summary>Nothing shows it: error replies that are not JSON open the error modal instead.</summary>
    public SceneObject? upstreamErrorModalGO;

    /// <summary>The confirmation shown when closing would stop a generation or lose its pictures.</summary>
    public SceneObject? confirmExitAndStopGeneratingModalGO;

    public SceneObject? generateNewImagesModalGO;

    public InputField? newElementInputField;

    public SceneObject? enabledContinueButtonGO, disabledContinueButtonGO;

    /// <summary>Offers to ask again or to leave when the prompt ideas could not be had, so the skeleton never stays for ever.</summary>
    public SceneObject? promptsErrorModalGO;

    /// <summary>The failure notice's text: the reply's own alert when it has one, else <see cref="PromptsFailedTextId"/>.</summary>
    public TextLabel? promptsErrorText;

    /// <summary>The failure notice's text when the reply says nothing.</summary>
    public const int PromptsFailedTextId = 4478;

    /// <summary>The sheet the generator lives in; closing it ends the generator.</summary>
    public SelectorModalComponent? selectorModalComponent;

    public string currentPrompt = "";

    public string currentStyle = "";

    public bool isGeneratingImages;

    public List<string> acceptedElementsIds = [];

    public List<string> rejectedElementsIds = [];

    /// <summary>The term the generator was opened on.</summary>
    public string searchTerm { get; private set; } = "";

    public Action<List<string>, List<string>, string>? onCallManageGeneratedElements;

    private Routine? promptsRoutine;

    private Routine? generateRoutine;

    private Routine? createRoutine;

    private Sequence? stepChange;

    public void setOnCallManageGeneratedElementsCallback(Action<List<string>, List<string>, string>? callback) => onCallManageGeneratedElements = callback;

    protected override void Awake()
    {
        foreach (var prompt in promptOptionButtonComponents)
        {
            prompt.setOnCallSelectOptionCallback(SelectPrompt);
        }
        foreach (var style in styleOptionButtonComponents)
        {
            style.setOnCallSelectOptionCallback(SelectStyle);
        }
        foreach (var tile in generatedImageComponents)
        {
            tile.setOnCallPressButtonCallback(CheckForUseButtonActivation);
        }
        if (progressBarRT is { } bar)
        {
            initialAnchoredPos = bar.AnchoredPosition;
        }
        if (newElementInputField is { } input)
        {
            input.OnValueChanged.AddListener(UpdateButtonState);
            input.OnSubmit.AddListener(OnSubmitNewElementInput);
        }
    }

    /// <summary>Whether closing now would lose generated pictures: while the generator is shown and generating or showing results.</summary>
    public bool CanLoseElements() => SceneObject.ActiveSelf && (isGeneratingImages || generatedImagesUIAnimator is { SceneObject.ActiveSelf: true });

    private static string Language => MultilanguageManager.instance?.GetLangPrefix() ?? "en";

    // ---- Opening and prompt ideas -----------------------------------------------------------------

    /// <summary>Opens the generator on a term: a new batch, the prompt and style step, and the prompt ideas asked for.</summary>
    public void Init(string term)
    {
        searchTerm = term ?? "";
        SceneObject.SetActive(true);
        rejectedElementsIds = [];
        acceptedElementsIds = [];
        chooseStyleUIAnimator?.PlayEnterAnimation();
        if (newElementInputField is { } input)
        {
            input.Text = "";
        }
        generatedImagesUIAnimator?.SceneObject.SetActive(false);
        generatingImagesUIAnimator?.SceneObject.SetActive(false);
        foreach (var tile in generatedImageComponents)
        {
            tile.imageId = "";
        }
        StopRoutine(promptsRoutine);
        promptsRoutine = StartRoutine(GetPromptsCorutine(searchTerm));
        CheckForUseButtonActivation();
    }

    /// <summary>The prompt-ideas failure notice's retry: asks again for the same term.</summary>
    public void RetryPrompts()
    {
        HideModal(promptsErrorModalGO);
        StopRoutine(promptsRoutine);
        promptsRoutine = StartRoutine(GetPromptsCorutine(searchTerm));
    }

    /// <summary>The prompt-ideas failure notice's leave: closes the sheet, which ends the generator.</summary>
    public void LeaveAfterPromptsFailure()
    {
        HideModal(promptsErrorModalGO);
        if (selectorModalComponent is { } modal)
        {
            modal.CloseModal();
        }
        else
        {
            Exit();
        }
    }

    /// <summary>The body of `generatePrompts` for a term.</summary>
    public static string PromptsBody(string term, string language) =>
        JsonMapper.ToJson(new GeneratePromptsBody { search_term = term ?? "", language = language ?? "" });

    private IEnumerator GetPromptsCorutine(string term)
    {
        currentPrompt = "";
        loadingSkeletonGO?.SetActive(true);
        promptsOptionsGO?.SetActive(false);
        ShowLook(generateButtonGO?.Transform, second: false);
        yield return WaitForEndOfFrame.Instance;
        styleOptionButtonComponents.FirstOrDefault()?.Select();
        var call = CloudFunctionCall.Json(GeneratePromptsFunction, PromptsBody(term, Language));
        yield return call.Run();
        if (call.TokenFailure is not null || call.Outcome is not WebResultKind.Success)
        {
            ShowPromptsFailure(call.TokenFailure is null ? call.ReplyText : "");
            yield break;
        }
        var body = call.ReplyText;
        Log.Info(ReplyLog + body);
        PromptsResponse? reply;
        try
        {
            reply = string.IsNullOrWhiteSpace(body) ? null : JsonMapper.FromJson<PromptsResponse>(body);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException)
        {
            Log.Error(CloudFunctionPictures.ErrorProcessingImage + e.Message);
            ShowPromptsFailure();
            yield break;
        }
        if (reply is null)
        {
            Log.Error(NullResponseLog);
            ShowPromptsFailure();
            yield break;
        }
        ShowPrompts(term, reply.prompts ?? []);
    }

    private void ShowPrompts(string term, string[] prompts)
    {
        var buttons = promptOptionButtonComponents;
        if (buttons.Length == 0)
        {
            return;
        }
        buttons[0].Init(term);
        buttons[0].SceneObject.SetActive(true);
        for (var i = 1; i < buttons.Length; i++)
        {
            // Buttons the reply did not fill are hidden, so no idea of an earlier term is offered.
            var filled = i - 1 < prompts.Length && !string.IsNullOrWhiteSpace(prompts[i - 1]);
            if (filled)
            {
                buttons[i].Init(prompts[i - 1]);
            }
            buttons[i].SceneObject.SetActive(filled);
        }
        loadingSkeletonGO?.SetActive(false);
        promptsOptionsGO?.SetActive(true);
        ShowLook(generateButtonGO?.Transform, second: true);
        // The routine has done its work: selecting stops what is running, which must not be this routine itself.
        promptsRoutine = null;
        buttons[0].Select();
    }

    private void ShowPromptsFailure(string reply = "")
    {
        promptsRoutine = null;
        if (promptsErrorText is { } label)
        {
            var alert = AlertMessage.GetAlertText(ReplyAlert(reply), Language);
            label.Text = alert.Length > 0 ? alert : MultilanguageManager.instance?.GetUiName(PromptsFailedTextId) ?? "";
        }
        ShowModal(promptsErrorModalGO);
    }

    // ---- Choosing ---------------------------------------------------------------------------------

    public void SelectPrompt(string text)
    {
        foreach (var prompt in promptOptionButtonComponents)
        {
            prompt.Deselect();
        }
        StopRoutine(promptsRoutine);
        promptsRoutine = null;
        currentPrompt = text ?? "";
        Log.Info(currentPrompt);
    }

    public void SelectStyle(string text)
    {
        foreach (var style in styleOptionButtonComponents)
        {
            style.Deselect();
        }
        currentStyle = text ?? "";
        Log.Info(currentStyle);
    }

    /// <summary>The use button shows its second look while any tile is selected, its first otherwise.</summary>
    public void CheckForUseButtonActivation() =>
        ShowLook(useImagesButtonRT?.Transform, second: generatedImageComponents.Any(t => t.isSelected && t.SceneObject.ActiveSelf));

    // A modal with a presenter slides in over its dimming; a bare one is only shown.
    internal static void ShowModal(SceneObject? modal)
    {
        if (modal?.GetComponent<ModalPresenter>() is { } presenter)
        {
            modal.Transform.SetAsLastSibling();
            presenter.Show();
        }
        else
        {
            modal?.SetActive(true);
        }
    }

    internal static void HideModal(SceneObject? modal)
    {
        if (modal is not { ActiveSelf: true })
        {
            return;
        }
        if (modal.GetComponent<ModalPresenter>() is { } presenter)
        {
            presenter.Hide();
        }
        else
        {
            modal.SetActive(false);
        }
    }

    // Buttons with two looks keep the first for the inactive state and the second for the active one.
    private static void ShowLook(Transform? button, bool second)
    {
        if (button is { ChildCount: >= 2 })
        {
            button.GetChild(0).SceneObject.SetActive(!second);
            button.GetChild(1).SceneObject.SetActive(second);
        }
    }

    // ---- Leaving ----------------------------------------------------------------------------------

    /// <summary>Closes the generator and reports its batch: every shown picture that was not used counts as rejected.</summary>
    public void Exit()
    {
        StopRoutine(promptsRoutine);
        StopRoutine(generateRoutine);
        promptsRoutine = generateRoutine = null;
        DestroyTextures();
        ReportBatch();
        KillProgress();
        stepChange?.Kill();
        foreach (var tile in generatedImageComponents)
        {
            tile.imageId = "";
        }
        isGeneratingImages = false;
        generatingImagesUIAnimator?.SceneObject.SetActive(false);
        generatedImagesUIAnimator?.SceneObject.SetActive(false);
        foreach (var modal in new[] { generatedImagesErrorModalGO, confirmExitAndStopGeneratingModalGO, generateNewImagesModalGO, promptsErrorModalGO })
        {
            modal?.SetActive(false);
        }
        SceneObject.SetActive(false);
    }

    private void DestroyTextures()
    {
        foreach (var tile in generatedImageComponents)
        {
            tile.DestroyTexture();
        }
    }

    // Reports the batch once: the lists are emptied after, so a later exit of the same batch sends nothing.
    private void ReportBatch()
    {
        if (acceptedElementsIds.Count == 0 && rejectedElementsIds.Count == 0)
        {
            rejectedElementsIds = [.. generatedImageComponents.Select(t => t.imageId).Where(id => !string.IsNullOrEmpty(id))];
        }
        if (acceptedElementsIds.Count > 0 || rejectedElementsIds.Count > 0)
        {
            onCallManageGeneratedElements?.Invoke(acceptedElementsIds, rejectedElementsIds, currentPrompt);
        }
        acceptedElementsIds = [];
        rejectedElementsIds = [];
        foreach (var tile in generatedImageComponents)
        {
            tile.imageId = "";
        }
    }

    /// <summary>The sheet's close while pictures could be lost: asks first.</summary>
    public void ShowConfirmExitModal() => ShowModal(confirmExitAndStopGeneratingModalGO);

    /// <summary>The confirmation's "stay": the generation and its pictures go on.</summary>
    public void CloseConfirmExitModal() => HideModal(confirmExitAndStopGeneratingModalGO);

    /// <summary>The confirmation's "leave": the sheet closes, which ends the generator and reports its batch.</summary>
    public void ConfirmExit()
    {
        HideModal(confirmExitAndStopGeneratingModalGO);
        if (selectorModalComponent is { } modal)
        {
            modal.CloseModal();
        }
        else
        {
            Exit();
        }
    }
}
