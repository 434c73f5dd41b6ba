using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Common.CommonComponents;

/// <summary>
/// A one-time explanatory bubble with a header, a body and an optional action button. Once shown it is
/// remembered per key in the preferences (unless forced); a tap outside its area closes it.
/// </summary>
public sealed class TooltipComponent : UiBehaviour
{
    public const string ShownKeyPrefix = "TooltipShown_";

    /// <summary>Seconds of the fade in and out.</summary>
    public const float FadeSeconds = 0.2f;

    public const string IndexWarning = "Índice fuera de rango en TooltipComponent";

    public TextLabel? headerText { get; set; }

    public TextLabel? bodyText { get; set; }

    public TextLabel? actionButtonText { get; set; }

    public Button? actionButton { get; set; }

    public int multilanguageHeaderTextId { get; set; }

    public int multilanguageBodyTextId { get; set; }

    public List<TooltipAction> tooltipActions { get; } = [];

    /// <summary>Identity of the tooltip's shown-once flag.</summary>
    public string tooltipKey { get; set; } = "";

    /// <summary>Neither remembered nor reported as shown.</summary>
    public bool forceShow { get; set; }

    /// <summary>The area whose taps do not close the tooltip.</summary>
    public RectTransform? tooltipArea { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    /// <summary>The preferences the flag is kept in (the app's when none is set).</summary>
    public PreferenceStore? preferences { get; set; }

    private PreferenceStore Store => preferences ?? Preferences.Store;

    /// <summary>Shows the tooltip, fading in, and remembers it unless forced or keyless.</summary>
    public void Init()
    {
        if (!forceShow && !string.IsNullOrEmpty(tooltipKey))
        {
            Store.SetInt(ShownKeyPrefix + tooltipKey, 1);
            Store.Save();
        }
        SceneObject.SetActive(true);
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is not null)
        {
            TweenManager.Default.Kill(canvasGroup);
            canvasGroup.Alpha = 0f;
            canvasGroup.FadeTo(1f, FadeSeconds);
        }
    }

    public bool HasBeenShown() =>
        !forceShow && !string.IsNullOrEmpty(tooltipKey) && Store.GetInt(ShownKeyPrefix + tooltipKey, 0) == 1;

    /// <summary>Fades the tooltip out, then hides it.</summary>
    public void Exit()
    {
        if (canvasGroup is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        TweenManager.Default.Kill(canvasGroup);
        canvasGroup.FadeTo(0f, FadeSeconds).OnComplete(() => SceneObject.SetActive(false));
    }

    /// <summary>Gives the action button the label and action of one entry.</summary>
    public void SelectActionByIndex(int index)
    {
        if (index < 0 || index >= tooltipActions.Count)
        {
            Log.Warning(IndexWarning);
            return;
        }
        var action = tooltipActions[index];
        if (actionButtonText is not null)
        {
            actionButtonText.Text = MultilanguageManager.instance?.GetUiName(action.multilanguageTextId) ?? "";
            // A label that follows the language keeps following it, with the action's text.
            if (actionButtonText.GetComponent<MultilanguageText>() is { } translated)
            {
                translated.nameID = action.multilanguageTextId;
            }
        }
        if (actionButton is not null)
        {
            actionButton.OnClick.RemoveAllListeners();
            actionButton.OnClick.AddListener(() => action.onClickEvent?.Invoke());
        }
    }

    protected override void Awake() => canvasGroup ??= GetComponent<CanvasGroup>();

    protected override void Start()
    {
        var texts = MultilanguageManager.instance;
        if (headerText is not null)
        {
            headerText.Text = texts?.GetUiName(multilanguageHeaderTextId) ?? "";
        }
        if (bodyText is not null)
        {
            bodyText.Text = texts?.GetUiName(multilanguageBodyTextId) ?? "";
        }
    }

    protected override void Update()
    {
        if (canvasGroup is null || canvasGroup.Alpha == 0f)
        {
            return;
        }
        var input = Input;
        if (input.GetMouseButtonDown(0) && (tooltipArea is null || !RectTransformUtility.RectangleContainsScreenPoint(tooltipArea, input.MousePosition)))
        {
            Exit();
        }
    }

    private static Engine.Input.InputState Input => EngineLoop.Current.Input;
}
