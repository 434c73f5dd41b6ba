namespace Velmora.Engine.Tweens;

/// <summary>How a tween that repeats plays its later cycles.</summary>
public enum LoopType
{
    /// <summary>Every cycle starts again from the start value.</summary>
    Restart,

    /// <summary>Cycles alternate direction: there, back, there...</summary>
    Yoyo,
}

/// <summary>
/// Something that plays over time: a value tween, a delayed call or a sequence of them. A tween starts playing
/// on the first update of its manager after it is made (its delay counts from then), and ends when it completes
/// or is killed. A tween placed inside a <see cref="Sequence"/> is driven by that sequence alone.
/// </summary>
public abstract class Tween
{
    /// <summary>Stands for "repeat without end" in <see cref="Loops"/>.</summary>
    public const int Infinite = -1;

    private Action? onStart;
    private Action? onUpdate;
    private Action? onComplete;
    private bool started;
    private bool completeFired;
    private bool killed;
    private int currentCycle;
    private double elapsed;

    /// <summary>The manager that advances this tween when it is not inside a sequence.</summary>
    internal TweenManager? Manager { get; set; }

    /// <summary>The sequence this tween belongs to, if any.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>The object this tween animates, for <see cref="TweenManager.Kill(object, bool)"/>; may be none.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds to wait after the tween starts playing before its first cycle.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; protected set; }

    /// <summary>Number of cycles: 1 plays once (0 also plays once), <see cref="Infinite"/> repeats forever.</summary>
    public int Loops { get; internal set; } = 1;

    /// <summary>How repeated cycles play.</summary>
    public LoopType LoopType { get; internal set; } = LoopType.Restart;

    /// <summary>The easing of each cycle, unless <see cref="Curve"/> is set.</summary>
    public Ease Ease { get; internal set; } = Easing.Default;

    /// <summary>A keyframed curve over 0..1 used as the easing instead of <see cref="Ease"/>.</summary>
    public AnimationCurve? Curve { get; internal set; }

    /// <summary>Whether this tween advances on the unscaled (real) clock rather than the scaled one.</summary>
    public bool UsesUnscaledTime { get; internal set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !killed && !completeFired;

    /// <summary>True once the tween has reached its end (a killed tween is not complete unless killed with completion).</summary>
    public bool IsComplete => completeFired;

    /// <summary>Seconds this tween has played, delay included (for a tween that is not inside a sequence).</summary>
    public float Elapsed => (float)elapsed;

    /// <summary>Seconds from start to end, delay and all cycles included; infinity for endless loops.</summary>
    public float FullDuration => Loops == Infinite ? float.PositiveInfinity : Delay + (Duration * CycleCount);

    private int CycleCount => Loops == Infinite ? int.MaxValue : Math.Max(1, Loops);

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its completion
    /// callback; without, the completion callback never runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        EnsureNotNested();
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            JumpToEnd();
        }
        killed = true;
        Manager?.Detach(this);
    }

    /// <summary>Jumps to the end value, runs the completion callback and ends the tween.</summary>
    public void Complete() => Kill(complete: true);

    internal void AddOnStart(Action action) => onStart += action;

    internal void AddOnUpdate(Action action) => onUpdate += action;

    internal void AddOnComplete(Action action) => onComplete += action;

    internal bool HasStarted => started;

    /// <summary>Advances a tween that is not inside a sequence by <paramref name="delta"/> seconds.</summary>
    internal void Advance(float delta)
    {
        if (!IsActive)
        {
            return;
        }
        elapsed += Math.Max(0f, delta);
        Seek(elapsed, forward: true, overshoot: false);
    }

    /// <summary>
    /// Shows the tween at <paramref name="time"/> seconds of its own timeline (delay included). A sequence passes
    /// <paramref name="overshoot"/> when its own ease carries its time past its ends, so that the tweens at its
    /// ends carry on past their end values instead of stopping there.
    /// </summary>
    internal void Seek(double time, bool forward, bool overshoot)
    {
        if (killed)
        {
            return;
        }
        var cycleTime = time - Delay;
        if (cycleTime < 0 && !(overshoot && Delay == 0f))
        {
            if (started && !forward)
            {
                ApplyCycle(0, 0f, forward: false);
            }
            return;
        }
        if (!started)
        {
            started = true;
            Begin();
            onStart?.Invoke();
            if (killed)
            {
                return;
            }
        }

        var cycles = CycleCount;
        int cycle;
        double position;
        var finished = false;
        if (Duration <= 0f)
        {
            cycle = Loops == Infinite ? 0 : cycles - 1;
            position = 1f;
            finished = Loops != Infinite;
        }
        else if (Loops != Infinite && cycleTime >= (double)Duration * cycles)
        {
            cycle = cycles - 1;
            position = overshoot ? 1.0 + ((cycleTime - ((double)Duration * cycles)) / Duration) : 1.0;
            finished = true;
        }
        else if (cycleTime < 0)
        {
            cycle = 0;
            position = cycleTime / Duration;
        }
        else
        {
            var cycleIndex = Math.Floor(cycleTime / Duration);
            position = (cycleTime / Duration) - cycleIndex;
            cycle = (int)Math.Min(cycleIndex, cycles - 1);
        }

        if (cycle != currentCycle)
        {
            if (cycle > currentCycle)
            {
                ApplyCycle(currentCycle, 1f, forward: true);
                NextCycle(rewind: LoopType == LoopType.Restart);
            }
            else
            {
                ApplyCycle(currentCycle, 0f, forward: false);
                NextCycle(rewind: false);
            }
            currentCycle = cycle;
        }
        ApplyCycle(cycle, position, forward);
        onUpdate?.Invoke();
        if (finished && forward && !killed && !completeFired)
        {
            completeFired = true;
            onComplete?.Invoke();
        }
    }

    /// <summary>Called by the owning sequence when it plays its timeline again: callbacks may run once more.</summary>
    internal virtual void ResetForReplay()
    {
        completeFired = false;
        currentCycle = 0;
    }

    /// <summary>The eased fraction for a linear fraction of a cycle; past the ends it goes on in a straight line.</summary>
    protected double EasedFraction(double position)
    {
        if (position < 0.0 || position > 1.0 || (Curve is null && Ease == Ease.Linear))
        {
            return position;
        }
        var fraction = (float)position;
        return Curve?.Evaluate(fraction) ?? Easing.Evaluate(Ease, fraction);
    }

    /// <summary>Runs when the tween first plays, after its delay (value tweens read their start value here).</summary>
    protected virtual void Begin()
    {
    }

    /// <summary>Shows the tween at a linear fraction of one cycle, moving forward or backward in time.</summary>
    protected abstract void Render(double position, bool forward);

    /// <summary>Runs between two cycles; <paramref name="rewind"/> when the next cycle starts again from the start.</summary>
    protected virtual void NextCycle(bool rewind)
    {
    }

    private void ApplyCycle(int cycle, double position, bool forward)
    {
        if (LoopType == LoopType.Yoyo && cycle % 2 == 1)
        {
            Render(1.0 - position, !forward);
        }
        else
        {
            Render(position, forward);
        }
    }

    private void JumpToEnd()
    {
        if (Loops == Infinite)
        {
            if (!started)
            {
                Seek(Delay, forward: true, overshoot: false);
            }
            var endingCycle = LoopType == LoopType.Yoyo && currentCycle % 2 == 1 ? currentCycle + 1 : currentCycle;
            if (endingCycle != currentCycle)
            {
                ApplyCycle(currentCycle, 1f, forward: true);
                NextCycle(rewind: false);
                currentCycle = endingCycle;
            }
            ApplyCycle(currentCycle, 1f, forward: true);
            onUpdate?.Invoke();
            if (!completeFired)
            {
                completeFired = true;
                onComplete?.Invoke();
            }
            return;
        }
        elapsed = FullDuration;
        Seek(elapsed, forward: true, overshoot: false);
    }

    private void EnsureNotNested()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence is driven by its sequence; kill the sequence instead.");
        }
    }
}
