using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene;

/// <summary>
/// Every threshold of the stage's gestures and camera in one place, each named with its unit. The handlers
/// read the running loop's record (<see cref="Current"/>); a test or a build may register another one.
/// </summary>
public sealed record EditorGestureOptions
{
    /// <summary>The values the editor ships with.</summary>
    public static EditorGestureOptions Default { get; } = new();

    /// <summary>The running loop's options, the defaults when none are registered.</summary>
    public static EditorGestureOptions Current => EngineLoop.Ambient?.Services.Find<EditorGestureOptions>() ?? Default;

    // ---- Drag, long press, snapping ---------------------------------------------------------------

    /// <summary>How long a finger must rest on the selected element for a long press.</summary>
    public float LongPressSeconds { get; init; } = 0.25f;

    /// <summary>The farthest a long-press finger may move at the widest view (orthographic size <see cref="ZoomOutMaxWorldUnits"/>).</summary>
    public float LongPressMaxDistanceWideWorldUnits { get; init; } = 0.5f;

    /// <summary>The farthest a long-press finger may move fully zoomed in (orthographic size <see cref="ZoomOutMinWorldUnits"/>).</summary>
    public float LongPressMaxDistanceZoomedWorldUnits { get; init; } = 0.05f;

    /// <summary>How long after a tap on empty stage the selected element is deselected.</summary>
    public float DeselectDelaySeconds { get; init; } = 0.3f;

    /// <summary>An element's centre nearer a centre guide than this snaps onto it.</summary>
    public float GuideSnapDistanceWorldUnits { get; init; } = 0.4f;

    /// <summary>Below this squared distance from where it was, a dragged element counts as not moved.</summary>
    public float MovedSquaredDistanceWorldUnits { get; init; } = 1e-10f;

    /// <summary>Rotations snap to multiples of this angle.</summary>
    public float RotationSnapStepDegrees { get; init; } = 90f;

    /// <summary>Rotations this close to a multiple of <see cref="RotationSnapStepDegrees"/> take that multiple.</summary>
    public float RotationSnapDegrees { get; init; } = 5f;

    // ---- Handles ------------------------------------------------------------------------------------

    /// <summary>The eased scale covers this share of the way to its target per second (clamped to the whole way per frame).</summary>
    public float ScaleEasingPerSecond { get; init; } = 40f;

    /// <summary>A frame whose eased scale would jump by more than this is skipped.</summary>
    public float ScaleEasingMaxJump { get; init; } = 2f;

    /// <summary>The world depth the handle set is moved to, in front of every element.</summary>
    public float HandlesDepthWorldUnits { get; init; } = -200f;

    /// <summary>The side of one handle's icon.</summary>
    public float HandleSizeWorldUnits { get; init; } = 3f;

    // ---- Camera -------------------------------------------------------------------------------------

    /// <summary>Orthographic size change per pixel of change in the fingers' distance.</summary>
    public float ZoomVelocityWorldUnitsPerPixel { get; init; } = 0.03f;

    /// <summary>The smallest orthographic size (fully zoomed in).</summary>
    public float ZoomOutMinWorldUnits { get; init; } = 10f;

    /// <summary>
    /// The camera's orthographic size fully zoomed out, in world units: the editor opens at it, its stage
    /// box is framed by it, and what is placed at the camera is sized against it.
    /// </summary>
    public const float FullZoomWorldUnits = 35f;

    /// <summary>The largest orthographic size (the widest view).</summary>
    public float ZoomOutMaxWorldUnits { get; init; } = FullZoomWorldUnits;

    /// <summary>Within this of <see cref="ZoomOutMaxWorldUnits"/> the small dead zone applies.</summary>
    public float ZoomNearWidestWorldUnits { get; init; } = 6f;

    /// <summary>The zoom change per frame that counts near the widest view.</summary>
    public float ZoomDeadZoneNearWidestWorldUnits { get; init; } = 0.001f;

    /// <summary>The zoom change per frame that counts elsewhere.</summary>
    public float ZoomDeadZoneWorldUnits { get; init; } = 0.3f;

    /// <summary>Relative tolerance under which the orthographic size counts as the initial one.</summary>
    public float InitialSizeRelativeTolerance { get; init; } = 1e-6f;

    /// <summary>How long the animated return to the initial view takes.</summary>
    public float ResetZoomSeconds { get; init; } = 0.25f;

    /// <summary>The zoom-in button's alpha while zoom mode is on.</summary>
    public float ZoomModeButtonAlpha { get; init; } = 0.3f;

    /// <summary>The wait after the project loaded before the zoom-in tooltip shows.</summary>
    public float ZoomInTooltipDelaySeconds { get; init; } = 1f;

    /// <summary>The wait after a kept zoom before the zoom-off tooltip shows.</summary>
    public float ZoomOffTooltipDelaySeconds { get; init; } = 0.75f;

    /// <summary>The long-press distance at orthographic size <paramref name="orthographicSize"/>: linear between the two ends.</summary>
    public float LongPressMaxDistanceWorldUnits(float orthographicSize)
    {
        var range = ZoomOutMaxWorldUnits - ZoomOutMinWorldUnits;
        var zoomedIn = range <= 0f ? 0f : Math.Clamp((ZoomOutMaxWorldUnits - orthographicSize) / range, 0f, 1f);
        return LongPressMaxDistanceWideWorldUnits - ((LongPressMaxDistanceWideWorldUnits - LongPressMaxDistanceZoomedWorldUnits) * zoomedIn);
    }
}
