using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.HomeScene;

/// <summary>One button of home's bottom bar: its icon and title tinted by whether it is the selected tab.</summary>
public sealed class NavigationBarButtonComponent : Component
{
    public Image? iconImage;

    public TextLabel? titleText;

    public Color selectedColor = Theme.Default.Colors.TabSelected;

    public Color unselectedColor = Theme.Default.Colors.TabUnselected;

    public Button? cachedButton;

    public bool isSelected;

    /// <summary>The button control of this object.</summary>
    public Button? UIButton => cachedButton ??= GetComponent<Button>();

    /// <summary>Tints the icon and the title with the colour of the current state.</summary>
    public void UpdateVisualState()
    {
        var color = isSelected ? selectedColor : unselectedColor;
        if (iconImage is { IsAlive: true } icon)
        {
            icon.Color = color;
        }
        if (titleText is { IsAlive: true } title)
        {
            title.Color = color;
        }
    }

    public void ApplySelection(bool selected)
    {
        isSelected = selected;
        UpdateVisualState();
    }

    protected override void Awake() => cachedButton ??= GetComponent<Button>();

    protected override void Start() => UpdateVisualState();
}
