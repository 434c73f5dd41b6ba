/*
 * Drives one shortcut card's looping preview through a single tween sequence. Enabling the
 * component starts a routine that waits out the loading overlay and then calls Play, which kills
 * the old sequence, lets the builder for shortcutType make a new one and loops it; disabling kills
 * it. A builder returns null when its images or material are missing, and the card then stays
 * still. Because the sequence repeats, each builder ends its cycle by putting the images or
 * material back to the state the cycle opens with.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// The looping preview on one shortcut card: a picture revealed by a sweep (background removal), a square
/// turning into growing balloons (inflate), or pictures shown in turn (garland, backdrops). It starts each
/// time the card is shown, once the loading overlay has gone, and stops when the card is hidden.
/// </summary>
public sealed class HomeShortcutAnimationComponent : Component
{
    public enum ShortcutType
    {
        RemoveBackground = 0,
        InflateBalloon = 1,
        GarlandOrBackdrop = 2,
    }

    public const float VariationFadeSeconds = 0.25f;

    /// <summary>
    /// Values other than the first two enum members fall through to the picture-by-picture
    /// animation in Play.
    /// </summary>
    public ShortcutType shortcutType = ShortcutType.GarlandOrBackdrop;

    public Image? imageToHide;

    public Image? imageToSHow;

    /// <summary>The reveal material ("_Angle", "_Progress"); the material of <see cref="imageToHide"/> when none is given.</summary>
    public Material? targetMaterial;

    public float startAngle = 45f;

    /// <summary>
    /// True sweeps the progress from 0 to 1, false from 1 to 0; Awake and RemoveBackground must
    /// agree on this start value.
    /// </summary>
    public bool hideToShow = true;

    public Image? pngSquareImage;

    /// <summary>
    /// Order matters: balloon 0 grows into the place of balloon 1, and balloon 1 into that of
    /// balloon 2. Fewer than three means no animation.
    /// </summary>
    public List<Image> balloonsImages = [];

    public List<Image> variationImages = [];

    public float duration = 2.5f;

    public float delay = 1.5f;

    public float fadeDuration = 0.75f;

    public Sequence? sequence;

    /// <summary>Whether the loading overlay is up; the app controller's overlay unless a test gives its own.</summary>
    public Func<bool> overlayShown = static () => MainController.instance?.loadingScreen.OrNull()?.ActiveInHierarchy ?? false;

    /// <summary>
    /// Authored size and position per balloon, by the same index as balloonsImages.
    /// </summary>
    private (Vector2 Size, Vector2 Position)[] balloonHomes = [];

    /// <summary>Stops the running sequence and plays the card's animation from its first step, looping.</summary>
    public void Play()
    {
        Stop();
        sequence = shortcutType switch
        {
            ShortcutType.RemoveBackground => RemoveBackground(),
            ShortcutType.InflateBalloon => InflateBalloon(),
            _ => Variations(),
        };
        sequence?.WithLoops(Tween.Infinite);
    }

    public void Stop()
    {
        sequence?.Kill();
        sequence = null;
    }

    protected override void Awake()
    {
        if (shortcutType != ShortcutType.RemoveBackground)
        {
            return;
        }
        if (targetMaterial is null && imageToHide.OrNull() is { } hidden)
        {
            targetMaterial = hidden.Material;
        }
        targetMaterial?.SetFloat(ShaderCatalog.AngleProperty, startAngle);
        targetMaterial?.SetFloat(ShaderCatalog.ProgressProperty, hideToShow ? 0f : 1f);
        if (imageToHide.OrNull() is { } image)
        {
            image.Color = image.Color with { A = 1f };
        }
    }

    protected override void OnEnable() => StartRoutine(PlayWhenOverlayHidden());

    protected override void OnDisable() => Stop();

    private IEnumerator PlayWhenOverlayHidden()
    {
        // Polled once per frame; with no overlay up, Play runs without a wait.
        while (overlayShown())
        {
            yield return null;
        }
        Play();
    }

    private Sequence? RemoveBackground()
    {
        if (targetMaterial is not { } material || imageToHide.OrNull() is not { } hidden)
        {
            return null;
        }
        var start = hideToShow ? 0f : 1f;
        material.SetFloat(ShaderCatalog.ProgressProperty, start);
        var shown = imageToSHow.OrNull();
        var s = TweenManager.Default.Sequence();
        s.Append(material.FloatTo(ShaderCatalog.ProgressProperty, 1f - start, duration).WithEase(Ease.Linear));
        if (shown is not null)
        {
            s.AppendCallback(() =>
            {
                shown.SceneObject.SetActive(true);
                shown.Color = hidden.Color with { A = 0f };
            });
            // With the defaults the sweep ends at 2.5 s and the fade runs from 3.25 s to 4 s, so
            // it finishes with the delay. A fade longer than the delay starts right after the
            // sweep instead.
            s.Insert(duration + Math.Max(0f, delay - fadeDuration), shown.FadeTo(1f, fadeDuration));
        }
        // Fills the cycle up to duration + delay: with no second picture that is 1.5 s of rest by
        // default. The clamp keeps the interval from going negative when the fade overruns.
        s.AppendInterval(Math.Max(0f, duration + delay - s.Duration));
        s.AppendCallback(() =>
        {
            material.SetFloat(ShaderCatalog.ProgressProperty, start);
            shown?.SceneObject.SetActive(false);
        });
        return s;
    }

    private Sequence? InflateBalloon()
    {
        if (pngSquareImage.OrNull() is not { } square || balloonsImages.Count < 3)
        {
            return null;
        }
        var b = balloonsImages;
        // Taken once per balloon count, since the tweens move balloons 0 and 1; measuring again on
        // a later Play could record a half-grown balloon as its home.
        if (balloonHomes.Length != b.Count)
        {
            balloonHomes = [.. b.Select(i => (i.RectTransform.SizeDelta, i.RectTransform.AnchoredPosition))];
        }
        // Five steps of this length follow: grow, cross-fade, grow, cross-fade, fade out. By
        // default each lasts 0.5 s.
        var d = duration / 5f;
        square.Color = square.Color with { A = 1f };
        square.SceneObject.SetActive(true);
        for (var i = 0; i < b.Count; i++)
        {
            b[i].Color = b[i].Color with { A = i == 0 ? 1f : 0f };
            b[i].SceneObject.SetActive(i == 0);
        }
        var s = TweenManager.Default.Sequence();
        s.Append(square.FadeTo(0f, d).WithEase(Ease.Linear));
        s.Join(b[0].RectTransform.SizeDeltaTo(balloonHomes[1].Size, d).WithEase(Ease.OutBack));
        s.Join(b[0].RectTransform.AnchorMoveTo(balloonHomes[1].Position, d).WithEase(Ease.OutQuad));
        s.AppendCallback(() => b[1].SceneObject.SetActive(true));
        s.Append(b[0].FadeTo(0f, d));
        s.Join(b[1].FadeTo(1f, d));
        s.Append(b[1].RectTransform.SizeDeltaTo(balloonHomes[2].Size, d).WithEase(Ease.OutBack));
        s.Join(b[1].RectTransform.AnchorMoveTo(balloonHomes[2].Position, d).WithEase(Ease.OutQuad));
        s.AppendCallback(() => b[2].SceneObject.SetActive(true));
        s.Append(b[1].FadeTo(0f, d));
        s.Join(b[2].FadeTo(1f, d));
        s.AppendInterval(delay / 2f);
        s.Append(b[2].FadeTo(0f, d));
        // Runs while the balloons are faded out, so the jump back to their homes is not seen. The
        // square and balloon 0 are made active at alpha 0, ready for the closing fade.
        s.AppendCallback(() =>
        {
            for (var i = 0; i < b.Count; i++)
            {
                b[i].RectTransform.SizeDelta = balloonHomes[i].Size;
                b[i].RectTransform.AnchoredPosition = balloonHomes[i].Position;
                b[i].SceneObject.SetActive(false);
            }
            square.Color = square.Color with { A = 0f };
            b[0].Color = b[0].Color with { A = 0f };
            square.SceneObject.SetActive(true);
            b[0].SceneObject.SetActive(true);
        });
        // By default the steps end at 3.25 s and the fade starts at 3.5 s, closing the cycle at 4
        // s, which is duration + delay. A delay under 1 s starts it at once.
        var back = s.Duration + Math.Max(0f, (delay / 2f) - 0.5f);
        s.Insert(back, square.FadeTo(1f, 0.5f));
        s.Insert(back, b[0].FadeTo(1f, 0.5f));
        return s;
    }

    private Sequence? Variations()
    {
        if (variationImages.Count == 0)
        {
            return null;
        }
        var v = variationImages;
        var n = v.Count;
        // Alpha is restored on the whole list because the steps below switch pictures by activity
        // alone and would show a faded one as invisible.
        void ShowFirst()
        {
            for (var i = 0; i < n; i++)
            {
                v[i].Color = v[i].Color with { A = 1f };
                v[i].SceneObject.SetActive(i == 0);
            }
        }
        ShowFirst();
        var s = TweenManager.Default.Sequence();
        // A new cycle rewinds the closing fade of variation 0 to its start (alpha 0); the cycle begins from it shown whole.
        s.AppendCallback(ShowFirst);
        for (var i = 1; i < n; i++)
        {
            // A copy per pass: the callbacks run after the loop, when i already equals n and would
            // index past the list.
            var shown = i;
            // Four pictures at the default duration change about every 0.83 s, the last one
            // appearing at 2.5 s. A single picture skips this loop, so n - 1 is never a zero
            // divisor.
            s.AppendInterval(duration / (n - 1));
            s.AppendCallback(() =>
            {
                v[shown - 1].SceneObject.SetActive(false);
                v[shown].SceneObject.SetActive(true);
            });
        }
        var last = v[n - 1];
        s.AppendInterval(Math.Max(delay - 0.75f, 0f));
        s.Append(last.FadeTo(0f, VariationFadeSeconds));
        s.AppendInterval(VariationFadeSeconds);
        // The order of these lines matters with one picture, where last and v[0] are the same
        // image: it must end active at alpha 0 for the fade-in.
        s.AppendCallback(() =>
        {
            last.SceneObject.SetActive(false);
            last.Color = last.Color with { A = 1f };
            v[0].SceneObject.SetActive(true);
            v[0].Color = v[0].Color with { A = 0f };
        });
        s.Append(v[0].FadeTo(1f, VariationFadeSeconds));
        s.AppendInterval(VariationFadeSeconds);
        return s;
    }
}
