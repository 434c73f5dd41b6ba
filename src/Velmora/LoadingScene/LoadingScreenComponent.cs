using System.Collections;
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.LoadingScene;

/// <summary>
/// The loading overlay's floating balloons: while the overlay shows, balloons from a fixed set rise
/// from below the screen to above it, swaying, one after another; a hidden balloon is free to go again.
/// </summary>
public sealed class LoadingScreenComponent : Component
{
    /// <summary>Bounds of a balloon's rise time, in seconds.</summary>
    public const float MinRiseSeconds = 1.5f;
    public const float MaxRiseSeconds = 2.5f;

    /// <summary>Seconds of one sway from side to side.</summary>
    public const float SwaySeconds = 2f;

    private Routine? animation;
    private bool measured;

    /// <summary>The balloon pictures, the pool; an inactive one is free.</summary>
    public List<Image> balloonImages { get; } = [];

    /// <summary>The sprites a balloon may wear.</summary>
    public List<Sprite> balloonSprites { get; } = [];

    public float minVel { get; set; } = MinRiseSeconds;

    public float maxVel { get; set; } = MaxRiseSeconds;

    /// <summary>Just outside the overlay's top-right corner.</summary>
    public Vector2 topRightOutOfScreenPosition { get; private set; }

    /// <summary>Just outside the overlay's bottom-left corner.</summary>
    public Vector2 bottomLeftOutOfScreenPosition { get; private set; }

    /// <summary>Starts the balloons (also done each time the overlay is shown).</summary>
    public void ActiveAnimation()
    {
        StopAnimation();
        animation = StartRoutine(Animate());
    }

    protected override void OnEnable() => ActiveAnimation();

    protected override void OnDisable()
    {
        StopAnimation();
        foreach (var balloon in balloonImages)
        {
            balloon.SceneObject.SetActive(false);
        }
    }

    private void StopAnimation()
    {
        if (animation is not null)
        {
            StopRoutine(animation);
            animation = null;
        }
        foreach (var balloon in balloonImages)
        {
            TweenManager.Default.Kill(balloon.RectTransform);
        }
    }

    private void Measure()
    {
        if (measured || balloonImages.Count == 0 || GetComponent<RectTransform>() is not { } overlay)
        {
            return;
        }
        var size = overlay.Rect.Size;
        var first = balloonImages[0].RectTransform.Rect.Size;
        // Measured once the overlay has been laid out, so that its size is the screen's.
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }
        measured = true;
        topRightOutOfScreenPosition = new Vector2((size.X / 2f) + first.X, (size.Y / 2f) + first.Y);
        bottomLeftOutOfScreenPosition = new Vector2((-size.X / 2f) - first.X, (-size.Y / 2f) - first.Y);
    }

    private IEnumerator Animate()
    {
        yield return null;
        Measure();
        foreach (var balloon in balloonImages)
        {
            PutBelow(balloon);
        }
        while (true)
        {
            var free = balloonImages.Find(b => !b.SceneObject.ActiveSelf);
            if (free is null)
            {
                yield return null;
                continue;
            }
            Launch(free);
            yield return new WaitForSeconds(RandomRange.Float(0.1f, 0.3f));
        }
    }

    private void PutBelow(Image balloon) =>
        balloon.RectTransform.AnchoredPosition = new Vector2(
            RandomRange.Float(bottomLeftOutOfScreenPosition.X, topRightOutOfScreenPosition.X), bottomLeftOutOfScreenPosition.Y);

    private void Launch(Image balloon)
    {
        if (balloonSprites.Count > 0)
        {
            balloon.Sprite = balloonSprites[RandomRange.Int(0, balloonSprites.Count)];
        }
        PutBelow(balloon);
        var rect = balloon.RectTransform;
        rect.Transform.LocalScale = new Vector3(RandomRange.Float(0.8f, 1.6f));
        balloon.SceneObject.SetActive(true);
        var rise = RandomRange.Float(minVel, maxVel);
        var swayTo = rect.AnchoredPosition.X + RandomRange.Float(5f, 10f);
        // A count of 0 sways once.
        var sways = Math.Max(1, (int)MathF.Floor(rise / SwaySeconds));
        TweenManager.Default.Sequence()
            .Join(rect.AnchorMoveYTo(topRightOutOfScreenPosition.Y, rise).WithEase(Ease.Linear))
            .Join(rect.AnchorMoveXTo(swayTo, SwaySeconds).WithEase(Ease.InOutSine).WithLoops(sways, LoopType.Yoyo))
            .WithTarget(rect)
            .OnComplete(() =>
            {
                if (balloon.IsAlive)
                {
                    balloon.SceneObject.SetActive(false);
                    PutBelow(balloon);
                }
            });
    }
}
