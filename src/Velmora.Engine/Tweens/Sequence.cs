namespace Velmora.Engine.Tweens;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline and played as one tween. A sequence's own ease is
/// linear unless set, so its tweens keep their own eases; an ease set on the sequence bends the whole timeline.
/// Items that start at the same time play in the order they were added; a sequence cannot change once it plays.
/// </summary>
public sealed class Sequence : Tween
{
    private const float EndTolerance = 1e-5f;

    private readonly List<SequenceItem> items = [];
    private float lastPlacedStart;
    private bool ordered;
    private float localTime;

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        var start = Duration;
        Place(start, tween);
        lastPlacedStart = start;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the item last appended or inserted.</summary>
    public Sequence Join(Tween tween)
    {
        Place(lastPlacedStart, tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        var start = CheckTime(time);
        Place(start, tween);
        lastPlacedStart = start;
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the end; a later join starts with the wait.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval is a finite number of seconds, 0 or more.");
        }
        lastPlacedStart = Duration;
        items.Add(new SequenceItem(Duration, null, null, seconds));
        Duration += seconds;
        ordered = false;
        return this;
    }

    /// <summary>Adds a callback that runs when playback reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds a callback that runs when playback reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        var start = CheckTime(time);
        items.Add(new SequenceItem(start, null, callback, 0f));
        ordered = false;
        return this;
    }

    /// <summary>Recomputes the length after a placed tween's delay or loops changed.</summary>
    internal void Refresh()
    {
        EnsureEditable();
        if (items.Any(i => i.Tween?.Loops == Infinite))
        {
            throw new ArgumentException("A tween that repeats forever cannot be placed in a sequence.");
        }
        Duration = items.Count == 0 ? 0f : items.Max(i => i.Start + i.Length);
    }

    /// <inheritdoc/>
    internal override void ResetForReplay()
    {
        base.ResetForReplay();
        foreach (var item in items)
        {
            item.Fired = false;
            item.Tween?.ResetForReplay();
        }
    }

    /// <inheritdoc/>
    protected override void Render(double position, bool forward)
    {
        if (!ordered)
        {
            // Stable by start time, so items placed at one time keep the order they were added in.
            var sorted = items.OrderBy(i => i.Start).ToList();
            items.Clear();
            items.AddRange(sorted);
            ordered = true;
        }
        var target = (float)(EasedFraction(position) * Duration);
        Sweep(localTime, target);
        localTime = target;
    }

    /// <inheritdoc/>
    protected override void NextCycle(bool rewind)
    {
        if (rewind)
        {
            Sweep(localTime, 0f);
            localTime = 0f;
        }
        foreach (var item in items)
        {
            item.Fired = false;
            item.Tween?.ResetForReplay();
        }
    }

    private void Sweep(float from, float to)
    {
        if (to >= from)
        {
            foreach (var item in items)
            {
                if (item.Callback is not null)
                {
                    if (!item.Fired && item.Start <= to)
                    {
                        item.Fired = true;
                        item.Callback();
                    }
                    continue;
                }
                if (item.Tween is null)
                {
                    continue;
                }
                var end = item.Start + item.Length;
                if (item.Start <= to && end >= from)
                {
                    SeekChild(item, to, forward: true);
                }
            }
            return;
        }
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Tween is null)
            {
                continue;
            }
            var end = item.Start + item.Length;
            if (item.Start <= from && end >= to)
            {
                SeekChild(item, to, forward: false);
            }
        }
    }

    private void SeekChild(SequenceItem item, float sequenceTime, bool forward)
    {
        var childTime = sequenceTime - item.Start;
        var overshoot = false;
        if (sequenceTime > Duration && item.Start + item.Length >= Duration - EndTolerance)
        {
            overshoot = true;
        }
        else if (sequenceTime < 0f && item.Start <= EndTolerance)
        {
            overshoot = true;
        }
        else
        {
            childTime = Math.Clamp(childTime, 0f, item.Length);
        }
        item.Tween!.Seek(childTime, forward, overshoot);
    }

    private void Place(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (ReferenceEquals(tween, this))
        {
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }
        if (tween.Parent is not null)
        {
            throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        }
        if (tween.HasStarted || !tween.IsActive)
        {
            throw new ArgumentException("Only a tween that has not played yet can join a sequence.", nameof(tween));
        }
        if (tween.Loops == Infinite)
        {
            throw new ArgumentException("A tween that repeats forever cannot be placed in a sequence.", nameof(tween));
        }
        tween.Manager?.Detach(tween);
        tween.Parent = this;
        items.Add(new SequenceItem(start, tween, null, 0f));
        Duration = Math.Max(Duration, start + tween.FullDuration);
        ordered = false;
    }

    private void EnsureEditable()
    {
        if (HasStarted)
        {
            throw new InvalidOperationException("A sequence cannot change once it plays.");
        }
    }

    private static float CheckTime(float time)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A time in a sequence is a finite number of seconds, 0 or more.");
        }
        return time;
    }

    private sealed class SequenceItem(float start, Tween? tween, Action? callback, float interval)
    {
        public float Start { get; } = start;

        public Tween? Tween { get; } = tween;

        public Action? Callback { get; } = callback;

        public float Length => Tween?.FullDuration ?? interval;

        public bool Fired { get; set; }
    }
}
