using System.Globalization;
using Velmora.DB.Migrations;
using Velmora.Engine.Device;

namespace Velmora.Helpers;

public static partial class Tools
{
    /// <summary>
    /// The short date under a project in the home list: day and month abbreviation ("5/ene"),
    /// with the year after a second "/" when it is not the current year. The month comes from
    /// "es-ES" on a Spanish device, else from "en-US".
    /// </summary>
    public static string GetFormattedProjectDate(DateTime projectDate) =>
        GetFormattedProjectDate(projectDate, CultureInfo.CurrentUICulture, DateTime.Now);

    /// <summary>The short project date for a given device culture and current time.</summary>
    public static string GetFormattedProjectDate(DateTime projectDate, CultureInfo deviceCulture, DateTime now)
    {
        var culture = CultureInfo.GetCultureInfo(deviceCulture.TwoLetterISOLanguageName == "es" ? "es-ES" : "en-US");
        var month = projectDate.ToString("MMM", culture).Replace(".", "", StringComparison.Ordinal);
        return projectDate.Year == now.Year
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", projectDate.Day, month)
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", projectDate.Day, month, projectDate.Year);
    }

    /// <summary>The text cut to <paramref name="maxLength"/> characters and "..." when it is longer.</summary>
    public static string TruncateStringWithEllipsis(string originalString, int maxLength) =>
        originalString.Length > maxLength ? originalString[..Math.Max(0, maxLength)] + "..." : originalString;

    /// <summary>Whether <paramref name="word"/> occurs in <paramref name="text"/>, ordinal and ignoring case.</summary>
    public static bool ContainsWord(string text, string word) => CatalogueText.ContainsWord(text, word);

    /// <summary>
    /// "deco_survey" to "Deco Survey": pieces split at every "_" (empty pieces kept), each non-empty piece
    /// with its first character upper-cased, joined with single spaces.
    /// </summary>
    public static string ConvertSnakeToTitleCase(string? snakeCase)
    {
        if (string.IsNullOrEmpty(snakeCase))
        {
            return "";
        }
        var pieces = snakeCase.Split('_');
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (piece.Length > 0)
            {
                pieces[i] = char.ToUpperInvariant(piece[0]) + piece[1..];
            }
        }
        return string.Join(' ', pieces);
    }

    /// <summary>The SHA-256 digest of the bytes as 64 lower-case hexadecimal digits.</summary>
    public static string GetSHA256Hash(byte[] data) => Sha256Hex.Of(data);

    /// <summary>The SHA-256 digest of the text's UTF-8 bytes as 64 lower-case hexadecimal digits.</summary>
    public static string GetSHA256Hash(string data) => Sha256Hex.Of(data);
}
