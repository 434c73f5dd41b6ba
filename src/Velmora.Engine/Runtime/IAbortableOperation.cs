namespace Velmora.Engine.Runtime;

/// <summary>
/// A running operation a step routine can yield, such as a web request: the routine waits until
/// <see cref="IsDone"/>, and when the routine is stopped first the operation is aborted.
/// </summary>
public interface IAbortableOperation
{
    /// <summary>True once the operation has finished, in success or failure.</summary>
    bool IsDone { get; }

    /// <summary>Cancels the operation; called when the waiting routine stops before it is done.</summary>
    void Abort();
}
