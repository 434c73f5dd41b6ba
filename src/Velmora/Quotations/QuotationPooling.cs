using Velmora.DecoEditionScene;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Quotations;

/// <summary>
/// The pool rule the quotation components share: the decoration editor controller's pool while a live
/// controller exists, else the scene's pool that the scene builder handed in.
/// </summary>
public static class QuotationPooling
{
    /// <summary>The pool of a live editor controller, or none.</summary>
    public static ObjectPooling? EditorPool() => DecoEditionController.instance.OrNull()?.objectPooling.OrNull();

    /// <summary>The editor controller's pool, else <paramref name="scenePool"/>.</summary>
    public static ObjectPooling? Resolve(ObjectPooling? scenePool) => EditorPool() ?? scenePool.OrNull();
}
