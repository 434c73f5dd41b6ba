using System.Collections;
using System.Numerics;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>Called by a screen of the slide stack to move to another: (screen, side it comes from, reload its content).</summary>
public delegate void OnChangeScreenCallback(int screen, int fromSide, bool loadContentEveryTime);

/// <summary>
/// One full-size screen of home's slide stack: slides in from either side with a fade, and out to
/// either side, and keeps its loading indicator up while it waits for its content.
/// </summary>
public sealed class ScreenAdapter : Component
{
    public const float SlideSeconds = 0.1f;
    public const float StartAlpha = 0.25f;

    public RectTransform? rectTransform;

    public CanvasGroup? canvasGroup;

    /// <summary>The screen's loading indicator.</summary>
    public SceneObject? loadingGO;

    public OnChangeScreenCallback? onChangeScreen;

    /// <summary>The screen's content is ready.</summary>
    public bool screenIsLoaded;

    public Vector2 hidePositionLeft;

    public Vector2 hidePositionRight;

    public void setOnChangeScreenCallback(OnChangeScreenCallback? callback) => onChangeScreen = callback;

    public void ChangeScreen(int nextScreen, int fromSide, bool loadContentEveryTime) => onChangeScreen?.Invoke(nextScreen, fromSide, loadContentEveryTime);

    public void EnterFromRightAnimation(bool loadContentEveryTime)
    {
        SceneObject.SetActive(true);
        if (loadContentEveryTime)
        {
            screenIsLoaded = false;
        }
        SetAlpha(StartAlpha);
        EnsureHidePositions();
        if (rectTransform is { } rt)
        {
            rt.AnchoredPosition = hidePositionRight;
        }
        StartRoutine(EnterFromRightAnimationCorutine());
    }

    public void EnterFromLeftAnimation()
    {
        SceneObject.SetActive(true);
        SetAlpha(StartAlpha);
        EnsureHidePositions();
        if (rectTransform is { } rt)
        {
            rt.AnchoredPosition = hidePositionLeft;
        }
        StartRoutine(EnterFromLeftAnimationCorutine());
    }

    public void ExitToLeftAnimation()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(ExitToLeftAnimationCorutine());
        }
    }

    public void ExitToRightAnimation()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(ExitToRightAnimationCorutine());
        }
    }

    public IEnumerator EnterFromRightAnimationCorutine()
    {
        loadingGO.OrNull()?.SetActive(true);
        SlideIn();
        while (!screenIsLoaded)
        {
            yield return null;
        }
        loadingGO.OrNull()?.SetActive(false);
    }

    public IEnumerator EnterFromLeftAnimationCorutine()
    {
        SlideIn();
        yield return new WaitForSeconds(SlideSeconds);
    }

    public IEnumerator ExitToLeftAnimationCorutine() => SlideOut(toLeft: true);

    public IEnumerator ExitToRightAnimationCorutine() => SlideOut(toLeft: false);

    protected override void Awake()
    {
        rectTransform ??= GetComponent<RectTransform>();
        canvasGroup ??= GetComponent<CanvasGroup>();
        screenIsLoaded = false;
        MeasureHidePositions();
    }

    // A screen created before its canvas was laid out has no width yet; it measures again on its first slide.
    private void MeasureHidePositions()
    {
        var width = rectTransform?.Rect.Width ?? 0f;
        var y = rectTransform?.AnchoredPosition.Y ?? 0f;
        hidePositionLeft = new Vector2(-width, y);
        hidePositionRight = new Vector2(width, y);
    }

    private void EnsureHidePositions()
    {
        if (hidePositionRight.X <= 0f)
        {
            MeasureHidePositions();
        }
    }

    private void SlideIn()
    {
        canvasGroup?.FadeTo(1f, SlideSeconds);
        rectTransform?.AnchorMoveXTo(0f, SlideSeconds);
    }

    private IEnumerator SlideOut(bool toLeft)
    {
        EnsureHidePositions();
        var x = toLeft ? hidePositionLeft.X : hidePositionRight.X;
        canvasGroup?.FadeTo(0f, SlideSeconds);
        rectTransform?.AnchorMoveXTo(x, SlideSeconds);
        yield return new WaitForSeconds(SlideSeconds);
        SetAlpha(1f);
        if (rectTransform is { } rt)
        {
            rt.AnchoredPosition = rt.AnchoredPosition with { X = 0f };
        }
        SceneObject.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup is { } group)
        {
            group.Alpha = alpha;
        }
    }
}
