using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;

/// <summary>
/// The before-and-after reveal of a render over its snapshot: a vertical line travels across the picture while the
/// mask over the snapshot opens behind it (its left inset is the revealed width), then a circle grows and fades
/// with a burst of particles. It loops as a demonstration or plays once; a tap on the picture toggles the two.
/// </summary>
public sealed class RealismAIAnimation : Component
{
    public const string AlternateTooltipShownKey = "AlternateRealismButtonTooltipIntroductionIsShown";

    /// <summary>Seconds of a reveal or return started by a tap on the picture.</summary>
    public const float TapDuration = 0.5f;

    public bool playLoopAnimation = true;

    /// <summary>The picture whose aspect sets the reveal width.</summary>
    public Image? decoImage;

    /// <summary>Its left inset is the revealed width.</summary>
    public RectMask? realismRectMask2D;

    public RectTransform? realismLineRT;
    public RectTransform? originRealismLineRT, destRealismLineRT;

    public float moveDuration = 3f;
    public float returnDuration = 3f;
    public float loopDelay = 1.5f;
    public bool addReturnLineAnimation = true;

    /// <summary>The full reveal width; recomputed from the picture.</summary>
    public float targetLeftPadding = 595f;

    public SceneObject? shimmerLineGO;
    public Image? circleShimmerImage;
    public UiParticleEmitter? shineParticles;
    public float circleScale = 8f;
    public float circleScaleDuration = 0.75f;

    /// <summary>Taps on the picture are taken.</summary>
    public bool canPressImage;

    /// <summary>The alternate-design button shown after a reveal.</summary>
    public Image? alternateDesignButtonImage;
    public TooltipComponent? alternateDesignTooltipComponent;

    private Sequence? _loopSeq, _oneShotSeq;
    private float _initialX, _endX;
    private float _initialCircleAlpha = 1f;

    protected override void OnEnable() => Init();

    protected override void OnDisable()
    {
        StopSequences();
        ResetVisualState(false);
    }

    /// <summary>Reads the line's marks and the circle's opacity, hides the alternate-design button and goes to the start state.</summary>
    public void Init()
    {
        ReadMarks();
        _initialCircleAlpha = circleShimmerImage?.Color.A ?? 1f;
        HideAlternRealismButton();
        ResetVisualState(false);
        CalculateTargetLeftPadding();
        if (playLoopAnimation)
        {
            StopSequences();
            BuildAnimationLoop();
        }
    }

    /// <summary>The width the picture shows at its height.</summary>
    public void CalculateTargetLeftPadding()
    {
        if (decoImage is { Sprite: { } sprite } image && sprite.Rect.Height > 0f)
        {
            targetLeftPadding = image.RectTransform.Rect.Height * (sprite.Rect.Width / sprite.Rect.Height);
        }
    }

    /// <summary>Reveals the render once; the alternate-design button fades in after it when <paramref name="showAlternateButton"/>.</summary>
    public void PlayForwardOnce(float? duration = null, bool showAlternateButton = false)
    {
        if (IsOneShotActive())
        {
            return;
        }
        circleShimmerImage?.SceneObject.SetActive(false);
        StopSequences();
        ResetVisualState(false);
        shimmerLineGO?.SetActive(true);
        var sequence = TweenManager.Default.Sequence();
        sequence.Append(CreateForwardTween(duration ?? moveDuration));
        sequence.AppendCallback(() =>
        {
            shimmerLineGO?.SetActive(false);
            if (showAlternateButton)
            {
                ShowAlternRealismButton();
            }
            else
            {
                HideAlternRealismButtonWithAnimation();
            }
        });
        AppendCircle(sequence);
        sequence.OnComplete(ClearOneShot);
        _oneShotSeq = sequence;
    }

    /// <summary>Covers the render again with the snapshot, once.</summary>
    public void PlayReturnOnce(float? duration = null)
    {
        if (IsOneShotActive())
        {
            return;
        }
        StopSequences();
        ResetVisualState(true);
        var sequence = TweenManager.Default.Sequence();
        sequence.Append(CreateReturnTween(duration ?? returnDuration));
        sequence.OnComplete(ClearOneShot);
        _oneShotSeq = sequence;
    }

    public void JumpToShownState()
    {
        StopSequences();
        SetFraction(1f);
    }

    /// <summary>The end state (render shown) or the start state (snapshot shown), with the circle and shimmer hidden.</summary>
    public void ResetVisualState(bool shown)
    {
        SetFraction(shown ? 1f : 0f);
        shimmerLineGO?.SetActive(false);
        if (circleShimmerImage is { } circle)
        {
            TweenManager.Default.Kill(circle);
            TweenManager.Default.Kill(circle.Transform);
            circle.SceneObject.SetActive(false);
            circle.Transform.LocalScale = Vector3.Zero;
            circle.Color = circle.Color with { A = _initialCircleAlpha };
        }
    }

    /// <summary>Whether the render is uncovered at all (the mask's left inset is not 0).</summary>
    public bool IsRealismShown()
    {
        var padding = realismRectMask2D?.Padding.X ?? 0f;
        return MathF.Abs(padding) > MathF.Max(1e-6f * MathF.Abs(padding), float.Epsilon * 8f);
    }

    /// <summary>A tap on the picture: reveals the render when the snapshot shows, else covers it again.</summary>
    public void OnPressImage()
    {
        if (!canPressImage)
        {
            return;
        }
        if (IsRealismShown())
        {
            PlayReturnOnce(TapDuration);
        }
        else
        {
            PlayForwardOnce(TapDuration, showAlternateButton: false);
        }
    }

    public void HideAlternRealismButton()
    {
        if (alternateDesignButtonImage is { } button)
        {
            TweenManager.Default.Kill(button);
            button.SceneObject.SetActive(false);
        }
    }

    public void HideAlternRealismButtonWithAnimation()
    {
        if (alternateDesignButtonImage is { SceneObject.ActiveSelf: true } button)
        {
            TweenManager.Default.Kill(button);
            button.FadeTo(0f, 0.1f).OnComplete(() => button.SceneObject.SetActive(false));
        }
    }

    /// <summary>Whether the alternate-design button is up.</summary>
    public bool IsAlternateButtonShown => alternateDesignButtonImage is { SceneObject.ActiveSelf: true };

    public void ClearOneShot() => _oneShotSeq = null;

    public bool IsOneShotActive() => _oneShotSeq is { IsActive: true };

    /// <summary>The line and the mask from the start to the end state.</summary>
    public Tween CreateForwardTween(float duration) => Synced(0f, 1f, duration);

    /// <summary>The line and the mask from the end back to the start state.</summary>
    public Tween CreateReturnTween(float duration) => Synced(1f, 0f, duration);

    private void ShowAlternRealismButton()
    {
        if (alternateDesignButtonImage is not { } button)
        {
            return;
        }
        TweenManager.Default.Kill(button);
        button.Color = button.Color with { A = 0f };
        button.SceneObject.SetActive(true);
        button.FadeTo(1f, 0.1f);
        if (Preferences.GetInt(AlternateTooltipShownKey) == 0)
        {
            alternateDesignTooltipComponent?.Init();
            Preferences.SetInt(AlternateTooltipShownKey, 1);
        }
    }

    // The demonstration: reveal, circle and particles, optionally back again, a pause; from the start state every pass.
    private void BuildAnimationLoop()
    {
        var sequence = TweenManager.Default.Sequence();
        sequence.AppendCallback(() =>
        {
            shimmerLineGO?.SetActive(true);
            circleShimmerImage?.SceneObject.SetActive(false);
        });
        sequence.Append(CreateForwardTween(moveDuration));
        sequence.AppendCallback(() => shimmerLineGO?.SetActive(false));
        AppendCircle(sequence);
        if (addReturnLineAnimation)
        {
            sequence.Append(CreateReturnTween(returnDuration));
        }
        sequence.AppendInterval(loopDelay);
        sequence.AppendCallback(() => ResetVisualState(false));
        sequence.WithLoops(Tween.Infinite);
        _loopSeq = sequence;
    }

    // The circle grows and fades while the particles burst, then hides with its opacity restored.
    private void AppendCircle(Sequence sequence)
    {
        sequence.AppendCallback(() =>
        {
            if (circleShimmerImage is { } circle)
            {
                circle.Transform.LocalScale = Vector3.Zero;
                circle.Color = circle.Color with { A = _initialCircleAlpha };
                circle.SceneObject.SetActive(true);
            }
            shineParticles?.Play();
        });
        sequence.Append(Progress(circleScaleDuration, t =>
        {
            if (circleShimmerImage is { } circle)
            {
                circle.Transform.LocalScale = new Vector3(circleScale * t);
                circle.Color = circle.Color with { A = _initialCircleAlpha * (1f - t) };
            }
        }));
        sequence.AppendCallback(() =>
        {
            if (circleShimmerImage is { } circle)
            {
                circle.SceneObject.SetActive(false);
                circle.Color = circle.Color with { A = _initialCircleAlpha };
            }
        });
    }

    // A value t from 0 to 1 on the default easing, mapped through in-out sine onto how far the line and the mask's
    // left inset have gone from the start marks towards the end marks.
    private Tween Synced(float from, float to, float duration) => Progress(duration, t =>
    {
        var e = (MathF.Cos(MathF.PI * t) - 1f) * -0.5f;
        SetFraction(from + (e * (to - from)));
    });

    private Tweener<float> Progress(float duration, Action<float> apply) =>
        TweenManager.Default.To(static () => 0f, v =>
        {
            if (IsAlive)
            {
                apply(v);
            }
        }, 1f, duration).WithTarget(this);

    // How far the reveal has gone: 0 at the start marks with no inset, 1 at the end marks with the full reveal width.
    private float fraction;

    /// <summary>How far the render is uncovered, 0 to 1.</summary>
    public float RevealedFraction => fraction;

    private void SetFraction(float value)
    {
        fraction = value;
        ReadMarks();
        SetLine(_initialX + (fraction * (_endX - _initialX)), fraction * targetLeftPadding);
    }

    // The frame is laid out (and may be resized) after a state is set: the line and the inset follow it.
    protected override void LateUpdate() => SetFraction(fraction);

    private void SetLine(float x, float padding)
    {
        if (realismLineRT is { } line)
        {
            line.AnchoredPosition = line.AnchoredPosition with { X = x };
        }
        if (realismRectMask2D is { } mask)
        {
            mask.Padding = mask.Padding with { X = padding };
        }
    }

    private void StopSequences()
    {
        _loopSeq?.Kill();
        _oneShotSeq?.Kill();
        _loopSeq = _oneShotSeq = null;
    }

    // The frame takes its picture's shape once the screen is laid out, and may be resized: the marks and the reveal
    // width are read again whenever the line is put at a state or sets off.
    private void ReadMarks()
    {
        _initialX = LocalX(originRealismLineRT);
        _endX = LocalX(destRealismLineRT);
        CalculateTargetLeftPadding();
    }

    // A mark's x in the line's own terms: the line is anchored at its parent's centre, so its anchored x is its local x.
    private static float LocalX(RectTransform? mark)
    {
        if (mark?.ParentRect is not { } parent)
        {
            return 0f;
        }
        var anchorX = (mark.AnchorMin.X + mark.AnchorMax.X) / 2f;
        return ((anchorX - 0.5f) * parent.Rect.Width) + mark.AnchoredPosition.X;
    }
}
