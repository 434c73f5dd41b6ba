namespace Velmora.Helpers.Multilanguage;

/// <summary>
/// Binds one text label to one interface text id, so that the label follows language changes while it lives.
/// </summary>
public class MultilanguageText
{
    private readonly Action<string> setLabel;

    /// <summary>Binds a label, given by the action that sets its text, to a text id.</summary>
    public MultilanguageText(int nameID, Action<string> setLabel)
    {
        this.nameID = nameID;
        this.setLabel = setLabel;
    }

    /// <summary>The interface text id the label shows.</summary>
    public int nameID { get; set; }

    /// <summary>False once the label is destroyed; a destroyed label is skipped by language changes.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Registers with the manager when one exists (the text is written at once).</summary>
    public void Begin() => MultilanguageManager.instance?.addMultilanguageText(this);

    /// <summary>Unregisters; called when the label is destroyed.</summary>
    public void OnDestroy()
    {
        IsAlive = false;
        MultilanguageManager.instance?.removeMultilanguageText(this);
    }

    /// <summary>Sets the label's text; a backslash followed by n in the table is a line break.</summary>
    public void updateText(string text) => setLabel(text.Replace("\\n", "\n", StringComparison.Ordinal));
}
