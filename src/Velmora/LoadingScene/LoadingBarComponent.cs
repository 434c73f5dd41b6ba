using System.Globalization;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using RuntimeTime = Velmora.Engine.Runtime.Time;

namespace Velmora.LoadingScene;

/// <summary>
/// The loading overlay's progress bar and its "Loading N%" label. It creeps toward its target while
/// its object is shown, and jumps with a tween when a caller reports real progress. Callers pass
/// targets above 1 so that it goes on creeping while they wait; the number shown stays within 0 to 100.
/// </summary>
public sealed class LoadingBarComponent : Component
{
    /// <summary>The interface text in front of the percentage.</summary>
    public const int LoadingTextId = 265;

    /// <summary>How fast the bar creeps toward its target, in fractions per second.</summary>
    public const float PassiveSpeed = 0.06f;

    private Tween? coverTween;
    private Tween? numberTween;

    // How far the running jump has brought the bar; a jump cut short by the next one keeps it.
    private float jumpReached;

    /// <summary>The drawn bar; shows the fraction held to 0..1.</summary>
    public KitProgressBar? progressBar { get; set; }

    /// <summary>The label under the bar.</summary>
    public TextLabel? percentText { get; set; }

    /// <summary>The value the bar shows, as a fraction (may pass 1 while creeping toward a target above it).</summary>
    public float currentPercentage { get; private set; }

    /// <summary>The value the bar creeps toward, as a fraction; not held to any range.</summary>
    public float targetPercentage { get; private set; }

    public float passiveSpeed { get; set; } = PassiveSpeed;

    /// <summary>The word in front of the percentage, in the interface language.</summary>
    public string loadingTextBase { get; private set; } = "";

    /// <summary>The whole percentage of a fraction: halves go to the even neighbour.</summary>
    public static int WholePercent(float fraction) => (int)MathF.Round(fraction * 100f, MidpointRounding.ToEven);

    /// <summary>Stops any jump in progress, shows the bar at 0 % and re-reads the label's word.</summary>
    public void Restart()
    {
        KillTweens();
        currentPercentage = 0f;
        targetPercentage = 0f;
        jumpReached = 0f;
        SceneObject.SetActive(true);
        ReadTextBase();
        ShowCover(0f);
        ShowNumber(0);
    }

    /// <summary>Sets the value the bar creeps toward (kept as given) and logs it.</summary>
    public void SetTargetPercentage(float percentage)
    {
        targetPercentage = percentage;
        Log.Info("Percentage " + percentage.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A tweened jump to a fraction (held to 0..1) over the duration: the bar eases out, the number counts up linearly.</summary>
    public void UpdateLoadingBar(float percentage, float duration)
    {
        var fraction = Math.Clamp(float.IsNaN(percentage) ? 0f : percentage, 0f, 1f);
        if (numberTween is not null)
        {
            // A load reporting every frame cuts each jump short; the next starts where the bar has got to,
            // so the bar and its number keep up with the progress instead of falling back to the creep.
            currentPercentage = Math.Max(currentPercentage, jumpReached);
        }
        targetPercentage = fraction;
        KillTweens();
        var from = Math.Max(progressBar?.Progress ?? 0f, Math.Min(currentPercentage, 1f));
        jumpReached = from;
        coverTween = OwnedTweens.For(this, () => from, v => { from = v; jumpReached = v; ShowCover(v); }, fraction, duration, TweenInterpolation.Float)
            .WithEase(Ease.OutQuart);
        var shown = WholePercent(currentPercentage);
        numberTween = OwnedTweens.For(this, () => shown, v => { shown = v; ShowNumber(v); }, WholePercent(fraction), duration, TweenInterpolation.Int)
            .WithEase(Ease.Linear)
            .OnComplete(() => currentPercentage = fraction);
    }

    protected override void Awake() => ReadTextBase();

    protected override void Update()
    {
        if (targetPercentage == 0f || targetPercentage <= currentPercentage)
        {
            return;
        }
        currentPercentage = Math.Min(targetPercentage, currentPercentage + (passiveSpeed * RuntimeTime.DeltaTime));
        ShowCover(currentPercentage);
        ShowNumber(WholePercent(currentPercentage));
    }

    protected override void OnDestroy() => KillTweens();

    private void ReadTextBase() => loadingTextBase = MultilanguageManager.instance?.GetUiName(LoadingTextId) ?? "";

    private void ShowCover(float fraction)
    {
        if (progressBar is { IsAlive: true } bar)
        {
            bar.Progress = fraction;
        }
    }

    // The creep may run past the end while a caller waits; the number stops at the ends of the bar.
    private void ShowNumber(int percent)
    {
        if (percentText is { IsAlive: true } label)
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}%", loadingTextBase, Math.Clamp(percent, 0, 100));
        }
    }

    private void KillTweens()
    {
        coverTween?.Kill();
        numberTween?.Kill();
        coverTween = null;
        numberTween = null;
    }
}
