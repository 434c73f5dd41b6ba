using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;

/// <summary>A prompt the decorator may pick: its first child is the unselected look, its second the selected look, each with a label of the prompt.</summary>
public class PromptOptionButtonComponent : Component
{
    /// <summary>The labels that all show the prompt (one in each look).</summary>
    public TextLabel[] promptTexts = [];

    public string promptText = "";

    public bool isSelected;

    public OptionButtonWidthLimiter? optionButtonWidthLimiter;

    public Button? button;

    public Action<string>? onCallSelectOption;

    public void setOnCallSelectOptionCallback(Action<string>? callback) => onCallSelectOption = callback;

    protected override void Awake()
    {
        optionButtonWidthLimiter ??= GetComponent<OptionButtonWidthLimiter>();
        button?.OnClick.AddListener(Select);
    }

    /// <summary>Shows the prompt on every label, unselected (the looks stay as they are until the next selection).</summary>
    public void Init(string prompt)
    {
        promptText = prompt ?? "";
        foreach (var label in promptTexts)
        {
            label.Text = promptText;
        }
        isSelected = false;
        optionButtonWidthLimiter?.SetWidth();
    }

    public void Select()
    {
        if (isSelected)
        {
            return;
        }
        onCallSelectOption?.Invoke(promptText);
        OptionLooks.Show(Transform, selected: true);
        isSelected = true;
    }

    public void Deselect()
    {
        OptionLooks.Show(Transform, selected: false);
        isSelected = false;
    }
}

/// <summary>The two looks of a choice button: the first child unselected, the second selected.</summary>
internal static class OptionLooks
{
    public static void Show(Transform button, bool selected)
    {
        if (button.ChildCount >= 2)
        {
            button.GetChild(0).SceneObject.SetActive(!selected);
            button.GetChild(1).SceneObject.SetActive(selected);
        }
    }
}
