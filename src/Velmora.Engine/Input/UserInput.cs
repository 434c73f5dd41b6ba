/*
 * Forwards static input queries to the InputState of whichever engine loop is current at the
 * moment of the call; the class stores nothing, so each access goes through State and looks the
 * loop up again.
 */
using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Input;

/// <summary>Shortcuts to the <see cref="InputState"/> of this thread's engine loop.</summary>
public static class UserInput
{
    /// <summary>This frame's input.</summary>
    public static InputState State => EngineLoop.Current.Input;

    public static IReadOnlyList<Touch> Touches => State.Touches;

    public static int TouchCount => State.TouchCount;

    /// <summary>
    /// Resolves State separately from any earlier TouchCount read, so an index checked against that
    /// count fits only while the same loop is current and its touches are unchanged.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static string InputString => State.InputString;
}
