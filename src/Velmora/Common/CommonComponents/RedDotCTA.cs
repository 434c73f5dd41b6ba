using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Common.CommonComponents;

/// <summary>A red "new" dot on a button, shown until the button is pressed once on this device.</summary>
public sealed class RedDotCTA : Component
{
    public const string PREFIX = "RedDotCTA_Seen_";

    /// <summary>The key of this dot's seen flag (set in the scene).</summary>
    public string playerPrefsKey { get; set; } = "";

    /// <summary>The dot itself; may be absent.</summary>
    public SceneObject? redDotVisual { get; set; }

    /// <summary>The preferences the flag is kept in (the app's when none is set).</summary>
    public PreferenceStore? preferences { get; set; }

    private PreferenceStore Store => preferences ?? Preferences.Store;

    /// <summary>Shows the dot unless it was seen, hides it when seen.</summary>
    public void CheckForShowRedDot()
    {
        if (HasSeenRedDot())
        {
            HideRedDot();
        }
        else
        {
            ShowRedDot();
        }
    }

    public bool HasSeenRedDot() => Store.GetInt(PREFIX + playerPrefsKey, 0) == 1;

    public void ShowRedDot() => redDotVisual?.SetActive(true);

    public void HideRedDot() => redDotVisual?.SetActive(false);

    /// <summary>Bound to the button: remembers the dot as seen and hides it.</summary>
    public void OnRedDotClicked()
    {
        MarkRedDotAsSeen();
        HideRedDot();
    }

    public void MarkRedDotAsSeen()
    {
        Store.SetInt(PREFIX + playerPrefsKey, 1);
        Store.Save();
    }

    public bool IsRedDotActive() => redDotVisual is { IsAlive: true, ActiveInHierarchy: true };
}
