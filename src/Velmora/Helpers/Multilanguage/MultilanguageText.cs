using Velmora.Engine.Runtime;

namespace Velmora.Helpers.Multilanguage;

/// <summary>
/// Binds one text label to one interface text id, so that the label follows language changes while it lives.
/// The scene builder gives it the label's text setter.
/// </summary>
public sealed class MultilanguageText : Component
{
    private bool ended;

    public MultilanguageText()
    {
    }

    /// <summary>A binding of a label, given by the action that sets its text, to a text id.</summary>
    public MultilanguageText(int nameID, Action<string> label)
    {
        this.nameID = nameID;
        Label = label;
    }

    /// <summary>The interface text id the label shows.</summary>
    public int nameID { get; set; }

    /// <summary>Sets the text of the label this binding drives.</summary>
    public Action<string>? Label { get; set; }

    /// <summary>False once the label is destroyed; language changes skip it.</summary>
    public bool IsLive => !ended && (SceneObject is null || IsAlive);

    /// <summary>Registers with the manager when one exists (the text is written at once); a label that begins without one keeps its text.</summary>
    public void Begin() => MultilanguageManager.instance?.addMultilanguageText(this);

    /// <summary>Unregisters; done when the label is destroyed.</summary>
    public void End()
    {
        ended = true;
        MultilanguageManager.instance?.removeMultilanguageText(this);
    }

    /// <summary>Sets the label's text; a backslash followed by n in the table is a line break.</summary>
    public void updateText(string text) => Label?.Invoke(text.Replace("\\n", "\n", StringComparison.Ordinal));

    protected override void Start() => Begin();

    protected override void OnDestroy() => End();
}
