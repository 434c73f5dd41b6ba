namespace Velmora.Common.CommonModules;

/// <summary>The localized message a cloud function's error reply may carry; any field may be missing or empty.</summary>
public sealed class AlertMessage
{
    public string? es;
    public string? en;
    public string? fr;
    public string? it;
    public string? de;
    public string? pt;

    /// <summary>True when all six texts are missing or empty.</summary>
    public bool IsEmpty =>
        string.IsNullOrEmpty(es) && string.IsNullOrEmpty(en) && string.IsNullOrEmpty(fr)
        && string.IsNullOrEmpty(it) && string.IsNullOrEmpty(de) && string.IsNullOrEmpty(pt);

    /// <summary>The text of <paramref name="alert"/> for the language code (English for any other code); "" when there is none.</summary>
    public static string GetAlertText(AlertMessage? alert, string? languageCode)
    {
        if (alert is null)
        {
            return "";
        }
        return (languageCode switch
        {
            "es" => alert.es,
            "pt" => alert.pt,
            "fr" => alert.fr,
            "it" => alert.it,
            "de" => alert.de,
            _ => alert.en,
        }) ?? "";
    }
}
