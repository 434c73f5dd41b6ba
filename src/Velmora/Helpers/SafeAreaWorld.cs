using System.Numerics;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>Moves a scene object clear of the screen's bottom safe-area inset.</summary>
public sealed class SafeAreaWorld : Component
{
    /// <summary>When the safe area starts above the bottom edge, moves the object down by the inset over the screen height.</summary>
    public void ApplySafeArea()
    {
        var screen = UiScreen.Current;
        // Safe-area positions count from the bottom-left corner, so its y is the bottom inset in pixels.
        var bottomInset = screen.SafeArea.Y;
        if (bottomInset > 0f && screen.Height > 0)
        {
            Transform.Position -= new Vector3(0f, bottomInset / screen.Height, 0f);
        }
    }
}
