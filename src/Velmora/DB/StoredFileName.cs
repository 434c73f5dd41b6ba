namespace Velmora.DB;

/// <summary>
/// File names that come from the database (a picture's image_path) are literal names of one file in a
/// known folder: never a pattern, never a path. This resolves them safely before a find or a delete.
/// </summary>
public static class StoredFileName
{
    private static readonly char[] Refused = ['*', '?', '/', '\\', ':', '\0'];

    /// <summary>True for a plain file name: not empty, no wildcard, no separator, not "." or "..".</summary>
    public static bool IsLiteral(string? name) =>
        !string.IsNullOrEmpty(name)
        && name.IndexOfAny(Refused) < 0
        && name is not "." and not ".."
        && name.Trim().Length > 0;

    /// <summary>
    /// The full path of the named file inside the folder, or false when the name is not a literal name or
    /// would resolve outside the folder.
    /// </summary>
    public static bool TryResolveInside(string folder, string? name, out string path)
    {
        path = "";
        if (!IsLiteral(name))
        {
            return false;
        }
        var root = Path.GetFullPath(folder);
        var candidate = Path.GetFullPath(Path.Combine(root, name!));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }
        path = candidate;
        return true;
    }
}
