using System.Globalization;
using System.Net.Mail;

namespace Velmora.Firebase.Auth;

/// <summary>What is wrong with one field of the sign-up form; the form turns it into its text.</summary>
public enum SignUpError
{
    NameMissing,
    EmailInvalid,
    PasswordTooShort,
    PasswordNeedsUppercaseAndNumber,
}

/// <summary>The errors of one sign-up attempt, one per field; null where the field is fine.</summary>
public sealed record SignUpErrors(SignUpError? Name, SignUpError? Email, SignUpError? Password)
{
    public bool Valid => Name is null && Email is null && Password is null;
}

/// <summary>
/// The sign-up form's rules, on the texts exactly as typed: a name that is not blank, an address the
/// platform's mail parser reads as exactly that text, and a password of at least 8 UTF-16 units (and,
/// when asked, an upper-case letter and a digit). Every error of one attempt is found together, as error kinds,
/// so the rules need no interface texts.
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
        SignUpError? nameError = string.IsNullOrWhiteSpace(name) ? SignUpError.NameMissing : null;
        SignUpError? emailError = IsValidEmail(email) ? null : SignUpError.EmailInvalid;
        SignUpError? passwordError = null;
        if (minLength && (password ?? "").Length < MinimumPasswordLength)
        {
            passwordError = SignUpError.PasswordTooShort;
        }
        else if (hasUppercaseAndNumber && !ContainsUppercaseAndNumber(password ?? ""))
        {
            passwordError = SignUpError.PasswordNeedsUppercaseAndNumber;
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
