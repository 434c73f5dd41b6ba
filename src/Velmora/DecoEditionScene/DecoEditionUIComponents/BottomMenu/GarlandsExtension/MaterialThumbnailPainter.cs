using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// Draws the material tiles' pictures once: the capture balloon in each look, one look a frame, copied out of
/// the live picture into that look's own target. Nothing is drawn where no drawing backend runs.
/// </summary>
public class MaterialThumbnailPainter : Component
{
    /// <summary>The balloon's colour in the pictures: a soft pink, on which matte, gloss and chrome read apart.</summary>
    public static readonly Color PictureColor = new(0.96f, 0.62f, 0.76f, 1f);

    public Camera? captureCamera;
    public MeshRenderer? captureBalloon;
    public List<Material> looks = [];
    public RenderTarget[] targets = [];

    private int next;

    protected override void LateUpdate()
    {
        if (next >= targets.Length || RenderWorld.Current.Backend is not { } backend || captureCamera?.TargetTexture is not { } live || captureBalloon is null)
        {
            return;
        }
        var wasShown = captureBalloon.SceneObject.ActiveSelf;
        captureBalloon.SceneObject.SetActive(true);
        var previous = captureBalloon.SharedMaterial;
        var look = new Material(looks[next]) { Color = PictureColor };
        captureBalloon.SharedMaterial = look;
        captureBalloon.SceneObject.Layer = DecoEditionStageComponents.GarlandBlockComponent.LayerOfMaterial(next);
        CaptureBalloonCamera.DrawOnly(captureCamera, captureBalloon);
        backend.Blit(live.Texture, targets[next]);
        captureBalloon.SharedMaterial = previous;
        look.Destroy();
        captureBalloon.SceneObject.SetActive(wasShown);
        next++;
    }
}
