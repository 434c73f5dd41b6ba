using System.Collections;
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// The app's one press feedback, for any interface object: on press it shrinks slightly and darkens (tinting its
/// graphics, or fading in a dark overlay), on release it springs back. Real time throughout. It follows the pointer
/// on its object, or, for a <see cref="TapButton"/>, the button's own states.
/// </summary>
public sealed class TapFeedback : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    public const string OverlayName = "TapOverlay";

    private Routine? scaleRoutine;
    private Routine? overlayRoutine;
    private RectTransform? target;
    private bool awake;

    public bool useOverlayImage { get; set; }

    public Color tapColor { get; set; } = TapTiming.TapColor;

    public float fadeDuration { get; set; } = TapTiming.FadeSeconds;

    /// <summary>What shrinks; its scale when set (or when the feedback wakes) is the one it springs back to.</summary>
    public RectTransform? scaleTarget
    {
        get => target;
        set
        {
            target = value;
            if (awake)
            {
                initialScale = value?.Transform.LocalScale ?? Vector3.One;
            }
        }
    }

    public float pressedScale { get; set; } = TapTiming.PressedScale;

    public float scaleDuration { get; set; } = TapTiming.ScaleSeconds;

    public AnimationCurve pressCurve { get; set; } = TapTiming.DefaultCurve();

    public AnimationCurve releaseCurve { get; set; } = TapTiming.DefaultCurve();

    /// <summary>False: pointer events are ignored.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>False when a button drives it through <see cref="Press"/> and <see cref="Release"/> from its states instead.</summary>
    public bool followsPointer { get; set; } = true;

    public bool affectInactiveChildren { get; set; }

    public List<Graphic> graphics { get; } = [];

    public Dictionary<Graphic, Color> originalColors { get; } = [];

    public Image? overlayImage { get; private set; }

    public Vector3 initialScale { get; private set; } = Vector3.One;

    public void SetInteractable(bool value) => interactable = value;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (interactable && followsPointer)
        {
            Press();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (interactable && followsPointer)
        {
            ReleaseVisuals();
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (interactable && followsPointer)
        {
            ReleaseVisuals();
        }
    }

    /// <summary>Darkens and shrinks; <paramref name="instant"/> sets the pressed look in this frame.</summary>
    public void Press(bool instant = false)
    {
        if (useOverlayImage)
        {
            StartOverlayFade(tapColor.A);
        }
        else
        {
            foreach (var g in graphics.Where(g => g.IsAlive))
            {
                g.CrossFadeColor(tapColor, instant ? 0f : fadeDuration, ignoreTimeScale: true, useAlpha: true);
            }
        }
        StartScale(pressedScale, instant ? 0f : scaleDuration, pressCurve);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <summary>Collects the graphics of the object and its children and records their colours.</summary>
    public void CacheGraphics()
    {
        graphics.Clear();
        originalColors.Clear();
        foreach (var g in GetComponentsInChildren<Graphic>(affectInactiveChildren))
        {
            if (g is null || !g.IsAlive || g == overlayImage)
            {
                continue;
            }
            graphics.Add(g);
            originalColors[g] = g.Color;
        }
    }

    /// <summary>Puts colours, overlay and scale back at once.</summary>
    public void ResetVisualsImmediate()
    {
        if (useOverlayImage)
        {
            if (overlayImage is not null && overlayImage.IsAlive)
            {
                overlayImage.Color = tapColor with { A = 0f };
            }
        }
        else
        {
            foreach (var (g, color) in originalColors)
            {
                if (g.IsAlive)
                {
                    g.CrossFadeColor(Color.White, 0f, ignoreTimeScale: true, useAlpha: true);
                    g.Color = color;
                }
            }
        }
        if (scaleTarget is not null && scaleTarget.IsAlive)
        {
            scaleTarget.Transform.LocalScale = initialScale;
        }
    }

    /// <summary>Fades back and springs back to the initial scale.</summary>
    public void ReleaseVisuals() => Release();

    /// <summary>
    /// Fades back and springs back over <paramref name="releaseFactor"/> times the press scaling; <paramref name="instant"/>
    /// puts the look back in this frame.
    /// </summary>
    public void Release(bool instant = false, float releaseFactor = TapTiming.ReleaseDurationFactor)
    {
        if (useOverlayImage)
        {
            StartOverlayFade(0f);
        }
        else
        {
            // The press darkens through the tint multiplied over each graphic's colour, so a neutral tint shows its recorded colour.
            foreach (var g in graphics.Where(g => g.IsAlive))
            {
                g.CrossFadeColor(Color.White, instant ? 0f : fadeDuration, ignoreTimeScale: true, useAlpha: true);
            }
        }
        StartScale(1f, instant ? 0f : scaleDuration * releaseFactor, releaseCurve);
    }

    public void StartScale(float toScale, float duration, AnimationCurve curve)
    {
        if (scaleTarget is null || !scaleTarget.IsAlive)
        {
            return;
        }
        StopRoutine(scaleRoutine);
        if (duration <= 0f)
        {
            scaleTarget.Transform.LocalScale = initialScale * toScale;
            return;
        }
        scaleRoutine = StartRoutine(TapScaling.Scale(scaleTarget.Transform, initialScale, toScale, duration, curve));
    }

    public void StartOverlayFade(float toAlpha)
    {
        if (overlayImage is null || !overlayImage.IsAlive)
        {
            return;
        }
        StopRoutine(overlayRoutine);
        overlayRoutine = StartRoutine(OverlayFade(overlayImage, toAlpha));
    }

    protected override void Awake()
    {
        scaleTarget ??= GetComponent<RectTransform>();
        initialScale = scaleTarget?.Transform.LocalScale ?? Vector3.One;
        awake = true;
        if (useOverlayImage)
        {
            var overlay = new SceneObject(OverlayName);
            overlay.Transform.SetParent(Transform, worldPositionStays: false);
            var rt = overlay.AddComponent<RectTransform>();
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
            overlayImage = overlay.AddComponent<Image>();
            overlayImage.Color = tapColor with { A = 0f };
            overlayImage.RaycastTarget = false;
            overlay.Transform.SetAsLastSibling();
        }
        else
        {
            CacheGraphics();
        }
    }

    protected override void OnEnable()
    {
        if (!useOverlayImage)
        {
            CacheGraphics();
        }
        ResetVisualsImmediate();
    }

    private IEnumerator OverlayFade(Image overlay, float toAlpha)
    {
        var from = overlay.Color.A;
        var t = 0f;
        while (t < fadeDuration)
        {
            t += Time.UnscaledDeltaTime;
            var k = Math.Clamp(t / fadeDuration, 0f, 1f);
            overlay.Color = tapColor with { A = from + ((toAlpha - from) * k) };
            yield return null;
        }
        overlay.Color = tapColor with { A = toAlpha };
    }
}
