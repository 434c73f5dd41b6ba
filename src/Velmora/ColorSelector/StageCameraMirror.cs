using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.ColorSelector;

/// <summary>
/// Keeps the eyedropper's own camera where the stage camera is and as zoomed, so a sampled pixel is the one under
/// the pointer; the eyedropper draws it into its own target, leaving the stage camera on the window.
/// </summary>
public sealed class StageCameraMirror : Component
{
    public Camera? source { get; set; }

    protected override void LateUpdate()
    {
        if (source is not { IsAlive: true } main || GetComponent<Camera>() is not { } own)
        {
            return;
        }
        var target = own.TargetTexture;
        own.CopyFrom(main);
        own.TargetTexture = target;
        own.Transform.Position = main.Transform.Position;
        own.Transform.Rotation = main.Transform.Rotation;
    }
}
