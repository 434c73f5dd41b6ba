/*
 * Polls Raylib for the current frame's input and passes it on as engine events. The pointer
 * position goes first, so a click reported after it belongs to the place the mouse has reached;
 * wheel, keys and typed text follow. Presses and releases are changes since Raylib's previous
 * input poll, so a second call in the same frame would report them twice.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Reads the window's mouse, wheel, keys and typed characters once per frame. The window counts y
/// down from the top; the engine counts it up from the bottom, so y is turned over here.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly (Velmora.Engine.Input.MouseButton Engine, Raylib_cs.MouseButton Window)[] Buttons =
    [
        (Velmora.Engine.Input.MouseButton.Left, Raylib_cs.MouseButton.Left),
        (Velmora.Engine.Input.MouseButton.Right, Raylib_cs.MouseButton.Right),
        (Velmora.Engine.Input.MouseButton.Middle, Raylib_cs.MouseButton.Middle),
    ];

    public void Collect(InputEvents events)
    {
        var height = RL.GetScreenHeight();
        var mouse = RL.GetMousePosition();
        // In a window 960 high, a mouse 100 below the top is reported at y 860.
        events.MouseMoved(new Vector2(mouse.X, height - mouse.Y));
        foreach (var (engine, window) in Buttons)
        {
            if (RL.IsMouseButtonPressed(window))
            {
                events.MouseButton(engine, true);
            }
            if (RL.IsMouseButtonReleased(window))
            {
                events.MouseButton(engine, false);
            }
        }
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            events.Wheel(wheel);
        }
        foreach (var (key, code) in RaylibKeyMap.All)
        {
            // A first press and an automatic repeat are exclusive here, so one key never reports
            // both in a frame.
            if (RL.IsKeyPressed(code))
            {
                events.KeyChanged(key, true);
            }
            else if (RL.IsKeyPressedRepeat(code))
            {
                events.KeyRepeated(key);
            }
            if (RL.IsKeyReleased(code))
            {
                events.KeyChanged(key, false);
            }
        }
        // Each call takes one character off Raylib's queue and 0 means empty, so several
        // characters typed within a frame all arrive, in order.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // ConvertFromUtf32 throws for surrogates and for values above 0x10FFFF, so those are
            // dropped. A character above 0xFFFF arrives as one string of two chars.
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                events.Text(char.ConvertFromUtf32(c));
            }
        }
    }
}
