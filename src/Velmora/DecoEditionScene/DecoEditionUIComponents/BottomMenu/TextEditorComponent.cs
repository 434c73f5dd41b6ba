using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The controls of the text editor: the input field, the style, alignment and font buttons and the neon button.
/// It only reports what the decorator did through its callbacks and shows the looks it is told to; the
/// texts extension decides. Every style, alignment and font button keeps its unselected look as child 0 and
/// its selected look as child 1.
/// </summary>
public class TextEditorComponent : Component
{
    public ScrollRect? fontScrollRect;
    public InputField? inputField;

    /// <summary>Parent of the style buttons "Bold", "Italic", "Underline".</summary>
    public Transform? styleButtonsParentTransform;

    /// <summary>Parent of the alignment buttons "Left", "Center", "Right".</summary>
    public Transform? aligmentButtonsParentTransform;

    /// <summary>Parent of the font buttons, in font index order.</summary>
    public Transform? fontButtonsParentTransform;

    /// <summary>Child 0 the off look, child 1 the on look.</summary>
    public Transform? neonEffectButtonTransform;

    public Button? boldButton, italicButton, underlineButton, leftAlignButton, centerAlignButton, rightAlignButton;

    public Action<FontStyles, bool>? onCallToggleFontStyle { get; private set; }

    public Action<TextAlignment>? onCallSetTextAlignment { get; private set; }

    public Action<int, bool, bool>? onCallToggleFont { get; private set; }

    public Action<string, bool>? onCallHandleInputChanged { get; private set; }

    public Action<int>? onCallToggleNeon { get; private set; }

    public void setOnCallToggleFontStyleCallback(Action<FontStyles, bool>? callback) => onCallToggleFontStyle = callback;

    public void setOnCallSetTextAlignmentCallback(Action<TextAlignment>? callback) => onCallSetTextAlignment = callback;

    public void setOnCallToggleFontCallback(Action<int, bool, bool>? callback) => onCallToggleFont = callback;

    public void setOnCallHandleInputChangedCallback(Action<string, bool>? callback) => onCallHandleInputChanged = callback;

    public void setOnCallToggleNeonCallback(Action<int>? callback) => onCallToggleNeon = callback;

    protected override void Awake()
    {
        boldButton?.OnClick.AddListener(() => onCallToggleFontStyle?.Invoke(FontStyles.Bold, true));
        italicButton?.OnClick.AddListener(() => onCallToggleFontStyle?.Invoke(FontStyles.Italic, true));
        underlineButton?.OnClick.AddListener(() => onCallToggleFontStyle?.Invoke(FontStyles.Underline, true));
        leftAlignButton?.OnClick.AddListener(() => onCallSetTextAlignment?.Invoke(TextAlignment.Left));
        centerAlignButton?.OnClick.AddListener(() => onCallSetTextAlignment?.Invoke(TextAlignment.Center));
        rightAlignButton?.OnClick.AddListener(() => onCallSetTextAlignment?.Invoke(TextAlignment.Right));
        inputField?.OnValueChanged.AddListener(HandleInputChanged);
    }

    public void Init() => ResetEditorUI();

    public void ToggleFontStyle(FontStyles style) => onCallToggleFontStyle?.Invoke(style, true);

    public void SetTextAlignment(TextAlignment alignment) => onCallSetTextAlignment?.Invoke(alignment);

    /// <summary>What the font button at <paramref name="fontId"/> calls.</summary>
    public void ToggleFont(int fontId) => onCallToggleFont?.Invoke(fontId, true, false);

    /// <summary>What the neon button calls: toggles neon.</summary>
    public void OnPressToggleNeonEffect() => onCallToggleNeon?.Invoke(-1);

    public void HandleInputChanged(string newText) => onCallHandleInputChanged?.Invoke(newText, false);

    /// <summary>The input's character limit (0 none); a limit set on a non-empty input takes its last character away.</summary>
    public void SetMaxCharacters(int maxChar)
    {
        if (inputField is not { } field)
        {
            return;
        }
        field.CharacterLimit = Math.Max(0, maxChar);
        if (maxChar > 0 && field.Text.Length > 0)
        {
            field.Text = field.Text[..^1];
        }
    }

    /// <summary>Empties the field first, so that setting the text always signals a change.</summary>
    public void ChangeTextOnInputField(string newText)
    {
        if (inputField is not { } field)
        {
            return;
        }
        field.Text = "";
        field.Text = newText ?? "";
    }

    /// <summary>Flips the named style button between its looks.</summary>
    public void ToggleStyleButton(string styleName)
    {
        if (Named(styleButtonsParentTransform, styleName) is { } button)
        {
            Select(button, !IsSelected(button));
        }
    }

    /// <summary>Selects the named alignment button and unselects the others; nothing when it is selected already.</summary>
    public void ToggleAlignmentButton(string alignmentName)
    {
        if (aligmentButtonsParentTransform is not { } parent || Named(parent, alignmentName) is not { } chosen || IsSelected(chosen))
        {
            return;
        }
        foreach (var child in parent.Children)
        {
            Select(child, child == chosen);
        }
    }

    public void ToggleNeonEffectButton(bool enable)
    {
        if (neonEffectButtonTransform is { ChildCount: >= 2 } neon)
        {
            neon.GetChild(0).SceneObject.SetActive(!enable);
            neon.GetChild(1).SceneObject.SetActive(enable);
        }
    }

    /// <summary>Selects the font button at that index and unselects the others.</summary>
    public void ToggleFontButton(int fontId)
    {
        if (fontButtonsParentTransform is not { } parent)
        {
            return;
        }
        for (var i = 0; i < parent.ChildCount; i++)
        {
            Select(parent.GetChild(i), i == fontId);
        }
    }

    /// <summary>Selects the font button and scrolls the font list just enough to show it whole.</summary>
    public void ToggleFontButtonAndEnsureIsVisible(int fontId)
    {
        ToggleFontButton(fontId);
        if (fontScrollRect is not { Vertical: true, Content: { } content } scroll || fontButtonsParentTransform is not { } parent
            || fontId < 0 || fontId >= parent.ChildCount || parent.GetChild(fontId).SceneObject.GetComponent<RectTransform>() is not { } button)
        {
            return;
        }
        var b = button.GetWorldCorners();
        var v = scroll.Viewport.GetWorldCorners();
        // Corners run bottom-left, top-left, top-right, bottom-right.
        float offset = 0f;
        if (b[1].Y > v[1].Y)
        {
            offset = b[1].Y - v[1].Y;
        }
        else if (b[0].Y < v[0].Y)
        {
            offset = b[0].Y - v[0].Y;
        }
        if (offset == 0f)
        {
            return;
        }
        var scale = content.Transform.LossyScale.Y;
        var y = content.AnchoredPosition.Y - (offset / (scale == 0f ? 1f : scale));
        var limit = MathF.Max(0f, content.Rect.Height - scroll.ViewportSize.Y);
        content.AnchoredPosition = content.AnchoredPosition with { Y = Math.Clamp(y, 0f, limit) };
    }

    /// <summary>Clears the field, selects the first font and unselects every alignment and style.</summary>
    public void ResetEditorUI()
    {
        inputField?.SetTextWithoutNotify("");
        if (inputField is { } field)
        {
            field.CharacterLimit = 0;
        }
        ToggleFontButton(0);
        foreach (var parent in new[] { aligmentButtonsParentTransform, styleButtonsParentTransform })
        {
            if (parent is null)
            {
                continue;
            }
            foreach (var child in parent.Children)
            {
                Select(child, false);
            }
        }
    }

    /// <summary>Whether a two-look button shows its selected look.</summary>
    public static bool IsSelected(Transform button) => button.ChildCount >= 2 && button.GetChild(1).SceneObject.ActiveSelf;

    private static void Select(Transform button, bool selected)
    {
        if (button.ChildCount < 2)
        {
            return;
        }
        button.GetChild(0).SceneObject.SetActive(!selected);
        button.GetChild(1).SceneObject.SetActive(selected);
    }

    private static Transform? Named(Transform? parent, string name) =>
        parent?.Children.FirstOrDefault(c => string.Equals(c.SceneObject.Name, name, StringComparison.Ordinal));
}
