using Velmora.Engine.Device;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// The balloons used most recently, newest first, kept in the preference store as element ids under
/// "BalloonInHistory_1" to "BalloonInHistory_20" across sessions and projects.
/// </summary>
public static class BalloonHistoryManager
{
    public const string KeyPrefix = "BalloonInHistory_";
    public const int MaxHistory = 20;

    /// <summary>The key of position <paramref name="n"/> (1 the newest).</summary>
    public static string Key(int n) => KeyPrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The history as element ids, newest first; missing keys are skipped.</summary>
    public static List<int> GetHistory()
    {
        var ids = new List<int>();
        for (var n = 1; n <= MaxHistory; n++)
        {
            if (Preferences.HasKey(Key(n)))
            {
                ids.Add(Preferences.GetInt(Key(n)));
            }
        }
        return ids;
    }

    /// <summary>Puts the ids in front of the history (repeats dropped, earlier places of the ids removed), keeps 20 and saves.</summary>
    public static void AddElementsToHistory(IEnumerable<int> elementIds)
    {
        ArgumentNullException.ThrowIfNull(elementIds);
        var added = elementIds.Distinct().ToList();
        var history = GetHistory();
        foreach (var id in added)
        {
            history.Remove(id);
        }
        history.InsertRange(0, added);
        if (history.Count > MaxHistory)
        {
            history.RemoveRange(MaxHistory, history.Count - MaxHistory);
        }
        for (var i = 0; i < history.Count; i++)
        {
            Preferences.SetInt(Key(i + 1), history[i]);
        }
        for (var n = history.Count + 1; n <= MaxHistory; n++)
        {
            if (Preferences.HasKey(Key(n)))
            {
                Preferences.DeleteKey(Key(n));
            }
        }
        Preferences.Save();
    }
}
