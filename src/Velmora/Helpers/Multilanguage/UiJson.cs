namespace Velmora.Helpers.Multilanguage;

/// <summary>One interface text: its id and its text in the six interface languages, in language order.</summary>
public class UiJson
{
    public int id;
    public string[] name = [];
}
