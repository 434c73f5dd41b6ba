using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Common.ScreenKit;

/// <summary>
/// Keeps a top bar's title centred while its extra buttons come and go: each button's empty room at the leading
/// end is shown exactly while the button is, checked before the bar is laid out each frame.
/// </summary>
public sealed class KitBarBalance : Component
{
    private readonly List<(SceneObject Button, SceneObject Room)> pairs = [];

    /// <summary>Balances <paramref name="button"/> with <paramref name="room"/> from now on.</summary>
    public void Add(SceneObject button, SceneObject room)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(room);
        pairs.Add((button, room));
        room.SetActive(button.ActiveSelf);
    }

    protected override void LateUpdate()
    {
        var changed = false;
        foreach (var (button, room) in pairs)
        {
            if (button.IsAlive && room.IsAlive && room.ActiveSelf != button.ActiveSelf)
            {
                room.SetActive(button.ActiveSelf);
                changed = true;
            }
        }
        // Showing or hiding a child does not lay its row out again by itself.
        if (changed && GetComponent<RectTransform>() is { } bar)
        {
            LayoutRebuilder.MarkLayoutForRebuild(bar);
        }
    }
}
