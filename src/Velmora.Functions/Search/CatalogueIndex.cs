namespace Velmora.Functions.Search;

/// <summary>
/// The catalogue prepared for free-text search: every element's own titles and its category path's titles,
/// folded once, in catalogue order. A search matches when every query word is found in one of those titles
/// and ranks hits by how they matched (whole word, then word start, then inside a word; own title before
/// category title; the asked language before the others), then by catalogue order.
/// </summary>
internal sealed class CatalogueIndex
{
    /// <summary>The most hits a search returns; the total counts them all.</summary>
    public const int MaxHits = 200;

    /// <summary>The interface languages in the order of the title lists.</summary>
    public static readonly string[] LanguageCodes = ["es", "en", "pt", "fr", "it", "de"];

    private const int NoMatch = int.MaxValue;
    private const char Separator = '\0';

    private readonly CatalogueElement[] elements;
    // Each element's folded titles joined by a separator that is never part of a word, with each title's start:
    // one search through the joined text answers a word for all six languages at once.
    private readonly string[] ownText;
    private readonly int[][] ownStarts;
    private readonly int[] categoryOf;
    private readonly Dictionary<int, int> categoryIndex = [];
    private readonly (string Text, int Language)[][] pathTitles;
    private readonly int[] parentOf;

    public CatalogueIndex(IReadOnlyList<CatalogueCategory> categories, IReadOnlyList<CatalogueElement> elements)
    {
        foreach (var category in categories)
        {
            categoryIndex.TryAdd(category.Id, categoryIndex.Count);
        }
        var byIndex = new CatalogueCategory[categoryIndex.Count];
        foreach (var category in categories)
        {
            byIndex[categoryIndex[category.Id]] ??= category;
        }
        parentOf = byIndex.Select(c => categoryIndex.TryGetValue(c.ParentId, out var p) ? p : -1).ToArray();
        pathTitles = new (string, int)[byIndex.Length][];
        for (var i = 0; i < byIndex.Length; i++)
        {
            var path = new List<(string, int)>();
            var seen = new HashSet<int>();
            for (var c = i; c >= 0 && seen.Add(c); c = parentOf[c])
            {
                path.AddRange(Folded(byIndex[c].Titles));
            }
            pathTitles[i] = path.ToArray();
        }
        this.elements = elements.ToArray();
        ownText = new string[this.elements.Length];
        ownStarts = new int[this.elements.Length][];
        for (var e = 0; e < this.elements.Length; e++)
        {
            var titles = Folded(this.elements[e].Titles).Select(t => t.Text).ToArray();
            var starts = new int[titles.Length];
            var at = 0;
            for (var t = 0; t < titles.Length; t++)
            {
                starts[t] = at;
                at += titles[t].Length + 1;
            }
            ownText[e] = string.Join(Separator, titles);
            ownStarts[e] = starts;
        }
        categoryOf = this.elements.Select(e => categoryIndex.TryGetValue(e.CategoryId, out var c) ? c : -1).ToArray();
    }

    /// <summary>The number of elements indexed.</summary>
    public int Count => elements.Length;

    /// <summary>
    /// The hits of <paramref name="query"/> in the asked language, best first, at most <see cref="MaxHits"/>,
    /// and how many there are in all; limited to the subtree of <paramref name="categoryId"/> when one is given.
    /// </summary>
    public (List<CatalogueElement> Hits, int Total) Search(string query, int? categoryId, string language)
    {
        var words = TextFolding.Words(query);
        if (words.Length == 0)
        {
            return ([], 0);
        }
        var languageIndex = Array.IndexOf(LanguageCodes, language);
        bool[]? allowed = null;
        if (categoryId is { } id)
        {
            if (!categoryIndex.TryGetValue(id, out var root))
            {
                return ([], 0);
            }
            allowed = new bool[parentOf.Length];
            for (var c = 0; c < parentOf.Length; c++)
            {
                allowed[c] = InSubtree(c, root);
            }
        }

        // A category path's best match for each word is the same for all its elements, so it is found once per search.
        var pathBest = new int[pathTitles.Length][];
        var ranked = new List<(int Key, int Order)>();
        for (var e = 0; e < elements.Length; e++)
        {
            var category = categoryOf[e];
            if (allowed is not null && (category < 0 || !allowed[category]))
            {
                continue;
            }
            int[]? categoryCodes = null;
            if (category >= 0)
            {
                categoryCodes = pathBest[category] ??= words.Select(w => BestOverPath(w, pathTitles[category], languageIndex)).ToArray();
            }
            var key = 0;
            for (var w = 0; w < words.Length; w++)
            {
                var code = BestOverOwn(words[w], ownText[e], ownStarts[e], languageIndex);
                if (categoryCodes is not null && categoryCodes[w] < code)
                {
                    code = categoryCodes[w];
                }
                if (code == NoMatch)
                {
                    key = NoMatch;
                    break;
                }
                key += code;
            }
            if (key != NoMatch)
            {
                ranked.Add((key, e));
            }
        }
        ranked.Sort();
        var hits = new List<CatalogueElement>(Math.Min(MaxHits, ranked.Count));
        for (var i = 0; i < ranked.Count && i < MaxHits; i++)
        {
            hits.Add(elements[ranked[i].Order]);
        }
        return (hits, ranked.Count);
    }

    private bool InSubtree(int category, int root)
    {
        for (var c = category; c >= 0; c = parentOf[c])
        {
            if (c == root)
            {
                return true;
            }
        }
        return false;
    }

    // A match code orders matches: kind (whole word 0, word start 1, inside 2) weighs most, then the
    // source (own title 0, category 1), then the language (asked 0, other 1).
    private static int Code(int kind, int source, int language) => (kind * 4) + (source * 2) + language;

    private static int BestOverOwn(string word, string text, int[] starts, int languageIndex)
    {
        var best = NoMatch;
        var at = text.IndexOf(word, StringComparison.Ordinal);
        while (at >= 0)
        {
            var language = starts.Length - 1;
            while (language > 0 && starts[language] > at)
            {
                language--;
            }
            var code = Code(KindAt(text, at, word.Length), 0, language == languageIndex ? 0 : 1);
            if (code < best)
            {
                best = code;
                if (code == 0)
                {
                    break;
                }
            }
            at = text.IndexOf(word, at + 1, StringComparison.Ordinal);
        }
        return best;
    }

    private static int BestOverPath(string word, (string Text, int Language)[] titles, int languageIndex)
    {
        var best = NoMatch;
        foreach (var (text, language) in titles)
        {
            var kind = MatchKind(word, text);
            if (kind >= 0)
            {
                best = Math.Min(best, Code(kind, 1, language == languageIndex ? 0 : 1));
            }
        }
        return best;
    }

    /// <summary>0 whole word, 1 word start, 2 inside a word, -1 not found.</summary>
    private static int MatchKind(string word, string title)
    {
        var best = -1;
        var at = title.IndexOf(word, StringComparison.Ordinal);
        while (at >= 0)
        {
            var kind = KindAt(title, at, word.Length);
            if (best < 0 || kind < best)
            {
                best = kind;
                if (kind == 0)
                {
                    break;
                }
            }
            at = title.IndexOf(word, at + 1, StringComparison.Ordinal);
        }
        return best;
    }

    /// <summary>How the occurrence at <paramref name="at"/> sits in its text: 0 a whole word, 1 a word start, 2 inside a word.</summary>
    private static int KindAt(string text, int at, int length)
    {
        var startsWord = at == 0 || !char.IsLetterOrDigit(text[at - 1]);
        var end = at + length;
        var endsWord = end == text.Length || !char.IsLetterOrDigit(text[end]);
        return startsWord ? (endsWord ? 0 : 1) : 2;
    }

    private static IEnumerable<(string Text, int Language)> Folded(IReadOnlyList<string> titles)
    {
        for (var i = 0; i < titles.Count; i++)
        {
            yield return (TextFolding.Fold(titles[i] ?? ""), i);
        }
    }
}
