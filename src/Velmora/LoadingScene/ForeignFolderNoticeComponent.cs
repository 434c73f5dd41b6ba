using Velmora.Common.CommonComponents;
using Velmora.Engine.Runtime;
using Velmora.Helpers.Multilanguage;

namespace Velmora.LoadingScene;

/// <summary>
/// Tells the user, once, that the launch found something other than a plain folder in place of one of the data
/// folder's folders, kept it aside untouched and made a fresh folder; the kept names end the message. It speaks
/// after the database notice has had its say, on the same notice, so neither hides the other.
/// </summary>
public sealed class ForeignFolderNoticeComponent : Component
{
    /// <summary>The interface text of the notice.</summary>
    public const int TextId = DataFolderLayout.NoticeTextId;

    /// <summary>The notice that shows the message.</summary>
    public AlertsComponent? alerts { get; set; }

    /// <summary>What this launch moved aside.</summary>
    public DataFolderLayout? layout { get; set; }

    /// <summary>The database notice, which speaks first.</summary>
    public ForeignDatabaseNoticeComponent? databaseNotice { get; set; }

    /// <summary>True once the message has been shown.</summary>
    public bool Shown { get; private set; }

    protected override void Update()
    {
        if (layout is not { KeptAside.Count: > 0 })
        {
            Enabled = false;
            return;
        }
        if (alerts is null || databaseNotice is { IsAlive: true, Enabled: true } || MultilanguageManager.instance is not { } texts)
        {
            return;
        }
        var message = texts.GetUiName(TextId) + " " + string.Join(", ", layout.KeptAside.Select(item => Path.GetRelativePath(layout.DataFolder, item.KeptAs)));
        alerts.Appear(alerts.IsShown && alerts.textMessage is { Text.Length: > 0 } shown ? shown.Text + "\n" + message : message);
        Shown = true;
        Enabled = false;
    }
}
