using System.Globalization;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Helpers;

public static partial class Tools
{
    /// <summary>Interface text id of the prefix of a new project's title.</summary>
    public const int NewProjectTitleTextId = 26;

    /// <summary>
    /// The default title of a new project: interface text 26 in the current language followed by the local day,
    /// hour and minute ("{0}-{1}:{2:D2}"; day and hour not zero-filled).
    /// </summary>
    public static string GetNewProjectTitle() => GetNewProjectTitle(DateTime.Now);

    /// <summary>The default project title at the given local time.</summary>
    public static string GetNewProjectTitle(DateTime now)
    {
        var prefix = MultilanguageManager.instance?.GetUiName(NewProjectTitleTextId) ?? "";
        return prefix + string.Format(CultureInfo.InvariantCulture, "{0}-{1}:{2:D2}", now.Day, now.Hour, now.Minute);
    }
}
