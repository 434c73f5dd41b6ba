/*
 * Loops a jump-and-tilt animation on its own transform for as long as the component is enabled.
 * Enabling records the resting scale, rotation and anchored position, then builds one sequence
 * from them; disabling kills that sequence and writes the recorded pose back. Because each enable
 * records afresh, that restore keeps a half-finished jump from becoming the next resting pose.
 */
using System.Numerics;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;

/// <summary>
/// The waiting mascot: while shown it jumps, squashing as it lands, then tilts from side to side, over and over,
/// on the real clock so a slowed game time does not slow it.
/// </summary>
public class LoadingRobotAnimation : Component
{
    /// <summary>
    /// Used at both ends of a loop, so the default 0.5 leaves a 1 second rest between loops.
    /// </summary>
    public float startDelay = 0.5f;
    public int jumpCount = 2;
    public float jumpHeight = 30f;
    public float jumpDuration = 0.3f;
    public float tiltAngle = 30f;
    /// <summary>
    /// Each count is a pair of tilts, one to either side, followed by the wait.
    /// </summary>
    public int tiltCount = 2;
    public float tiltDuration = 0.3f;
    public float waitTimeBetweenTilts = 0.2f;

    public Sequence? animationSequence;

    private Vector3 initialScale = Vector3.One;
    private Quaternion initialRotation = Quaternion.Identity;
    private Vector2 initialAnchoredPosition;

    protected override void OnEnable()
    {
        var rect = GetComponent<RectTransform>();
        initialScale = Transform.LocalScale;
        initialRotation = Transform.LocalRotation;
        initialAnchoredPosition = rect?.AnchoredPosition ?? Vector2.Zero;
        // Build reads the recorded position and scale, so it must come after the assignments
        // above.
        animationSequence = Build(rect).WithLoops(Tween.Infinite).WithUnscaledTime();
    }

    protected override void OnDisable()
    {
        // Killed before the pose is restored, so that no running tween overwrites it.
        if (animationSequence is { IsActive: true } running)
        {
            running.Kill();
        }
        animationSequence = null;
        Transform.LocalScale = initialScale;
        Transform.LocalRotation = initialRotation;
        if (GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = initialAnchoredPosition;
        }
    }

    private Sequence Build(RectTransform? rect)
    {
        var sequence = TweenManager.Default.Sequence();
        sequence.AppendInterval(startDelay);
        // Rise and fall take half each: 0.3 gives 0.15 seconds up and 0.15 down.
        var half = jumpDuration / 2f;
        var y = initialAnchoredPosition.Y;
        var s = initialScale;
        for (var i = 0; i < jumpCount; i++)
        {
            if (rect is not null)
            {
                sequence.Append(rect.AnchorMoveYTo(y + jumpHeight, half).WithEase(Ease.OutQuad));
                sequence.Append(rect.AnchorMoveYTo(y, half).WithEase(Ease.InQuad));
            }
            else
            {
                // Without a rectangle there is nothing to move, so an equally long pause holds the
                // jump's place.
                sequence.AppendInterval(jumpDuration);
            }
            // Factors multiply the resting scale, so a mascot at scale 2 widens to 2.2 and
            // flattens to 1.6.
            sequence.Join(Transform.ScaleTo(new Vector3(1.1f * s.X, 0.8f * s.Y, s.Z), half).WithEase(Ease.OutQuad));
            sequence.Join(Transform.ScaleTo(new Vector3(0.9f * s.X, 1.2f * s.Y, s.Z), half).WithEase(Ease.InOutQuad));
            sequence.Append(Transform.ScaleTo(s, jumpDuration / 4f).WithEase(Ease.OutQuad));
        }
        for (var i = 0; i < tiltCount; i++)
        {
            sequence.Append(Transform.RotateLocalTo(new Vector3(0f, 0f, tiltAngle), tiltDuration).WithEase(Ease.InOutSine));
            sequence.Append(Transform.RotateLocalTo(new Vector3(0f, 0f, -tiltAngle), tiltDuration).WithEase(Ease.InOutSine));
            sequence.AppendInterval(waitTimeBetweenTilts);
        }
        // Undoes the last tilt, which ended at the negative angle.
        sequence.Append(Transform.RotateLocalTo(Vector3.Zero, tiltDuration).WithEase(Ease.InOutSine));
        sequence.AppendInterval(startDelay);
        return sequence;
    }
}
