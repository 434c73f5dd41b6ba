using System.Globalization;
using System.Net.Mail;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Firebase.Auth;

/// <summary>The errors of one sign-up attempt, one per field; null where the field is fine.</summary>
public sealed record SignUpErrors(string? Name, string? Email, string? Password)
{
    public bool Valid => Name is null && Email is null && Password is null;
}

/// <summary>
/// The sign-up form's rules, on the texts exactly as typed: a name that is not blank, an address the
/// platform's mail parser reads as exactly that text, and a password of at least 8 UTF-16 units (and,
/// when asked, an upper-case letter and a digit). Every error of one attempt is found together.
/// </summary>
public static class SignUpRules
{
    public const int NameMissingTextId = 162;
    public const int EmailInvalidTextId = 163;
    public const int PasswordTooShortTextId = 164;
    public const int MinimumPasswordLength = 8;

    /// <summary>The fixed text of the upper-case-and-digit rule (not looked up by id).</summary>
    public const string UppercaseAndNumberError = "Debe contener una mayúscula y un número";

    public static SignUpErrors Check(string name, string email, string password, bool minLength = true, bool hasUppercaseAndNumber = false)
    {
        var nameError = string.IsNullOrWhiteSpace(name) ? UiText(NameMissingTextId) : null;
        var emailError = IsValidEmail(email) ? null : UiText(EmailInvalidTextId);
        string? passwordError = null;
        if (minLength && (password ?? "").Length < MinimumPasswordLength)
        {
            passwordError = UiText(PasswordTooShortTextId);
        }
        else if (hasUppercaseAndNumber && !ContainsUppercaseAndNumber(password ?? ""))
        {
            passwordError = UppercaseAndNumberError;
        }
        return new SignUpErrors(nameError, emailError, passwordError);
    }

    /// <summary>Valid only when the mail parser accepts the text and its bare address is the whole text.</summary>
    public static bool IsValidEmail(string? email)
    {
        if (string.IsNullOrEmpty(email))
        {
            return false;
        }
        try
        {
            return new MailAddress(email).Address == email;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The interface text of an id in the current language.</summary>
    public static string UiText(int id) => MultilanguageManager.instance?.GetUiName(id) ?? "";

    /// <summary>True when the text has an upper-case letter and a decimal digit (Unicode categories).</summary>
    public static bool ContainsUppercaseAndNumber(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var upper = false;
        var digit = false;
        foreach (var c in text)
        {
            var category = char.GetUnicodeCategory(c);
            upper |= category == UnicodeCategory.UppercaseLetter;
            digit |= category == UnicodeCategory.DecimalDigitNumber;
        }
        return upper && digit;
    }
}
