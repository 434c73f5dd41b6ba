using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// The photo on the background adjust screen: it fills a frame of the stage background's proportions and can be
/// dragged, pinched and turned by quarters, but never so that the frame shows an uncovered edge. A drag that would
/// uncover an edge is refused on that axis only, and a guide marks the edge; a pinch never goes below the scale at
/// which the photo just covers the frame in its orientation.
/// </summary>
public class CustomBackgroundGridComponent : TouchHandlerInterface
{
    public const int TopGuide = 0, BottomGuide = 1, LeftGuide = 2, RightGuide = 3;

    /// <summary>The share of the background area's height the frame takes.</summary>
    public const float FrameShareOfArea = 0.8f;

    /// <summary>Seconds a quarter turn takes.</summary>
    public const float TurnSeconds = 0.25f;

    /// <summary>How fast a pinch eases towards its target scale (per second of frame time).</summary>
    public const float PinchEasing = 40f;

    /// <summary>How far in from the frame's top-right corner the quarter-turn button sits, in world units.</summary>
    public const float RotateButtonInset = 3f;

    public const string NoSpriteRendererWarning = "SpriteRenderer is not assigned.";

    /// <summary>Where the photo rests in its screen: the frame's centre.</summary>
    public static readonly Vector3 HomePosition = Vector3.Zero;

    /// <summary>A quarter turn always returns to the minimum scale of the new orientation.</summary>
    public bool alwaysRotateToMinScale = true;

    /// <summary>The frame; its parent holds the sprite mask that cuts the photo.</summary>
    public SpriteRenderer? desiredRectSpriteRenderer;

    /// <summary>The photo.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>The photo beyond the frame, dimmed, so the decorator sees what the frame leaves out.</summary>
    public SpriteRenderer? outsideSpriteRenderer;

    /// <summary>The interface area the stage is seen through; the frame copies the stage background's proportions inside it.</summary>
    public RectTransform? backgroundAreaRT;

    /// <summary>The stage background's width over its height.</summary>
    public float backgroundProportion = 9f / 16f;

    /// <summary>Edge guides: 0 top, 1 bottom, 2 left, 3 right.</summary>
    public LineRenderer[] guideLines = [];

    public Color guideLineColor = Color.White;

    public float guideLineWidth = 0.3f;

    /// <summary>The quarter-turn button.</summary>
    public SceneObject? rotateButtonGO;

    /// <summary>Width in pixels of the saved background, from the area's proportions.</summary>
    public float referenceWidth = 1134f;

    /// <summary>Height in pixels of the saved background.</summary>
    public float referenceHeight = 1512f;

    public BoxCollider2D? collider2D;

    /// <summary>How the photo follows a dragging finger: its centre (<see cref="ElementInStageDragHandler.DragType.Pivot"/>) or its offset (<see cref="ElementInStageDragHandler.DragType.Delta"/>).</summary>
    public ElementInStageDragHandler.DragType dragType = ElementInStageDragHandler.DragType.Pivot;

    /// <summary>The collider under the last touch.</summary>
    public Collider2D? touchOn;

    /// <summary>The finger dragging the photo, -1 for none.</summary>
    public int dragFingerId = -1;

    /// <summary>Where the current move wants the photo.</summary>
    public Vector3 positionTemp;

    /// <summary>Photo position minus touch position at the start of a delta drag.</summary>
    public Vector2 touchDelta;

    public bool isPinching;

    public Vector2 previousTouchPosition1, previousTouchPosition2;

    public float previousScale;

    public Vector3 targetScale = Vector3.One;

    /// <summary>The smallest scale in the current orientation, upright or upside down, and turned by a quarter.</summary>
    public Vector3 minScale, minScale180, minScale90;

    /// <summary>No quarter turn is running.</summary>
    public bool canRotate = true;

    /// <summary>A move shorter than this (world units) shows no guide.</summary>
    public float guideLineThreshold = 0.1f;

    /// <summary>True while a finger drags the photo.</summary>
    public bool isTouch => dragFingerId != -1;

    protected override void Start()
    {
        base.Start();
        targetScale = Transform.LocalScale;
    }

    /// <summary>Shows the sprite as the photo, upright, fitted to cover the frame at its smallest scale.</summary>
    public void Init(Sprite? sprite)
    {
        if (spriteRenderer is { } renderer)
        {
            renderer.Sprite = sprite;
        }
        if (outsideSpriteRenderer is { } outside)
        {
            outside.Sprite = sprite;
        }
        AdjustSpriteScale();
        if (sprite is not null && collider2D is { } collider)
        {
            collider.Size = new Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit;
            collider.Offset = Vector2.Zero;
        }
        // Upright first: a turn left from an earlier adjustment would otherwise size the minimums for the wrong sides.
        Transform.LocalEulerAngles = Vector3.Zero;
        Transform.LocalPosition = HomePosition;
        AdjustScaleBasedOnAspectRatio();
        targetScale = Transform.LocalScale;
        dragFingerId = -1;
        isPinching = false;
        foreach (var line in guideLines)
        {
            line.StartColor = line.EndColor = guideLineColor;
            line.StartWidth = line.EndWidth = guideLineWidth;
        }
        PlaceGuides();
        HideGuideLines();
        canRotate = true;
        if (rotateButtonGO is { } button && desiredRectSpriteRenderer is { } frame)
        {
            PositionTopRight(button, frame, RotateButtonInset);
        }
    }

    /// <summary>Lets go of the photo once the screen is left: its picture is released, as nothing else holds it.</summary>
    public void ReleasePhoto()
    {
        var texture = spriteRenderer?.Sprite?.Texture;
        if (spriteRenderer is { } renderer)
        {
            renderer.Sprite = null;
        }
        if (outsideSpriteRenderer is { } outside)
        {
            outside.Sprite = null;
        }
        if (texture is { IsAlive: true })
        {
            texture.Destroy();
        }
    }

    /// <summary>
    /// Fits the frame to the background area: the mask's height becomes <see cref="FrameShareOfArea"/> of the area's,
    /// its width follows the area's proportions, and <see cref="referenceWidth"/> keeps them in pixels.
    /// </summary>
    public void AdjustSpriteScale()
    {
        if (desiredRectSpriteRenderer?.Transform.Parent is not { } parent || parent.SceneObject.GetComponent<SpriteMask>()?.Sprite is not { } mask)
        {
            return;
        }
        var (areaWidth, areaHeight) = BackgroundArea();
        if (areaWidth <= 0f || areaHeight <= 0f)
        {
            return;
        }
        var scale = parent.LocalScale;
        var maskHeight = mask.Rect.Height / mask.PixelsPerUnit * scale.Y;
        var vertical = areaHeight * FrameShareOfArea / maskHeight * scale.Y;
        referenceWidth = areaWidth / areaHeight * referenceHeight;
        parent.LocalScale = new Vector3(areaWidth / areaHeight * vertical, vertical, scale.Z);
    }

    /// <summary>
    /// The smallest scales at which the photo covers the frame: <see cref="minScale180"/> upright (the photo then takes it)
    /// and <see cref="minScale90"/> turned by a quarter.
    /// </summary>
    public void AdjustScaleBasedOnAspectRatio()
    {
        if (spriteRenderer is not { Sprite: not null } renderer || desiredRectSpriteRenderer is not { } frame)
        {
            Log.Warning(NoSpriteRendererWarning);
            return;
        }
        var size = renderer.Bounds.Size;
        var frameSize = frame.Bounds.Size;
        var p = size.X / size.Y;
        var q = referenceWidth / referenceHeight;
        // Turned, the photo's width spans the frame's height and its height the frame's width; a photo wider than the
        // frame is tall would leave the frame's sides bare at the width match alone, so the larger of the two holds.
        var turnedToHeight = AdjustWidthToMatch(frameSize.Y);
        var turnedToWidth = AdjustHeightToMatch(frameSize.X);
        minScale90 = turnedToHeight.X >= turnedToWidth.X ? turnedToHeight : turnedToWidth;
        var upright = p < q ? AdjustWidthToMatch(frameSize.X) : AdjustHeightToMatch(frameSize.Y);
        Transform.LocalScale = upright;
        minScale180 = upright;
        minScale = upright;
        Log.Info("minScale180: " + upright + " minScale90: " + minScale90);
    }

    /// <summary>The local scale at which the photo's width would be <paramref name="width"/>, z unchanged.</summary>
    public Vector3 AdjustWidthToMatch(float width) => Matched(width / spriteRenderer!.Bounds.Size.X);

    /// <summary>The local scale at which the photo's height would be <paramref name="height"/>, z unchanged.</summary>
    public Vector3 AdjustHeightToMatch(float height) => Matched(height / spriteRenderer!.Bounds.Size.Y);

    private Vector3 Matched(float factor)
    {
        var scale = Transform.LocalScale;
        return new Vector3(scale.X * factor, scale.Y * factor, scale.Z);
    }

    /// <summary>Places <paramref name="target"/> at the sprite's top-right corner less the offset on both axes, its depth kept.</summary>
    public static void PositionTopRight(SceneObject? target, SpriteRenderer? sprite, float offset)
    {
        if (target is null || sprite is null)
        {
            Log.Error("[CustomBackgroundGridComponent] PositionTopRight needs an object (" + (target?.Name ?? "none") + ") and a sprite (" + (sprite?.SceneObject.Name ?? "none") + ").");
            return;
        }
        var corner = sprite.Bounds.Max - new Vector3(offset, offset, 0f);
        if (target.GetComponent<RectTransform>() is { } rect)
        {
            // An interface button: the world corner as the main camera shows it.
            var screen = Camera.Main?.WorldToScreenPoint(corner);
            if (screen is { } point && rect.ParentRect is { } parent
                && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(point.X, point.Y), null, out var local))
            {
                rect.AnchoredPosition = local - parent.Rect.Center;
            }
            return;
        }
        target.Transform.Position = new Vector3(corner.X, corner.Y, target.Transform.Position.Z);
    }

    public override void onTouchBegan(int touchFingerId, Vector2 touchPosition)
    {
        if (!ActiveInScreen)
        {
            return;
        }
        if (FingersOnScreen == 2 && TouchHandlerExtended.instance is { Touches: [var first, var second, ..] })
        {
            SetAbsScale();
            isPinching = true;
            previousTouchPosition1 = first.WorldPoint;
            previousTouchPosition2 = second.WorldPoint;
            previousScale = Transform.LocalScale.X;
        }
        touchOn = PointQuery(touchPosition);
        if (isPinching || touchOn is null || touchOn != collider2D || dragFingerId != -1)
        {
            return;
        }
        dragFingerId = touchFingerId;
        if (dragType == ElementInStageDragHandler.DragType.Delta)
        {
            var position = Transform.Position;
            touchDelta = new Vector2(position.X, position.Y) - touchPosition;
        }
    }

    public override void onTouchPressed(int touchFingerId, Vector2 touchPosition)
    {
        if (!ActiveInScreen)
        {
            return;
        }
        if (isPinching && FingersOnScreen == 2 && TouchHandlerExtended.instance is { Touches: [var first, var second, ..] })
        {
            var start = Vector2.Distance(previousTouchPosition1, previousTouchPosition2);
            if (start > 0f)
            {
                SetTargetScale(Vector2.Distance(first.WorldPoint, second.WorldPoint) / start);
            }
            return;
        }
        if (touchFingerId == dragFingerId && !isPinching)
        {
            Transform.Position = GetNewPosition(touchPosition);
        }
    }

    public override void onTouchEnded(int touchFingerId, Vector2 touchPosition)
    {
        if (isPinching)
        {
            HideGuideLines();
            dragFingerId = -1;
            isPinching = false;
        }
        else if (touchFingerId == dragFingerId)
        {
            HideGuideLines();
            dragFingerId = -1;
        }
    }

    /// <summary>A quarter turn to the right, easing to the smallest scale of the new orientation; ignored while one runs.</summary>
    public void OnPressRotateBackground()
    {
        if (!canRotate)
        {
            return;
        }
        canRotate = false;
        var current = Transform.LocalEulerAngles;
        // Whole degrees: the angle read back from the rotation carries float noise that would hide a quarter.
        var angle = MathF.Round(current.Z) - 90f;
        var wanted = Transform.LocalScale;
        if (Approximately(angle % 180f))
        {
            minScale = minScale180;
            wanted = minScale180;
        }
        else if (Approximately(angle % 90f))
        {
            minScale = minScale90;
            wanted = minScale90;
        }
        if (!alwaysRotateToMinScale)
        {
            wanted = Vector3.Max(wanted, Transform.LocalScale);
        }
        targetScale = wanted;
        Transform.ScaleTo(wanted, TurnSeconds);
        Transform.MoveLocalTo(HomePosition, TurnSeconds);
        Transform.RotateLocalTo(new Vector3(current.X, current.Y, angle), TurnSeconds).OnComplete(() => canRotate = true);
    }

    /// <summary>
    /// Where a drag to <paramref name="touchPosition"/> may take the photo: per axis the wanted coordinate, unless the
    /// moved photo would leave that axis's frame edge bare, then the current one; guides mark the refused edges.
    /// </summary>
    public Vector3 GetNewPosition(Vector2 touchPosition)
    {
        var current = Transform.Position;
        var wanted = dragType == ElementInStageDragHandler.DragType.Delta ? touchPosition + touchDelta : touchPosition;
        positionTemp = new Vector3(wanted.X, wanted.Y, current.Z);
        if (spriteRenderer is not { } photo || desiredRectSpriteRenderer is not { } frame)
        {
            return positionTemp;
        }
        var dx = wanted.X - current.X;
        var dy = wanted.Y - current.Y;
        var edges = frame.Bounds;
        var moved = photo.Bounds;
        var left = moved.Min.X + dx >= edges.Min.X && dx > 0f;
        var right = moved.Max.X + dx <= edges.Max.X && dx < 0f;
        var bottom = moved.Min.Y + dy >= edges.Min.Y && dy > 0f;
        var top = moved.Max.Y + dy <= edges.Max.Y && dy < 0f;
        var horizontal = MathF.Abs(dx) > guideLineThreshold;
        ShowGuide(LeftGuide, horizontal && left);
        ShowGuide(RightGuide, horizontal && right);
        var vertical = MathF.Abs(dy) > guideLineThreshold;
        ShowGuide(BottomGuide, vertical && bottom);
        ShowGuide(TopGuide, vertical && top);
        return new Vector3(left || right ? current.X : wanted.X, bottom || top ? current.Y : wanted.Y, current.Z);
    }

    protected override void Update()
    {
        if (isPinching)
        {
            EaseTowardsTargetScale(Time.DeltaTime);
        }
    }

    /// <summary>One frame of a pinch: the scale eases towards the target, never below the minimum, and an off-centre photo drifts home as it shrinks.</summary>
    public void EaseTowardsTargetScale(float deltaTime)
    {
        var t = Math.Clamp(deltaTime * PinchEasing, 0f, 1f);
        var scale = Transform.LocalScale;
        var x = scale.X + ((targetScale.X - scale.X) * t);
        x = x < minScale.X ? minScale.X : MathF.Abs(x);
        var y = scale.Y + ((targetScale.Y - scale.Y) * t);
        y = y < minScale.Y ? minScale.Y : MathF.Abs(y);
        var z = scale.Z + ((targetScale.Z - scale.Z) * t);
        var position = Transform.LocalPosition;
        if (x < scale.X && (position.X != 0f || position.Y != 0f))
        {
            position.X = TowardsZero(position.X, scale.X, x, minScale.X);
            position.Y = TowardsZero(position.Y, scale.Y, y, minScale.Y);
            Transform.LocalPosition = position;
        }
        Transform.LocalScale = new Vector3(x, y, z);
    }

    private static float TowardsZero(float coordinate, float current, float next, float minimum)
    {
        var room = current - minimum;
        if (room <= 0f)
        {
            return 0f;
        }
        var step = MathF.Abs(coordinate * (current - next) / room);
        return coordinate > 0f ? MathF.Max(0f, coordinate - step) : MathF.Min(0f, coordinate + step);
    }

    public void SetAbsScale()
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(MathF.Abs(scale.X), scale.Y, scale.Z);
    }

    public void SetTargetScale(float factor)
    {
        var z = Transform.LocalScale.Z;
        targetScale = new Vector3(factor * previousScale, factor * previousScale, z);
    }

    public void HideGuideLines()
    {
        foreach (var line in guideLines)
        {
            line.SceneObject.SetActive(false);
        }
    }

    /// <summary>The background area's world width and height: the stage background's proportions fitted inside <see cref="backgroundAreaRT"/>.</summary>
    public (float Width, float Height) BackgroundArea()
    {
        if (backgroundAreaRT is null || Camera.Main is not { } camera)
        {
            return (0f, 0f);
        }
        var corners = VisibleArea.WorldCorners(backgroundAreaRT, camera);
        var height = Vector3.Distance(corners[0], corners[1]);
        var width = Vector3.Distance(corners[0], corners[3]);
        return height * backgroundProportion <= width ? (height * backgroundProportion, height) : (width, width / backgroundProportion);
    }

    // Touches count only while the screen shows.
    private bool ActiveInScreen => IsActiveAndEnabled && spriteRenderer?.Sprite is not null;

    private void ShowGuide(int index, bool show)
    {
        if (index < guideLines.Length)
        {
            guideLines[index].SceneObject.SetActive(show);
        }
    }

    // Each guide runs along its frame edge, in front of the photo.
    private void PlaceGuides()
    {
        if (desiredRectSpriteRenderer is not { } frame || guideLines.Length < 4)
        {
            return;
        }
        var b = frame.Bounds;
        var z = Transform.Position.Z - 0.5f;
        (Vector3, Vector3)[] ends =
        [
            (new(b.Min.X, b.Max.Y, z), new(b.Max.X, b.Max.Y, z)),
            (new(b.Min.X, b.Min.Y, z), new(b.Max.X, b.Min.Y, z)),
            (new(b.Min.X, b.Min.Y, z), new(b.Min.X, b.Max.Y, z)),
            (new(b.Max.X, b.Min.Y, z), new(b.Max.X, b.Max.Y, z)),
        ];
        for (var i = 0; i < 4; i++)
        {
            guideLines[i].UseWorldSpace = true;
            guideLines[i].PositionCount = 2;
            guideLines[i].SetPosition(0, ends[i].Item1);
            guideLines[i].SetPosition(1, ends[i].Item2);
        }
    }

    // Within max(1e-6 × |value|, 8 × the smallest positive float) of zero.
    private static bool Approximately(float value) => MathF.Abs(value) < MathF.Max(1e-6f * MathF.Abs(value), 8f * float.Epsilon);
}
