using System.Net.Mail;

namespace Velmora.Cloud.Auth;

/// <summary>How accounts compare and check e-mail addresses.</summary>
internal static class EmailRules
{
    /// <summary>The form two addresses are compared in: one account per address whatever its letter case.</summary>
    public static string Key(string email) => email.ToLowerInvariant();

    public static bool LooksValid(string? email)
    {
        if (string.IsNullOrWhiteSpace(email) || email.Length > 320 || email.Any(char.IsControl))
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
}
