/*
 * Runs one selectable style choice: a tap goes through Select, which passes the label's text to
 * the callback and swaps the look, and the choice then holds until Deselect or Init clears the
 * flag.
 */
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;

/// <summary>A picture style the decorator may pick; its label's text is the style value sent to the backend.</summary>
public class StyleOptionButtonComponent : Component
{
    public TextLabel? styleText;

    public bool isSelected;

    public Button? button;

    public Action<string>? onCallSelectOption;

    public void setOnCallSelectOptionCallback(Action<string>? callback) => onCallSelectOption = callback;

    protected override void Awake() => button?.OnClick.AddListener(Select);

    /// <summary>
    /// Resets only the flag; the visible look stays until the next Select or Deselect.
    /// </summary>
    public void Init() => isSelected = false;

    public void Select()
    {
        if (isSelected)
        {
            return;
        }
        onCallSelectOption?.Invoke(styleText?.Text ?? "");
        OptionLooks.Show(Transform, selected: true);
        isSelected = true;
    }

    public void Deselect()
    {
        OptionLooks.Show(Transform, selected: false);
        isSelected = false;
    }
}
