using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Helpers;

/// <summary>Moves a scene object clear of the screen's bottom safe-area inset.</summary>
public sealed class SafeAreaWorld : Component
{
    /// <summary>The screen's bottom safe-area inset in pixels; a desktop window has none.</summary>
    public static float BottomInsetPixels { get; set; }

    /// <summary>When the safe area starts above the bottom edge, moves the object down by the inset over the screen height.</summary>
    public void ApplySafeArea()
    {
        if (BottomInsetPixels > 0f)
        {
            Transform.Position -= new Vector3(0f, BottomInsetPixels / Screen.Height, 0f);
        }
    }
}
