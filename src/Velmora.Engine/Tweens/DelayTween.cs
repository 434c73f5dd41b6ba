namespace Velmora.Engine.Tweens;

/// <summary>A tween that changes nothing: it only waits, for delayed calls.</summary>
internal sealed class DelayTween : Tween
{
    public DelayTween(float seconds)
    {
        if (!float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait is a finite number of seconds.");
        }
        Duration = Math.Max(0f, seconds);
        Ease = Ease.Linear;
    }

    protected override void Render(double position, bool forward)
    {
    }
}
