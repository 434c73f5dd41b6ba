using System.Globalization;
using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>
/// A recorded run of input: one event a line at a frame number, replayed frame by frame so that a
/// screenshot run or a test sees the same presses, drags, wheel turns, keys and touches every time.
/// Positions are window pixels with the origin at the top-left corner and y down, as a screenshot shows
/// them; the player turns them into the engine's bottom-left origin. Blank lines and lines starting with
/// "#" are skipped. The events:
/// <code>
/// FRAME press X Y [left|right|middle]
/// FRAME move X Y
/// FRAME release X Y [left|right|middle]
/// FRAME wheel DY [DX]
/// FRAME keydown KEY        (a <see cref="Key"/> name, any case: LeftControl, Escape, A)
/// FRAME keyup KEY
/// FRAME touchdown FINGER X Y
/// FRAME touchmove FINGER X Y
/// FRAME touchup FINGER X Y
/// </code>
/// Frame numbers count from 1, the first frame the player serves, and never go down.
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<InputScriptEvent> events)
    {
        Events = events;
    }

    /// <summary>The events in the order they are written (and replayed).</summary>
    public IReadOnlyList<InputScriptEvent> Events { get; }

    /// <summary>The last frame that has an event; 0 for an empty script.</summary>
    public int LastFrame => Events.Count == 0 ? 0 : Events[^1].Frame;

    /// <summary>Reads a script file; a bad line throws <see cref="InputScriptException"/> naming it.</summary>
    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads a script; <paramref name="source"/> names it in error messages.</summary>
    public static InputScript Parse(string text, string source = "input")
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<InputScriptEvent>();
        var lines = text.Split('\n');
        var lastFrame = 1;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var parsed = ParseLine(line, i + 1, source);
            if (parsed.Frame < lastFrame)
            {
                throw new InputScriptException(source, i + 1, line, $"frame {parsed.Frame} comes after frame {lastFrame}");
            }
            lastFrame = parsed.Frame;
            events.Add(parsed);
        }
        return new InputScript(events);
    }

    private static InputScriptEvent ParseLine(string line, int number, string source)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        InputScriptException Bad(string why) => new(source, number, line, why);

        int Whole(int index, string what)
        {
            if (index >= words.Length)
            {
                throw Bad($"{what} is missing");
            }
            if (!int.TryParse(words[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                throw Bad($"{what} must be a whole number, not \"{words[index]}\"");
            }
            return value;
        }

        float Number(int index, string what)
        {
            if (index >= words.Length)
            {
                throw Bad($"{what} is missing");
            }
            if (!float.TryParse(words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            {
                throw Bad($"{what} must be a number, not \"{words[index]}\"");
            }
            return value;
        }

        void Count(int least, int most)
        {
            if (words.Length > most)
            {
                throw Bad($"too many values: \"{words[most]}\"");
            }
            if (words.Length < least)
            {
                throw Bad("values are missing");
            }
        }

        MouseButton Button(int index)
        {
            if (index >= words.Length)
            {
                return MouseButton.Left;
            }
            return words[index].ToLowerInvariant() switch
            {
                "left" => MouseButton.Left,
                "right" => MouseButton.Right,
                "middle" => MouseButton.Middle,
                _ => throw Bad($"unknown mouse button \"{words[index]}\" (left, right or middle)"),
            };
        }

        Key KeyName(int index)
        {
            if (index >= words.Length)
            {
                throw Bad("the key is missing");
            }
            if (!Enum.TryParse<Key>(words[index], ignoreCase: true, out var key) || key == Key.None || int.TryParse(words[index], NumberStyles.Any, CultureInfo.InvariantCulture, out _))
            {
                throw Bad($"unknown key \"{words[index]}\"");
            }
            return key;
        }

        var frame = Whole(0, "the frame number");
        if (frame < 1)
        {
            throw Bad("the frame number must be 1 or more");
        }
        if (words.Length < 2)
        {
            throw Bad("the event is missing");
        }
        var kind = words[1].ToLowerInvariant();
        switch (kind)
        {
            case "press":
            case "release":
                Count(4, 5);
                return new InputScriptEvent(frame, kind == "press" ? InputScriptEventKind.Press : InputScriptEventKind.Release,
                    new Vector2(Number(2, "x"), Number(3, "y")), Button: Button(4));
            case "move":
                Count(4, 4);
                return new InputScriptEvent(frame, InputScriptEventKind.Move, new Vector2(Number(2, "x"), Number(3, "y")));
            case "wheel":
                Count(3, 4);
                return new InputScriptEvent(frame, InputScriptEventKind.Wheel,
                    new Vector2(words.Length > 3 ? Number(3, "the horizontal turn") : 0f, Number(2, "the turn")));
            case "keydown":
            case "keyup":
                Count(3, 3);
                return new InputScriptEvent(frame, kind == "keydown" ? InputScriptEventKind.KeyDown : InputScriptEventKind.KeyUp,
                    Vector2.Zero, Key: KeyName(2));
            case "touchdown":
            case "touchmove":
            case "touchup":
                Count(5, 5);
                var finger = Whole(2, "the finger id");
                var kindOfTouch = kind switch
                {
                    "touchdown" => InputScriptEventKind.TouchDown,
                    "touchmove" => InputScriptEventKind.TouchMove,
                    _ => InputScriptEventKind.TouchUp,
                };
                return new InputScriptEvent(frame, kindOfTouch, new Vector2(Number(3, "x"), Number(4, "y")), FingerId: finger);
            case "type":
                // The rest of the line, spaces kept, arrives as typed characters (what a keyboard's layout gives).
                var typed = line.TrimStart()[words[0].Length..].TrimStart()[words[1].Length..];
                typed = typed.Length > 0 && typed[0] == ' ' ? typed[1..] : typed;
                if (typed.Length == 0)
                {
                    throw Bad("the text is missing");
                }
                return new InputScriptEvent(frame, InputScriptEventKind.Text, Vector2.Zero, Text: typed);
            default:
                throw Bad($"unknown event \"{words[1]}\" (press, move, release, wheel, keydown, keyup, type, touchdown, touchmove, touchup)");
        }
    }
}

/// <summary>What an <see cref="InputScriptEvent"/> does.</summary>
public enum InputScriptEventKind
{
    Press,
    Move,
    Release,
    Wheel,
    KeyDown,
    KeyUp,
    Text,
    TouchDown,
    TouchMove,
    TouchUp,
}

/// <summary>
/// One line of an <see cref="InputScript"/>. <see cref="Position"/> is in window pixels with a top-left
/// origin; for a wheel it holds the turn (x horizontal, y away from the user).
/// </summary>
public readonly record struct InputScriptEvent(
    int Frame,
    InputScriptEventKind Kind,
    Vector2 Position,
    MouseButton Button = MouseButton.Left,
    Key Key = Key.None,
    int FingerId = 0,
    string? Text = null)
{
    /// <summary>Writes the event into a frame's input, turning y over for a screen <paramref name="screenHeight"/> pixels high.</summary>
    public void WriteTo(InputEvents events, float screenHeight)
    {
        ArgumentNullException.ThrowIfNull(events);
        var engine = new Vector2(Position.X, screenHeight - Position.Y);
        switch (Kind)
        {
            case InputScriptEventKind.Press:
                events.MouseMoved(engine);
                events.MouseButton(Button, true);
                break;
            case InputScriptEventKind.Move:
                events.MouseMoved(engine);
                break;
            case InputScriptEventKind.Release:
                events.MouseMoved(engine);
                events.MouseButton(Button, false);
                break;
            case InputScriptEventKind.Wheel:
                events.Wheel(Position);
                break;
            case InputScriptEventKind.KeyDown:
                events.KeyChanged(Key, true);
                break;
            case InputScriptEventKind.KeyUp:
                events.KeyChanged(Key, false);
                break;
            case InputScriptEventKind.Text:
                events.Text(Text ?? "");
                break;
            case InputScriptEventKind.TouchDown:
                events.TouchDown(FingerId, engine);
                break;
            case InputScriptEventKind.TouchMove:
                events.TouchMoved(FingerId, engine);
                break;
            case InputScriptEventKind.TouchUp:
                events.TouchUp(FingerId, engine);
                break;
        }
    }
}

/// <summary>A line of an input script that cannot be read.</summary>
public sealed class InputScriptException(string source, int lineNumber, string line, string reason)
    : FormatException($"{source}:{lineNumber}: {reason}: {line}")
{
    /// <summary>The 1-based number of the bad line.</summary>
    public int LineNumber { get; } = lineNumber;

    /// <summary>The bad line as written.</summary>
    public string Line { get; } = line;
}
