namespace Velmora.Engine.Runtime;

/// <summary>Something a step routine can yield: the routine waits while <see cref="KeepWaiting"/> is true, checked once per frame.</summary>
public interface IWaitCondition
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting { get; }
}
