using System.Numerics;

namespace Velmora.Helpers;

/// <summary>Where a panel sits off screen for an edge, and the timing every panel animation shares.</summary>
public static class PanelSlide
{
    /// <summary>Seconds of a panel's or modal's entrance and exit unless a scene sets another.</summary>
    public const float DefaultDuration = 0.1f;

    /// <summary>
    /// The off-screen position for an edge from the home position: the coordinate that changes becomes
    /// ±width or ±height of the effective viewport (not an offset from home).
    /// </summary>
    public static Vector2 Offscreen(Direction edge, Vector2 home, Vector2 viewport) => edge switch
    {
        Direction.Left => new Vector2(-viewport.X, home.Y),
        Direction.Right => new Vector2(viewport.X, home.Y),
        Direction.Top => new Vector2(home.X, viewport.Y),
        Direction.Bottom => new Vector2(home.X, -viewport.Y),
        _ => home,
    };

    /// <summary>The off-screen position for an edge on the screen of the engine on this thread.</summary>
    public static Vector2 Offscreen(Direction edge, Vector2 home) => Offscreen(edge, home, LetterBoxUI.EffectiveViewport());
}
