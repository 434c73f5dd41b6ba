using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// The highlight stripe that sweeps down over a skeleton placeholder while content loads. One looping
/// animation drives every shimmer of the engine, so all sweep in step: a phase from 0 to 1 is the sweep,
/// 1 to 2 the pause at the start. The first shimmer created sets the timing for all.
/// </summary>
public sealed class SkeletonShimmer : UiBehaviour
{
    private static readonly ConditionalWeakTable<EngineLoop, SharedPhase> Shared = [];

    private Vector2 _startPos;
    private Vector2 _endPos;

    /// <summary>The stripe that moves.</summary>
    public RectTransform? shimmer { get; set; }

    /// <summary>The placeholder whose height sets the travel.</summary>
    public RectTransform? container { get; set; }

    public float shimmerDuration { get; set; } = 1.5f;

    public float shimmerDelay { get; set; } = 0.5f;

    public float _containerHeight { get; private set; }

    /// <summary>The current phase of the engine on this thread.</summary>
    public static float _phase => EngineLoop.CurrentOrNull is { } loop && Shared.TryGetValue(loop, out var s) ? s.Phase : 0f;

    /// <summary>Raised on every change of the phase; subscribing and unsubscribing replace the list as a unit.</summary>
    public static event Action<float>? OnPhaseUpdate
    {
        add => Of(EngineLoop.Current).Subscribe(value, add: true);
        remove
        {
            if (EngineLoop.CurrentOrNull is { } loop && Shared.TryGetValue(loop, out var s))
            {
                s.Subscribe(value, add: false);
            }
        }
    }

    /// <summary>Places the stripe for a phase: down the container during the sweep, back at its start in the pause.</summary>
    public void ApplyPhase(float phase)
    {
        if (shimmer is null)
        {
            return;
        }
        shimmer.AnchoredPosition = phase <= 1f
            ? new Vector2(shimmer.AnchoredPosition.X, _startPos.Y + (Math.Clamp(phase, 0f, 1f) * (_endPos.Y - _startPos.Y)))
            : _startPos;
    }

    protected override void Awake()
    {
        var shared = Of(EngineLoop.Current);
        shared.EnsureSequence(shimmerDuration, shimmerDelay);
        _containerHeight = container?.Rect.Height ?? 0f;
        if (shimmer is not null)
        {
            _startPos = new Vector2(shimmer.AnchoredPosition.X, _containerHeight);
            _endPos = new Vector2(shimmer.AnchoredPosition.X, -_containerHeight);
            shimmer.AnchoredPosition = _startPos;
        }
    }

    protected override void OnEnable() => OnPhaseUpdate += ApplyPhase;

    protected override void OnDisable() => OnPhaseUpdate -= ApplyPhase;

    private static SharedPhase Of(EngineLoop loop) => Shared.GetValue(loop, _ => new SharedPhase());

    private sealed class SharedPhase
    {
        private Action<float>? handlers;
        private Sequence? sequence;

        public float Phase { get; private set; }

        public void Subscribe(Action<float>? handler, bool add)
        {
            Action<float>? seen;
            Action<float>? next;
            do
            {
                seen = handlers;
                next = add ? seen + handler : seen - handler;
            }
            while (Interlocked.CompareExchange(ref handlers, next, seen) != seen);
        }

        public void EnsureSequence(float duration, float delay)
        {
            if (sequence is not null)
            {
                return;
            }
            sequence = TweenManager.Default.Sequence()
                .Append(TweenManager.Default.To(() => Phase, Set, 1f, duration).WithEase(Ease.Linear))
                .Append(TweenManager.Default.To(() => Phase, Set, 2f, delay).WithEase(Ease.Linear))
                .WithLoops(Tween.Infinite, LoopType.Restart);
        }

        private void Set(float value)
        {
            Phase = value;
            Volatile.Read(ref handlers)?.Invoke(value);
        }
    }
}
