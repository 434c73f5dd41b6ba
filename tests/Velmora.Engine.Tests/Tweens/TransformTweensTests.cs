/*
 * Runs transform tweens inside a headless engine loop, so time comes from the host's steps and not
 * from a manual update. The extension-style calls on a transform register with
 * TweenManager.Default and make the transform the target by which it can be killed. A host
 * therefore has to exist before a tween is made, and each test disposes its own. Frame lengths are
 * chosen so that a few steps reach a known fraction of a tween.
 */
using System.Numerics;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;

namespace Velmora.Engine.Tests.Tweens;

public class TransformTweensTests
{
    [Fact]
    public void Transform_tweens_play_in_the_frame_after_the_late_update_and_reach_their_ends()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var camera = new SceneObject("Camera").Transform;
        var photo = new SceneObject("Photo").Transform;
        camera.Position = new Vector3(4f, 2f, -10f);
        photo.LocalScale = new Vector3(2f, 2f, 1f);
        var done = new List<string>();
        camera.MoveTo(new Vector3(0f, 0f, -10f), 0.25f).WithEase(Ease.OutQuad).OnComplete(() => done.Add("camera"));
        photo.ScaleXTo(-2f, 0.1f).OnComplete(() => done.Add("flip"));
        photo.RotateLocalTo(new Vector3(0f, 0f, -90f), 0.25f).OnComplete(() => done.Add("turn"));

        host.StepSeconds(0.5f);

        Assert.Equal(new Vector3(0f, 0f, -10f), camera.Position);
        // ScaleXTo changes x alone; y and z keep the values set at the beginning.
        Assert.Equal(new Vector3(-2f, 2f, 1f), photo.LocalScale);
        // Euler angles read back in the range from 0 to 360, so −90 appears as 270.
        Assert.Equal(270f, photo.LocalEulerAngles.Z, 0.01f);
        // The flip ends first at 0.1 seconds. The other two end in the same frame and complete in
        // the order they were made.
        Assert.Equal(["flip", "camera", "turn"], done);
    }

    [Fact]
    public void A_full_turn_rotation_goes_the_long_way_round()
    {
        using var host = new HeadlessHost(frameSeconds: 0.5f);
        var icon = new SceneObject("Icon").Transform;
        // 360 degrees is the same orientation as 0, so a shortest-way rotation would not move at
        // all. FullTurn keeps the whole distance, a quarter turn for each half-second frame.
        icon.RotateTo(new Vector3(0f, 0f, 360f), 2f, RotateMode.FullTurn).WithEase(Ease.Linear);

        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            seen.Add(MathF.Round(icon.EulerAnglesWorld.Z));
        }

        Assert.Equal(3, seen.Distinct().Count());
        Assert.Contains(180f, seen);
    }

    [Fact]
    public void Killing_a_transforms_tweens_by_target_leaves_it_where_it_stopped()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var panel = new SceneObject("Panel").Transform;
        var completed = false;
        panel.MoveLocalTo(new Vector3(0f, -165f, 0f), 0.1f).WithEase(Ease.Linear).OnComplete(() => completed = true);
        host.Step();
        var stopped = panel.LocalPosition;

        // The count returned shows that the tween was found by its transform although no target
        // was set here.
        Assert.Equal(1, TweenManager.Default.Kill(panel));
        host.Step(4);

        Assert.Equal(stopped, panel.LocalPosition);
        Assert.False(completed);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_without_completing()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var balloon = new SceneObject("Balloon");
        var completed = false;
        var tween = balloon.Transform.MoveYTo(10f, 0.5f).OnComplete(() => completed = true);
        host.Step();

        EngineObject.Destroy(balloon);
        // Twenty frames are a full second, twice the tween's length, so a tween that had survived
        // the destruction would have completed by now.
        host.Step(20);

        Assert.False(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Each_engine_loop_has_its_own_manager_on_its_own_clock()
    {
        using var slow = new HeadlessHost(frameSeconds: 0.1f);
        // Kept in a variable because Default refers to the newer host's manager once that one is
        // created.
        var slowManager = TweenManager.Default;
        var value = 0f;
        slowManager.To(() => value, v => value = v, 1f, 1f).WithEase(Ease.Linear);

        using (var fast = new HeadlessHost(frameSeconds: 0.5f))
        {
            Assert.NotSame(slowManager, TweenManager.Default);
            fast.Step();
        }
        // The fast host's step is half a second, enough to move this tween to 0.5 if the two loops
        // shared a manager.
        Assert.Equal(0f, value);

        slow.Step(5);
        Assert.Equal(0.5f, value, 0.001f);
    }
}
