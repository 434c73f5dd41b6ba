using System.Text;

namespace Velmora.Cloud;

/// <summary>
/// Checks the names that come from callers (document ids, collection names, stored object path parts)
/// before they reach the store, so a name can never address another record or leave its folder.
/// </summary>
public static class CloudNames
{
    /// <summary>The longest id the store accepts, in UTF-8 bytes.</summary>
    public const int MaxIdBytes = 1500;

    /// <summary>Why <paramref name="id"/> is not a usable name, or null when it is.</summary>
    public static string? Problem(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return "must not be empty";
        }
        if (id is "." or "..")
        {
            return "must not be \".\" or \"..\"";
        }
        foreach (var c in id)
        {
            if (c is '/' or '\\')
            {
                return "must not contain \"/\" or \"\\\"";
            }
            if (char.IsControl(c))
            {
                return "must not contain control characters";
            }
        }
        if (Encoding.UTF8.GetByteCount(id) > MaxIdBytes)
        {
            return "must be at most 1,500 bytes long";
        }
        return null;
    }

    /// <summary>Throws <see cref="ArgumentException"/> when the name is not usable.</summary>
    public static void Check(string? id, string what)
    {
        var problem = Problem(id);
        if (problem is not null)
        {
            throw new ArgumentException($"The {what} \"{Shown(id)}\" {problem}.");
        }
    }

    /// <summary>Splits a slash-separated path into checked parts; empty parts from doubled or outer slashes are refused.</summary>
    public static string[] SplitPath(string? path, string what)
    {
        if (string.IsNullOrEmpty(path))
        {
            throw new ArgumentException($"The {what} must not be empty.");
        }
        var parts = path.Split('/');
        foreach (var part in parts)
        {
            Check(part, what + " part");
        }
        return parts;
    }

    private static string Shown(string? id)
    {
        if (id is null)
        {
            return "";
        }
        var clean = new string(id.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length > 80 ? clean[..80] + "..." : clean;
    }
}
