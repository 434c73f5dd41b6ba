using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// A button with the press feedback of <see cref="TapFeedback"/>, driven by the button's own state
/// changes: pressed shrinks and darkens, every other state springs back. Real time throughout.
/// </summary>
public class TapButton : Button
{
    private Routine? scaleRoutine;

    public Color tapColor { get; set; } = TapTiming.TapColor;

    public float fadeDuration { get; set; } = TapTiming.FadeSeconds;

    public RectTransform? scaleTarget { get; set; }

    public float pressedScale { get; set; } = TapTiming.PressedScale;

    public float scaleDuration { get; set; } = TapTiming.ScaleSeconds;

    public AnimationCurve pressCurve { get; set; } = TapTiming.DefaultCurve();

    public AnimationCurve releaseCurve { get; set; } = TapTiming.DefaultCurve();

    public List<Graphic> graphics { get; } = [];

    public Dictionary<Graphic, Color> originalColors { get; } = [];

    public Vector3 initialScale { get; private set; } = Vector3.One;

    /// <summary>Collects every graphic of the object and its children, inactive ones included, with their colours.</summary>
    public void CacheGraphics()
    {
        graphics.Clear();
        originalColors.Clear();
        foreach (var g in GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (g is not null && g.IsAlive)
            {
                graphics.Add(g);
                originalColors[g] = g.Color;
            }
        }
    }

    /// <summary>Puts the recorded colours and the initial scale back at once.</summary>
    public void ResetImmediate()
    {
        foreach (var (g, color) in originalColors)
        {
            if (g.IsAlive)
            {
                g.CrossFadeColor(Color.White, 0f, ignoreTimeScale: true, useAlpha: true);
                g.Color = color;
            }
        }
        if (scaleTarget is not null && scaleTarget.IsAlive)
        {
            scaleTarget.Transform.LocalScale = initialScale;
        }
    }

    public void StartScale(float toScale, float duration, AnimationCurve curve)
    {
        if (scaleTarget is null || !scaleTarget.IsAlive)
        {
            return;
        }
        StopRoutine(scaleRoutine);
        if (duration <= 0f)
        {
            scaleTarget.Transform.LocalScale = initialScale * toScale;
            return;
        }
        scaleRoutine = StartRoutine(TapScaling.Scale(scaleTarget.Transform, initialScale, toScale, duration, curve));
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        var fade = instant ? 0f : fadeDuration;
        if (state == SelectionState.Pressed)
        {
            foreach (var g in graphics.Where(g => g.IsAlive))
            {
                g.CrossFadeColor(tapColor, fade, ignoreTimeScale: true, useAlpha: true);
            }
            StartScale(pressedScale, instant ? 0f : scaleDuration, pressCurve);
            return;
        }
        // The darkening is a tint over each graphic's own colour, so a neutral tint shows its recorded colour again.
        foreach (var g in graphics.Where(g => g.IsAlive && originalColors.ContainsKey(g)))
        {
            g.CrossFadeColor(Color.White, fade, ignoreTimeScale: true, useAlpha: true);
        }
        StartScale(1f, instant ? 0f : scaleDuration * TapTiming.ButtonReleaseDurationFactor, releaseCurve);
    }

    protected override void Awake()
    {
        base.Awake();
        scaleTarget ??= GetComponent<RectTransform>();
        initialScale = scaleTarget?.Transform.LocalScale ?? Vector3.One;
        CacheGraphics();
    }

    protected override void OnEnable()
    {
        CacheGraphics();
        ResetImmediate();
        base.OnEnable();
    }
}
