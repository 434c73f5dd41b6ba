namespace Velmora.DB.Migrations;

/// <summary>How the seed and regrouping steps match words in catalogue titles (the interface helpers use the same rule).</summary>
public static class CatalogueText
{
    /// <summary>Whether <paramref name="word"/> occurs in <paramref name="text"/>, ordinal and ignoring case.</summary>
    public static bool ContainsWord(string text, string word) =>
        text.Contains(word, StringComparison.OrdinalIgnoreCase);
}
