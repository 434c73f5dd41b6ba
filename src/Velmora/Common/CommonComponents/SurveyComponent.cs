using System.Globalization;
using System.Collections;
using System.Numerics;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Common.CommonComponents;

/// <summary>
/// One survey panel: a question page with three options and an optional comment, then a thank-you
/// page. The scene builder hands it the parts of its view (pages, option looks, send cover, comment
/// field, counter label, loader); each part may be missing (a missing comment field is logged as an
/// error), and the state the view shows is kept here too.
/// Answers are the Spanish answer texts whatever the interface language.
/// </summary>
public sealed class SurveyComponent : Component
{
    /// <summary>The kinds of panel.</summary>
    public enum SurveyType
    {
        Utility = 0,
        Satisfaction = 1,
    }

    public SurveyType surveyType;
    public string surveyKey = "";
    public int selectedOption = -1;
    public int commentCharacterLimit = 50;
    public float commentsAndFooterPanelOffsetPercent = DefaultCommentsOffsetPercent;

    /// <summary>How far above the options the comment block hides, as a share of their parent's height.</summary>
    public const float DefaultCommentsOffsetPercent = 0.1f;

    /// <summary>The block of option buttons (scene data, optional).</summary>
    public RectTransform? surveyOptionsPanelRT;

    /// <summary>The block with the comment field and the footer, slid out of sight on a utility panel until it is needed (scene data, optional).</summary>
    public RectTransform? commentsAndFooterPanelRT;

    /// <summary>
    /// The footer at the foot of the comment block (scene data, optional). When set, the block hides by
    /// the footer's laid-out distance from the block's top, so the footer takes the comment field's place
    /// under the options; without it the block hides by a share of the options' parent's height.
    /// </summary>
    public RectTransform? commentsFooterRT;

    /// <summary>The thank-you page's group opacity (scene data, optional).</summary>
    public CanvasGroup? surveySendPanelCanvasGroup;

    /// <summary>The rectangle lifted above the on-screen keyboard; the panel's own rectangle when not set.</summary>
    public RectTransform? panelToMove;

    /// <summary>The question page (scene data, optional).</summary>
    public SceneObject? surveyPanelGO;

    /// <summary>The send button; its second child is the cover shown until an option is chosen (scene data, optional).</summary>
    public RectTransform? sendButtonRT;

    /// <summary>The send button's cover, handed out by the kit's button (scene data, optional).</summary>
    public SceneObject? sendCoverGO;

    /// <summary>The option buttons in option order; child 0 of each is its unselected look, child 1 its selected look.</summary>
    public List<RectTransform> optionsRTs = [];

    /// <summary>The two looks of each option, in option order, as the builder made them (scene data).</summary>
    public List<OptionLooks> optionLooks = [];

    /// <summary>The comment field (scene data); a panel without one logs an error when it starts.</summary>
    public InputField? commentInput;

    /// <summary>The "{length}/{limit}" label under the comment field (scene data, optional).</summary>
    public TextLabel? commentLimitText;

    /// <summary>The picture of the decoration on a satisfaction panel (scene data, optional).</summary>
    public Image? decoImage;

    /// <summary>The loading indicator over the decoration picture (scene data, optional).</summary>
    public SceneObject? imageLoaderGO;

    /// <summary>The frame around the decoration picture (scene data, optional): shown only while it loads or holds a picture.</summary>
    public SceneObject? decoPictureGO;

    /// <summary>The enter and exit animation; the panel's own when not set.</summary>
    public UIAnimator? uiAnimator;

    /// <summary>The error logged by a panel started without a comment field.</summary>
    public const string MissingCommentInputError = "[SurveyComponent] Falta commentInput.";

    /// <summary>Extra lift above the keyboard, in pixels.</summary>
    public float onnSelectInputYOffset = 100f;

    public Vector2 originalAnchoredPosition;
    public bool isKeyboardVisible;
    public bool isEditingComment;

    /// <summary>How long after the comment field is selected the keyboard is looked for, in seconds.</summary>
    public const float KeyboardCheckSeconds = 0.1f;

    public Vector2 commentsAndFooterPanelOriginalAnchoredPosition;
    public Vector2 commentsAndFooterPanelHideAnchoredPosition;

    /// <summary>How long the comment block slides and the thank-you page appears, in seconds.</summary>
    public const float AnimationSeconds = 0.2f;

    /// <summary>The answer texts of each kind, by option number.</summary>
    public Dictionary<SurveyType, string[]> surveyOptions { get; } = new()
    {
        [SurveyType.Utility] = ["Sí", "No", "No estoy seguro"],
        [SurveyType.Satisfaction] = ["Nada satisfecho", "Neutral", "Satisfecho"],
    };

    private bool setUp;
    private Action<string, string, string>? onCallSendSurvey;
    private Action<string>? onCallSeenNoResponseSurvey;

    /// <summary>The snapshot of the decoration a satisfaction panel shows.</summary>
    public Sprite? DecoSnapshot
    {
        get;
        private set
        {
            field = value;
            if (decoImage is not null)
            {
                decoImage.Sprite = value;
                // An image without a picture would draw a plain white box.
                decoImage.Enabled = value is not null;
            }
            ShowPictureFrame();
        }
    }

    /// <summary>True while the decoration snapshot is being taken.</summary>
    public bool ImageLoaderShown
    {
        get;
        private set
        {
            field = value;
            imageLoaderGO?.SetActive(value);
            ShowPictureFrame();
        }
    }

    /// <summary>True while the question page shows.</summary>
    public bool QuestionPageShown
    {
        get;
        private set
        {
            field = value;
            surveyPanelGO?.SetActive(value);
        }
    }

    /// <summary>True once the answer was sent; the page stays while the panel closes.</summary>
    public bool ThankYouPageShown
    {
        get;
        private set
        {
            field = value;
            surveySendPanelCanvasGroup?.SceneObject.SetActive(value);
        }
    }

    /// <summary>True while the send button is covered (no option chosen yet).</summary>
    public bool SendCoverShown
    {
        get;
        private set
        {
            field = value;
            sendCoverGO?.SetActive(value);
        }
    }

    /// <summary>The option whose selected look shows, −1 for none.</summary>
    public int SelectedLook => selectedOption;

    /// <summary>True when the comment block shows: where the scene put it, or on a utility panel with both blocks set only after "No" or "No estoy seguro".</summary>
    public bool CommentBlockShown { get; private set; } = true;

    /// <summary>The comment as typed, never longer than the limit.</summary>
    public string Comment
    {
        get;
        private set
        {
            field = value;
            commentLimitText?.Text = CommentLimitText;
        }
    } = "";

    /// <summary>The counter label, "{length}/{limit}"; shown only when the limit is above 0.</summary>
    public string CommentLimitText => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Comment.Length, commentCharacterLimit);

    public bool CommentLimitShown => commentCharacterLimit > 0;

    public void setOnCallSendSurveyCallback(Action<string, string, string>? callback) => onCallSendSurvey = callback;

    public void setOnCallSeenNoResponseSurveyCallback(Action<string>? callback) => onCallSeenNoResponseSurvey = callback;

    /// <summary>Remembers the panel's and the comment block's places, hides the block under the options and listens to the comment field.</summary>
    protected override void Start() => SetUp();

    // Runs once: on the first frame, or earlier when the panel is opened before it ever ran a frame,
    // so that the home positions are taken before the enter animation moves the panel.
    private void SetUp()
    {
        if (setUp)
        {
            return;
        }
        setUp = true;
        panelToMove ??= GetComponent<RectTransform>();
        if (commentInput is null)
        {
            Log.Error(MissingCommentInputError);
        }
        if (panelToMove is not null)
        {
            originalAnchoredPosition = panelToMove.AnchoredPosition;
        }
        if (commentInput is { } field)
        {
            field.OnFocusGained.AddListener(_ => OnCommentSelected());
            field.OnFocusLost.AddListener(_ => OnCommentDeselected());
            field.OnValueChanged.AddListener(SetComment);
            field.CharacterLimit = commentCharacterLimit;
        }
        commentLimitText?.SceneObject.SetActive(CommentLimitShown);
        commentLimitText?.Text = CommentLimitText;
        if (surveyOptionsPanelRT is { } options && commentsAndFooterPanelRT is { } comments && options.ParentRect is { } parent)
        {
            commentsAndFooterPanelOriginalAnchoredPosition = comments.AnchoredPosition;
            CommentBlockShown = false;
            if (commentsFooterRT is not null)
            {
                hidePending = true;
                HideCommentsBehindOptions();
            }
            else
            {
                commentsAndFooterPanelHideAnchoredPosition = new Vector2(options.AnchoredPosition.X, options.AnchoredPosition.Y + (parent.Rect.Height * commentsAndFooterPanelOffsetPercent));
                comments.AnchoredPosition = commentsAndFooterPanelHideAnchoredPosition;
            }
        }
    }

    // The footer's distance from the block's top is known only once the panel is laid out, so a panel
    // set up while hidden measures on its first shown frame, before it is drawn.
    private bool hidePending;

    private void HideCommentsBehindOptions()
    {
        if (!hidePending || commentsAndFooterPanelRT is not { } comments || commentsFooterRT is not { } footer || !comments.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        hidePending = false;
        if (GetComponent<RectTransform>() is { } own)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(own);
        }
        var scale = comments.Transform.LossyScale.Y;
        var rise = scale > 0f ? (comments.WorldRect.Max.Y - footer.WorldRect.Max.Y) / scale : 0f;
        commentsAndFooterPanelHideAnchoredPosition = commentsAndFooterPanelOriginalAnchoredPosition + new Vector2(0f, rise);
        if (!CommentBlockShown)
        {
            comments.AnchoredPosition = commentsAndFooterPanelHideAnchoredPosition;
        }
    }

    /// <summary>The comment field was selected: once the on-screen keyboard shows, the panel is lifted above it.</summary>
    public void OnCommentSelected()
    {
        isEditingComment = true;
        InvokeAfter(KeyboardCheckSeconds, () =>
        {
            var screen = UiScreen.Current;
            if (!screen.KeyboardVisible || panelToMove is null)
            {
                return;
            }
            isKeyboardVisible = true;
            var fieldHeight = commentInput?.RectTransform.Rect.Height ?? 0f;
            panelToMove.AnchoredPosition = new Vector2(originalAnchoredPosition.X, GetEstimatedKeyboardHeight() + originalAnchoredPosition.Y + (fieldHeight + onnSelectInputYOffset));
        });
    }

    /// <summary>The comment field was left: the panel goes back to its place.</summary>
    public void OnCommentDeselected()
    {
        isEditingComment = false;
        ReturnPanel();
    }

    /// <summary>The screen height minus the safe area's height, in pixels.</summary>
    public float GetEstimatedKeyboardHeight()
    {
        var screen = UiScreen.Current;
        return screen.Height - screen.SafeArea.Height;
    }

    protected override void Update()
    {
        HideCommentsBehindOptions();
        if (isEditingComment && isKeyboardVisible && !UiScreen.Current.KeyboardVisible)
        {
            ReturnPanel();
        }
    }

    private void ReturnPanel()
    {
        if (panelToMove is not null)
        {
            panelToMove.AnchoredPosition = originalAnchoredPosition;
        }
        isKeyboardVisible = false;
    }

    /// <summary>Opens the panel for a survey on its question page.</summary>
    public void Init(string key)
    {
        SetUp();
        uiAnimator ??= GetComponent<UIAnimator>();
        surveyKey = key;
        selectedOption = -1;
        if (uiAnimator is not null)
        {
            uiAnimator.PlayEnterAnimation();
        }
        else
        {
            SceneObject.SetActive(true);
        }
        ShowOptionLooks();
        commentInput?.SetTextWithoutNotify("");
        Comment = "";
        QuestionPageShown = true;
        ThankYouPageShown = false;
        SendCoverShown = true;
        if (surveyType == SurveyType.Satisfaction)
        {
            ImageLoaderShown = true;
            StartRoutine(LoadDecoImage());
        }
    }

    // Outside the editor there is no stage to take a picture of: the panel then shows no empty frame.
    private void ShowPictureFrame() => decoPictureGO?.SetActive(ImageLoaderShown || DecoSnapshot is not null);

    private IEnumerator LoadDecoImage()
    {
        if (DecoEditionModule.instance is { } module)
        {
            yield return module.StartRoutine(module.SetDecoSpriteToImageCorutine(sprite => DecoSnapshot = sprite));
        }
        ImageLoaderShown = false;
    }

    /// <summary>Chooses an option.</summary>
    public void SelectOption(int option)
    {
        Tools.Vibrate(Tools.VIBRATION_LIGHT);
        selectedOption = option;
        ShowOptionLooks();
        SendCoverShown = false;
        if (surveyType == SurveyType.Utility)
        {
            // The comment is asked for only when the search was not clearly useful.
            CommentBlockShown = option != 0;
            HideCommentsBehindOptions();
            if (commentsAndFooterPanelRT is { } comments)
            {
                var y = CommentBlockShown ? commentsAndFooterPanelOriginalAnchoredPosition.Y : commentsAndFooterPanelHideAnchoredPosition.Y;
                TweenManager.Default.To(() => comments.AnchoredPosition.Y, v => comments.AnchoredPosition = new Vector2(comments.AnchoredPosition.X, v), y, AnimationSeconds)
                    .WithTarget(comments);
            }
        }
    }

    /// <summary>Types into the comment field; text past the character limit is not taken.</summary>
    public void SetComment(string? text)
    {
        text ??= "";
        Comment = commentCharacterLimit > 0 && text.Length > commentCharacterLimit ? text[..commentCharacterLimit] : text;
    }

    /// <summary>Sends the chosen answer and the trimmed comment, and shows the thank-you page.</summary>
    public void OnPressSendButton()
    {
        if (selectedOption == -1)
        {
            return;
        }
        var comment = Comment.Trim();
        QuestionPageShown = false;
        ThankYouPageShown = true;
        Transform.LocalScale = new Vector3(0.9f);
        Transform.ScaleTo(1f, AnimationSeconds).WithEase(Ease.OutBack);
        if (surveySendPanelCanvasGroup is { } thankYou)
        {
            thankYou.Alpha = 0f;
            TweenManager.Default.To(() => thankYou.Alpha, a => thankYou.Alpha = Math.Clamp(a, 0f, 1f), 1f, AnimationSeconds).WithEase(Ease.OutBack).WithTarget(thankYou);
        }
        if (!surveyOptions.TryGetValue(surveyType, out var answers))
        {
            Log.Warning("No se encontraron respuestas para el tipo de encuesta: " + surveyType);
            return;
        }
        if (selectedOption < 0 || selectedOption >= answers.Length)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Opción seleccionada fuera de rango: {0}. Respuestas disponibles: {1}", selectedOption, answers.Length));
            return;
        }
        onCallSendSurvey?.Invoke(surveyKey, answers[selectedOption], comment);
    }

    /// <summary>Skips the survey and closes the panel.</summary>
    public void OnPressSkipButton()
    {
        onCallSeenNoResponseSurvey?.Invoke(surveyKey);
        CloseSurvey();
    }

    /// <summary>Closes the panel; the page it shows stays while it leaves.</summary>
    public void CloseSurvey()
    {
        uiAnimator ??= GetComponent<UIAnimator>();
        if (uiAnimator is not null && SceneObject.ActiveInHierarchy)
        {
            uiAnimator.PlayExitAnimation();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    // Every option shows its unselected look but the chosen one.
    private void ShowOptionLooks()
    {
        for (var i = 0; i < optionLooks.Count; i++)
        {
            optionLooks[i].Show(i == selectedOption);
        }
    }
}
