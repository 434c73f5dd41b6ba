using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// The base of interface components: the object's rectangle (added when missing) and a hook for when
/// that rectangle changes size. Subclasses that override <see cref="Component"/> life events call the base.
/// </summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? rectTransform;

    /// <summary>The object's rectangle.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || !rectTransform.IsAlive)
            {
                rectTransform = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            }
            return rectTransform;
        }
    }

    /// <summary>Called after the object's rectangle changed size.</summary>
    protected virtual void OnRectTransformDimensionsChange()
    {
    }

    internal void RunOnRectTransformDimensionsChange() => OnRectTransformDimensionsChange();
}
