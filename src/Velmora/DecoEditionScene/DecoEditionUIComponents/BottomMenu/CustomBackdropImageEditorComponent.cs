using System.Numerics;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The decorator's photo inside a photo-holding shape: a child of the shape the decorator sees, moved with one
/// finger, zoomed and moved with two, turned by quarters, mirrored and removed, and always held so that it covers
/// the shape (or, when smaller, stays inside it). Its placement is an <see cref="ImageMeta"/> record. The photo
/// itself shows faintly and unmasked while edited; its full-opacity copy shows only inside the shape's mask.
/// </summary>
public class CustomBackdropImageEditorComponent : Component
{
    /// <summary>The photo's local z inside the shape, in front of the shape's own picture.</summary>
    public const float PhotoLocalZ = -361f;

    /// <summary>The full-opacity copy's local z under the photo.</summary>
    public const float CopyLocalZ = -1f;

    /// <summary>The full-opacity copy's local z in the captured picture, inside the capture camera's view.</summary>
    public const float CaptureCopyLocalZ = -0.01f;

    /// <summary>The smallest zoom is this over the photo picture's height in its own units.</summary>
    public const float MinZoomNumerator = 0.45f;

    /// <summary>Degrees within which a shape counts as turned by a quarter when the photo's first zoom is chosen.</summary>
    public const float CoverAngleToleranceDegrees = 45f;

    /// <summary>Degrees within which a turned photo counts as upright again.</summary>
    public const float TurnAngleToleranceDegrees = 0.1f;

    public const float TurnDegrees = 90f, TurnSeconds = 0.25f, FlipSeconds = 0.1f;

    /// <summary>Two fingers nearer than this, in screen pixels, give no zoom factor.</summary>
    public const float FingerDistanceFloor = 0.0001f;

    /// <summary>Zoom factors nearer 1 than this are dropped.</summary>
    public const float ZoomFactorDeadBand = 0.001f;

    public const string InitWarning = "[Init] sprite o backdropSpriteRenderer es null.";

    /// <summary>The photo as edited.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>The photo's hit area for touches, made again for each photo.</summary>
    public PolygonCollider2D? collider2D;

    public SpriteRenderer? fullOpacitySpriteRenderer;

    /// <summary>Stands in for the full-opacity copy on screen while a download captures it.</summary>
    public SpriteRenderer? useForDownloadFullOpacitySpriteRenderer;

    public float zoomSpeed = 0.01f;

    public float maxZoomFactor = 3f;

    public GroupSpriteRendererOutline? groupSpriteRendererOutline;

    /// <summary>The shape the photo sits in, and its parent.</summary>
    public SpriteRenderer? backdropSpriteRenderer;

    public Camera? mainCam;

    public Vector2 prevMidpoint, prevMousePos;

    public bool wasTouching;

    public bool flipped { get; private set; }

    public Vector3 initialScale { get; private set; }

    public Vector3 initialPosition { get; private set; }

    public float minZoom { get; private set; }

    public float maxZoom { get; private set; }

    public bool canFlip { get; private set; }

    public bool canRotate { get; private set; }

    public bool canEdit { get; set; }

    public bool hasImage { get; private set; }

    public bool isInteracting { get; private set; }

    /// <summary>The photo's scene colour while it is edited.</summary>
    public Color defaultSpriteRendererColor { get; private set; } = Color.White;

    public Action? onCallOpenEditImage { get; private set; }

    public Action? onCallCloseEditImage { get; private set; }

    private bool colourTaken;
    private Func<Vector2>? keptPivot;
    private Func<Vector2, Vector2>? keptWheelPivot;
    private bool pivotsKept;

    public void setOnCallOpenEditImageCallback(Action? callback) => onCallOpenEditImage = callback;

    public void setOnCallCloseEditImageCallback(Action? callback) => onCallCloseEditImage = callback;

    private Camera? Cam => mainCam is { IsAlive: true } ? mainCam : mainCam = Camera.Main;

    /// <summary>Places <paramref name="sprite"/> into <paramref name="backdrop"/>, at the record's placement when one is given.</summary>
    public void Init(Sprite? sprite, SpriteRenderer? backdrop, ImageMeta? meta)
    {
        if (!colourTaken && (spriteRenderer ??= GetComponent<SpriteRenderer>()) is { } own)
        {
            defaultSpriteRendererColor = own.Color;
            colourTaken = true;
        }
        if (sprite is null || backdrop is null || spriteRenderer is not { } photo)
        {
            Log.Warning(InitWarning);
            return;
        }
        KillTweens();
        canEdit = true;
        var t = Transform;
        t.LocalScale = t.LocalScale with { X = MathF.Abs(t.LocalScale.X) };
        onCallOpenEditImage?.Invoke();
        backdropSpriteRenderer = backdrop;

        photo.Color = defaultSpriteRendererColor;
        photo.MaskInteraction = MaskInteraction.None;
        useForDownloadFullOpacitySpriteRenderer?.SceneObject.SetActive(false);
        photo.Sprite = sprite;
        if (fullOpacitySpriteRenderer is { } copy)
        {
            copy.Sprite = sprite;
        }

        t.SetParent(backdrop.Transform, false);
        t.LocalPosition = new Vector3(0f, 0f, PhotoLocalZ);
        t.LocalEulerAngles = Vector3.Zero;
        var zoom = CoverZoomFor(backdrop.Transform.EulerAnglesWorld.Z);
        t.LocalScale = new Vector3(zoom, zoom, zoom);

        MakeHitArea(sprite);
        ResetCopy();

        initialScale = t.LocalScale;
        initialPosition = t.Position;
        minZoom = MinZoomOf(sprite);
        maxZoom = initialScale.X * maxZoomFactor;

        if (meta is not null)
        {
            flipped = meta.is_flipped;
            t.LocalEulerAngles = new Vector3(0f, 0f, meta.z_angle);
            t.LocalPosition = new Vector3(meta.x, meta.y, PhotoLocalZ);
            t.LocalScale = new Vector3(meta.scale, meta.scale, meta.scale);
        }
        else
        {
            flipped = false;
        }
        Mirror(flipped);

        SceneObject.SetActive(true);
        hasImage = true;
        canFlip = true;
        canRotate = true;
        PinchAboutThePhoto();
        if (groupSpriteRendererOutline is { } outline && fullOpacitySpriteRenderer is { } full)
        {
            outline.Init(full);
        }
    }

    /// <summary>The horizontal cover zoom, or the vertical one when the shape lies turned by about a quarter.</summary>
    private float CoverZoomFor(float shapeWorldZ)
    {
        var angle = Normalize(shapeWorldZ);
        var quarter = MathF.Abs(angle - 90f) <= CoverAngleToleranceDegrees || MathF.Abs(angle - 270f) <= CoverAngleToleranceDegrees;
        return quarter ? CalculateMinZoomVertical() : CalculateMinZoomHorizontal();
    }

    private static float Normalize(float degrees)
    {
        var a = degrees % 360f;
        return a < 0f ? a + 360f : a;
    }

    private static float MinZoomOf(Sprite sprite)
    {
        var height = sprite.Bounds.Extents.Y * 2f;
        return height > 0f ? MinZoomNumerator / height : MinZoomNumerator;
    }

    // A photo is an opaque rectangle: its hit area is its picture's rectangle, replacing the last photo's.
    private void MakeHitArea(Sprite sprite)
    {
        var b = sprite.Bounds;
        if (collider2D is not { IsAlive: true })
        {
            collider2D = SceneObject.AddComponent<PolygonCollider2D>(c => c.IsTrigger = true);
        }
        collider2D.SetPaths([new[]
        {
            new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y), new Vector2(b.Min.X, b.Max.Y),
        }]);
    }

    private void ResetCopy()
    {
        if (fullOpacitySpriteRenderer is { } copy)
        {
            var c = copy.Transform;
            c.SetParent(Transform, false);
            c.LocalScale = Vector3.One;
            c.LocalEulerAngles = Vector3.Zero;
            c.LocalPosition = new Vector3(0f, 0f, CopyLocalZ);
        }
    }

    private void Mirror(bool mirrored)
    {
        if (spriteRenderer is { } photo)
        {
            photo.FlipX = mirrored;
        }
        if (fullOpacitySpriteRenderer is { } copy)
        {
            copy.FlipX = mirrored;
        }
    }

    // The photo's world width and height through its parent's scale, and the shape's world half-sizes.
    private bool Sizes(out float w, out float h, out float ex, out float ey)
    {
        w = h = ex = ey = 0f;
        if (spriteRenderer?.Sprite is not { } sprite || backdropSpriteRenderer is not { } shape)
        {
            return false;
        }
        var parent = Transform.Parent?.LossyScale ?? Vector3.One;
        w = sprite.Rect.Width / sprite.PixelsPerUnit * MathF.Abs(parent.X);
        h = sprite.Rect.Height / sprite.PixelsPerUnit * MathF.Abs(parent.Y);
        var e = shape.Bounds.Extents;
        (ex, ey) = (e.X, e.Y);
        return true;
    }

    private static float Term(float numerator, float divisor) => divisor > 0f ? numerator / divisor : 1f;

    /// <summary>The zoom at which the upright photo just covers the shape.</summary>
    public float CalculateMinZoomHorizontal() =>
        Sizes(out var w, out var h, out var ex, out var ey) ? MathF.Max(Term(2f * ex, w), Term(2f * ey, h)) : minZoom;

    /// <summary>The zoom at which the photo turned by a quarter just covers the shape.</summary>
    public float CalculateMinZoomVertical() =>
        Sizes(out var w, out var h, out var ex, out var ey) ? MathF.Max(Term(2f * ex, h), Term(2f * ey, w)) : minZoom;

    protected override void Update()
    {
        if (!canEdit || !hasImage || TouchHandlerInterface.PointerOverUi())
        {
            return;
        }
        if (TouchHandlerExtended.instance is { } hub)
        {
            var touches = hub.Touches;
            foreach (var touch in touches)
            {
                if (touch.Phase == TouchPhase.Began && AnyInside(touches))
                {
                    isInteracting = true;
                }
                else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    isInteracting = false;
                }
            }
            if (isInteracting)
            {
                HandleTouchZoomPan(touches);
                ClampSpriteInsideBackdrop();
            }
        }
        if (EngineLoop.Current.Platform == AppPlatform.Desktop)
        {
            HandleEditorZoomPan();
        }
    }

    private bool AnyInside(IReadOnlyList<HubTouch> touches)
    {
        if (collider2D is not { IsAlive: true } hit || Cam is not { } cam)
        {
            return false;
        }
        foreach (var touch in touches)
        {
            var world = cam.ScreenToWorldPoint(new Vector3(touch.ScreenPosition, 0f));
            if (hit.OverlapPoint(new Vector2(world.X, world.Y)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One finger pans; two pan by their midpoint and zoom about it by their spread.</summary>
    public void HandleTouchZoomPan(IReadOnlyList<HubTouch> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        switch (touches.Count)
        {
            case 1:
                wasTouching = false;
                if (touches[0].Phase == TouchPhase.Moved)
                {
                    ApplyPan(touches[0].ScreenDelta);
                }
                break;
            case 2:
                var a = touches[0];
                var b = touches[1];
                var m = (a.ScreenPosition + b.ScreenPosition) / 2f;
                if (!wasTouching)
                {
                    prevMidpoint = m;
                    wasTouching = true;
                    return;
                }
                ApplyPan(m - prevMidpoint);
                prevMidpoint = m;
                var d0 = Vector2.Distance(a.ScreenPosition - a.ScreenDelta, b.ScreenPosition - b.ScreenDelta);
                if (d0 > FingerDistanceFloor)
                {
                    var factor = Vector2.Distance(a.ScreenPosition, b.ScreenPosition) / d0;
                    if (factor > 0f && float.IsFinite(factor) && MathF.Abs(factor - 1f) > ZoomFactorDeadBand)
                    {
                        ApplyZoom(factor, m);
                    }
                }
                break;
            default:
                wasTouching = false;
                break;
        }
    }

    /// <summary>Scales the photo by <paramref name="factor"/> within the zoom limits, keeping the point under <paramref name="screenPivot"/>.</summary>
    public void ApplyZoom(float factor, Vector2 screenPivot)
    {
        var t = Transform;
        var current = t.LocalScale.X;
        if (current == 0f || Cam is not { } cam)
        {
            return;
        }
        var next = Math.Clamp(current * factor, MathF.Min(minZoom, maxZoom), MathF.Max(minZoom, maxZoom));
        var r = next / current;
        if (MathF.Abs(r - 1f) <= MathF.Max(0.000001f * MathF.Max(MathF.Abs(r), 1f), 8f * float.Epsilon))
        {
            return;
        }
        var depth = cam.WorldToScreenPoint(t.Position).Z;
        var pivot = cam.ScreenToWorldPoint(new Vector3(screenPivot, depth));
        var p = t.Position;
        t.Position = new Vector3(pivot.X + (r * (p.X - pivot.X)), pivot.Y + (r * (p.Y - pivot.Y)), p.Z);
        t.LocalScale *= r;
        groupSpriteRendererOutline?.UpdateSquare();
    }

    /// <summary>Moves the photo by a screen-pixel movement.</summary>
    public void ApplyPan(Vector2 screenDelta)
    {
        if (Cam is not { } cam || screenDelta == Vector2.Zero)
        {
            return;
        }
        var t = Transform;
        var screen = cam.WorldToScreenPoint(t.Position);
        var from = cam.ScreenToWorldPoint(screen);
        var to = cam.ScreenToWorldPoint(screen + new Vector3(screenDelta, 0f));
        t.Position += new Vector3(to.X - from.X, to.Y - from.Y, 0f);
    }

    /// <summary>Holds the photo so that a photo larger than the shape covers it and a smaller one stays inside it.</summary>
    public void ClampSpriteInsideBackdrop()
    {
        if (spriteRenderer?.Sprite is not { } sprite || backdropSpriteRenderer is not { Sprite: { } shapeSprite } shape)
        {
            return;
        }
        var toShape = shape.Transform.WorldToLocalMatrix;
        var photoToWorld = Transform.LocalToWorldMatrix;
        var b = sprite.Bounds;
        var centre = Vector3.Transform(Transform.Position, toShape);
        float minDx = float.MaxValue, maxDx = float.MinValue, minDy = float.MaxValue, maxDy = float.MinValue;
        foreach (var corner in new[] { new Vector3(b.Min.X, b.Min.Y, 0f), new Vector3(b.Max.X, b.Min.Y, 0f), new Vector3(b.Max.X, b.Max.Y, 0f), new Vector3(b.Min.X, b.Max.Y, 0f) })
        {
            var local = Vector3.Transform(Vector3.Transform(corner, photoToWorld), toShape) - centre;
            minDx = MathF.Min(minDx, local.X);
            maxDx = MathF.Max(maxDx, local.X);
            minDy = MathF.Min(minDy, local.Y);
            maxDy = MathF.Max(maxDy, local.Y);
        }
        var s = shapeSprite.Bounds;
        var x = Hold(centre.X, s.Min.X - minDx, s.Max.X - maxDx);
        var y = Hold(centre.Y, s.Min.Y - minDy, s.Max.Y - maxDy);
        var world = Vector3.Transform(new Vector3(x, y, centre.Z), shape.Transform.LocalToWorldMatrix);
        Transform.Position = new Vector3(world.X, world.Y, Transform.Position.Z);
        groupSpriteRendererOutline?.UpdateSquare();
    }

    private static float Hold(float value, float a, float b) => Math.Clamp(value, MathF.Min(a, b), MathF.Max(a, b));

    /// <summary>The turn button: a quarter turn clockwise, animated; presses meanwhile are ignored.</summary>
    public void RotateImage()
    {
        if (!canRotate || !hasImage || spriteRenderer?.Sprite is not { } sprite)
        {
            return;
        }
        canRotate = false;
        var target = Transform.LocalEulerAngles.Z - TurnDegrees;
        var angle = Normalize(target);
        var upright = MathF.Abs(angle) <= TurnAngleToleranceDegrees || MathF.Abs(angle - 180f) <= TurnAngleToleranceDegrees
            || MathF.Abs(angle - 360f) <= TurnAngleToleranceDegrees;
        var cover = upright ? CalculateMinZoomHorizontal() : CalculateMinZoomVertical();
        minZoom = MinZoomOf(sprite);
        maxZoom = cover * maxZoomFactor;
        Transform.RotateLocalTo(new Vector3(0f, 0f, target), TurnSeconds, RotateMode.Shortest)
            .OnUpdate(() => groupSpriteRendererOutline?.UpdateSquare())
            .OnComplete(() =>
            {
                canRotate = true;
                ClampSpriteInsideBackdrop();
                groupSpriteRendererOutline?.UpdateSquare();
            });
    }

    /// <summary>The mirror button: the photo turns over horizontally, animated; editing pauses meanwhile.</summary>
    public void Flip()
    {
        if (!canFlip || !hasImage)
        {
            return;
        }
        canFlip = false;
        canEdit = false;
        var t = Transform;
        var size = MathF.Abs(t.LocalScale.X);
        t.LocalScale = t.LocalScale with { X = flipped ? -size : size };
        Mirror(false);
        t.ScaleXTo(flipped ? size : -size, FlipSeconds).OnComplete(() =>
        {
            t.LocalScale = t.LocalScale with { X = size };
            flipped = !flipped;
            Mirror(flipped);
            canFlip = true;
            canEdit = true;
        });
    }

    /// <summary>The remove button.</summary>
    public void OnPressRemoveImage()
    {
        onCallCloseEditImage?.Invoke();
        Exit();
    }

    /// <summary>Back to the placement the photo had when it was put in.</summary>
    public void ResetZoom()
    {
        if (!hasImage)
        {
            return;
        }
        Transform.LocalScale = initialScale;
        Transform.Position = initialPosition;
        groupSpriteRendererOutline?.UpdateSquare();
    }

    /// <summary>Removes the photo from view.</summary>
    public void Exit()
    {
        KillTweens();
        hasImage = false;
        isInteracting = false;
        wasTouching = false;
        groupSpriteRendererOutline?.SceneObject.SetActive(false);
        useForDownloadFullOpacitySpriteRenderer?.SceneObject.SetActive(false);
        RestorePivots();
        SceneObject.SetActive(false);
    }

    /// <summary>Keys and the mouse: "=" or keypad "+" zoom in and "-" or keypad "-" out about the pointer; Shift-drag pans.</summary>
    public void HandleEditorZoomPan()
    {
        var input = UserInput.State;
        var mouse = input.MousePosition;
        if (input.GetKey(Key.Equals) || input.GetKey(Key.KeypadPlus))
        {
            ApplyZoom(1f + zoomSpeed, mouse);
            ClampSpriteInsideBackdrop();
        }
        else if (input.GetKey(Key.Minus) || input.GetKey(Key.KeypadMinus))
        {
            ApplyZoom(1f - zoomSpeed, mouse);
            ClampSpriteInsideBackdrop();
        }
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        // A drag that began on the photo already pans it through the touch hub.
        if (shift && input.GetMouseButton(0) && !input.GetMouseButtonDown(0) && !isInteracting)
        {
            ApplyPan(mouse - prevMousePos);
            ClampSpriteInsideBackdrop();
        }
        prevMousePos = mouse;
    }

    /// <summary>The record of the current placement, named <paramref name="existingName"/> or, when empty, a new name with <paramref name="extension"/>.</summary>
    public ImageMeta GetImageMeta(string? existingName, string? extension)
    {
        var t = Transform;
        return new ImageMeta
        {
            image_name = string.IsNullOrEmpty(existingName) ? NewImageName(extension) : existingName,
            x = t.LocalPosition.X,
            y = t.LocalPosition.Y,
            scale = t.LocalScale.X,
            z_angle = t.LocalEulerAngles.Z,
            is_flipped = flipped,
        };
    }

    /// <summary>"img_" + the first 8 hexadecimal digits of a new random GUID + the extension.</summary>
    public static string NewImageName(string? extension) => "img_" + Guid.NewGuid().ToString("N")[..8] + (extension ?? "");

    /// <summary>Moves the full-opacity copy into <paramref name="target"/> at the same place relative to it, for its capture.</summary>
    public void OnPressSave(Transform target, bool downloadImage)
    {
        ArgumentNullException.ThrowIfNull(target);
        canEdit = false;
        if (fullOpacitySpriteRenderer is not { } copy || backdropSpriteRenderer is null)
        {
            return;
        }
        // The copy takes in the target the place, turn and size the photo has in the shape, whatever the two are
        // scaled and turned by; it lies just in front of the target, as the capture camera stands one unit away.
        var c = copy.Transform;
        c.SetParent(target, false);
        var p = Transform.LocalPosition;
        c.LocalPosition = new Vector3(p.X, p.Y, CaptureCopyLocalZ);
        c.LocalRotation = Transform.LocalRotation;
        c.LocalScale = Transform.LocalScale;
        if (downloadImage)
        {
            if (useForDownloadFullOpacitySpriteRenderer is { } stand)
            {
                stand.Sprite = copy.Sprite;
                stand.FlipX = copy.FlipX;
                stand.Transform.Position = Transform.Position;
                stand.Transform.Rotation = Transform.Rotation;
                stand.Transform.LocalScale = Transform.LocalScale;
                stand.SceneObject.SetActive(true);
            }
            return;
        }
        if (spriteRenderer is { } photo)
        {
            photo.MaskInteraction = MaskInteraction.VisibleInsideMask;
            photo.Color = photo.Color with { A = 1f };
        }
    }

    /// <summary>The full-opacity copy returns under the photo.</summary>
    public void OnSaved()
    {
        ResetCopy();
        groupSpriteRendererOutline?.UpdateSquare();
        useForDownloadFullOpacitySpriteRenderer?.SceneObject.SetActive(false);
    }

    // The desktop's wheel pinches about the pointer and Ctrl-drag about the photo while a photo is in the shape.
    private void PinchAboutThePhoto()
    {
        if (pivotsKept || TwoFingerGestureSynthesizer.Find(EngineLoop.Current) is not { } synthesizer)
        {
            return;
        }
        keptPivot = synthesizer.PivotProvider;
        keptWheelPivot = synthesizer.WheelPivotProvider;
        pivotsKept = true;
        synthesizer.PivotProvider = PhotoCentreOnScreen;
        synthesizer.WheelPivotProvider = pointer => pointer;
    }

    private void RestorePivots()
    {
        if (!pivotsKept)
        {
            return;
        }
        pivotsKept = false;
        if (TwoFingerGestureSynthesizer.Find(EngineLoop.Current) is { } synthesizer)
        {
            synthesizer.PivotProvider = keptPivot;
            synthesizer.WheelPivotProvider = keptWheelPivot;
        }
    }

    private Vector2 PhotoCentreOnScreen()
    {
        var screen = Cam?.WorldToScreenPoint(Transform.Position) ?? Vector3.Zero;
        return new Vector2(screen.X, screen.Y);
    }

    private void KillTweens() => TweenManager.For(EngineLoop.Current).Kill(Transform);

    protected override void OnDestroy() => RestorePivots();
}
