/*
 * Shows one of three tab panels at a time and keeps the text input placed above it. The tab
 * buttons, wired in Start, go through OpenPanel, which stores the open panel, finds the colour
 * panel's visible view and calls PlaceTextInput. While the colour tab is open, Update watches for
 * a change between its two views and places the input again.
 */
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.TextPlugin;

/// <summary>The text kit's tabbed bottom panel (size, colour, fonts), with the text input kept just above the open tab.</summary>
public sealed class TextUIManager : Component
{
    public const string LandingViewName = "Landing";
    public const string PickerViewName = "ColorPickerReact";

    /// <summary>
    /// The view the input was last placed for; Update compares against it. Null on the other tabs.
    /// </summary>
    private RectTransform? activeColorView;

    /// <summary>Raised when the colour tab opens.</summary>
    public event Action? OnColorPanelActivated;

    public RectTransform? sizePanel { get; set; }

    public RectTransform? colorPanel { get; set; }

    public RectTransform? fontsPanel { get; set; }

    public RectTransform? footerPanel { get; set; }

    public Button? sizeButton { get; set; }

    public Button? colorButton { get; set; }

    public Button? fontsButton { get; set; }

    public TextLabel? sizeButtonText { get; set; }

    public TextLabel? colorButtonText { get; set; }

    public TextLabel? fontsButtonText { get; set; }

    public RectTransform? textInputPanel { get; set; }

    public RectTransform? activeSubPanel { get; private set; }

    public RectTransform? activePanel { get; private set; }

    /// <summary>Opens one tab: hides the others, puts the input above it and marks its label bold.</summary>
    public void OpenPanel(RectTransform? panel)
    {
        // The three panels are hidden and the labels reset first, so the caller needn't know which
        // tab was open. A null panel stops after that, leaving the tabs closed.
        foreach (var p in new[] { sizePanel, colorPanel, fontsPanel })
        {
            p?.SceneObject.SetActive(false);
        }
        foreach (var label in new[] { sizeButtonText, colorButtonText, fontsButtonText })
        {
            if (label is not null)
            {
                label.Style = FontStyles.Normal;
            }
        }
        activePanel = panel;
        if (panel is null)
        {
            return;
        }
        panel.SceneObject.SetActive(true);
        activeColorView = panel == colorPanel ? ActiveColorView() : null;
        PlaceTextInput();
        var tab = panel == sizePanel ? sizeButtonText : panel == colorPanel ? colorButtonText : fontsButtonText;
        if (tab is not null)
        {
            tab.Style = FontStyles.Bold;
        }
        // Raised last, when the panel is switched on and the state is set, and again if the open
        // colour tab is pressed once more.
        if (panel == colorPanel)
        {
            OnColorPanelActivated?.Invoke();
        }
    }

    /// <summary>Puts the text input just above the open tab (or above the colour panel's open view).</summary>
    public void PlaceTextInput()
    {
        if (textInputPanel is null || activePanel is null)
        {
            return;
        }
        // Half of each height is added to the panel's position: a tab at Y 100, 200 high, with an
        // input 60 high gives 100 + 100 + 30 = 230. The colour tab uses its view instead and adds
        // the footer's height; with no view on, Y is 0.
        var inputHalf = textInputPanel.SizeDelta.Y / 2f;
        float y;
        if (activePanel == colorPanel)
        {
            y = activeColorView is { } view
                ? view.AnchoredPosition.Y + (view.SizeDelta.Y / 2f) + inputHalf + (footerPanel?.SizeDelta.Y ?? 0f)
                : 0f;
        }
        else
        {
            y = activePanel.AnchoredPosition.Y + (activePanel.SizeDelta.Y / 2f) + inputHalf;
        }
        activeSubPanel = activeColorView;
        textInputPanel.AnchoredPosition = textInputPanel.AnchoredPosition with { Y = y };
    }

    protected override void Start()
    {
        sizeButton?.OnClick.AddListener(() => OpenPanel(sizePanel));
        colorButton?.OnClick.AddListener(() => OpenPanel(colorPanel));
        fontsButton?.OnClick.AddListener(() => OpenPanel(fontsPanel));
        OpenPanel(sizePanel);
    }

    protected override void Update()
    {
        if (colorPanel is null || activePanel != colorPanel || !colorPanel.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        var view = ActiveColorView();
        if (view != activeColorView)
        {
            activeColorView = view;
            PlaceTextInput();
        }
    }

    /// <summary>
    /// ActiveSelf looks at the child alone, so the answer holds even if a parent is hidden. If both
    /// views are on, the landing view wins.
    /// </summary>
    private RectTransform? ActiveColorView()
    {
        foreach (var name in new[] { LandingViewName, PickerViewName })
        {
            if (colorPanel?.Transform.Find(name) is { } child && child.SceneObject.ActiveSelf)
            {
                return child.SceneObject.GetComponent<RectTransform>();
            }
        }
        return null;
    }
}
