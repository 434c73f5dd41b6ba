using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.FeatureIntroductions;

/// <summary>The introduction of the realistic render: the design's picture in its frame, what the render does, and a try button that starts one.</summary>
public sealed class RealismAIFeatureIntroductionComponent : Component
{
    /// <summary>Seconds of the fade in and out.</summary>
    public const float FadeSeconds = 0.25f;

    public AdjustMaskToImageOnSpriteChange? adjustMaskToImageOnSpriteChange;

    public SceneObject? tryButtonGO;

    /// <summary>The design's picture in the frame.</summary>
    public Image? picture;

    public CanvasGroup? canvasGroup;

    /// <summary>The try button's render (the export screen's <c>OnTryRealism</c>).</summary>
    public Action? onCallRealism;

    /// <summary>Whether the introduction is up (and not fading out).</summary>
    public bool IsShown { get; private set; }

    protected override void Awake() => canvasGroup ??= GetComponent<CanvasGroup>();

    /// <summary>Fades the introduction in; <paramref name="informationOnly"/> leaves the try button out.</summary>
    public void Init(bool informationOnly)
    {
        adjustMaskToImageOnSpriteChange?.AdjustToSprite();
        SceneObject.SetActive(true);
        IsShown = true;
        if (canvasGroup is { } group)
        {
            TweenManager.Default.Kill(group);
            group.Alpha = 0f;
            group.FadeTo(1f, FadeSeconds);
        }
        tryButtonGO?.SetActive(!informationOnly);
    }

    public void OnPressTryButton() => TryRealism();

    /// <summary>Starts a render, then leaves.</summary>
    public void TryRealism()
    {
        onCallRealism?.Invoke();
        Exit();
    }

    /// <summary>Fades the introduction out, then hides it.</summary>
    public void Exit()
    {
        IsShown = false;
        if (canvasGroup is not { } group)
        {
            SceneObject.SetActive(false);
            return;
        }
        TweenManager.Default.Kill(group);
        group.FadeTo(0f, FadeSeconds).OnComplete(() => SceneObject.SetActive(false));
    }

    public void setOnCallRealismCallback(Action? callback) => onCallRealism = callback;
}
