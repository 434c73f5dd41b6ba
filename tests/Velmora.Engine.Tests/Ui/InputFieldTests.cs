/*
 * Drives an input field through a simulated host and checks its text, caret, focus and events.
 * Each test builds its own stage, gets a field from Field, gives it focus with a click at (200,
 * 150) or from code where it needs typing, and sends input through Type and Press. These helpers
 * step the host after queuing input, so an assertion that follows them sees the result of a
 * finished frame. Text can also be assigned directly, which needs no focus.
 */
using System.Numerics;
using Velmora.Engine.Input;
using KeyCode = Velmora.Engine.Input.Key;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

public sealed class InputFieldTests
{
    /// <summary>
    /// Steps once after creating the field, so a frame has run with it before a test sends input.
    /// </summary>
    private static InputField Field(UiStage stage)
    {
        var field = UiFactory.CreateInputField(stage.Root, "Name", new Vector2(300f, 40f));
        stage.Host.Step();
        return field;
    }

    /// <summary>
    /// The whole string is queued before a single step, so its characters arrive in the same frame.
    /// </summary>
    private static void Type(UiStage stage, string text)
    {
        stage.Host.TypeText(text);
        stage.Host.Step();
    }

    /// <summary>
    /// Key down and key up get a frame each. Without the second step, two presses of the same key
    /// in a row could not be told apart from one held key.
    /// </summary>
    private static void Press(UiStage stage, KeyCode key)
    {
        stage.Host.PressKey(key);
        stage.Host.Step();
        stage.Host.ReleaseKey(key);
        stage.Host.Step();
    }

    [Theory]
    [InlineData("Crème brûlée")]
    [InlineData("Año niño")]
    [InlineData("Straße")]
    [InlineData("Œuvre – 12 €")]
    public void Typed_letters_arrive_as_typed_accents_included(string typed)
    {
        using var stage = new UiStage();
        var field = Field(stage);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        stage.Host.Click(200f, 150f);
        Assert.True(field.IsFocused);
        // One letter per frame makes the number of change events comparable with the string
        // length: "Straße" must give 6 changes and leave the caret at 6.
        foreach (var ch in typed)
        {
            Type(stage, ch.ToString());
        }

        Assert.Equal(typed, field.Text);
        Assert.Equal(typed, field.TextComponent!.Text);
        Assert.Equal(typed.Length, changes.Count);
        Assert.Equal(typed.Length, field.CaretPosition);
    }

    [Fact]
    public void Arrows_backspace_and_delete_edit_around_the_caret()
    {
        using var stage = new UiStage();
        var field = Field(stage);
        stage.Host.Click(200f, 150f);
        Type(stage, "garland");

        // The caret starts behind "garland" at 7 and goes to 5, between "a" and "n". Backspace
        // then takes the "a" before it and Delete the "n" after it, which leaves "garld".
        Press(stage, KeyCode.Left);
        Press(stage, KeyCode.Left);
        Press(stage, KeyCode.Backspace);
        Assert.Equal("garlnd", field.Text);
        Press(stage, KeyCode.Delete);
        Assert.Equal("garld", field.Text);
        Press(stage, KeyCode.Home);
        Type(stage, "ñ");
        Assert.Equal("ñgarld", field.Text);
        Press(stage, KeyCode.End);
        Press(stage, KeyCode.Backspace);
        Assert.Equal("ñgarl", field.Text);
        Assert.Equal(5, field.CaretPosition);
    }

    [Fact]
    public void Enter_submits_the_text_and_ends_the_editing()
    {
        using var stage = new UiStage();
        var field = Field(stage);
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        stage.Host.Click(200f, 150f);
        Type(stage, "Globos");

        // Enter raises both events once and drops the focus, so the "x" typed afterwards must
        // reach neither the text nor the lists.
        Press(stage, KeyCode.Enter);
        Type(stage, "x");

        Assert.Equal(["Globos"], submitted);
        Assert.Equal(["Globos"], ended);
        Assert.False(field.IsFocused);
        Assert.Equal("Globos", field.Text);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_code()
    {
        using var stage = new UiStage();
        var field = Field(stage);
        field.CharacterLimit = 5;
        stage.Host.Click(200f, 150f);

        // Seven characters arrive in one frame and the first five stay; the limit cuts the surplus
        // instead of refusing the whole input.
        Type(stage, "abcdéfg");
        Assert.Equal("abcdé", field.Text);
        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
        // Lowering the limit also trims text the field already holds, from "01234" to "012".
        field.CharacterLimit = 3;
        Assert.Equal("012", field.Text);
    }

    [Fact]
    public void A_password_shows_masks_and_the_placeholder_shows_only_while_empty()
    {
        using var stage = new UiStage();
        var field = Field(stage);
        Assert.True(field.IsPlaceholderShowing);
        Assert.True(field.Placeholder!.Enabled);

        field.ContentType = InputContentType.Password;
        field.Text = "sécret";

        // The label shows one mask per character, six for "sécret". Switching back to Standard
        // brings the letters back, so masking must not overwrite the stored text.
        Assert.Equal(new string(InputField.PasswordMask, 6), field.TextComponent!.Text);
        Assert.False(field.IsPlaceholderShowing);
        Assert.False(field.Placeholder.Enabled);
        field.ContentType = InputContentType.Standard;
        Assert.Equal("sécret", field.TextComponent.Text);
    }

    [Fact]
    public void Focus_comes_with_a_click_and_goes_with_a_click_elsewhere_or_from_code()
    {
        using var stage = new UiStage();
        var field = Field(stage);
        var log = new List<string>();
        field.OnFocusGained.AddListener(_ => log.Add("gained"));
        field.OnFocusLost.AddListener(_ => log.Add("lost"));

        stage.Host.Click(200f, 150f);
        stage.Host.Click(10f, 10f);
        // Activation from code has to work without a click: "a" arrives while the field is active,
        // and "b" comes after deactivation and is dropped.
        field.ActivateInputField();
        Type(stage, "a");
        field.DeactivateInputField();
        Type(stage, "b");

        Assert.Equal(["gained", "lost", "gained", "lost"], log);
        Assert.Equal("a", field.Text);
    }

    [Fact]
    public void A_click_inside_the_text_puts_the_caret_between_the_letters_there()
    {
        using var stage = new UiStage();
        var field = Field(stage);
        field.Text = "WWWW";
        stage.Host.Click(200f, 150f);
        var label = field.TextComponent!;
        // Index 2 is the third "W". A click 1 unit right of its start lies next to the gap after
        // two letters, so the caret must land at 2. The character's X counts from the label's left
        // edge, hence the sum with the world position.
        var second = label.Layout.Characters[2];
        var left = label.RectTransform.WorldRect.X;

        stage.Host.Click(left + second.X + 1f, 150f);

        Assert.Equal(2, field.CaretPosition);
    }
}
