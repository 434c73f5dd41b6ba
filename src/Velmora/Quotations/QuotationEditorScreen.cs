using Velmora.Engine.Runtime;

namespace Velmora.Quotations;

/// <summary>The editor screen of the quotations tab: shows and hides its root.</summary>
public sealed class QuotationEditorScreen : Component
{
    /// <summary>The object shown and hidden; the component's own object when none is set.</summary>
    public SceneObject? root;

    public void Show() => root.OrNull()?.SetActive(true);

    public void Hide() => root.OrNull()?.SetActive(false);

    protected override void Awake() => root ??= SceneObject;
}
