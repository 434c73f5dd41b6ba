using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene;

/// <summary>Sizes the camera that draws effects over the interface to the interface's height, once at start.</summary>
public class CameraSizeAdjusterModule : Component
{
    /// <summary>The interface height that maps onto an orthographic size of 540.</summary>
    public const float ReferenceCanvasHeight = 1080f;

    public Camera? particleCamera;

    public RectTransform? uiCanvas;

    protected override void Start()
    {
        if (particleCamera is not null && uiCanvas is not null)
        {
            AdjustCameraSize();
        }
    }

    /// <summary>The effects camera's orthographic size = interface height / 1080 × 540.</summary>
    public void AdjustCameraSize()
    {
        if (particleCamera is null || uiCanvas is null)
        {
            return;
        }
        particleCamera.OrthographicSize = uiCanvas.Rect.Height / ReferenceCanvasHeight * 540f;
    }
}
