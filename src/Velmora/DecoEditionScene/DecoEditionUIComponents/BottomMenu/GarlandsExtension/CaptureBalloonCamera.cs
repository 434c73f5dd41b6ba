using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// Draws the capture balloon's live picture when the balloon's look changed (its material, colour or layer) and
/// not every frame: the picture stays the same between changes, and each draw costs a pass of its own.
/// </summary>
public class CaptureBalloonCamera : Component
{
    public Camera? captureCamera;
    public MeshRenderer? captureBalloon;

    private (Material? Material, Color Color, int Layer)? drawn;

    /// <summary>
    /// Draws the capture balloon's picture with the camera seeing the balloon's layer and the balloon alone: the
    /// camera stands far from the stage, so nothing else reaches its picture, but the garlands' balloons share the
    /// balloon's layers, and drawing them would pass hundreds of balloons through the graphics processor for
    /// every picture.
    /// </summary>
    public static void DrawOnly(Camera camera, MeshRenderer balloon)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(balloon);
        camera.CullingMask = 1 << balloon.SceneObject.Layer;
        camera.Render(balloon);
    }

    protected override void LateUpdate()
    {
        if (captureCamera is null || captureBalloon is not { IsAlive: true } balloon || !balloon.SceneObject.ActiveInHierarchy)
        {
            drawn = null;
            return;
        }
        var material = balloon.SharedMaterial;
        var look = (material, material?.Color ?? Color.White, balloon.SceneObject.Layer);
        if (drawn == look)
        {
            return;
        }
        DrawOnly(captureCamera, balloon);
        drawn = look;
    }
}
