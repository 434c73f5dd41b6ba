using System.Globalization;

namespace Velmora.DeveloperTools;

/// <summary>How the developer tools write values into seed text meant to be pasted into a migration.</summary>
public static class SeedText
{
    /// <summary>
    /// A text as an SQL string literal: in single quotes, each single quote doubled, so a title can never
    /// end the literal early. Written inside a C# verbatim string, so double quotes are doubled too.
    /// </summary>
    public static string SqlLiteral(string? text) => "'" + (text ?? "").Replace("'", "''", StringComparison.Ordinal).Replace("\"", "\"\"", StringComparison.Ordinal) + "'";

    /// <summary>A float as C# source: invariant, shortest round-trip form, with the suffix f.</summary>
    public static string Float(float value) => value.ToString("R", CultureInfo.InvariantCulture) + "f";

    /// <summary>A whole number as C# source.</summary>
    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A text for a one-line comment: line breaks become spaces so the comment cannot end early.</summary>
    public static string Comment(string? text) => (text ?? "").Replace("\r", " ", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);
}
