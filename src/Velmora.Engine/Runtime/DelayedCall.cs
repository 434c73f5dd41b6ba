namespace Velmora.Engine.Runtime;

/// <summary>A call scheduled for later; <see cref="Cancel"/> drops it if it has not run yet.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(double due, bool unscaled, Component? owner, Action action)
    {
        Due = due;
        Unscaled = unscaled;
        Owner = owner;
        Action = action;
    }

    internal double Due { get; }

    internal bool Unscaled { get; }

    internal Component? Owner { get; }

    internal Action Action { get; }

    /// <summary>True until the call has run or been cancelled.</summary>
    public bool IsPending { get; internal set; } = true;

    /// <summary>Drops the call.</summary>
    public void Cancel() => IsPending = false;
}
