using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// A window (the viewport) onto larger content that the user drags, flicks (the content glides on and
/// slows by the deceleration rate) or scrolls with the wheel, horizontally, vertically or both. Past the
/// edges an elastic view stretches with resistance and springs back; a clamped one stops. The position as
/// a share of the scrollable room is <see cref="NormalizedPosition"/> (0 left / bottom, 1 right / top).
/// A drag mostly along an axis the view does not scroll is handed to the nearest scroll view above it for
/// the whole drag, so lists inside carousels work both ways. The drag handlers are virtual for views that
/// route drags their own way.
/// </summary>
public class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? viewport;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private UiRect viewBounds;
    private UiRect contentBounds;
    private UiRect previousViewBounds;
    private UiRect previousContentBounds;
    private Vector2 previousPosition;
    private bool hasPrevious;
    private bool dragging;
    private bool routeToParent;

    /// <summary>The content that moves.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window (this object's rectangle when not set).</summary>
    public RectTransform Viewport
    {
        get => viewport is { IsAlive: true } v ? v : RectTransform;
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes to spring back inside (elastic views).</summary>
    public float Elasticity { get; set; } = UiInteraction.DefaultElasticitySeconds;

    /// <summary>When true, the content keeps gliding after a flick.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = UiInteraction.DefaultDecelerationRate;

    /// <summary>Pixels per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = UiInteraction.WheelScrollPixels;

    /// <summary>Hands drags along an axis this view does not scroll to the nearest scroll view above.</summary>
    public bool HandsCrossAxisDragsToParents { get; set; } = true;

    /// <summary>The gliding velocity in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True while the user drags this view's content.</summary>
    public bool IsDragging => dragging;

    /// <summary>True while the current drag belongs to the views above this one.</summary>
    public bool RoutesToParent => routeToParent;

    /// <summary>Raised with the normalised position whenever the content moved or the sizes changed.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The size of the visible window.</summary>
    public Vector2 ViewportSize => Viewport.Rect.Size;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, RectAxis.Horizontal);
            SetNormalizedPosition(value.Y, RectAxis.Vertical);
        }
    }

    /// <summary>0 at the left end, 1 at the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(RectAxis.Horizontal);
        set => SetNormalizedPosition(value, RectAxis.Horizontal);
    }

    /// <summary>0 at the bottom end, 1 at the top end.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(RectAxis.Vertical);
        set => SetNormalizedPosition(value, RectAxis.Vertical);
    }

    /// <summary>Stops the gliding at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (HandsCrossAxisDragsToParents)
        {
            UiEvents.ExecuteHierarchy<IInitializePotentialDragHandler>(Transform.Parent?.SceneObject, h => h.OnInitializePotentialDrag(eventData));
        }
        Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var d = eventData.Delta;
        var crossAxis = (!Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) || (!Vertical && MathF.Abs(d.X) < MathF.Abs(d.Y));
        if (HandsCrossAxisDragsToParents && crossAxis && Transform.Parent is { } parent
            && UiEvents.GetEventHandler<IBeginDragHandler>(parent.SceneObject) is not null)
        {
            routeToParent = true;
            UiEvents.ExecuteHierarchy<IBeginDragHandler>(parent.SceneObject, h => h.OnBeginDrag(eventData));
            return;
        }
        routeToParent = false;
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, null, out pointerStartLocal);
        contentStartPosition = Content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (routeToParent)
        {
            UiEvents.ExecuteHierarchy<IDragHandler>(Transform.Parent?.SceneObject, h => h.OnDrag(eventData));
            return;
        }
        if (!dragging || Content is null || !IsActiveAndEnabled)
        {
            return;
        }
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, null, out var local))
        {
            return;
        }
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, viewBounds.Width);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, viewBounds.Height);
            }
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (routeToParent)
        {
            UiEvents.ExecuteHierarchy<IEndDragHandler>(Transform.Parent?.SceneObject, h => h.OnEndDrag(eventData));
            routeToParent = false;
            return;
        }
        dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y *= -1f;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }
            delta.Y = 0f;
        }
        var position = Content.AnchoredPosition + (delta * ScrollSensitivity);
        if (MovementType == ScrollMovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Moves the content (along the axes the view scrolls).</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null)
        {
            return;
        }
        if (!Horizontal)
        {
            position.X = Content.AnchoredPosition.X;
        }
        if (!Vertical)
        {
            position.Y = Content.AnchoredPosition.Y;
        }
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    protected override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }
        UpdateBounds();
        var dt = SceneObject.Loop.FrameTime.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0f && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                if (MovementType == ScrollMovementType.Elastic && offset[axis] != 0f)
                {
                    var speed = velocity[axis];
                    var target = position[axis] + offset[axis];
                    position[axis] = SmoothDamp(position[axis], target, ref speed, Math.Max(0.0001f, Elasticity), dt);
                    if (MathF.Abs(speed) < UiInteraction.InertiaStopSpeedPixelsPerSecond)
                    {
                        speed = 0f;
                    }
                    if (MathF.Abs(target - position[axis]) < UiInteraction.SpringSnapDistance)
                    {
                        // The spring only approaches its rest; the last sub-pixel is snapped.
                        position[axis] = target;
                        speed = 0f;
                    }
                    velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    velocity[axis] *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(velocity[axis]) < UiInteraction.InertiaStopSpeedPixelsPerSecond)
                    {
                        velocity[axis] = 0f;
                    }
                    position[axis] += velocity[axis] * dt;
                }
                else
                {
                    velocity[axis] = 0f;
                }
            }
            Velocity = velocity;
            if (MovementType == ScrollMovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0f)
        {
            var newVelocity = (Content.AnchoredPosition - previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, Math.Min(1f, dt * 10f));
        }
        if (!hasPrevious || viewBounds != previousViewBounds || contentBounds != previousContentBounds || Content.AnchoredPosition != previousPosition)
        {
            if (hasPrevious)
            {
                OnValueChanged.Invoke(NormalizedPosition);
            }
            previousViewBounds = viewBounds;
            previousContentBounds = contentBounds;
            previousPosition = Content.AnchoredPosition;
            hasPrevious = true;
        }
    }

    protected override void OnDisable()
    {
        dragging = false;
        routeToParent = false;
        Velocity = Vector2.Zero;
    }

    private float GetNormalizedPosition(RectAxis axis)
    {
        UpdateBounds();
        var i = (int)axis;
        var contentSize = contentBounds.Size[i];
        var viewSize = viewBounds.Size[i];
        if (contentSize <= viewSize)
        {
            return viewBounds.Min[i] > contentBounds.Min[i] ? 1f : 0f;
        }
        return (viewBounds.Min[i] - contentBounds.Min[i]) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, RectAxis axis)
    {
        if (Content is null)
        {
            return;
        }
        UpdateBounds();
        var i = (int)axis;
        var hidden = contentBounds.Size[i] - viewBounds.Size[i];
        var targetMin = viewBounds.Min[i] - (value * hidden);
        var shift = targetMin - contentBounds.Min[i];
        if (MathF.Abs(shift) > 0.001f)
        {
            var p = Content.AnchoredPosition;
            p[i] += shift;
            Content.AnchoredPosition = p;
            var v = Velocity;
            v[i] = 0f;
            Velocity = v;
            UpdateBounds();
        }
    }

    /// <summary>The view and content boxes in the viewport's space; content smaller than the view counts as the view's size, placed by its pivot.</summary>
    private void UpdateBounds()
    {
        var view = Viewport;
        viewBounds = view.Rect;
        if (Content is null)
        {
            contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var toView = view.Transform.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var k = 0; k < 4; k++)
        {
            var p = Vector3.Transform(corners[k], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var center = (min + max) / 2f;
        var viewSize = viewBounds.Size;
        var pivot = Content.Pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            var excess = viewSize[axis] - size[axis];
            if (excess > 0f)
            {
                center[axis] -= excess * (pivot[axis] - 0.5f);
                size[axis] = viewSize[axis];
            }
        }
        contentBounds = new UiRect(center.X - (size.X / 2f), center.Y - (size.Y / 2f), size.X, size.Y);
    }

    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted)
        {
            return offset;
        }
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > viewBounds.XMin)
            {
                offset.X = viewBounds.XMin - min.X;
            }
            else if (max.X < viewBounds.XMax)
            {
                offset.X = viewBounds.XMax - max.X;
            }
        }
        if (Vertical)
        {
            if (max.Y < viewBounds.YMax)
            {
                offset.Y = viewBounds.YMax - max.Y;
            }
            else if (min.Y > viewBounds.YMin)
            {
                offset.Y = viewBounds.YMin - min.Y;
            }
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    // A critically damped spring towards the target (the classic game-programming smoothing step).
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var result = target + ((change + temp) * exp);
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
