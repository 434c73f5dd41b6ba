using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>The editor's catalogue selector modal.</summary>
public class SelectorModalComponent : Component
{
    /// <summary>True while the modal is open; stage gestures are ignored then.</summary>
    public static bool isModalOpen
    {
        get => DecoEditionState.Find()?.IsModalOpen ?? false;
        set => DecoEditionState.Current.IsModalOpen = value;
    }

    /// <summary>False while the selector opens; true once its loading check finds it ready.</summary>
    public bool modalIsLoaded;

    /// <summary>The search bar of the selector.</summary>
    public ElementsSearcherBarComponent? elementsSearcherBarComponent;

    /// <summary>Shows the selector; it reports loaded on its next frame.</summary>
    public void Open()
    {
        modalIsLoaded = false;
        isModalOpen = true;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        modalIsLoaded = true;
    }
}
