namespace Velmora.Engine.Ui;

/// <summary>Where a canvas draws.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything in the window (or in the canvas's own target), after every camera.</summary>
    ScreenSpaceOverlay,

    /// <summary>Into what a camera draws into (its target or the window), after that camera.</summary>
    ScreenSpaceCamera,
}
