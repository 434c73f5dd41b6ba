using System.Numerics;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Tests.DecoEditionScene.Catalogue;

/// <summary>The generator's waiting mascot: it plays on the real clock and is put back when hidden.</summary>
public sealed class LoadingRobotAnimationTests
{
    [Fact]
    public void The_mascot_jumps_while_game_time_is_stopped_and_is_put_back_when_hidden()
    {
        using var host = new HeadlessHost();
        RectTransform robot = null!;
        host.WithScene(0, "Mascot", _ =>
        {
            var canvas = UiFactory.CreateCanvas("Mascot");
            robot = UiFactory.Child(canvas.Transform, "Robot");
            robot.AnchoredPosition = new Vector2(10f, 20f);
            robot.SceneObject.AddComponent<LoadingRobotAnimation>();
            Time.TimeScale = 0f;
        });
        host.LoadFirstScene();
        var heights = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            host.StepSeconds(0.05f);
            heights.Add(robot.AnchoredPosition.Y);
        }
        // After its half-second wait it rises toward 30 units above where it stood.
        Assert.True(heights.Max() > 35f, "the mascot did not jump: " + string.Join(", ", heights));

        robot.SceneObject.SetActive(false);
        Assert.Equal(new Vector2(10f, 20f), robot.AnchoredPosition);
        Assert.Equal(Vector3.One, robot.Transform.LocalScale);
    }
}
