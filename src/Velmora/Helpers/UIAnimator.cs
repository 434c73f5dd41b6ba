using System.Numerics;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// Slides a panel in from a screen edge and out to one, optionally fading it. The entrance overshoots
/// home slightly and settles (the whole sequence eased back-out); the exit first pulls back a little,
/// then leaves (back-in). A panel with no edge only fades, staying where its layout puts it. A new animation does
/// not stop one still running.
/// </summary>
public sealed class UIAnimator : UiBehaviour
{
    public Direction enterFrom { get; set; }

    public bool enterFade { get; set; }

    public float enterDuration { get; set; } = PanelSlide.DefaultDuration;

    /// <summary>An interval at the start of the entrance; the slide and fade play from its start, only the interactable step waits.</summary>
    public float enterDelay { get; set; }

    public Direction exitTo { get; set; }

    public bool exitFade { get; set; }

    public float exitDuration { get; set; } = PanelSlide.DefaultDuration;

    public RectTransform? rectTransform { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    /// <summary>The panel's anchored position when it was created: the home of every animation.</summary>
    public Vector2 originalPosition { get; private set; }

    /// <summary>Shows the panel and slides it home.</summary>
    public Sequence PlayEnterAnimation()
    {
        SceneObject.SetActive(true);
        rectTransform ??= RectTransform;
        if (enterFade)
        {
            canvasGroup ??= GetComponent<CanvasGroup>();
        }
        var moves = enterFrom != Direction.None;
        if (moves)
        {
            rectTransform.AnchoredPosition = PanelSlide.Offscreen(enterFrom, originalPosition);
        }
        var sequence = TweenManager.Default.Sequence();
        if (enterDelay > 0f)
        {
            sequence.AppendInterval(enterDelay);
        }
        if (enterFade)
        {
            var group = RequireGroup();
            group.Alpha = 0f;
            sequence.Join(group.FadeTo(1f, enterDuration).WithEase(Ease.OutCubic));
        }
        if (moves)
        {
            sequence.Join(rectTransform.AnchorMoveTo(originalPosition, enterDuration));
        }
        else if (!enterFade)
        {
            sequence.AppendInterval(enterDuration);
        }
        return sequence.WithEase(Ease.OutBack).OnComplete(() => SetInteractable(true));
    }

    /// <summary>Slides the panel to its exit edge and hides it; it stays interactable while it leaves.</summary>
    public Sequence PlayExitAnimation()
    {
        rectTransform ??= RectTransform;
        var end = PanelSlide.Offscreen(exitTo, originalPosition);
        var sequence = TweenManager.Default.Sequence();
        if (exitFade)
        {
            sequence.Join(RequireGroup().FadeTo(0f, exitDuration).WithEase(Ease.InCubic));
        }
        if (exitTo != Direction.None)
        {
            sequence.Join(rectTransform.AnchorMoveTo(end, exitDuration));
        }
        else if (!exitFade)
        {
            sequence.AppendInterval(exitDuration);
        }
        return sequence.WithEase(Ease.InBack).OnComplete(() => SceneObject.SetActive(false));
    }

    /// <summary>Sets the panel group's interactable and input-blocking switches.</summary>
    public void SetInteractable(bool value)
    {
        var group = RequireGroup();
        group.Interactable = value;
        group.BlocksRaycasts = value;
    }

    protected override void Awake()
    {
        rectTransform ??= RectTransform;
        canvasGroup ??= GetComponent<CanvasGroup>();
        originalPosition = rectTransform.AnchoredPosition;
    }

    private CanvasGroup RequireGroup() => canvasGroup ??= GetComponent<CanvasGroup>()
        ?? throw new InvalidOperationException($"The panel {Name} needs a canvas group to fade or change its interactable state.");
}
