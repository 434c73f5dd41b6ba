/*
 * Checks how raw input given to a HeadlessHost appears to frame code through UserInput. Presses,
 * touches, keys and text are queued between frames, and the next host.Step turns them into the
 * state that components read in Update. Values that mark a change, such as button down, typed text
 * or wheel movement, last one frame, while held state stays until its release. Probes record what
 * they see during the frame, because the next step replaces it.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

public class InputTests
{
    [Fact]
    public void A_click_is_down_held_and_up_over_frames()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        new SceneObject("Probe").AddComponent<ActionComponent>().OnUpdate = () =>
        {
            var i = UserInput.State;
            // Written as down/held/up and then the position. In the release frame held is already
            // false and only up is true.
            seen.Add($"{i.GetMouseButtonDown(0)}/{i.GetMouseButton(0)}/{i.GetMouseButtonUp(0)} {i.MousePosition.X},{i.MousePosition.Y}");
        };
        host.Press(100, 200);
        host.Step();
        host.Move(110, 190);
        host.Step();
        host.Release();
        host.Step();
        Assert.Equal(["True/True/False 100,200", "False/True/False 110,190", "False/False/True 110,190"], seen);
        // The pointer did not move in the release frame, so the delta of the previous move must be
        // gone.
        Assert.Equal(new Vector2(0, 0), UserInput.State.MouseDelta);
    }

    [Fact]
    public void A_drag_moves_the_held_pointer_in_even_steps()
    {
        using var host = new HeadlessHost();
        var held = new List<Vector2>();
        new SceneObject("Probe").AddComponent<ActionComponent>().OnUpdate = () =>
        {
            if (UserInput.GetMouseButton(0))
            {
                held.Add(UserInput.MousePosition);
            }
        };
        // Drag runs the frames itself. Four steps over (40, 20) move (10, 5) each, which with the
        // press position gives five held samples; the release adds none, as the button is up by
        // then.
        host.Drag(new Vector2(0, 0), new Vector2(40, 20), steps: 4);
        Assert.Equal([new(0, 0), new(10, 5), new(20, 10), new(30, 15), new(40, 20)], held);
        Assert.False(UserInput.GetMouseButton(0));
    }

    [Fact]
    public void Touches_go_through_their_phases()
    {
        using var host = new HeadlessHost();
        var phases = new List<string>();
        // Writes one entry per frame as finger:phase:delta X, with touches joined by commas. A
        // frame without touches adds an empty string.
        host.Loop.AddPhase(FramePhase.Input, () => phases.Add(string.Join(",", UserInput.Touches.Select(t => $"{t.FingerId}:{t.Phase}:{t.DeltaPosition.X}"))));
        host.Input.TouchDown(0, new Vector2(10, 10));
        host.Step();
        host.Step();
        host.Input.TouchMove(0, new Vector2(15, 10));
        host.Input.TouchDown(1, new Vector2(50, 50));
        host.Step();
        // Lifted where it last was, so the Ended entry has delta 0. The frame after that has no
        // touches and gives the final empty entry.
        host.Input.TouchUp(0, new Vector2(15, 10));
        host.Input.TouchCancel(1);
        host.Step();
        host.Step();
        Assert.Equal(["0:Began:0", "0:Stationary:0", "0:Moved:5,1:Began:0", "0:Ended:0,1:Canceled:0", ""], phases);
    }

    [Fact]
    public void A_tap_within_one_frame_begins_then_ends_in_the_next()
    {
        using var host = new HeadlessHost();
        // Down and up both arrive before a frame has run. Began is shown first and Ended is held
        // back one frame, so frame code cannot miss the tap; the third frame has no touch.
        host.Input.TouchDown(3, new Vector2(1, 1));
        host.Input.TouchUp(3, new Vector2(1, 1));
        host.Step();
        Assert.Equal(TouchPhase.Began, UserInput.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(TouchPhase.Ended, UserInput.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, UserInput.TouchCount);
    }

    [Fact]
    public void Keys_text_and_wheel_last_one_frame()
    {
        using var host = new HeadlessHost();
        host.PressKey(Key.LeftShift);
        // The string ends in a backspace character, which must not reach InputString, while the
        // accented letters must.
        host.TypeText("Ñandú é\u0008");
        host.Input.Wheel(2f);
        host.Step();
        Assert.True(UserInput.GetKeyDown(Key.LeftShift));
        Assert.Equal("Ñandú é", UserInput.InputString);
        Assert.Equal(2f, UserInput.MouseScrollDelta.Y);
        // Nothing released the key, so GetKey stays true, but the down flag, the text and the
        // wheel are cleared.
        host.Step();
        Assert.False(UserInput.GetKeyDown(Key.LeftShift));
        Assert.True(UserInput.GetKey(Key.LeftShift));
        Assert.Equal("", UserInput.InputString);
        Assert.Equal(0f, UserInput.MouseScrollDelta.Y);
        host.ReleaseKey(Key.LeftShift);
        host.Step();
        Assert.True(UserInput.GetKeyUp(Key.LeftShift));
    }

    [Fact]
    public void Synthetic_touches_join_the_frame_after_the_real_ones()
    {
        using var host = new HeadlessHost();
        // This callback runs in the Input phase after the real touches are in, so the synthetic
        // touch takes index 1 and Update already counts both.
        host.Loop.AddPhase(FramePhase.Input, () => UserInput.State.AddSyntheticTouch(11, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began));
        host.Input.TouchDown(0, new Vector2(1, 1));
        var counts = new List<int>();
        new SceneObject("Probe").AddComponent<ActionComponent>().OnUpdate = () => counts.Add(UserInput.TouchCount);
        host.Step();
        Assert.Equal([2], counts);
        Assert.True(UserInput.GetTouch(1).IsSynthetic);
    }
}
