using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.HomeScene;

/// <summary>
/// The selection model of home's bottom bar: which button is selected, and an event after each change.
/// A click on a button selects it; selecting the selected one again raises nothing.
/// </summary>
public sealed class NavigationBarComponent : Component
{
    /// <summary>The bar's buttons in bar order; an entry may be empty.</summary>
    public List<NavigationBarButtonComponent?> navigationBarButtons = [];

    /// <summary>The button selected at start, clamped to the list.</summary>
    public int defaultSelectedIndex;

    /// <summary>The click listeners this bar attached, so that each can be removed and none is attached twice.</summary>
    private readonly Dictionary<Button, Action> buttonListeners = [];

    private bool wasDisabled;

    public NavigationBarButtonComponent? currentSelectedButton { get; private set; }

    public int currentSelectedIndex { get; private set; } = -1;

    /// <summary>Raised with the new index after the selection changed.</summary>
    public event Action<int>? OnSelectionChanged;

    public NavigationBarButtonComponent? GetCurrentSelected() => currentSelectedButton;

    public int GetCurrentSelectedIndex() => currentSelectedIndex;

    public IReadOnlyList<NavigationBarButtonComponent?> GetButtons() => navigationBarButtons;

    public void SetSelected(NavigationBarButtonComponent? button)
    {
        if (button is { IsAlive: true })
        {
            HandleSelection(button);
        }
    }

    public void SetSelected(int index)
    {
        if (index >= 0)
        {
            ApplySelectionByIndex(index);
        }
    }

    public void HandleSelection(NavigationBarButtonComponent button)
    {
        var index = navigationBarButtons.IndexOf(button);
        if (index >= 0)
        {
            ApplySelectionByIndex(index);
        }
    }

    public void ApplySelectionByIndex(int index)
    {
        if (navigationBarButtons.Count == 0)
        {
            return;
        }
        index = Math.Clamp(index, 0, navigationBarButtons.Count - 1);
        if (currentSelectedButton is not null && index == currentSelectedIndex)
        {
            return;
        }
        currentSelectedButton = null;
        currentSelectedIndex = -1;
        for (var j = 0; j < navigationBarButtons.Count; j++)
        {
            if (navigationBarButtons[j] is { IsAlive: true } button)
            {
                button.ApplySelection(j == index);
            }
        }
        if (navigationBarButtons[index] is { IsAlive: true } chosen)
        {
            currentSelectedButton = chosen;
            currentSelectedIndex = index;
            OnSelectionChanged?.Invoke(currentSelectedIndex);
        }
    }

    public void RegisterListeners()
    {
        for (var i = 0; i < navigationBarButtons.Count; i++)
        {
            if (navigationBarButtons[i] is not { IsAlive: true } entry || entry.UIButton is not { } button || buttonListeners.ContainsKey(button))
            {
                continue;
            }
            var index = i;
            Action listener = () => ApplySelectionByIndex(index);
            button.OnClick.AddListener(listener);
            buttonListeners[button] = listener;
        }
    }

    public void UnregisterListeners()
    {
        foreach (var (button, listener) in buttonListeners)
        {
            if (button.IsAlive)
            {
                button.OnClick.RemoveListener(listener);
            }
        }
        buttonListeners.Clear();
    }

    public void InitializeSelection()
    {
        if (navigationBarButtons.Count == 0)
        {
            return;
        }
        var index = Math.Clamp(defaultSelectedIndex, 0, navigationBarButtons.Count - 1);
        if (navigationBarButtons[index] is { IsAlive: true } button)
        {
            HandleSelection(button);
        }
    }

    protected override void Awake() => RegisterListeners();

    protected override void OnEnable()
    {
        if (wasDisabled)
        {
            wasDisabled = false;
            RegisterListeners();
        }
    }

    protected override void Start() => InitializeSelection();

    protected override void OnDisable()
    {
        wasDisabled = true;
        UnregisterListeners();
    }
}
