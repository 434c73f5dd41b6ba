using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.ColorSelector;

/// <summary>
/// The editor's one colour selector panel with three views: a landing row of swatches, a free colour
/// picker and an eyedropper over the stage. Whatever view produces a colour, it becomes the selected
/// colour and is raised through the loop-wide <see cref="OnColorSelected"/>, to which the editor
/// that is open listens (subscribing when enabled, unsubscribing when disabled).
/// </summary>
public sealed class ColorSelectorManager : Component
{
    /// <summary>Seconds of the panel's slide in and out.</summary>
    public const float SlideSeconds = 0.1f;

    /// <summary>Anchored y the panel slides down to when it closes.</summary>
    public const float HiddenY = -180f;

    public const string NoSubscriberError = "Es necesario indicar una función para el callback";
    public const string ClosingMessage = "Cerrando Color Selector. Active UI: ";

    /// <summary>Raised with every colour chosen in any view; one subscriber list for the running app (its loop).</summary>
    public static event Action<Color>? OnColorSelected
    {
        add => Subscribers.Handlers += value;
        remove => Subscribers.Handlers -= value;
    }

    private static ColorSelectedEvent Subscribers => LoopServices.Ambient("The colour selection").GetOrAdd(() => new ColorSelectedEvent());

    public ColorSlider? colorSlider { get; set; }

    public SceneObject? landing { get; set; }

    public Button? showColorPickerButton { get; set; }

    public Button? showColorDropperButton { get; set; }

    public Button? confirmButton { get; set; }

    public Button? closeButton { get; set; }

    public SceneObject? colorPicker { get; set; }

    public ColorPicker? colorPickerScript { get; set; }

    public DropperTool? dropperTool { get; set; }

    public Color previusColor { get; private set; } = Color.White;

    public Color internalPreviusColor { get; private set; } = Color.White;

    public ActiveUI activeUI { get; private set; } = ActiveUI.Landing;

    public Color selectedColor { get; private set; } = Color.White;

    public RectTransform? rectTransform { get; private set; }

    public Action<bool>? onCallOpenDropper { get; private set; }

    public Action? onCallOpenColorPicker { get; private set; }

    public void setOnCallOpenDropperCallback(Action<bool>? callback) => onCallOpenDropper = callback;

    public void setOnCallOpenColorPickerCallback(Action? callback) => onCallOpenColorPicker = callback;

    /// <summary>Opens the panel on a colour.</summary>
    public void Open(Color color)
    {
        previusColor = color;
        Log.Info("Color selector opened with " + color);
        Init();
    }

    /// <summary>Opens the panel on white.</summary>
    public void Open()
    {
        previusColor = Color.White;
        Init();
    }

    /// <summary>The panel is open and the owner switches to another coloured item.</summary>
    public void OpenWhenTabIsAlreadyActive(Color color)
    {
        previusColor = color;
        selectedColor = color;
        switch (activeUI)
        {
            case ActiveUI.ColorPicker:
                internalPreviusColor = color;
                colorPickerScript?.SetColor(color);
                break;
            case ActiveUI.Landing:
                colorSlider?.PositionSelectionFrameOnColor(color);
                break;
        }
    }

    /// <summary>Closes the current view without confirming, slides the panel down and hides it.</summary>
    public void Exit()
    {
        CloseActiveUI();
        var rt = rectTransform ?? RectTransform();
        if (rt is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        TweenManager.Default.Kill(rt);
        rt.AnchorMoveYTo(HiddenY, SlideSeconds).OnComplete(() => SceneObject.SetActive(false));
    }

    /// <summary>Closes the current view without keeping a colour the picker was moved to.</summary>
    public void CloseActiveUI()
    {
        Log.Info(ClosingMessage + activeUI);
        switch (activeUI)
        {
            case ActiveUI.Landing:
                landing?.SetActive(false);
                break;
            case ActiveUI.ColorPicker:
                landing?.SetActive(true);
                colorPicker?.SetActive(false);
                activeUI = ActiveUI.Landing;
                selectedColor = internalPreviusColor;
                break;
            case ActiveUI.ColorDropper:
                dropperTool?.StopProcess();
                activeUI = ActiveUI.Landing;
                break;
        }
    }

    /// <summary>Closes the current view keeping the selected colour.</summary>
    public void ConfirmActiveUI()
    {
        switch (activeUI)
        {
            case ActiveUI.Landing:
                landing?.SetActive(false);
                return;
            case ActiveUI.ColorPicker:
                landing?.SetActive(true);
                colorPicker?.SetActive(false);
                break;
            case ActiveUI.ColorDropper:
                dropperTool?.StopProcess();
                break;
        }
        activeUI = ActiveUI.Landing;
        colorSlider?.PositionSelectionFrameOnColor(selectedColor);
    }

    /// <summary>Starts the eyedropper; the landing view it was started from stays visible.</summary>
    public void ShowColorDropper()
    {
        dropperTool?.StartProcess();
        onCallOpenDropper?.Invoke(false);
        activeUI = ActiveUI.ColorDropper;
        internalPreviusColor = selectedColor;
    }

    public void SetSelectedColorAsPreviousColor() => internalPreviusColor = selectedColor;

    /// <summary>Opens the picker view on the selected colour.</summary>
    public void ShowColorPicker()
    {
        dropperTool?.StopProcess();
        internalPreviusColor = selectedColor;
        colorPickerScript?.SetColor(selectedColor);
        colorPicker?.SetActive(true);
        landing?.SetActive(false);
        activeUI = ActiveUI.ColorPicker;
        onCallOpenColorPicker?.Invoke();
    }

    /// <summary>A colour was chosen: it becomes the selected colour and is raised to the listening editor.</summary>
    public void UpdateElementColor(Color color)
    {
        selectedColor = color;
        var handlers = Subscribers.Handlers;
        if (handlers is null)
        {
            Log.Error(NoSubscriberError);
            return;
        }
        handlers(color);
    }

    protected override void Awake() => rectTransform = RectTransform();

    protected override void Start()
    {
        showColorPickerButton?.OnClick.AddListener(ShowColorPicker);
        showColorDropperButton?.OnClick.AddListener(ShowColorDropper);
        colorPicker?.SetActive(false);
        colorPickerScript?.OnColorChanged.AddListener(OnColorChangedHandler);
        if (colorSlider is not null)
        {
            colorSlider.OnColorSelected += OnColorSelectedHandler;
        }
        if (dropperTool is not null)
        {
            dropperTool.OnColorPicked += OnColorPickedHandler;
        }
    }

    protected override void OnDestroy()
    {
        if (colorSlider is not null)
        {
            colorSlider.OnColorSelected -= OnColorSelectedHandler;
        }
        if (dropperTool is not null)
        {
            dropperTool.OnColorPicked -= OnColorPickedHandler;
        }
    }

    private void OnColorChangedHandler(Color color) => UpdateElementColor(color);

    private void OnColorPickedHandler(Color color) => UpdateElementColor(color);

    private void OnColorSelectedHandler(Color color) => UpdateElementColor(color);

    /// <summary>The opening sequence: select the opening colour, slide the panel up, then frame its swatch.</summary>
    private void Init()
    {
        selectedColor = previusColor;
        SceneObject.SetActive(true);
        var rt = rectTransform ??= RectTransform();
        if (rt is not null)
        {
            TweenManager.Default.Kill(rt);
            rt.AnchorMoveYTo(0f, SlideSeconds).OnComplete(() => colorSlider?.PositionSelectionFrameOnColor(selectedColor));
        }
        else
        {
            colorSlider?.PositionSelectionFrameOnColor(selectedColor);
        }
        landing?.SetActive(true);
        activeUI = ActiveUI.Landing;
    }

    private RectTransform? RectTransform() => GetComponent<RectTransform>();

    /// <summary>The subscribers of <see cref="OnColorSelected"/> on one loop.</summary>
    private sealed class ColorSelectedEvent
    {
        public Action<Color>? Handlers { get; set; }
    }
}
