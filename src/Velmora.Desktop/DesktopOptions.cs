/*
 * Holds the settings of one run and reads them from the command line. Parse starts from a record
 * with the defaults and swaps in a changed copy for each option, so when an option is repeated the
 * last value wins. The first bad argument ends the reading with null and a message, which Program
 * prints above Usage before it exits with code 2. Only the link, the frame count and the size are
 * checked for form here; names and paths pass through as given, and Program tests them later.
 */
using System.Globalization;

namespace Velmora.Desktop;

/// <summary>The command-line options of the desktop program.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// The defaults in this text are typed by hand: 540x960 repeats Width and Height, and 90
    /// repeats OpenScreenshotFrames, so change them together.
    /// </summary>
    public const string Usage =
        "Usage: Velmora [--data-dir DIR] [--size WxH] [--frames N] [--screenshot FILE] [--open NAME] [--input FILE] [--link URL] [--pick FILE] [--contact-sheet FILE]\n" +
        "  --data-dir DIR   the persistent data folder (default ~/.local/share/Velmora)\n" +
        "  --size WxH       the window size (default 540x960)\n" +
        "  --frames N       quit cleanly after N frames\n" +
        "  --screenshot F   write the last frame to F as PNG before quitting\n" +
        "  --open NAME      open the named screen instead of the splash (with --screenshot and no --frames, quit after 90 frames)\n" +
        "  --input FILE     replay the input script FILE (one event a line at a frame number; see the README) in place of the window's input\n" +
        "  --link URL       open the app by a link (a shared creation's); given to the running Velmora when one holds the data folder\n" +
        "  --pick FILE      answer the file picker with FILE instead of showing the file dialog\n" +
        "  --contact-sheet F  write every catalogue element's picture in a labelled grid to F, then exit";

    /// <summary>Frames an opened screen runs before its screenshot when no frame count is given.</summary>
    public const int OpenScreenshotFrames = 90;

    /// <summary>
    /// Null selects AppFolders.DefaultPersistentDataPath; a relative path stays relative here until
    /// CompositionRoot.DataFolder makes it full.
    /// </summary>
    public string? DataDir { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>
    /// Null when no count was given, except that Parse fills it in when both Open and Screenshot
    /// are set.
    /// </summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Where to write every catalogue element's picture in a labelled grid, then exit; none to run the app.</summary>
    public string? ContactSheet { get; init; }

    /// <summary>The input script to replay in place of the window's input, or null.</summary>
    public string? Input { get; init; }

    public bool Help { get; init; }

    /// <summary>The link the program is opened by, or null.</summary>
    public string? Link { get; init; }

    /// <summary>The file that answers the file picker, or null to show the file dialog.</summary>
    public string? Pick { get; init; }

    /// <summary>The screen to open by name, or null for a plain launch.</summary>
    public string? Open { get; init; }

    /// <summary>Reads the arguments; on a bad one returns null and the message to show.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Splits "--name=value" at the first equals sign only, so a link such as
            // "--link=a?b=c" keeps its later ones.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (arg is "--help" or "-h")
            {
                // Returns at once, so arguments after the help flag are not examined, while a bad
                // one before it has already ended in an error.
                return options with { Help = true };
            }
            if (arg is not ("--data-dir" or "--size" or "--frames" or "--screenshot" or "--open" or "--contact-sheet" or "--input" or "--link" or "--pick"))
            {
                error = $"Unknown option: {args[i]}";
                return null;
            }
            // The increment steps past the value so the loop does not read it as an option. An
            // inline value comes first even when empty: "--open=" gives an empty string, which is
            // refused below, and does not swallow the next argument.
            var value = inline ?? (i + 1 < args.Count ? args[++i] : null);
            if (string.IsNullOrWhiteSpace(value))
            {
                error = $"The option {arg} needs a value.";
                return null;
            }
            switch (arg)
            {
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--screenshot":
                    options = options with { Screenshot = value };
                    break;
                case "--open":
                    options = options with { Open = value };
                    break;
                case "--input":
                    options = options with { Input = value };
                    break;
                case "--link":
                    // A null problem means the link is accepted.
                    if (Velmora.Engine.Device.LinkInbox.Problem(value) is { } problem)
                    {
                        error = $"--link needs a link: {problem}.";
                        return null;
                    }
                    options = options with { Link = value };
                    break;
                case "--pick":
                    options = options with { Pick = value };
                    break;
                case "--contact-sheet":
                    options = options with { ContactSheet = value };
                    break;
                case "--frames":
                    // NumberStyles.None admits digits alone, so "+5", "-5" and " 5" fail, as does
                    // a number too large for an int; "0" parses and is stopped by the second test.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not \"{value}\".";
                        return null;
                    }
                    options = options with { Frames = frames };
                    break;
                // Only --size gets here, because the name check above refuses unknown names; an
                // option added there without its own case would be read as a size.
                default:
                    if (!TryParseSize(value, out var w, out var h))
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels between 100 and 8192 (for example 540x960), not \"{value}\".";
                        return null;
                    }
                    options = options with { Width = w, Height = h };
                    break;
            }
        }
        // A screen opened for its picture would otherwise run until its window is closed.
        if (options is { Open: not null, Screenshot: not null, Frames: null })
        {
            // Done after the loop so the order of the options does not matter and an explicit
            // --frames is kept.
            options = options with { Frames = OpenScreenshotFrames };
        }
        return options;
    }

    private static bool TryParseSize(string value, out int width, out int height)
    {
        // Both are set first because the chain below can stop before either parse runs. "800X600"
        // is lowered and gives 800 and 600, while "800" and "800x600x2" fail on the number of
        // parts.
        width = height = 0;
        var parts = value.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 100 and <= 8192 && height is >= 100 and <= 8192;
    }
}
