using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Common.ScreenKit;

/// <summary>
/// The kit's button: the tap button's press feedback, and a pale cover over it while it cannot be used.
/// The cover is only shown and hidden when the button enters or leaves its disabled state, so a screen
/// may also show it by hand (a send button waiting for an answer).
/// </summary>
public sealed class KitButton : TapButton
{
    private bool coveredByState;

    /// <summary>The pale cover laid over the button; set by the kit.</summary>
    public SceneObject? cover { get; set; }

    /// <summary>The label of a pill or a list row, so a screen can set or measure its text; set by the kit.</summary>
    public TextLabel? label { get; set; }

    /// <summary>The glyph of an icon button or a list row's leading icon, so a screen can tint it; set by the kit.</summary>
    public Image? icon { get; set; }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        var disabled = state == SelectionState.Disabled;
        if (disabled != coveredByState && cover is { IsAlive: true })
        {
            coveredByState = disabled;
            cover.SetActive(disabled);
        }
    }
}
