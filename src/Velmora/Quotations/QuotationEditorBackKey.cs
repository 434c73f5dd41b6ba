using Velmora.Engine.Input;
using Velmora.Engine.Runtime;

namespace Velmora.Quotations;

/// <summary>
/// Esc on the open editor goes back to the list as its back control does, except in the frame in which
/// Esc only hid the client suggestions. It reads the key after every component's update for that reason.
/// </summary>
public sealed class QuotationEditorBackKey : Component
{
    public QuotationsNavigationBinder? binder;
    public QuotationEditorScreen? editorScreen;
    public CustomerAutocomplete? autocomplete;

    protected override void LateUpdate()
    {
        if (!EngineLoop.Current.Input.GetKeyDown(Key.Escape)
            || editorScreen.OrNull()?.root.OrNull() is not { ActiveInHierarchy: true }
            || autocomplete.OrNull() is { ConsumedEscapeThisFrame: true })
        {
            return;
        }
        binder.OrNull()?.ShowQuotationList(false);
    }
}
