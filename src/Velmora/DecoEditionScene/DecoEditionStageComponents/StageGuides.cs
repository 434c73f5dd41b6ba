using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene;

/// <summary>
/// The stage's centre guides and box as one element and a multi-selection both use them: a drag slides
/// along the box's border, a turn snaps to quarter turns and shows the guide along the upright or
/// sideways axis, and a guide coming into view gives a light tap.
/// </summary>
public static class StageGuides
{
    /// <summary>The next position for a candidate: inside the box it is taken, on a border it slides, at a corner it stays.</summary>
    public static Vector3 SlideInsideBox(Vector3 current, Vector3 candidate, Transform? bottomLeft, Transform? topRight)
    {
        if (topRight is null || bottomLeft is null)
        {
            return candidate;
        }
        var min = bottomLeft.Position;
        var max = topRight.Position;
        var insideX = min.X < candidate.X && candidate.X < max.X;
        var insideY = min.Y < candidate.Y && candidate.Y < max.Y;
        return (insideX, insideY) switch
        {
            (true, true) => candidate,
            (false, true) => new Vector3(current.X, candidate.Y, current.Z),
            (true, false) => new Vector3(candidate.X, current.Y, current.Z),
            _ => current,
        };
    }

    /// <summary>Puts the vertical guide back through its rest point, top to bottom.</summary>
    public static void ResetVertical(LineRenderer? guide, Vector3 rest) =>
        guide?.SetPositions([rest, new Vector3(rest.X, -rest.Y, rest.Z)]);

    /// <summary>Puts the horizontal guide back through its rest point, side to side.</summary>
    public static void ResetHorizontal(LineRenderer? guide, Vector3 rest) =>
        guide?.SetPositions([rest, new Vector3(-rest.X, rest.Y, rest.Z)]);

    /// <summary>
    /// Rounds an angle within the snap distance of a quarter turn onto it and shows the guide through
    /// <paramref name="centre"/>: the vertical one at 0° and 180°, the horizontal one at 90° and 270°.
    /// </summary>
    public static float RoundAngleAndShow(float angle, Vector3 centre, LineRenderer? vertical, Vector3 verticalRest, LineRenderer? horizontal, Vector3 horizontalRest)
    {
        var options = EditorGestureOptions.Current;
        var step = options.RotationSnapStepDegrees;
        var r = MathF.Abs(angle % step);
        if (r <= options.RotationSnapDegrees || r >= step - options.RotationSnapDegrees)
        {
            angle = MathF.Round(angle / step, MidpointRounding.AwayFromZero) * step;
        }
        if (angle % (2f * step) != 0f)
        {
            Hide(vertical);
        }
        else if (vertical is { } v && !v.SceneObject.ActiveSelf)
        {
            ShowWithHaptic(v);
            v.SetPositions([new Vector3(centre.X, verticalRest.Y, verticalRest.Z), new Vector3(centre.X, -verticalRest.Y, verticalRest.Z)]);
        }
        if (angle % (2f * step) == 0f || angle % step != 0f)
        {
            Hide(horizontal);
        }
        else if (horizontal is { } h && !h.SceneObject.ActiveSelf)
        {
            ShowWithHaptic(h);
            h.SetPositions([new Vector3(horizontalRest.X, centre.Y, horizontalRest.Z), new Vector3(-horizontalRest.X, centre.Y, horizontalRest.Z)]);
        }
        return angle;
    }

    /// <summary>Shows a guide, with a light tap when it was hidden.</summary>
    public static void ShowWithHaptic(LineRenderer? guide)
    {
        if (guide is null)
        {
            return;
        }
        if (!guide.SceneObject.ActiveSelf)
        {
            Tools.Vibrate(Tools.VIBRATION_LIGHT);
        }
        guide.SceneObject.SetActive(true);
    }

    public static void Hide(LineRenderer? guide) => guide?.SceneObject.SetActive(false);
}
