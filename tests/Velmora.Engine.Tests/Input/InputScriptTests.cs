/*
 * Replays written input scripts through a headless host and checks what the game side then reads.
 * InputScript.Parse turns the text into events, ScriptedInputSource.Attach ties them to the host's
 * loop, and each host.Step advances one frame, after which loop.Input shows the result. Attaching
 * has to come before the first step, because event frames are counted from 1. Text that cannot be
 * parsed is refused with an InputScriptException.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Input;

public sealed class InputScriptTests
{
    /// <summary>
    /// Script positions count y down from the top while the input reports it up from the bottom.
    /// With a height of 960, a press at y 200 reads as 760, the move to 260 as 700, and the touch
    /// at 20 as 940.
    /// </summary>
    [Fact]
    public void A_replayed_script_delivers_each_event_at_its_frame_with_y_turned_over()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var script = InputScript.Parse("""
            # a drag, a wheel notch, a key and a touch
            1 press 100 200
            3 move 150 260
            4 release 150 260
            5 wheel -1
            5 keydown LeftControl
            6 touchdown 3 10 20
            7 touchmove 3 12 25
            8 touchup 3 12 25
            8 keyup leftcontrol
            """);
        var source = ScriptedInputSource.Attach(host.Loop, script);
        var input = host.Loop.Input;

        host.Step();
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(100f, 760f), input.MousePosition);
        // Frame 2 has no event, so this step shows that the held button and the position last
        // between events.
        host.Step();
        Assert.True(input.GetMouseButton(0));
        Assert.Equal(new Vector2(100f, 760f), input.MousePosition);
        host.Step();
        Assert.Equal(new Vector2(150f, 700f), input.MousePosition);
        host.Step();
        Assert.True(input.GetMouseButtonUp(0));
        // Both events of frame 5, the wheel notch and the key, arrive in this one step.
        host.Step();
        Assert.Equal(-1f, input.MouseScrollDelta.Y);
        Assert.True(input.GetKeyDown(Key.LeftControl));
        host.Step();
        Assert.Equal([(3, TouchPhase.Began, new Vector2(10f, 940f))], input.Touches.Select(t => (t.FingerId, t.Phase, t.Position)));
        host.Step();
        Assert.Equal(TouchPhase.Moved, input.Touches[0].Phase);
        // The events of frame 8 are still to come, so the source may not report that it has
        // finished.
        Assert.False(source.Finished);
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.Touches[0].Phase);
        // The script wrote this key in lower case for its release, so key names are matched
        // without regard to case.
        Assert.True(input.GetKeyUp(Key.LeftControl));
        Assert.True(source.Finished);
        Assert.Equal(8, script.LastFrame);
    }

    [Fact]
    public void Events_still_injected_by_code_arrive_beside_the_script()
    {
        using var host = new HeadlessHost();
        ScriptedInputSource.Attach(host.Loop, InputScript.Parse("1 keydown A"));
        // Injected straight into the host before the step, so both keys have to go down in the
        // same frame.
        host.Input.PressKey(Key.B);
        host.Step();

        Assert.True(host.Loop.Input.GetKeyDown(Key.A));
        Assert.True(host.Loop.Input.GetKeyDown(Key.B));
    }

    [Fact]
    public void Typed_text_arrives_as_written_with_its_inner_spaces()
    {
        using var host = new HeadlessHost();
        // One space after "type" separates it from the text and the rest is kept, so the two
        // spaces written here leave one at the start.
        ScriptedInputSource.Attach(host.Loop, InputScript.Parse("1 type  ana@example.com  two  spaces\n2 type ñ"));
        host.Step();
        Assert.Equal(" ana@example.com  two  spaces", host.Loop.Input.InputString);
        host.Step();
        Assert.Equal("ñ", host.Loop.Input.InputString);
    }

    [Theory]
    [InlineData("1 jump 3 4", 1, "unknown event \"jump\"")]
    [InlineData("1 type", 1, "the text is missing")]
    [InlineData("x press 3 4", 1, "the frame number must be a whole number")]
    [InlineData("0 press 3 4", 1, "must be 1 or more")]
    [InlineData("2 press 3", 1, "values are missing")]
    [InlineData("2 move 3 4 5", 1, "too many values")]
    [InlineData("2 press 3 four", 1, "y must be a number")]
    [InlineData("2 press 3 4 thumb", 1, "unknown mouse button")]
    [InlineData("2 keydown Hyper", 1, "unknown key")]
    [InlineData("2 keydown 7", 1, "unknown key")]
    [InlineData("2 touchdown one 3 4", 1, "the finger id must be a whole number")]
    [InlineData("5 press 1 1\n\n# back in time\n4 release 1 1", 4, "frame 4 comes after frame 5")]
    [InlineData("3", 1, "the event is missing")]
    public void A_bad_line_is_refused_with_its_number_and_the_reason(string text, int line, string reason)
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "drag.txt"));

        Assert.Equal(line, error.LineNumber);
        // The name passed to Parse leads the message, followed by the line, as in "drag.txt:4: ".
        Assert.StartsWith($"drag.txt:{line}: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }
}
