namespace Velmora.Engine.Rendering;

/// <summary>
/// The characters every face is loaded with: printable ASCII, the Latin-1 Supplement and the few
/// letters and marks beyond it that the six interface languages write.
/// </summary>
public static class TextCharacterSet
{
    /// <summary>"Œ", "œ", "’", "“", "”", "…", "–", "€".</summary>
    public const string Extra = "\u0152\u0153\u2019\u201C\u201D\u2026\u2013\u20AC";

    private static readonly int[] Codepoints = Build();

    /// <summary>The codepoints, ascending.</summary>
    public static IReadOnlyList<int> All => Codepoints;

    private static int[] Build()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        for (var c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }
        list.AddRange(Extra.Select(ch => (int)ch));
        list.Sort();
        return [.. list.Distinct()];
    }
}
