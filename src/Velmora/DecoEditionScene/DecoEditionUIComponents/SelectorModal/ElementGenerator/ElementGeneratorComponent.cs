using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;

/// <summary>
/// The AI element generator as the catalogue modal drives it: opened on a search term, closed, asked whether
/// closing would lose generated pictures, and the report hook for the pictures kept and discarded. The generation
/// itself comes with the generator.
/// </summary>
public class ElementGeneratorComponent : Component
{
    /// <summary>The confirmation shown when closing would stop a generation or lose its pictures.</summary>
    public SceneObject? confirmExitAndStopGeneratingModalGO;

    /// <summary>The term the generator was opened on.</summary>
    public string searchTerm { get; private set; } = "";

    public Action<List<string>, List<string>, string>? onCallManageGeneratedElements;

    public void setOnCallManageGeneratedElementsCallback(Action<List<string>, List<string>, string>? callback) => onCallManageGeneratedElements = callback;

    /// <summary>Whether closing now would lose generated pictures; none are made before the generation exists.</summary>
    public bool CanLoseElements() => false;

    public void Init(string term)
    {
        searchTerm = term ?? "";
        SceneObject.SetActive(true);
    }

    public void Exit() => SceneObject.SetActive(false);
}
