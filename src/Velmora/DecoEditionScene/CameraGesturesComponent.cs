using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene;

/// <summary>The editor camera's zoom and pan, as the stage reads it.</summary>
public class CameraGesturesComponent : Component
{
    /// <summary>While true, touches on stage objects are ignored.</summary>
    public static bool isZoomMode
    {
        get => DecoEditionState.Find()?.IsZoomMode ?? false;
        set => DecoEditionState.Current.IsZoomMode = value;
    }
}
