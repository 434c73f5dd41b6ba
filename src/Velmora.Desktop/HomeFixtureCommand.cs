using System.Globalization;
using Velmora.DeveloperTools;

namespace Velmora.Desktop;

/// <summary>
/// "home-fixture --data-dir DIR --projects N [--seed S]": installs the database in the folder when it has
/// none and fills it with N projects and their thumbnails through the app's own code (see <see cref="HomeFixture"/>).
/// </summary>
public static class HomeFixtureCommand
{
    public const string Name = "home-fixture";

    public const string Usage = "Usage: Velmora home-fixture --data-dir DIR --projects N [--seed S]";

    private const int BadUsage = 2;

    public static int Run(IReadOnlyList<string> args)
    {
        string? dataDir = null;
        int? projects = null;
        var seed = 1;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            var ok = args[i] switch
            {
                "--data-dir" => (dataDir = value) is not null,
                "--projects" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && (projects = n) is not null,
                "--seed" => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine(Usage);
                return BadUsage;
            }
            i++;
        }
        if (dataDir is null || projects is null)
        {
            Console.Error.WriteLine(Usage);
            return BadUsage;
        }
        return DataFolderDatabase.Run(dataDir, folder =>
        {
            // A fixed "now" keeps the dates, and so the order of the cards, the same on every run.
            var made = HomeFixture.Fill(projects.Value, seed, folder, new DateTime(2026, 12, 20, 12, 0, 0, DateTimeKind.Local));
            Console.WriteLine(made.Count.ToString(CultureInfo.InvariantCulture) + " projects in " + folder);
            return 0;
        });
    }
}
