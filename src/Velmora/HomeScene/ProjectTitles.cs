using Velmora.Engine.Ui;

namespace Velmora.HomeScene;

/// <summary>How the sheet and the dialogs about a project name it: its title in quotes, a long one cut short.</summary>
public static class ProjectTitles
{
    /// <summary>The most characters of a title a sheet or dialog shows (it wraps onto a second line before that).</summary>
    public const int MaxShown = 60;

    /// <summary>Writes the card's project title into the label (nothing without either).</summary>
    public static void Show(TextLabel? label, MyProjectSelectComponent? card)
    {
        if (label is not { IsAlive: true } l)
        {
            return;
        }
        var title = card is { IsAlive: true } c ? c.associatedProject?.title ?? "" : "";
        if (title.Length > MaxShown)
        {
            // Never between the two halves of a surrogate pair (an emoji).
            var cut = char.IsHighSurrogate(title[MaxShown - 1]) ? MaxShown - 1 : MaxShown;
            title = title[..cut].TrimEnd() + "\u2026";
        }
        l.Text = title.Length == 0 ? "" : "\u201C" + title + "\u201D";
    }
}
