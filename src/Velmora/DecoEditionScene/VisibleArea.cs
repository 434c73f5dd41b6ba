using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene;

/// <summary>
/// The part of the interface through which the stage is seen, in the stage's world: the rectangle's corners are
/// interface pixels and are turned into world points through the camera. Duplicates land in it and the camera's
/// pan area is fitted to it.
/// </summary>
public static class VisibleArea
{
    /// <summary>The rectangle's four corners in world space (bottom left, top left, top right, bottom right), on the stage plane.</summary>
    public static Vector3[] WorldCorners(RectTransform rectTransform, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        ArgumentNullException.ThrowIfNull(camera);
        return rectTransform.GetWorldCorners().Select(c => camera.ScreenToWorldPoint(new Vector3(c.X, c.Y, 0f))).ToArray();
    }
}
