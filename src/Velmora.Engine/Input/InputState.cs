using System.Numerics;
using System.Text;

namespace Velmora.Engine.Input;

/// <summary>
/// The input of the current frame: touches, mouse, wheel, keys and typed text. The engine fills it at
/// the start of each frame from its <see cref="IInputSource"/>; everything reads it for the rest of
/// the frame. Screen positions are pixels with the origin at the bottom-left corner and y up. The
/// mouse is reported as a mouse, not as a finger. Synthetic touches (a desktop stand-in for a second
/// finger) may be added for the current frame with <see cref="AddSyntheticTouch"/>.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;

    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] down = new bool[ButtonCount];
    private readonly bool[] up = new bool[ButtonCount];
    private readonly HashSet<Key> keysHeld = [];
    private readonly HashSet<Key> keysDown = [];
    private readonly HashSet<Key> keysUp = [];
    private readonly HashSet<Key> keysRepeated = [];
    private readonly StringBuilder text = new();
    private readonly List<TouchTrack> tracks = [];
    private readonly List<Touch> touches = [];
    private Vector2 lastMousePosition;

    public InputState()
    {
        Events = new InputEvents(this);
    }

    internal InputEvents Events { get; }

    /// <summary>The touches of this frame, in the order the fingers touched down (synthetic ones last).</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>How many touches this frame has.</summary>
    public int TouchCount => touches.Count;

    /// <summary>The touch at an index of <see cref="Touches"/>.</summary>
    public Touch GetTouch(int index) => touches[index];

    /// <summary>The pointer's position in screen pixels (bottom-left origin).</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>The wheel's movement this frame (y positive away from the user).</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>True while the button is held.</summary>
    public bool GetMouseButton(int button) => Valid(button) && held[button];

    /// <summary>True in the frame the button went down.</summary>
    public bool GetMouseButtonDown(int button) => Valid(button) && down[button];

    /// <summary>True in the frame the button went up.</summary>
    public bool GetMouseButtonUp(int button) => Valid(button) && up[button];

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => keysHeld.Contains(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => keysUp.Contains(key);

    /// <summary>True in the frame the key went down and in each frame the system repeated it (for text editing).</summary>
    public bool GetKeyDownOrRepeat(Key key) => keysDown.Contains(key) || keysRepeated.Contains(key);

    /// <summary>True when any key went down this frame.</summary>
    public bool AnyKeyDown => keysDown.Count > 0 || down.Any(d => d);

    /// <summary>The text typed this frame (Unicode, accented letters included; no control characters).</summary>
    public string InputString { get; private set; } = "";

    /// <summary>
    /// Adds a made-up touch to this frame only (after the real ones), for stand-ins such as a desktop
    /// second finger. Whoever adds them keeps their ids and phases consistent across frames.
    /// </summary>
    public void AddSyntheticTouch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase) =>
        touches.Add(new Touch(fingerId, position, deltaPosition, phase, IsSynthetic: true));

    /// <summary>Starts a frame: clears the one-frame values and lets the source write what happened since.</summary>
    internal void BeginFrame(IInputSource? source)
    {
        Array.Clear(down);
        Array.Clear(up);
        keysDown.Clear();
        keysUp.Clear();
        keysRepeated.Clear();
        text.Clear();
        MouseScrollDelta = Vector2.Zero;
        lastMousePosition = MousePosition;

        tracks.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        foreach (var t in tracks)
        {
            t.LastPosition = t.Position;
            t.Phase = TouchPhase.Stationary;
            if (t.PendingEnd is { } canceled)
            {
                // Touched and lifted within one frame: the touch began last frame and ends now.
                t.Phase = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                t.PendingEnd = null;
            }
        }

        source?.Collect(Events);

        MouseDelta = MousePosition - lastMousePosition;
        InputString = text.ToString();
        touches.Clear();
        foreach (var t in tracks)
        {
            touches.Add(new Touch(t.FingerId, t.Position, t.Position - t.LastPosition, t.Phase));
        }
    }

    internal void SetMousePosition(Vector2 position) => MousePosition = position;

    internal void SetMouseButton(MouseButton button, bool isDown)
    {
        var i = (int)button;
        if (!Valid(i) || held[i] == isDown)
        {
            return;
        }
        held[i] = isDown;
        if (isDown)
        {
            down[i] = true;
        }
        else
        {
            up[i] = true;
        }
    }

    internal void AddWheel(Vector2 delta) => MouseScrollDelta += delta;

    internal void SetKey(Key key, bool isDown)
    {
        if (isDown)
        {
            if (keysHeld.Add(key))
            {
                keysDown.Add(key);
            }
        }
        else if (keysHeld.Remove(key))
        {
            keysUp.Add(key);
        }
    }

    internal void AddRepeat(Key key) => keysRepeated.Add(key);

    internal void AddText(string typed)
    {
        foreach (var rune in typed.EnumerateRunes())
        {
            if (!Rune.IsControl(rune))
            {
                text.Append(rune.ToString());
            }
        }
    }

    internal void TouchDown(int fingerId, Vector2 position)
    {
        var existing = Find(fingerId);
        if (existing is not null && existing.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            // A second "down" for a finger already down is a move.
            TouchMoved(fingerId, position);
            return;
        }
        if (existing is not null)
        {
            tracks.Remove(existing);
        }
        tracks.Add(new TouchTrack(fingerId, position));
    }

    internal void TouchMoved(int fingerId, Vector2 position)
    {
        var t = Find(fingerId);
        if (t is null || t.Phase is TouchPhase.Ended or TouchPhase.Canceled || t.PendingEnd is not null)
        {
            return;
        }
        t.Position = position;
        if (t.Phase == TouchPhase.Stationary && t.Position != t.LastPosition)
        {
            t.Phase = TouchPhase.Moved;
        }
    }

    internal void TouchUp(int fingerId, Vector2? position, bool canceled)
    {
        var t = Find(fingerId);
        if (t is null || t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            return;
        }
        if (position is { } p)
        {
            t.Position = p;
        }
        if (t.Phase == TouchPhase.Began)
        {
            t.PendingEnd = canceled;
            return;
        }
        t.Phase = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
    }

    private TouchTrack? Find(int fingerId)
    {
        foreach (var t in tracks)
        {
            if (t.FingerId == fingerId)
            {
                return t;
            }
        }
        return null;
    }

    private static bool Valid(int button) => button is >= 0 and < ButtonCount;

    private sealed class TouchTrack(int fingerId, Vector2 position)
    {
        public int FingerId { get; } = fingerId;

        public Vector2 Position { get; set; } = position;

        public Vector2 LastPosition { get; set; } = position;

        public TouchPhase Phase { get; set; } = TouchPhase.Began;

        public bool? PendingEnd { get; set; }
    }
}
