using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// Clips everything below it to its rectangle, shrunk by <see cref="Padding"/> (left, bottom, right, top
/// in canvas units): nothing is drawn and no pointer hits outside. Masks nest; the clip is their overlap.
/// </summary>
public sealed class RectMask : UiBehaviour
{
    /// <summary>Insets of the clip from the rectangle's edges: x left, y bottom, z right, w top.</summary>
    public Vector4 Padding { get; set; }

    /// <summary>The clip in world (screen) space.</summary>
    public UiRect ClipRect
    {
        get
        {
            var world = RectTransform.WorldRect;
            var scale = Transform.LossyScale;
            var min = world.Min + new Vector2(Padding.X * scale.X, Padding.Y * scale.Y);
            var max = world.Max - new Vector2(Padding.Z * scale.X, Padding.W * scale.Y);
            return UiRect.FromMinMax(min, Vector2.Max(min, max));
        }
    }

    /// <summary>The clip every enabled mask above (and on) an object makes together, or null when none clips it.</summary>
    public static UiRect? ClipOf(Transform transform)
    {
        UiRect? clip = null;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } m)
            {
                var r = m.ClipRect;
                clip = clip is { } c ? c.Intersect(r) : r;
            }
        }
        return clip;
    }
}
