using Velmora.Common.CommonComponents;
using Velmora.DB;
using Velmora.Engine.Runtime;
using Velmora.Helpers.Multilanguage;

namespace Velmora.LoadingScene;

/// <summary>
/// Tells the user, once, that the database owner found a velmora.db that was not the app's (or was damaged
/// or a link), kept it aside untouched and started a fresh one; the kept file's name ends the message.
/// It waits for the owner and the text table, and retires once the database is up without such a file.
/// </summary>
public sealed class ForeignDatabaseNoticeComponent : Component
{
    /// <summary>The interface text of the notice.</summary>
    public const int TextId = 761;

    /// <summary>The notice that shows the message.</summary>
    public AlertsComponent? alerts { get; set; }

    /// <summary>True once the message has been shown.</summary>
    public bool Shown { get; private set; }

    protected override void Update()
    {
        var owner = DatabaseManager.Instance;
        if (owner?.KeptForeignFile is not { } kept)
        {
            if (owner?.IsLoaded == true)
            {
                Enabled = false;
            }
            return;
        }
        if (alerts is null || MultilanguageManager.instance is not { } texts)
        {
            return;
        }
        alerts.Appear(texts.GetUiName(TextId) + " " + Path.GetFileName(kept));
        Shown = true;
        Enabled = false;
    }
}
