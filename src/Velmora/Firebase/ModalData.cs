namespace Velmora.Firebase;

/// <summary>The update notice's text as the remote configuration holds it: Spanish and every other language.</summary>
public class ModalData
{
    public string? esText;
    public string? engText;
}
