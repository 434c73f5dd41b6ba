using System.Numerics;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Common.ScreenKit;

/// <summary>The kit's progress bar: its fill reaches across the track by its right anchor, so no size is worked out by hand.</summary>
public sealed class KitProgressBar : Component
{
    private float progress;

    /// <summary>The fill rectangle inside the track; set by the kit.</summary>
    public RectTransform? fill { get; set; }

    /// <summary>How far the work has gone, 0 to 1 (values outside are held to that range).</summary>
    public float Progress
    {
        get => progress;
        set
        {
            progress = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (fill is { IsAlive: true } f)
            {
                f.AnchorMax = new Vector2(progress, 1f);
                f.SceneObject.SetActive(progress > 0f);
            }
        }
    }
}
