using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// The base of widgets that respond to pointers and can be selected: whether it responds (also turned off
/// by a canvas group above), its state (normal, highlighted under the pointer, pressed, selected,
/// disabled) and how the state shows (a tint of the target graphic). Subclasses override
/// <see cref="DoStateTransition"/> to show states their own way. The state is worked out only when
/// something it depends on changes (a pointer event, the switch, a canvas group above, a new parent),
/// never per frame.
/// </summary>
public class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private bool pointerInside;
    private bool pointerDown;
    private bool hasSelection;
    private bool everTransitioned;

    /// <summary>When false, the widget does not respond and shows as disabled.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }
            interactable = value;
            if (!value)
            {
                pointerDown = false;
                if (hasSelection && UiSystem.Of(SceneObject.Loop).EventSystem.CurrentSelected == SceneObject)
                {
                    UiSystem.Of(SceneObject.Loop).EventSystem.SetSelected(null);
                }
            }
            EvaluateAndTransition(instant: false);
        }
    }

    private Graphic? targetGraphic;

    /// <summary>The graphic tinted by the states (the object's own graphic unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic is { IsAlive: true } g ? g : targetGraphic = SceneObject.GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState { get; private set; } = SelectionState.Normal;

    /// <summary>True while a pointer is over the widget.</summary>
    protected bool IsPointerInside => pointerInside;

    /// <summary>True while a pointer pressed on the widget is held.</summary>
    protected bool IsPointerDown => pointerDown;

    /// <summary>True when the widget responds: its own switch and every canvas group above allow it.</summary>
    public virtual bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Makes this widget the selected one.</summary>
    public virtual void Select()
    {
        if (IsInteractable())
        {
            UiSystem.Of(SceneObject.Loop).EventSystem.SetSelected(SceneObject);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }
        // Down first, so that being selected by this press does not show as a state of its own.
        pointerDown = true;
        Select();
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnSelect()
    {
        hasSelection = true;
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnDeselect()
    {
        hasSelection = false;
        EvaluateAndTransition(instant: false);
    }

    /// <summary>Shows a state: by default tints the target graphic (at once when <paramref name="instant"/>).</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition != SelectionTransition.ColorTint || TargetGraphic is null || !TargetGraphic.IsAlive)
        {
            return;
        }
        TargetGraphic.CrossFadeColor(Colors.For(state), instant ? 0f : Colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }

    /// <summary>The state that follows from the switches and the pointer.</summary>
    protected SelectionState EvaluateState()
    {
        if (!IsInteractable())
        {
            return SelectionState.Disabled;
        }
        if (pointerDown)
        {
            return SelectionState.Pressed;
        }
        if (hasSelection)
        {
            return SelectionState.Selected;
        }
        return pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
    }

    private void EvaluateAndTransition(bool instant)
    {
        if (!IsAlive || !IsActiveAndEnabled)
        {
            return;
        }
        var state = EvaluateState();
        if (state == CurrentState && everTransitioned)
        {
            return;
        }
        CurrentState = state;
        everTransitioned = true;
        DoStateTransition(state, instant);
    }

    protected override void OnEnable() => EvaluateAndTransition(instant: true);

    protected override void OnDisable()
    {
        pointerInside = false;
        pointerDown = false;
        hasSelection = false;
        CurrentState = SelectionState.Normal;
        everTransitioned = false;
        DoStateTransition(SelectionState.Normal, instant: true);
    }

    // Under another parent, other canvas groups are above.
    protected override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        EvaluateAndTransition(instant: false);
    }

    /// <summary>Called by a canvas group above when what it allows changed.</summary>
    internal void OnCanvasGroupChanged() => EvaluateAndTransition(instant: false);
}
