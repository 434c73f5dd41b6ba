using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// A button with the app's press feedback (<see cref="TapFeedback"/>), driven by the button's own state
/// changes rather than by the pointer: pressed shrinks and darkens, every other state springs back. Its look's
/// settings are the feedback's, set through the button.
/// </summary>
public class TapButton : Button
{
    private TapFeedback? feedback;

    /// <summary>The feedback this button drives, on the same object; made when the button's settings are first set.</summary>
    public TapFeedback Feedback => feedback ??= SceneObject.AddComponent<TapFeedback>(f =>
    {
        f.followsPointer = false;
        // A button's graphics include those of children shown later (a spinner, a cover).
        f.affectInactiveChildren = true;
    });

    public Color tapColor
    {
        get => Feedback.tapColor;
        set => Feedback.tapColor = value;
    }

    public float fadeDuration
    {
        get => Feedback.fadeDuration;
        set => Feedback.fadeDuration = value;
    }

    public RectTransform? scaleTarget
    {
        get => Feedback.scaleTarget;
        set => Feedback.scaleTarget = value;
    }

    public float pressedScale
    {
        get => Feedback.pressedScale;
        set => Feedback.pressedScale = value;
    }

    public float scaleDuration
    {
        get => Feedback.scaleDuration;
        set => Feedback.scaleDuration = value;
    }

    public AnimationCurve pressCurve
    {
        get => Feedback.pressCurve;
        set => Feedback.pressCurve = value;
    }

    public AnimationCurve releaseCurve
    {
        get => Feedback.releaseCurve;
        set => Feedback.releaseCurve = value;
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (state == SelectionState.Pressed)
        {
            Feedback.Press(instant);
            return;
        }
        Feedback.Release(instant, TapTiming.ButtonReleaseDurationFactor);
    }

    protected override void Awake()
    {
        base.Awake();
        _ = Feedback;
    }
}
