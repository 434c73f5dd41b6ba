/*
 * Covers the sign-up form's checks in two halves. SignUpRules.Check turns the typed texts into
 * error kinds, one per field, and needs no running app; ValidateSignUpForm.TextOf turns a kind
 * into words and needs a composed app with a language set, which SignInWorld supplies.
 */
using Velmora.Firebase.Auth;

namespace Velmora.Tests.SignIn;

public sealed class ValidationTests
{
    /// <summary>
    /// Short names for the error kinds keep the data rows below readable; they have to be constants
    /// to be used in attributes.
    /// </summary>
    private const SignUpError Name = SignUpError.NameMissing;
    private const SignUpError Email = SignUpError.EmailInvalid;
    private const SignUpError Short = SignUpError.PasswordTooShort;
    private const SignUpError Fixed = SignUpError.PasswordNeedsUppercaseAndNumber;

    /// <summary>
    /// Each row ends with the expected error for name, e-mail and password, null meaning none. A
    /// blank name counts as missing, and an address with a display name or an outer space is
    /// refused, not trimmed. The flag before them turns on the uppercase-and-number rule.
    /// </summary>
    [Theory]
    [InlineData("Ana", "ana@example.com", "12345678", false, null, null, null)]
    [InlineData("   ", "ana@example.com", "12345678", false, Name, null, null)]
    [InlineData("", "", "1234567", false, Name, Email, Short)] // every error of the attempt together
    [InlineData("Ana", "Ana <ana@example.com>", "12345678", false, null, Email, null)]
    [InlineData("Ana", " ana@example.com", "12345678", false, null, Email, null)]
    [InlineData("Ana", "ana@example.com ", "12345678", false, null, Email, null)]
    [InlineData("Ana", "ana.example.com", "12345678", false, null, Email, null)]
    [InlineData("Ana", "ana@example.com", "🎈🎈🎈a", false, null, null, Short)] // seven UTF-16 units
    [InlineData("Ana", "ana@example.com", "🎈🎈🎈ab", false, null, null, null)] // eight UTF-16 units
    [InlineData("Ana", "ana@example.com", "globos2026", true, null, null, Fixed)]
    [InlineData("Ana", "ana@example.com", "Globos2026", true, null, null, null)]
    [InlineData("Ana", "ana@example.com", "GLOBOSSS", true, null, null, Fixed)]
    [InlineData("Ana", "ana@example.com", "Glob1", true, null, null, Short)] // the length rule speaks first
    [InlineData("Ana", "ana@example.com", "Ñandú٣abc", true, null, null, null)] // Unicode letters and digits count
    public void The_sign_up_rules_check_the_texts_as_typed(string name, string email, string password, bool upperAndDigit,
        SignUpError? nameError, SignUpError? emailError, SignUpError? passwordError)
    {
        // No localisation manager: the rules give kinds, which the form alone turns into texts.
        var errors = SignUpRules.Check(name, email, password, minLength: true, hasUppercaseAndNumber: upperAndDigit);

        // All three fields are compared at once, so an extra error on another field fails the row
        // as well.
        Assert.Equal(new SignUpErrors(nameError, emailError, passwordError), errors);
    }

    [Fact]
    public void Without_the_length_rule_a_short_password_passes_the_form()
    {
        // "abc" also lacks an uppercase letter and a digit, so this shows that the second password
        // rule is off unless asked for.
        Assert.True(SignUpRules.Check("Ana", "ana@example.com", "abc", minLength: false).Valid);
    }

    [Theory]
    [InlineData(SignUpError.NameMissing, "Enter your name")]
    [InlineData(SignUpError.EmailInvalid, "The e-mail address is not valid")]
    [InlineData(SignUpError.PasswordTooShort, "The password must have at least 8 characters")]
    [InlineData(SignUpError.PasswordNeedsUppercaseAndNumber, "Debe contener una mayúscula y un número")]
    public void The_form_says_each_error_kind_in_the_current_language(SignUpError error, string text)
    {
        // Composing the app sets the language to English, which TextOf relies on.
        using var world = new SignInWorld();

        Assert.Equal(text, ValidateSignUpForm.TextOf(error));
    }
}
