namespace Velmora.Engine.Ui;

/// <summary>How a widget shows its state.</summary>
public enum SelectionTransition
{
    /// <summary>Not at all (subclasses may still react in <see cref="Selectable.DoStateTransition"/>).</summary>
    None,

    /// <summary>By tinting its target graphic with the colour of the state.</summary>
    ColorTint,
}
