namespace Velmora.Engine.Runtime;

/// <summary>
/// The points of a frame where other parts of the engine plug in their work with
/// <see cref="EngineLoop.AddPhase"/>. The frame runs: time, scene loading, input, <see cref="Input"/>
/// callbacks, Start, Update, main-thread work and step routines, LateUpdate,
/// <see cref="AfterLateUpdate"/> (tweens), <see cref="UiLayout"/>, <see cref="Render"/>,
/// end-of-frame routines, <see cref="EndOfFrame"/>, deferred destruction.
/// </summary>
public enum FramePhase
{
    /// <summary>Right after this frame's input was read, before any Start or Update (touch hubs, gesture stand-ins).</summary>
    Input,

    /// <summary>After every LateUpdate: the tweens.</summary>
    AfterLateUpdate,

    /// <summary>Layout of the interface, after the tweens moved things.</summary>
    UiLayout,

    /// <summary>Drawing the frame. A desktop host opens and closes the drawing around these callbacks.</summary>
    Render,

    /// <summary>After the end-of-frame routines, before deferred destruction (read-backs, captures).</summary>
    EndOfFrame,
}
