using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Quotations;

/// <summary>A concept suggestions area that only knows its own rectangle.</summary>
public sealed class ConceptsSuggestionsComponent : Component
{
    public RectTransform? rectTransform;

    protected override void Awake() => rectTransform = GetComponent<RectTransform>();
}
