using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>The catalogue selector's search bar: submitting a text searches it, a blank one clears the search.</summary>
public class ElementsSearcherBarComponent : Component
{
    /// <summary>The text in the search field.</summary>
    public string searcherInputText = "";

    /// <summary>The text being searched, empty when no search runs.</summary>
    public string searchedText { get; private set; } = "";

    /// <summary>Raised with the text when a search starts.</summary>
    public event Action<string>? SearchStarted;

    /// <summary>Raised when the search is cleared.</summary>
    public event Action? SearchCleared;

    /// <summary>Puts a text into the field and submits it, as a user typing it and pressing enter.</summary>
    public void Submit(string text)
    {
        searcherInputText = text ?? "";
        if (string.IsNullOrWhiteSpace(searcherInputText))
        {
            searchedText = "";
            SearchCleared?.Invoke();
            return;
        }
        searchedText = searcherInputText;
        SearchStarted?.Invoke(searchedText);
    }
}
