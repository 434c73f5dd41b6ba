using System.Numerics;
using System.Text;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// A one-line text input: click (or select from code) to focus it, then type with the keyboard (accented
/// and other letters arrive as typed text), move the caret with the arrows, Home and End, erase with
/// Backspace and Delete, and press Enter to submit (which also ends the editing). A limit caps the number
/// of characters; a password field shows a dot for each character; the placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    /// <summary>
    /// The character a password field lays out for each character (one every interface font has); the label
    /// draws a round dot in its place, so the mask needs no extra glyph in any face.
    /// </summary>
    public const char PasswordMask = 'H';

    private string text = "";
    private int characterLimit;
    private InputContentType contentType;
    private int caret;
    private float caretClock;
    private Image? caretImage;

    /// <summary>The label that shows the text.</summary>
    public TextLabel? TextComponent { get; set; }

    /// <summary>The graphic shown while the text is empty (usually a grey label).</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Raised with the text whenever it changes (typing or code).</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when the user presses Enter (or code calls <see cref="Submit"/>).</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised with the text when editing ends (Enter, Escape, focus lost).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when the field gains the focus.</summary>
    public UiEvent<string> OnFocusGained { get; } = new();

    /// <summary>Raised with the text when the field loses the focus.</summary>
    public UiEvent<string> OnFocusLost { get; } = new();

    /// <summary>The text; setting it cuts it to the limit and raises <see cref="OnValueChanged"/> when it changed.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>The most characters the text may hold (0: no limit).</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && Length(text) > characterLimit)
            {
                SetText(text, notify: true);
            }
        }
    }

    public InputContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            ForceLabelUpdate();
        }
    }

    /// <summary>True while the field has the focus and takes the keyboard.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The caret's place, in characters from the start of the text.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            caret = SnapToCharacter(text, caret);
            caretClock = 0f;
            PlaceCaret();
        }
    }

    /// <summary>True while the placeholder shows (nothing typed).</summary>
    public bool IsPlaceholderShowing => text.Length == 0 && Placeholder is { IsAlive: true };

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives the field the focus (it becomes the selected object).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }
        if (UiSystem.Of(SceneObject.Loop).EventSystem.CurrentSelected != SceneObject)
        {
            UiSystem.Of(SceneObject.Loop).EventSystem.SetSelected(SceneObject);
        }
        else
        {
            Focus();
        }
    }

    /// <summary>Takes the focus away (editing ends).</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        PlaceCaret();
        OnEndEdit.Invoke(text);
        OnFocusLost.Invoke(text);
    }

    /// <summary>Raises the submit event with the current text, as pressing Enter does.</summary>
    public void Submit() => OnSubmit.Invoke(text);

    /// <summary>Redraws the label from the text (after a content type change).</summary>
    public void ForceLabelUpdate()
    {
        if (TextComponent is { IsAlive: true } label)
        {
            label.RichText = false;
            label.DrawsDots = contentType == InputContentType.Password;
            label.Text = contentType == InputContentType.Password ? new string(PasswordMask, Length(text)) : text;
            label.ForceMeshUpdate();
        }
        if (Placeholder is { IsAlive: true } p)
        {
            p.Enabled = text.Length == 0;
        }
        PlaceCaret();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        Focus();
    }

    public override void OnDeselect()
    {
        DeactivateInputField();
        base.OnDeselect();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsFocused)
        {
            ActivateInputField();
        }
        if (IsFocused)
        {
            CaretPosition = CaretFromPoint(eventData.Position);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!IsFocused)
        {
            return;
        }
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        caretClock += SceneObject.Loop.FrameTime.UnscaledDeltaTime;
        var input = SceneObject.Loop.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            UiSystem.Of(SceneObject.Loop).EventSystem.SetSelected(null);
            return;
        }
        if (input.GetKeyDownOrRepeat(Key.Backspace) && caret > 0)
        {
            var start = PreviousCharacter(text, caret);
            Edit(text.Remove(start, caret - start), start);
        }
        if (input.GetKeyDownOrRepeat(Key.Delete) && caret < text.Length)
        {
            var end = NextCharacter(text, caret);
            Edit(text.Remove(caret, end - caret), caret);
        }
        if (input.GetKeyDownOrRepeat(Key.Left))
        {
            CaretPosition = PreviousCharacter(text, caret);
        }
        if (input.GetKeyDownOrRepeat(Key.Right))
        {
            CaretPosition = NextCharacter(text, caret);
        }
        if (input.GetKeyDown(Key.Home))
        {
            CaretPosition = 0;
        }
        if (input.GetKeyDown(Key.End))
        {
            CaretPosition = text.Length;
        }
        if (input.InputString.Length > 0)
        {
            Insert(input.InputString);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            Submit();
            UiSystem.Of(SceneObject.Loop).EventSystem.SetSelected(null);
            return;
        }
        PlaceCaret();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ForceLabelUpdate();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    private void Focus()
    {
        if (IsFocused || !IsInteractable())
        {
            return;
        }
        IsFocused = true;
        caret = text.Length;
        caretClock = 0f;
        PlaceCaret();
        OnFocusGained.Invoke(text);
    }

    private void Insert(string typed)
    {
        var sb = new StringBuilder();
        var room = characterLimit > 0 ? characterLimit - Length(text) : int.MaxValue;
        foreach (var rune in typed.Normalize(NormalizationForm.FormC).EnumerateRunes())
        {
            // One line: line breaks and other control characters are not text here.
            if (Rune.IsControl(rune) || room <= 0)
            {
                continue;
            }
            sb.Append(rune.ToString());
            room--;
        }
        if (sb.Length == 0)
        {
            return;
        }
        Edit(text.Insert(caret, sb.ToString()), caret + sb.Length);
    }

    private void Edit(string value, int newCaret)
    {
        var before = text;
        SetText(value, notify: true);
        caret = Math.Clamp(newCaret, 0, text.Length);
        caretClock = 0f;
        if (before == text)
        {
            PlaceCaret();
        }
    }

    private void SetText(string? value, bool notify)
    {
        var v = value ?? "";
        if (characterLimit > 0 && Length(v) > characterLimit)
        {
            v = Cut(v, characterLimit);
        }
        if (v == text)
        {
            return;
        }
        text = v;
        caret = Math.Min(caret, text.Length);
        ForceLabelUpdate();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private int CaretFromPoint(Vector2 screen)
    {
        if (TextComponent is not { IsAlive: true } label || !RectTransformUtility.ScreenPointToLocalPointInRectangle(label.RectTransform, screen, null, out var local))
        {
            return text.Length;
        }
        var layout = label.Layout;
        var x = local.X - label.RectTransform.Rect.XMin;
        var shown = 0;
        foreach (var c in layout.Characters)
        {
            if (x < c.X + (c.Advance / 2f))
            {
                break;
            }
            shown++;
        }
        return DisplayToTextIndex(shown);
    }

    // The caret is a thin bar drawn by a child image of the label, kept where the caret is.
    private void PlaceCaret()
    {
        if (TextComponent is not { IsAlive: true } label)
        {
            return;
        }
        if (caretImage is null || !caretImage.IsAlive)
        {
            var obj = new SceneObject("Caret", label.SceneObject);
            caretImage = obj.AddComponent<Image>();
            caretImage.RaycastTarget = false;
        }
        var visible = IsFocused && ((int)(caretClock / UiInteraction.CaretBlinkSeconds) % 2 == 0);
        caretImage.Enabled = visible;
        if (!IsFocused)
        {
            return;
        }
        caretImage.Color = label.Color;
        var layout = label.Layout;
        var r = label.RectTransform.Rect;
        var shown = TextToDisplayIndex(caret);
        float x;
        if (shown <= 0 || layout.Characters.Count == 0)
        {
            x = layout.Lines.Count > 0 ? layout.Lines[0].Left : 0f;
        }
        else
        {
            var c = layout.Characters[Math.Min(shown, layout.Characters.Count) - 1];
            x = c.X + c.Advance;
        }
        var rt = caretImage.RectTransform;
        rt.SetAnchorsAndPivot(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f));
        rt.SizeDelta = new Vector2(UiInteraction.CaretWidthPixels, label.FontSize * 1.1f);
        var middle = layout.Lines.Count > 0 ? layout.Lines[0].Baseline + (label.FontSize * 0.3f) : -r.Height / 2f;
        rt.AnchoredPosition = new Vector2(x, middle + (r.Height / 2f));
    }

    // The label shows one glyph per character (a mask glyph per character for passwords); characters
    // outside the basic plane take two chars in the text.
    private int TextToDisplayIndex(int index)
    {
        var display = 0;
        var i = 0;
        while (i < index && i < text.Length)
        {
            i = NextCharacter(text, i);
            display++;
        }
        return contentType == InputContentType.Password ? display : Math.Min(index, text.Length);
    }

    private int DisplayToTextIndex(int shown)
    {
        if (contentType != InputContentType.Password)
        {
            return SnapToCharacter(text, Math.Min(shown, text.Length));
        }
        var i = 0;
        for (var k = 0; k < shown && i < text.Length; k++)
        {
            i = NextCharacter(text, i);
        }
        return i;
    }

    private static int Length(string s)
    {
        var n = 0;
        foreach (var unused in s.EnumerateRunes())
        {
            n++;
        }
        return n;
    }

    private static string Cut(string s, int runes)
    {
        var sb = new StringBuilder();
        foreach (var r in s.EnumerateRunes())
        {
            if (runes-- <= 0)
            {
                break;
            }
            sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    private static int NextCharacter(string s, int i) =>
        i >= s.Length ? s.Length : i + (char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? 2 : 1);

    private static int PreviousCharacter(string s, int i) =>
        i <= 0 ? 0 : i - (i >= 2 && char.IsLowSurrogate(s[i - 1]) && char.IsHighSurrogate(s[i - 2]) ? 2 : 1);

    private static int SnapToCharacter(string s, int i) =>
        i > 0 && i < s.Length && char.IsLowSurrogate(s[i]) ? i - 1 : i;
}
