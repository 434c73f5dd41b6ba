namespace Velmora.Helpers;

/// <summary>
/// Static helpers every scene uses: user pictures and the sprite cache, colours and texts, haptics,
/// menu groups, stage set-up and the attribute-based element search. Never instantiated; the only
/// state is the captured data folder, the sprite cache and the one temporary thumbnail.
/// </summary>
public static partial class Tools
{
}
