/*
 * Edits free text layers, with the slider, buttons, font tiles, input field and colour selector
 * acting on one shared selection, selectedText. AddNewText and a press found by HitText both lead
 * to SelectText, which copies the text's settings onto the controls without raising their change
 * events; after that the listeners attached in Start write the user's changes back to the text.
 * Refit is the common last step: it takes the size from the slider, measures the content and
 * resizes the rectangle, collider and outline. LateUpdate repeats it, so the slider has to match
 * the selected text before Refit runs.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.ColorSelector;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.TextPlugin;

/// <summary>
/// The text kit's editor: creates free text layers, selects them by a press, drags them, and gives the
/// selected one its size, style, alignment, font and colour from the kit's controls. Used by development
/// scenes; nothing is stored.
/// </summary>
public sealed class TextManager : Component
{
    /// <summary>Font size at the slider's left end, in points.</summary>
    public const float MinFontSize = 15f;

    /// <summary>Font size at the slider's right end, in points.</summary>
    public const float MaxFontSize = 100f;

    /// <summary>Seconds the size label takes to fade after the slider is let go.</summary>
    public const float SizeLabelFadeSeconds = 1.5f;

    public const string NewTextContent = "Nuevo texto";

    public Camera? mainCamera { get; set; }

    /// <summary>
    /// Holds the size of the selected text as 0..1. Refit reads it each time, so it overrides a
    /// FontSize set directly on that text.
    /// </summary>
    public Slider? sizeSlider { get; set; }

    /// <summary>The number label on the slider's handle.</summary>
    public TextLabel? handleText { get; set; }

    /// <summary>The template every new text is copied from.</summary>
    public TextRenderer? textTemplate { get; set; }

    public TextOutline? textOutline { get; set; }

    /// <summary>
    /// Read once, in Start: a font added later gets no tile.
    /// </summary>
    public List<FontAsset> fontAssets { get; } = [];

    /// <summary>The template of a font tile: children "Unselected/FontName" and "Selected/FontName".</summary>
    public SceneObject? fontTileTemplate { get; set; }

    public Transform? fontsContent { get; set; }

    public Button? boldButton { get; set; }

    public Button? italicButton { get; set; }

    public Button? underlineButton { get; set; }

    public Button? leftAlignButton { get; set; }

    public Button? centerAlignButton { get; set; }

    public Button? rightAlignButton { get; set; }

    public Button? justifyAlignButton { get; set; }

    public TextUIManager? textUIManager { get; set; }

    public ColorSelectorManager? colorSelectorManager { get; set; }

    public InputField? inputField { get; set; }

    public Transform? textParent { get; set; }

    public List<TextRenderer> texts { get; } = [];

    public TextRenderer? selectedText { get; private set; }

    public bool isDragging { get; private set; }

    /// <summary>
    /// Pointer position in screen coordinates. Update moves it along during a drag, so it is the
    /// start of the next step and not of the whole drag.
    /// </summary>
    public Vector3 dragStartPosition { get; private set; }

    /// <summary>The font size for a slider value (limited to 0..1): 15 to 100 points.</summary>
    public static float FontSizeFor(float sliderValue) => MinFontSize + ((MaxFontSize - MinFontSize) * Math.Clamp(sliderValue, 0f, 1f));

    /// <summary>The slider value for a font size, limited to 0..1.</summary>
    public static float SliderValueFor(float fontSize) => Math.Clamp((fontSize - MinFontSize) / (MaxFontSize - MinFontSize), 0f, 1f);

    /// <summary>Adds a text "Nuevo texto" at the origin of the texts' container and selects it.</summary>
    public TextRenderer AddNewText()
    {
        SceneObject obj;
        if (textTemplate is not null)
        {
            obj = SceneObject.Instantiate(textTemplate.SceneObject, textParent);
        }
        else
        {
            obj = new SceneObject("Text");
            obj.Transform.SetParent(textParent, worldPositionStays: false);
            obj.AddComponent<TextRenderer>();
        }
        obj.SetActive(true);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        // Dividing by the container's scale cancels it: a container scaled by 2 gives a local
        // scale of 0.5, and 2 × 0.5 = 1. No container counts as scale 1.
        var parentScale = textParent?.LocalScale ?? Vector3.One;
        // The text keeps its template size whatever the container's scale.
        obj.Transform.LocalScale = new Vector3(1f / parentScale.X, 1f / parentScale.Y, 1f / parentScale.Z);
        var text = obj.GetComponent<TextRenderer>()!;
        text.Text = NewTextContent;
        text.Alignment = TextAlignment.Left;
        text.ForceMeshUpdate();
        // The collider has to exist before SelectText, because Refit sets the rectangle's width
        // and height only when it finds one. The depth of 0 becomes 0.1 there.
        var collider = obj.GetComponent<BoxCollider3D>() ?? obj.AddComponent<BoxCollider3D>();
        collider.Size = new Vector3(text.PreferredWidth, text.PreferredHeight, 0f);
        texts.Add(text);
        SelectText(text);
        return text;
    }

    /// <summary>Adds a text only when there is none.</summary>
    public void CheckIfTextAlreadyExists()
    {
        if (texts.Count == 0)
        {
            AddNewText();
        }
    }

    /// <summary>The slider was let go: the size label fades out.</summary>
    public void OnSliderEndDrag()
    {
        if (handleText is not null)
        {
            StartRoutine(FadeSizeLabel(handleText, SizeLabelFadeSeconds));
        }
    }

    /// <summary>Makes a text the selected one and shows its settings on the controls.</summary>
    public void SelectText(TextRenderer text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The order matters. The slider has to take this text's size before Refit reads it, or the
        // text would get the size of the previous selection; the outline has to be attached before
        // Refit redraws it. A size outside 15 to 100 is limited on the way: 120 gives slider value
        // 1, and Refit then sets 100.
        selectedText = text;
        RefreshButtons();
        sizeSlider?.SetValueWithoutNotify(SliderValueFor(text.FontSize));
        inputField?.SetTextWithoutNotify(text.Text);
        textOutline?.Init(text.SceneObject);
        MarkFontTiles(text.Font);
        Refit(text);
    }

    /// <summary>Flips one style bit of the selected text.</summary>
    public void ToggleStyle(FontStyles style)
    {
        if (selectedText is null)
        {
            return;
        }
        // Exclusive or flips the given bit and leaves the others: Bold and Italic with Bold
        // toggled becomes Italic. The style can change the measured width, hence the Refit.
        selectedText.FontStyle ^= style;
        RefreshButtons();
        Refit(selectedText);
    }

    public void SetAlignment(TextAlignment alignment)
    {
        if (selectedText is null)
        {
            return;
        }
        selectedText.Alignment = alignment;
        RefreshButtons();
    }

    /// <summary>Sizes the text's rectangle and collider to its content at the slider's size, and redraws the outline.</summary>
    public void Refit(TextRenderer text)
    {
        // Without a slider the text keeps its own size, limited to 15 to 100 by the trip through
        // SliderValueFor and back: 8 becomes 15.
        text.FontSize = FontSizeFor(sizeSlider?.Value ?? SliderValueFor(text.FontSize));
        text.ForceMeshUpdate();
        var m = text.Margins;
        text.WordWrap = false;
        var width = text.PreferredWidth + m.Left + m.Right;
        var height = text.PreferredHeight + m.Top + m.Bottom;
        if (text.GetComponent<BoxCollider3D>() is { } box)
        {
            box.Size = new Vector3(width, height, 0.1f);
            box.Center = new Vector3(width * (text.Pivot.X - 0.5f), height * (text.Pivot.Y - 0.5f), 0f);
            text.RectWidth = width;
            text.RectHeight = height;
        }
        text.Margins = TextMargins.None;
        textOutline?.UpdateSquare();
        text.ForceMeshUpdate();
    }

    /// <summary>
    /// The listeners are attached here and not in OnEnable, where each new enabling would add them
    /// again.
    /// </summary>
    protected override void Start()
    {
        boldButton?.OnClick.AddListener(() => ToggleStyle(FontStyles.Bold));
        italicButton?.OnClick.AddListener(() => ToggleStyle(FontStyles.Italic));
        underlineButton?.OnClick.AddListener(() => ToggleStyle(FontStyles.Underline));
        leftAlignButton?.OnClick.AddListener(() => SetAlignment(TextAlignment.Left));
        centerAlignButton?.OnClick.AddListener(() => SetAlignment(TextAlignment.Center));
        rightAlignButton?.OnClick.AddListener(() => SetAlignment(TextAlignment.Right));
        justifyAlignButton?.OnClick.AddListener(() => SetAlignment(TextAlignment.Justified));
        inputField?.OnValueChanged.AddListener(value =>
        {
            if (selectedText is not null)
            {
                selectedText.Text = value;
                Refit(selectedText);
            }
        });
        sizeSlider?.OnValueChanged.AddListener(OnSliderChanged);
        sizeSlider?.OnDragEnded.AddListener(_ => OnSliderEndDrag());
        if (fontTileTemplate is not null && fontsContent is not null)
        {
            foreach (var font in fontAssets)
            {
                AddFontTile(font);
            }
        }
    }

    /// <summary>
    /// Paired with OnDisable. OnColorSelected is static, so a subscription left behind would keep
    /// this component reachable and still recolouring its text. Replace textUIManager while
    /// disabled, so that both methods see the same one.
    /// </summary>
    protected override void OnEnable()
    {
        ColorSelectorManager.OnColorSelected += OnColorSelected;
        if (textUIManager is not null)
        {
            textUIManager.OnColorPanelActivated += OpenColorSelector;
        }
    }

    protected override void OnDisable()
    {
        ColorSelectorManager.OnColorSelected -= OnColorSelected;
        if (textUIManager is not null)
        {
            textUIManager.OnColorPanelActivated -= OpenColorSelector;
        }
    }

    /// <summary>
    /// One branch runs per frame: press, release or drag. A press that misses every text leaves the
    /// selection as it is.
    /// </summary>
    protected override void Update()
    {
        var input = EngineLoop.Current.Input;
        if (input.GetMouseButtonDown(0))
        {
            if (mainCamera is not null && HitText(input.MousePosition) is { } hit)
            {
                SelectText(hit);
                dragStartPosition = new Vector3(input.MousePosition, 0f);
                isDragging = true;
            }
        }
        else if (input.GetMouseButtonUp(0))
        {
            isDragging = false;
        }
        else if (isDragging && selectedText is not null && mainCamera is not null)
        {
            // The difference of the two world points is added, so the text keeps its offset from
            // the pointer. With 2 before and 2.5 now, a text at X 1 moves to 1.5; Z is kept.
            var now = mainCamera.ScreenToWorldPoint(new Vector3(input.MousePosition, 0f));
            var before = mainCamera.ScreenToWorldPoint(dragStartPosition);
            var p = selectedText.Transform.Position;
            selectedText.Transform.Position = new Vector3(p.X + (now.X - before.X), p.Y + (now.Y - before.Y), p.Z);
            dragStartPosition = new Vector3(input.MousePosition, 0f);
        }
    }

    /// <summary>
    /// Keeps collider and outline in step with the content, whoever changed it. A destroyed text
    /// fails the IsAlive test, though selectedText still refers to it.
    /// </summary>
    protected override void LateUpdate()
    {
        if (selectedText is { IsAlive: true } text)
        {
            Refit(text);
        }
    }

    /// <summary>
    /// Needs a camera, which Update checks first. The hit counts if its object has a TextRenderer
    /// that is in texts; a hit on something else gives null, as a miss does.
    /// </summary>
    private TextRenderer? HitText(Vector2 screen)
    {
        var ray = mainCamera!.ScreenPointToRay(screen);
        var hit = PhysicsWorld3D.Default.Raycast(new Ray3D(ray.Origin, ray.Direction));
        return hit is { } h && h.SceneObject.GetComponent<TextRenderer>() is { } text && texts.Contains(text) ? text : null;
    }

    /// <summary>
    /// The value passed in gives the final size and the label: 0.4 becomes 15 + 85 × 0.4 = 49,
    /// shown as "49". The label is switched on again because the fade ends by hiding it. With no
    /// selection, no label appears.
    /// </summary>
    private void OnSliderChanged(float value)
    {
        if (selectedText is null)
        {
            return;
        }
        var size = FontSizeFor(value);
        Refit(selectedText);
        selectedText.FontSize = size;
        if (handleText is not null)
        {
            handleText.SceneObject.SetActive(true);
            handleText.Text = size.ToString("F0", CultureInfo.InvariantCulture);
        }
    }

    private void OnColorSelected(Color color)
    {
        if (selectedText is not null)
        {
            selectedText.Color = color;
        }
    }

    private void OpenColorSelector()
    {
        if (selectedText is not null)
        {
            colorSelectorManager?.Open(selectedText.Color);
        }
    }

    /// <summary>
    /// Start has checked the template and container. Both labels get the font because MarkFontTiles
    /// recognises a tile by its label's font. A path missing from the template is skipped.
    /// </summary>
    private void AddFontTile(FontAsset font)
    {
        var tile = SceneObject.Instantiate(fontTileTemplate!, fontsContent);
        tile.SetActive(true);
        foreach (var path in new[] { "Unselected/FontName", "Selected/FontName" })
        {
            if (tile.Transform.Find(path)?.SceneObject.GetComponent<TextLabel>() is { } label)
            {
                label.Text = font.Name;
                label.Font = font;
            }
        }
        var button = tile.GetComponent<Button>() ?? tile.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            if (selectedText is not null)
            {
                selectedText.Font = font;
                MarkFontTiles(font);
                Refit(selectedText);
            }
        });
    }

    private void MarkFontTiles(FontAsset? font)
    {
        if (fontsContent is null)
        {
            return;
        }
        foreach (var tile in fontsContent.Children)
        {
            // One of the tile's two name labels can be under a hidden child, hence
            // includeInactive; both carry the same font, so either will do.
            var label = tile.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true);
            SetToggle(tile.SceneObject, label is not null && label.Font == font);
        }
    }

    private void RefreshButtons()
    {
        var text = selectedText;
        if (text is null)
        {
            return;
        }
        SetToggle(boldButton?.SceneObject, text.FontStyle.HasFlag(FontStyles.Bold));
        SetToggle(italicButton?.SceneObject, text.FontStyle.HasFlag(FontStyles.Italic));
        SetToggle(underlineButton?.SceneObject, text.FontStyle.HasFlag(FontStyles.Underline));
        SetToggle(leftAlignButton?.SceneObject, text.Alignment == TextAlignment.Left);
        SetToggle(centerAlignButton?.SceneObject, text.Alignment == TextAlignment.Center);
        SetToggle(rightAlignButton?.SceneObject, text.Alignment == TextAlignment.Right);
        SetToggle(justifyAlignButton?.SceneObject, text.Alignment == TextAlignment.Justified);
    }

    private static void SetToggle(SceneObject? obj, bool selected)
    {
        obj?.Transform.Find("Selected")?.SceneObject.SetActive(selected);
        obj?.Transform.Find("Unselected")?.SceneObject.SetActive(!selected);
    }

    /// <summary>
    /// The alpha falls in a straight line from its starting value: at 0.75 of 1.5 seconds, half is
    /// left. The clamp stops a long last frame from making it negative.
    /// </summary>
    private static IEnumerator FadeSizeLabel(TextLabel label, float duration)
    {
        var a0 = label.Color.A;
        var t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            label.Color = label.Color with { A = a0 * (1f - Math.Clamp(t / duration, 0f, 1f)) };
            yield return null;
        }
        // Hidden first, then given back its starting alpha, so the label doesn't flash now and is
        // visible when the slider next shows it.
        label.SceneObject.SetActive(false);
        label.Color = label.Color with { A = a0 };
    }
}
