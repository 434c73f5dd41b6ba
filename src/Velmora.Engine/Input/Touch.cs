using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>
/// One finger in one frame: its id (stable while it touches), its screen position in pixels
/// (origin at the bottom-left corner, y up), its movement since the last frame and its phase.
/// <see cref="IsSynthetic"/> marks touches made up by the engine (for example a desktop two-finger stand-in).
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, bool IsSynthetic = false);
