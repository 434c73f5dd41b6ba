using System.Globalization;
using System.Text;

namespace Velmora.Functions.Search;

/// <summary>Folds text for matching: accents dropped, lower case, a few ligatures spelled out.</summary>
internal static class TextFolding
{
    /// <summary>The folded form of <paramref name="text"/>: "Guirnaldas Orgánicas" gives "guirnaldas organicas".</summary>
    public static string Fold(string text)
    {
        if (text.Length == 0)
        {
            return "";
        }
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var folded = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark)
            {
                continue;
            }
            switch (c)
            {
                case var control when char.IsControl(control):
                    // Control characters only separate words (and never clash with the index's own separator).
                    folded.Append(' ');
                    break;
                case 'ß':
                    folded.Append("ss");
                    break;
                case 'æ' or 'Æ':
                    folded.Append("ae");
                    break;
                case 'œ' or 'Œ':
                    folded.Append("oe");
                    break;
                case 'ø' or 'Ø':
                    folded.Append('o');
                    break;
                default:
                    folded.Append(char.ToLowerInvariant(c));
                    break;
            }
        }
        return folded.ToString();
    }

    /// <summary>The folded words of a query, split at everything that is not a letter or a digit.</summary>
    public static string[] Words(string query)
    {
        var folded = Fold(query);
        var words = new List<string>();
        var start = -1;
        for (var i = 0; i <= folded.Length; i++)
        {
            var inWord = i < folded.Length && char.IsLetterOrDigit(folded[i]);
            if (inWord && start < 0)
            {
                start = i;
            }
            else if (!inWord && start >= 0)
            {
                words.Add(folded[start..i]);
                start = -1;
            }
        }
        return words.Distinct(StringComparer.Ordinal).ToArray();
    }
}
