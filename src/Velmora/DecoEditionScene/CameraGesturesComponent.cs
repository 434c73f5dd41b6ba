using System.Collections;
using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.LoadingScene;

namespace Velmora.DecoEditionScene;

/// <summary>
/// The editor camera's zoom mode: while it is on, elements cannot be selected or moved, one finger pans and two
/// fingers pinch-zoom about their midpoint and pan, and the view stays over the pan area. Leaving it keeps the
/// zoom (the zoom-off button then leads back) or animates back to the initial view. Two tooltips introduce the
/// feature in at most three projects.
/// </summary>
public class CameraGesturesComponent : Component
{
    /// <summary>In how many projects the zoom introduction is offered at most.</summary>
    public const int NUMBER_OF_PROJECTS_TO_SHOW_TOOLTIP = 3;

    public const string TooltipsShownCounterKey = "TooltipsShownCounter";
    public const string ZoomInTooltipKeyPrefix = "IntroduceZoomInTooltipComponent_";
    public const string ZoomOffTooltipKeyPrefix = "IntroduceZoomOffTooltipComponent_";
    public const string MissingPiecesWarning = "Falta asignar RectTransform, SpriteRenderer o Camera.";

    /// <summary>The scene object name under which a touch never pans or zooms.</summary>
    public const string FadePreviewExtensionName = "FadePreviewExtension";

    public Button? zoomInButton;
    public SceneObject? zoomOffButtonGO;
    public float zoomVelocity = EditorGestureOptions.Current.ZoomVelocityWorldUnitsPerPixel;
    public float zoomOutMin = EditorGestureOptions.Current.ZoomOutMinWorldUnits;
    public float zoomOutMax = EditorGestureOptions.Current.ZoomOutMaxWorldUnits;
    public SpriteRenderer? backgroundSR;
    public RectTransform? targetRectTransform;
    public Collider2D[] preserveLookColliders = [];
    public TooltipComponent? introduceZoomInTooltipComponent, introduceZoomOffTooltipComponent;
    public SceneObject? outlineGO;

    public Dictionary<Transform, Vector3> originalScales = [];
    public Vector3 initialCameraPosition;
    public float initialOrthoSize;
    public bool firstTwoPanFrame = true;
    public Vector2 lastTwoPanScreenPos, lastPanScreenPos;
    public bool allowCurrentPan;
    public bool twoFingerCheckDone, twoFingerAllowed;
    public string? tempTooltipKey;

    private Camera? camera;
    private bool firstRun = true;
    private UiRect? fittedRect;

    /// <summary>While true, touches on stage objects are ignored.</summary>
    public static bool isZoomMode
    {
        get => DecoEditionState.Find()?.IsZoomMode ?? false;
        set => DecoEditionState.Current.IsZoomMode = value;
    }

    /// <summary>True after a two-finger frame that zoomed; cleared by the next frame that did not and by the end of element touches.</summary>
    public static bool isZooming
    {
        get => DecoEditionState.Find()?.IsZooming ?? false;
        set => DecoEditionState.Current.IsZooming = value;
    }

    private static EditorGestureOptions Options => EditorGestureOptions.Current;

    private Camera? MainCamera => camera is { IsAlive: true } ? camera : camera = GetComponent<Camera>() ?? Camera.Main;

    protected override void Awake()
    {
        if (MainCamera is { } main)
        {
            initialCameraPosition = main.Transform.Position;
            initialOrthoSize = main.OrthographicSize;
        }
        isZoomMode = false;
        MatchSpriteToRectTransform();
    }

    protected override void Update()
    {
        if (firstRun)
        {
            firstRun = false;
            foreach (var collider in preserveLookColliders)
            {
                if (collider is { IsAlive: true })
                {
                    originalScales[collider.Transform] = collider.Transform.LocalScale;
                }
            }
            if (TooltipExists() && introduceZoomInTooltipComponent is { } tooltip && !tooltip.HasBeenShown())
            {
                StartRoutine(ShowIntroduceZoomInTooltipWithDelayCorutine());
            }
        }
        if (targetRectTransform is { IsAlive: true } target && fittedRect != target.WorldRect)
        {
            // The interface lays out after the first frames (and again when the window changes): the pan area follows.
            MatchSpriteToRectTransform(warn: false);
        }
        if (isZoomMode && !IsPointerOverUIObject())
        {
            HandleTouchGestures();
        }
    }

    // ---- Mode ---------------------------------------------------------------------------------------

    /// <summary>Enters zoom mode: elements are deselected, the zoom bar replaces the category bar and the frame shows.</summary>
    public void EnableZoomMode()
    {
        if (isZoomMode)
        {
            return;
        }
        isZoomMode = true;
        Tint(Options.ZoomModeButtonAlpha);
        StageTouchGuards.Stage?.DeselectElementsInStage();
        StageTouchGuards.Stage?.multipleElementsSelectorComponent?.ClearSelection();
        if (StageTouchGuards.BottomMenu is { } menu)
        {
            menu.OpenZoomModeMenu();
            menu.onCallChangeCloseButtonAction = CloseZoomMode;
        }
        outlineGO?.SetActive(true);
    }

    /// <summary>Leaves zoom mode back to the initial view (animated) and closes the zoom bar.</summary>
    public void CloseZoomMode()
    {
        DisableZoomMode(false);
        StageTouchGuards.BottomMenu?.CloseZoomModeMenu();
    }

    /// <summary>Leaves zoom mode keeping the zoom, and closes the zoom bar.</summary>
    public void CloseZoomModeAndPreserveZoom()
    {
        DisableZoomMode(true);
        StageTouchGuards.BottomMenu?.CloseZoomModeMenu();
    }

    /// <summary>Leaves zoom mode; a kept zoom away from the initial size shows the zoom-off button, else the view animates back.</summary>
    public void DisableZoomMode(bool preserveZoom)
    {
        outlineGO?.SetActive(false);
        isZoomMode = false;
        if (preserveZoom && !AtInitialSize())
        {
            zoomInButton?.SceneObject.SetActive(false);
            zoomOffButtonGO?.SetActive(true);
            if (TooltipExists() && introduceZoomOffTooltipComponent is { } tooltip && !tooltip.HasBeenShown())
            {
                StartRoutine(ShowIntroduceZoomOffTooltipWithDelayCorutine());
            }
            return;
        }
        ResetCameraZoomWithAnimation();
    }

    /// <summary>Animates back to the initial view (the zoom-off button's action); in zoom mode it closes zoom mode instead.</summary>
    public void ResetCameraZoomWithAnimation()
    {
        if (isZoomMode)
        {
            CloseZoomMode();
            return;
        }
        outlineGO?.SetActive(false);
        if (MainCamera is { } main)
        {
            var seconds = Options.ResetZoomSeconds;
            main.Transform.MoveTo(initialCameraPosition, seconds).WithEase(Ease.OutQuad).OnComplete(PreserveVisualSize);
            OwnedTweens.For(main, () => main.OrthographicSize, v => main.OrthographicSize = v, initialOrthoSize, seconds, TweenInterpolation.Float)
                .WithEase(Ease.OutQuad);
        }
        zoomInButton?.SceneObject.SetActive(true);
        Tint(1f);
        zoomOffButtonGO?.SetActive(false);
        PreserveVisualSize();
    }

    /// <summary>Returns to the initial view at once (before stage pictures); in zoom mode it closes zoom mode instead.</summary>
    public void ResetCameraZoom()
    {
        if (isZoomMode)
        {
            CloseZoomMode();
            return;
        }
        if (MainCamera is { } main)
        {
            main.Transform.Position = initialCameraPosition;
            main.OrthographicSize = initialOrthoSize;
        }
        zoomInButton?.SceneObject.SetActive(true);
        Tint(1f);
        zoomOffButtonGO?.SetActive(false);
        outlineGO?.SetActive(false);
        PreserveVisualSize();
    }

    /// <summary>Makes the zoom-in button usable (with the undo buttons).</summary>
    public void EnableZoomButton()
    {
        if (zoomInButton is not null)
        {
            zoomInButton.Interactable = true;
        }
    }

    /// <summary>Makes the zoom-in button unusable (with the undo buttons).</summary>
    public void DisableZoomButton()
    {
        if (zoomInButton is not null)
        {
            zoomInButton.Interactable = false;
        }
    }

    // ---- Tooltips -----------------------------------------------------------------------------------

    /// <summary>Whether the zoom introduction may be offered (at most in three projects); gives the tooltips their keys.</summary>
    public bool TooltipExists()
    {
        var project = MainController.instance?.inEditionProject;
        string shownKey;
        if (project is not null)
        {
            shownKey = TooltipComponent.ShownKeyPrefix + ZoomInTooltipKeyPrefix + project.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            tempTooltipKey ??= ZoomInTooltipKeyPrefix + Guid.NewGuid().ToString("D");
            shownKey = TooltipComponent.ShownKeyPrefix + tempTooltipKey;
        }
        if (!Preferences.HasKey(shownKey))
        {
            var n = Preferences.GetInt(TooltipsShownCounterKey, 0);
            if (n > NUMBER_OF_PROJECTS_TO_SHOW_TOOLTIP - 1)
            {
                return false;
            }
            Preferences.SetInt(TooltipsShownCounterKey, n + 1);
            Preferences.Save();
        }
        if (introduceZoomInTooltipComponent is { tooltipKey.Length: > 0 })
        {
            return true;
        }
        if (project is not null)
        {
            var id = project.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SetTooltipKeys(ZoomInTooltipKeyPrefix + id, ZoomOffTooltipKeyPrefix + id);
        }
        else
        {
            SetTooltipKeys(tempTooltipKey!, ZoomOffTooltipKeyPrefix + tempTooltipKey![ZoomInTooltipKeyPrefix.Length..]);
        }
        return true;
    }

    /// <summary>Moves a new project's zoom-in tooltip flag to its project id once saving created the row.</summary>
    public void ReplaceTempTooltipKey()
    {
        if (MainController.instance?.inEditionProject is not { } project || tempTooltipKey is null)
        {
            return;
        }
        var id = project.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var oldKey = TooltipComponent.ShownKeyPrefix + tempTooltipKey;
        if (Preferences.HasKey(oldKey))
        {
            Preferences.SetInt(TooltipComponent.ShownKeyPrefix + ZoomInTooltipKeyPrefix + id, Preferences.GetInt(oldKey));
            Preferences.DeleteKey(oldKey);
            Preferences.Save();
        }
        SetTooltipKeys(ZoomInTooltipKeyPrefix + id, ZoomOffTooltipKeyPrefix + id);
        tempTooltipKey = null;
    }

    public IEnumerator ShowIntroduceZoomInTooltipWithDelayCorutine()
    {
        yield return new WaitUntil(() => DecoEditionController.projectLoaded);
        yield return new WaitForSeconds(Options.ZoomInTooltipDelaySeconds);
        if (!isZoomMode)
        {
            introduceZoomInTooltipComponent?.Init();
        }
    }

    public IEnumerator ShowIntroduceZoomOffTooltipWithDelayCorutine()
    {
        yield return new WaitForSeconds(Options.ZoomOffTooltipDelaySeconds);
        if (zoomOffButtonGO is { ActiveInHierarchy: true })
        {
            introduceZoomOffTooltipComponent?.Init();
        }
    }

    private void SetTooltipKeys(string zoomIn, string zoomOff)
    {
        if (introduceZoomInTooltipComponent is { } a)
        {
            a.tooltipKey = zoomIn;
        }
        if (introduceZoomOffTooltipComponent is { } b)
        {
            b.tooltipKey = zoomOff;
        }
    }

    // ---- Gestures -----------------------------------------------------------------------------------

    /// <summary>Keeps the marked colliders at their size on screen: their remembered scale times the zoom.</summary>
    public void PreserveVisualSize()
    {
        if (MainCamera is not { } main || initialOrthoSize <= 0f)
        {
            return;
        }
        var factor = main.OrthographicSize / initialOrthoSize;
        foreach (var (transform, scale) in originalScales)
        {
            if (transform is { IsAlive: true })
            {
                transform.LocalScale = scale * factor;
            }
        }
    }

    /// <summary>
    /// Fits the pan area to the interface rectangle: its corners (screen pixels, as the interface counts them)
    /// are turned into the stage's world through the camera. Nothing while a piece is missing or the rectangle has no size.
    /// </summary>
    public void MatchSpriteToRectTransform(bool warn = true)
    {
        if (targetRectTransform is null || backgroundSR is not { Sprite: { } sprite } || MainCamera is not { } main)
        {
            if (warn)
            {
                Log.Warning(MissingPiecesWarning);
            }
            return;
        }
        fittedRect = targetRectTransform.WorldRect;
        var world = VisibleArea.WorldCorners(targetRectTransform, main);
        var width = Vector3.Distance(world[0], world[3]);
        var height = Vector3.Distance(world[0], world[1]);
        if (width <= 0f || height <= 0f)
        {
            return;
        }
        var scale = backgroundSR.Transform.LocalScale;
        backgroundSR.Transform.LocalScale = new Vector3(
            width / (sprite.Rect.Width / sprite.PixelsPerUnit),
            height / (sprite.Rect.Height / sprite.PixelsPerUnit),
            scale.Z);
        var centre = (world[0] + world[2]) / 2f;
        backgroundSR.Transform.Position = new Vector3(centre.X, centre.Y, backgroundSR.Transform.Position.Z);
    }

    /// <summary>One frame of zoom-mode gestures from the hub's touches.</summary>
    public void HandleTouchGestures()
    {
        var touches = TouchHandlerExtended.instance?.Touches;
        if (touches is null)
        {
            return;
        }
        if (touches.Count >= 1 && TouchHandlerExtended.instance!.HitsAt(touches[0].WorldPoint).Any(c => c.SceneObject.Name == FadePreviewExtensionName))
        {
            return;
        }
        switch (touches.Count)
        {
            case 0:
                twoFingerCheckDone = false;
                isZooming = false;
                break;
            case 1:
                HandleOneFingerPan(touches[0]);
                twoFingerCheckDone = false;
                isZooming = false;
                break;
            case 2:
                if (!twoFingerCheckDone)
                {
                    var refused = LineBetweenFingersTouchesAnySelectedCollider(touches[0].WorldPoint, touches[1].WorldPoint);
                    twoFingerAllowed = !refused;
                    twoFingerCheckDone = true;
                    if (refused)
                    {
                        return;
                    }
                }
                else if (!twoFingerAllowed)
                {
                    return;
                }
                HandleTwoFingerGesture(touches[0], touches[1]);
                PreserveVisualSize();
                break;
        }
    }

    public void HandleOneFingerPan(HubTouch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                allowCurrentPan = false;
                break;
            case TouchPhase.Began:
                allowCurrentPan = ShouldAllowPanFrom(touch.ScreenPosition);
                lastPanScreenPos = touch.ScreenPosition;
                break;
            case TouchPhase.Moved:
                if (allowCurrentPan)
                {
                    Pan(touch.ScreenPosition - lastPanScreenPos);
                    lastPanScreenPos = touch.ScreenPosition;
                }
                break;
        }
    }

    public void HandleTwoFingerGesture(HubTouch t0, HubTouch t1)
    {
        var began = t0.Phase == TouchPhase.Began || t1.Phase == TouchPhase.Began;
        var moved = t0.Phase == TouchPhase.Moved || t1.Phase == TouchPhase.Moved;
        var ended = t0.Phase is TouchPhase.Ended or TouchPhase.Canceled || t1.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        var size = MainCamera?.OrthographicSize ?? initialOrthoSize;
        var deadZone = MathF.Abs(size - zoomOutMax) < Options.ZoomNearWidestWorldUnits ? Options.ZoomDeadZoneNearWidestWorldUnits : Options.ZoomDeadZoneWorldUnits;
        isZooming = false;
        var now = Vector2.Distance(t0.ScreenPosition, t1.ScreenPosition);
        var before = Vector2.Distance(t0.ScreenPosition - t0.ScreenDelta, t1.ScreenPosition - t1.ScreenDelta);
        var deltaZoom = (now - before) * zoomVelocity;
        var pivot = (t0.ScreenPosition + t1.ScreenPosition) / 2f;
        if (began || firstTwoPanFrame)
        {
            lastTwoPanScreenPos = pivot;
            firstTwoPanFrame = false;
        }
        else if (moved)
        {
            Pan(pivot - lastTwoPanScreenPos);
            lastTwoPanScreenPos = pivot;
        }
        if (MathF.Abs(deltaZoom) > deadZone)
        {
            isZooming = true;
            ZoomPivot(deltaZoom, pivot);
        }
        else
        {
            isZooming = false;
        }
        if (ended)
        {
            firstTwoPanFrame = true;
        }
    }

    /// <summary>Moves the view with the finger (pixels on screen); the initial view never pans.</summary>
    public void Pan(Vector2 delta)
    {
        if (delta.LengthSquared() < float.Epsilon || AtInitialSize() || MainCamera is not { } main)
        {
            return;
        }
        var worldDelta = main.ScreenToWorldPoint(new Vector3(delta, 0f)) - main.ScreenToWorldPoint(Vector3.Zero);
        var position = main.Transform.Position;
        main.Transform.Position = new Vector3(position.X - worldDelta.X, position.Y - worldDelta.Y, position.Z);
        ClampCameraPosition();
    }

    /// <summary>Zooms by <paramref name="deltaZoom"/> (positive: in) about a screen point, which keeps the world point under it.</summary>
    public void ZoomPivot(float deltaZoom, Vector2 pivot)
    {
        if (MainCamera is not { } main)
        {
            return;
        }
        var before = main.ScreenToWorldPoint(new Vector3(pivot, 0f));
        main.OrthographicSize = Math.Clamp(main.OrthographicSize - deltaZoom, zoomOutMin, zoomOutMax);
        var after = main.ScreenToWorldPoint(new Vector3(pivot, 0f));
        var position = main.Transform.Position;
        main.Transform.Position = new Vector3(position.X + before.X - after.X, position.Y + before.Y - after.Y, position.Z);
        ClampCameraPosition();
    }

    /// <summary>Keeps the view over the pan area: centred on it where the view is larger, inside its edges otherwise.</summary>
    public void ClampCameraPosition()
    {
        if (backgroundSR is not { IsAlive: true } area || MainCamera is not { } main)
        {
            return;
        }
        var h = main.OrthographicSize;
        var w = main.Aspect * h;
        var bounds = area.Bounds;
        var c = bounds.Center;
        var e = bounds.Extents;
        var p = main.Transform.Position;
        var x = 2f * w > 2f * e.X ? c.X : Math.Clamp(p.X, c.X - e.X + w, c.X + e.X - w);
        var y = 2f * e.Y < 2f * h ? c.Y : Math.Clamp(p.Y, c.Y - e.Y + h, c.Y + e.Y - h);
        main.Transform.Position = new Vector3(x, y, p.Z);
    }

    /// <summary>A one-finger pan may not start on a collider that keeps its size on screen.</summary>
    public bool ShouldAllowPanFrom(Vector2 screenPosition)
    {
        if (MainCamera is not { } main)
        {
            return true;
        }
        var world = main.ScreenToWorldPoint(new Vector3(screenPosition, 0f));
        var point = new Vector2(world.X, world.Y);
        return !preserveLookColliders.Any(c => c is { IsAlive: true, Enabled: true } && c.OverlapPoint(point));
    }

    /// <summary>True when the pointer (the mouse, else the first touch) is over the interface.</summary>
    public bool IsPointerOverUIObject() => TouchHandlerInterface.PointerOverUi();

    private bool AtInitialSize()
    {
        var size = MainCamera?.OrthographicSize ?? initialOrthoSize;
        return MathF.Abs(size - initialOrthoSize) <= Options.InitialSizeRelativeTolerance * MathF.Max(MathF.Abs(size), MathF.Abs(initialOrthoSize));
    }

    private void Tint(float alpha)
    {
        // A button drawn of several pieces fades as one through its canvas group.
        if (zoomInButton?.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
        }
        else if (zoomInButton?.TargetGraphic is { } image)
        {
            image.Color = new Color(1f, 1f, 1f, alpha);
        }
    }

    /// <summary>Whether the segment between two fingers crosses the selection's touch area (the element's, or the set's frame).</summary>
    private static bool LineBetweenFingersTouchesAnySelectedCollider(Vector2 first, Vector2 second)
    {
        if (StageTouchGuards.Stage?.GetAnyElementSelectedCollider2D() is not { } selected)
        {
            return false;
        }
        return PhysicsWorld2D.Default.Linecast(first, second).Any(hit => hit.Collider == selected);
    }
}
