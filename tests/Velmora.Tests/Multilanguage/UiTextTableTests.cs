/*
 * Keeps the source code and the interface text table in step. The test finds the repository root,
 * collects the text ids written as literals in the sources under src, and requires a row with six
 * non-blank texts for each of them in ui_translated.json.
 */
using System.Text.RegularExpressions;
using Velmora.DB.JsonSeeds;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Tests.Multilanguage;

public partial class UiTextTableTests
{
    /// <summary>
    /// Matches literal numbers only; an id passed in a variable is not collected here.
    /// </summary>
    [GeneratedRegex(@"GetUiName\(\s*(\d+)\s*\)")]
    private static partial Regex UiNameCall();

    /// <summary>
    /// Also matches constants whose name merely ends in TextId, but the number must be followed
    /// directly by a semicolon.
    /// </summary>
    [GeneratedRegex(@"TextId\s*=\s*(\d+)\s*;")]
    private static partial Regex TextIdConstant();

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder until the solution file appears; above the drive root
        // Parent is null, which ends the loop and leads to the exception.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Velmora.sln")))
        {
            folder = folder.Parent;
        }
        return folder?.FullName ?? throw new DirectoryNotFoundException("Velmora.sln not found above the test folder.");
    }

    [Fact]
    public void Every_text_id_the_code_asks_for_is_in_the_table_in_all_six_languages()
    {
        var root = RepositoryRoot();
        var used = new SortedSet<int>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }
            var code = File.ReadAllText(file);
            foreach (Match match in UiNameCall().Matches(code).Concat(TextIdConstant().Matches(code)))
            {
                used.Add(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        var table = GameJSON<UiJson>.Parse(File.ReadAllText(Path.Combine(root, "src", "Velmora", "Resources", "ui_translated.json")));
        // Duplicate ids are allowed, and the first row counts, as it does in the manager's own
        // lookup.
        var rows = table.elements.GroupBy(r => r.id).ToDictionary(g => g.Key, g => g.First());

        // Two ids known to be in use guard against a scan that finds nothing, which would let the
        // checks below pass on an empty set.
        Assert.Contains(73, used);
        Assert.Contains(213, used);
        var missing = used.Where(id => !rows.ContainsKey(id)).ToArray();
        Assert.True(missing.Length == 0, "Ids missing from ui_translated.json: " + string.Join(", ", missing));
        // Must come after the check for missing ids, because rows[id] throws for an id without a
        // row.
        var incomplete = used.Where(id => rows[id].name.Length != 6 || rows[id].name.Any(string.IsNullOrWhiteSpace)).ToArray();
        Assert.True(incomplete.Length == 0, "Ids without six texts: " + string.Join(", ", incomplete));
    }
}
