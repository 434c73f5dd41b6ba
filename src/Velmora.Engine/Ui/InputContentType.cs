namespace Velmora.Engine.Ui;

/// <summary>What an input field holds and how it shows it.</summary>
public enum InputContentType
{
    /// <summary>Any text, shown as typed.</summary>
    Standard,

    /// <summary>Any text, shown as one mask character per character.</summary>
    Password,
}
