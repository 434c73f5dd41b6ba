using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.CapturePlugin;
using Velmora.ColorSelector;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The text editor panel: its tabs (style, colour, font), opening on a new or a placed text, saving the text as
/// an element of the texts group (reusing an identical one), closing, and rebuilding a placed text's picture
/// while a project loads. The controls are <see cref="TextEditorComponent"/>; the live text is
/// <see cref="TextPreviewComponent"/>. The bottom menu's text check button presses <see cref="PressCheckButton"/>.
/// </summary>
public class TextsExtensionComponent : Component
{
    public const float DEFAULT_SCALE = 1.0f;
    public const int TAB_STYLE = 0;
    public const int TAB_COLOR = 1;
    public const int TAB_FONT = 2;

    /// <summary>Where the hidden panel rests below its shown place at least; a taller panel goes down by its own height.</summary>
    public const float HiddenY = -285f;

    /// <summary>Seconds of the panel's slide.</summary>
    public const float SlideSeconds = 0.1f;

    /// <summary>The interface texts of the editor's title and of the preview's default text.</summary>
    public const int TitleTextId = 120, DefaultTextTextId = 123;

    public const string RebuiltLog = "Cerrando texto despues de crear imagen";

    /// <summary>The start of the log line of a text picture that could not be made (the element id follows).</summary>
    public const string CaptureFailedLog = "[TextsExtensionComponent] The picture of text element ";

    /// <summary>Where placed texts come from, for analytics.</summary>
    public const string AddedSource = "texts";

    public CaptureManager? captureManager;
    public ColorSelectorManager? colorSelectorManager;
    public TextEditorComponent? textEditorComponent;
    public TextPreviewComponent? textPreviewComponent;
    public SceneObject? uiGO;
    public Camera? mainCamera;

    /// <summary>The tab buttons: child 0 the unselected look, child 1 the selected one; index = tab id.</summary>
    public List<Transform> attributesTabsTransforms = [];

    /// <summary>The panel of each tab, by tab id.</summary>
    public List<SceneObject> attributesEditorGOs = [];

    public BottomMenuComponent? bottomMenuComponent;

    /// <summary>The placed text being edited; none for a new text.</summary>
    public ElementInStageComponent? textElementInStageComponent { get; private set; }

    public Vector3 originScalePreview { get; private set; }

    public Vector3 originPosPreview { get; private set; }

    public int currentTabId { get; private set; } = -1;

    public RectTransform? rectTransform;

    public Action<string>? onCallChangeBottomMenuText { get; private set; }

    public Action? OnCallCloseMenu { get; private set; }

    /// <summary>What the text check button does now: save, or close the custom colour picker while it is open.</summary>
    public Action? onCallChangeCheckTextsButtonAction { get; private set; }

    /// <summary>Whether the editor is open (from opening to the end of its closing routine).</summary>
    public bool isOpen { get; private set; }

    public void setOnCallChangeBottomMenuTextCallback(Action<string>? callback) => onCallChangeBottomMenuText = callback;

    public void setOnCallCloseMenuCallback(Action? callback) => OnCallCloseMenu = callback;

    private static DecoEditionController? Controller => DecoEditionController.instance is { IsAlive: true } c ? c : null;

    private DecoEditionStage? Stage => Controller?.decoEditionStage;

    private bool saving;

    protected override void Awake()
    {
        if (textPreviewComponent?.previewText is { IsAlive: true } capture)
        {
            originScalePreview = capture.Transform.LocalScale;
            originPosPreview = capture.Transform.Position;
        }
        rectTransform ??= uiGO?.GetComponent<RectTransform>();
        if (textPreviewComponent is { } preview)
        {
            preview.defaultText = MultilanguageManager.instance?.GetUiName(DefaultTextTextId) ?? "";
            preview.onCallSetCallbacks = SetCallbacks;
            if (captureManager is not null)
            {
                captureManager.GlowBackgroundColor = preview.GetCurrentColor;
            }
        }
        SetCallbacks();
    }

    /// <summary>Enter presses the text check button while the editor is open and the field does not take it as a line.</summary>
    protected override void Update()
    {
        if (isOpen && !saving && (UserInput.GetKeyDown(Key.Enter) || UserInput.GetKeyDown(Key.KeypadEnter)))
        {
            PressCheckButton();
        }
    }

    /// <summary>The wiring of the controls and the preview to the handlers here.</summary>
    public void SetCallbacks()
    {
        if (textEditorComponent is { } editor)
        {
            editor.setOnCallToggleFontStyleCallback(ToggleFontStyleAndToggleButton);
            editor.setOnCallSetTextAlignmentCallback(SetTextAlignmentAndToggleButton);
            editor.setOnCallToggleFontCallback(ToggleFontAndButton);
            editor.setOnCallHandleInputChangedCallback(ChangePreviewTextAndInput);
            editor.setOnCallToggleNeonCallback(ToggleNeonEffect);
        }
        if (textPreviewComponent is { } preview)
        {
            preview.setOnCallToggleFontStyleCallback(ToggleFontStyleAndToggleButton);
            preview.setOnCallSetTextAlignmentCallback(SetTextAlignmentAndToggleButton);
            preview.setOnCallToggleFontCallback(ToggleFontAndButton);
            preview.setOnCallHandleInputChangedCallback(ChangePreviewTextAndInput);
            preview.setOnCallToggleNeonCallback(ToggleNeonEffect);
            preview.setOnCallMaxLinesReachedCallback(textEditorComponent is { } e ? e.SetMaxCharacters : null);
        }
    }

    /// <summary>The text check button: runs its current action.</summary>
    public void PressCheckButton() => onCallChangeCheckTextsButtonAction?.Invoke();

    /// <summary>Opens the editor on a placed text, or for a new text with none.</summary>
    public void OpenTextsExtension(ElementInStageComponent? elementInStageComponent)
    {
        SceneObject.SetActive(true);
        uiGO?.SetActive(true);
        isOpen = true;
        Stage?.multipleElementsSelectorComponent?.groupOfElementsInStageComponent?.ClearOutlines();
        colorSelectorManager?.setOnCallOpenColorPickerCallback(OnOpenCustomColorPicker);
        if (elementInStageComponent is { IsAlive: true } placed)
        {
            SelectionDecorations.Hide(placed, Stage);
        }
        HistoryComponent.instance?.DisableHistoryButtons();
        colorSelectorManager?.setOnCallOpenDropperCallback(textPreviewComponent is { } p ? p.EnableFade : null);
        textElementInStageComponent = elementInStageComponent is { IsAlive: true } ? elementInStageComponent : null;
        currentTabId = -1;
        ChangeTab(TAB_STYLE);
        textEditorComponent?.ResetEditorUI();
        // The slide starts once the first tab shows, so the panel is measured with that tab only.
        if (rectTransform is { } rt)
        {
            TweenManager.Default.Kill(rt);
            LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = HiddenPlace(rt) };
            rt.AnchorMoveYTo(0f, SlideSeconds);
        }
        textPreviewComponent?.Init(textElementInStageComponent?.associateProjectElement?.element);
        if (textElementInStageComponent is { } text)
        {
            text.SceneObject.SetActive(false);
            PlaceLike(text, both: true);
        }
        else if (textPreviewComponent is { } preview)
        {
            var r = preview.previewText?.Transform.LocalEulerAngles ?? Vector3.Zero;
            preview.SetDefaultTransformValues(originScalePreview, originPosPreview, r with { Z = 0f });
        }
        onCallChangeBottomMenuText?.Invoke(MultilanguageManager.instance?.GetUiName(TitleTextId) ?? "");
        onCallChangeCheckTextsButtonAction = SaveText;
    }

    /// <summary>The panel's hidden place: all of it below the edge it rests on.</summary>
    public static float HiddenPlace(RectTransform panel) => MathF.Min(HiddenY, -panel.Rect.Height);

    /// <summary>Both preview texts take the placed text's scale, place and turn (the preview's own x and y turns kept).</summary>
    private void PlaceLike(ElementInStageComponent text, bool both)
    {
        if (textPreviewComponent is not { } preview)
        {
            return;
        }
        var t = text.Transform;
        var own = preview.previewText?.Transform.LocalEulerAngles ?? Vector3.Zero;
        preview.ChangeTransformValues(new Vector3(t.LocalScale.X, t.LocalScale.Y, 1f), t.Position, own with { Z = t.LocalEulerAngles.Z }, both);
    }

    /// <summary>Shows tab <paramref name="tabId"/> and its panel; the colour tab opens the colour selector.</summary>
    public void ChangeTab(int tabId)
    {
        if (tabId == currentTabId)
        {
            return;
        }
        currentTabId = tabId;
        for (var i = 0; i < attributesTabsTransforms.Count; i++)
        {
            var tab = attributesTabsTransforms[i];
            if (tab.ChildCount >= 2)
            {
                tab.GetChild(0).SceneObject.SetActive(i != tabId);
                tab.GetChild(1).SceneObject.SetActive(i == tabId);
            }
        }
        for (var i = 0; i < attributesEditorGOs.Count; i++)
        {
            attributesEditorGOs[i].SetActive(i == tabId);
        }
        if (tabId == TAB_COLOR)
        {
            OpenColorPicker();
        }
        else
        {
            textPreviewComponent?.EnableFade(true);
            CloseCustomColorPicker();
        }
    }

    /// <summary>Opens the colour selector on the text's colour; the eyedropper only without neon.</summary>
    public void OpenColorPicker()
    {
        if (colorSelectorManager is not { } selector || textPreviewComponent is not { } preview)
        {
            return;
        }
        selector.showColorDropperButton?.SceneObject.SetActive(!preview.isNeonEffect);
        selector.Open(preview.GetCurrentColor());
    }

    /// <summary>The custom picker opened: the check button closes it first.</summary>
    public void OnOpenCustomColorPicker() => onCallChangeCheckTextsButtonAction = CloseCustomColorPicker;

    /// <summary>Closes the custom picker keeping its colour; the check button saves again.</summary>
    public void CloseCustomColorPicker()
    {
        onCallChangeCheckTextsButtonAction = SaveText;
        if (colorSelectorManager is { } selector)
        {
            selector.SetSelectedColorAsPreviousColor();
            selector.CloseActiveUI();
        }
    }

    public void ToggleFontStyleAndToggleButton(FontStyles style, bool updateWidth)
    {
        textPreviewComponent?.ToggleFontStyle(style);
        foreach (var name in TextAttributes.StylesOf(style))
        {
            textEditorComponent?.ToggleStyleButton(name);
        }
        if (updateWidth)
        {
            Rewrap();
        }
    }

    public void SetTextAlignmentAndToggleButton(TextAlignment alignment)
    {
        textPreviewComponent?.SetTextAlignment(alignment);
        textEditorComponent?.ToggleAlignmentButton(TextAttributes.AlignmentName(alignment));
    }

    public void ToggleFontAndButton(int fontId, bool updateWidth, bool ensureIsVisible)
    {
        textPreviewComponent?.ToggleFont(fontId);
        if (ensureIsVisible)
        {
            textEditorComponent?.ToggleFontButtonAndEnsureIsVisible(fontId);
        }
        else
        {
            textEditorComponent?.ToggleFontButton(fontId);
        }
        if (updateWidth)
        {
            Rewrap();
        }
    }

    // The typed text again, or the default text while nothing is typed.
    private void Rewrap()
    {
        if (textPreviewComponent is not { } preview)
        {
            return;
        }
        var field = textEditorComponent?.inputField;
        var shown = preview.previewText?.Text ?? "";
        if (shown != "" && (field is null || field.IsPlaceholderShowing))
        {
            preview.HandleInputChanged(preview.defaultText);
        }
        else
        {
            preview.HandleInputChanged(field?.Text ?? "");
        }
    }

    public void ChangePreviewTextAndInput(string newText, bool changeAlsoInput)
    {
        textPreviewComponent?.HandleInputChanged(newText);
        if (changeAlsoInput)
        {
            textEditorComponent?.ChangeTextOnInputField(newText);
        }
    }

    /// <summary>-1 toggles neon, 0 switches it off, any other value on.</summary>
    public void ToggleNeonEffect(int toggleOption)
    {
        var enable = toggleOption == -1 ? !(textPreviewComponent?.isNeonEffect ?? false) : toggleOption != 0;
        textEditorComponent?.ToggleNeonEffectButton(enable);
        textPreviewComponent?.ToggleNeonEffect(enable);
        if (colorSelectorManager?.showColorDropperButton is { } dropper && currentTabId == TAB_COLOR)
        {
            dropper.SceneObject.SetActive(!enable);
        }
    }

    /// <summary>The names of the styles that are on, in the order "Bold", "Italic", "Underline".</summary>
    public static List<string> GetFontStyles(TextRenderer text) => TextAttributes.StylesOf(text.FontStyle);

    public static string GetTextAlignment(TextRenderer text) => TextAttributes.AlignmentName(text.Alignment);

    /// <summary>The check button's save: an empty text closes without saving; otherwise the save routine runs.</summary>
    public void SaveText()
    {
        if (saving)
        {
            return;
        }
        var capture = textPreviewComponent?.previewText;
        var typed = textEditorComponent?.inputField?.Text ?? "";
        if (capture is not { IsAlive: true } || string.IsNullOrWhiteSpace(capture.Text) || string.IsNullOrWhiteSpace(typed))
        {
            CloseWithoutSaving();
            return;
        }
        saving = true;
        StartRoutine(SaveTextCorutine(typed));
    }

    /// <summary>The rows the text would be stored with now, in writing order.</summary>
    public List<ElementAttribute> CurrentAttributes(string typed)
    {
        var preview = textPreviewComponent!;
        var capture = preview.previewText!;
        return TextAttributes.Rows(capture.FontStyle, capture.Alignment, preview.currentFont, typed, preview.GetCurrentColor(), preview.isNeonEffect);
    }

    private IEnumerator SaveTextCorutine(string typed)
    {
        try
        {
            var preview = textPreviewComponent!;
            var attributes = CurrentAttributes(typed);
            var search = Tools.SearchForMatchingElementWithAttributes(Group.MY_TEXTS_GROUP, attributes, true);
            while (!search.IsCompleted)
            {
                yield return null;
            }
            if (search.IsCompletedSuccessfully && search.CompletedResult() is { } found)
            {
                colorSelectorManager?.Exit();
                OnCallCloseMenu?.Invoke();
                preview.Exit();
                // The buttons come back before the hand-off, so the step it records can be undone.
                HistoryComponent.instance?.EnableHistoryButtons();
                HandToStage(found);
                yield return CloseTextsExtensionCorutine();
                yield break;
            }
            var element = CreateTextElement(attributes);
            preview.associateElement = element;
            yield return null;
            yield return CaptureContained(element.id);
            colorSelectorManager?.Exit();
            OnCallCloseMenu?.Invoke();
            yield return new WaitForSeconds(SlideSeconds);
            preview.Exit();
            HistoryComponent.instance?.EnableHistoryButtons();
            HandToStage(element);
            yield return CloseTextsExtensionCorutine();
        }
        finally
        {
            saving = false;
        }
    }

    /// <summary>
    /// The text's element with its rows, and a copy of the placed text's product, as one unit: a failure part-way
    /// leaves none of them.
    /// </summary>
    private Element CreateTextElement(List<ElementAttribute> attributes) => DbTransaction.Run(SharedConnection.Current, () =>
    {
        var productId = 0;
        if (textElementInStageComponent?.associateProjectElement?.element is { product_id: { } pid and not 0 }
            && Product.GetProductById(pid) is { } product)
        {
            productId = Product.DuplicateProduct(product, MultilanguageManager.instance).id;
        }
        var element = Element.CreateElement(Group.MY_TEXTS_GROUP, DEFAULT_SCALE, Category.PRODUCTS_CATEGORY, Element.TYPE_BOX_COLLIDER, productId, 1, null, "", 0);
        foreach (var attribute in attributes)
        {
            ElementAttribute.CreateElementAttributeFromAttribute(element.id, attribute);
        }
        return element;
    });

    /// <summary>
    /// The capture in a routine of its own, so that one failing is logged and the save or the load goes on: the
    /// element keeps no picture, and the next load makes it.
    /// </summary>
    private IEnumerator CaptureContained(int elementId)
    {
        var run = StartRoutine(CaptureRoutine(elementId));
        yield return run;
        if (run.Error is { } error)
        {
            LogCaptureFailure(elementId, error);
        }
    }

    private static void LogCaptureFailure(int elementId, Exception error) =>
        Log.Error(CaptureFailedLog + elementId.ToString(CultureInfo.InvariantCulture) + " could not be made; the next load makes it: " + error.Message);

    /// <summary>Renders the capture text at its origin into the element picture named by the id, then puts it back, even on a failure.</summary>
    private IEnumerator CaptureRoutine(int elementId)
    {
        if (textPreviewComponent is not { previewText: { IsAlive: true } capture } preview)
        {
            yield break;
        }
        var t = capture.Transform;
        var (scale, position, rotation) = (t.LocalScale, t.Position, t.LocalEulerAngles);
        capture.SceneObject.SetActive(true);
        try
        {
            yield return null;
            preview.ChangeTransformValues(originScalePreview, originPosPreview, rotation with { Z = 0f }, false);
            if (captureManager is { } manager)
            {
                manager.ObjectToCapture = capture.SceneObject;
                manager.SetElementsFolder();
                manager.FilenameCustomToggle = true;
                manager.FilenameCustomValue = elementId.ToString(CultureInfo.InvariantCulture);
                var shot = manager.TakeScreenshot(1, preview.isNeonEffect, null);
                yield return shot;
                if (shot.Error is { } error)
                {
                    LogCaptureFailure(elementId, error);
                }
            }
            else
            {
                Log.Error("[TextsExtensionComponent] No capture service; the text's picture is made at the next load.");
            }
            yield return null;
        }
        finally
        {
            if (capture.IsAlive)
            {
                capture.SceneObject.SetActive(false);
                preview.ChangeTransformValues(scale, position, rotation, false);
            }
        }
    }

    /// <summary>A placed text takes the element (one undo step); a new text is added to the project.</summary>
    private void HandToStage(Element element)
    {
        if (textElementInStageComponent is { IsAlive: true } placed && placed.associateProjectElement is { } record)
        {
            GiveBack(placed);
            if (Controller?.decoEditionUI is { } ui)
            {
                ui.toChangeProjectElement = record;
                ui.ChangeProjectElement(element, true);
            }
            else
            {
                Controller?.ChangeElement(record, element, true);
            }
            return;
        }
        DecoEditionController.elementAddedSource = AddedSource;
        Controller?.AddElementToProject(element);
    }

    /// <summary>The placed text shows again with its outline and handles.</summary>
    private void GiveBack(ElementInStageComponent placed)
    {
        placed.SceneObject.SetActive(true);
        SelectionDecorations.Show(placed, Stage);
    }

    /// <summary>An empty text: nothing is written, a placed text comes back as it was.</summary>
    private void CloseWithoutSaving()
    {
        colorSelectorManager?.Exit();
        OnCallCloseMenu?.Invoke();
        textPreviewComponent?.Exit();
        if (textElementInStageComponent is { IsAlive: true } placed)
        {
            GiveBack(placed);
        }
        HistoryComponent.instance?.EnableHistoryButtons();
        StartRoutine(CloseTextsExtensionCorutine());
    }

    public void CloseTextsExtension() => StartRoutine(CloseTextsExtensionCorutine());

    /// <summary>The closing routine: bloom off, the selector's hooks back, the panel slid down and hidden.</summary>
    public IEnumerator CloseTextsExtensionCorutine()
    {
        var camera = mainCamera ?? Camera.Main;
        if (camera is not null)
        {
            camera.Bloom.Enabled = false;
        }
        colorSelectorManager?.setOnCallOpenColorPickerCallback(null);
        colorSelectorManager?.showColorDropperButton?.SceneObject.SetActive(true);
        onCallChangeCheckTextsButtonAction = null;
        if (rectTransform is { } rt)
        {
            TweenManager.Default.Kill(rt);
            rt.AnchorMoveYTo(HiddenPlace(rt), SlideSeconds);
        }
        yield return new WaitForSeconds(SlideSeconds);
        isOpen = false;
        textElementInStageComponent = null;
        // The panel lives on the interface canvas, apart from the editor's own object.
        uiGO?.SetActive(false);
        SceneObject.SetActive(false);
    }

    /// <summary>Renders a placed text's picture again from its stored look, without opening the panel; writes no row.</summary>
    public IEnumerator OpenTextsExtensionAndCreateText(ElementInStageComponent elementInStageComponent)
    {
        ArgumentNullException.ThrowIfNull(elementInStageComponent);
        if (textPreviewComponent is not { } preview || elementInStageComponent.associateProjectElement?.element is not { } element)
        {
            yield break;
        }
        SceneObject.SetActive(true);
        uiGO?.SetActive(false);
        textElementInStageComponent = elementInStageComponent;
        try
        {
            preview.Init(element);
            elementInStageComponent.SceneObject.SetActive(false);
            PlaceLike(elementInStageComponent, both: true);
            yield return SaveTextImageCorutine(element.id);
            Log.Info(RebuiltLog);
        }
        finally
        {
            // Stopped or failed part-way, the placed text still shows and the editor is left closed.
            preview.Exit();
            if (elementInStageComponent.IsAlive)
            {
                elementInStageComponent.SceneObject.SetActive(true);
            }
            textElementInStageComponent = null;
            if (IsAlive)
            {
                SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>Captures the preview into the picture file named by the element id; a failure is logged, not raised.</summary>
    public IEnumerator SaveTextImageCorutine(int elementId) => CaptureContained(elementId);
}
