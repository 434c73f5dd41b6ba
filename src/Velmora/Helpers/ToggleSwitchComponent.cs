using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Helpers;

/// <summary>
/// An on/off switch drawn as a knob that slides between two anchor positions over a coloured
/// background, with an optional circle shown only when on, and a callback after each animated change.
/// </summary>
public sealed class ToggleSwitchComponent : Component
{
    public Image? backgroundToggleImage { get; set; }

    public Image? onCircleImage { get; set; }

    public RectTransform? circleToggleRT { get; set; }

    public RectTransform? onPosRT { get; set; }

    public RectTransform? offPosRT { get; set; }

    public Color onColor { get; set; } = Color.White;

    public Color offColor { get; set; } = Color.White;

    public Toggle? toggle { get; set; }

    /// <summary>The toggle's value after the last animated change.</summary>
    public bool isEnabled { get; private set; }

    public Action? onCallToggle { get; private set; }

    public void setOnCallToggleCallback(Action? callback) => onCallToggle = callback;

    /// <summary>Flips the switch at once.</summary>
    public void Toggle()
    {
        if (toggle is null)
        {
            return;
        }
        if (toggle.IsOn)
        {
            toggle.IsOn = false;
            Place(offPosRT, offColor, 0f);
        }
        else
        {
            Place(onPosRT, onColor, null);
            toggle.IsOn = true;
            SetCircleAlpha(1f);
        }
    }

    /// <summary>Animates the switch to the toggle's current value, cutting off an animation still running, then calls back.</summary>
    public void ToggleSettingWithAnimation()
    {
        isEnabled = toggle?.IsOn ?? false;
        if (circleToggleRT is not null)
        {
            TweenManager.Default.Kill(circleToggleRT);
        }
        if (backgroundToggleImage is not null)
        {
            TweenManager.Default.Kill(backgroundToggleImage);
        }
        var anchor = isEnabled ? onPosRT : offPosRT;
        if (circleToggleRT is not null && anchor is not null)
        {
            // A rectangle's place is its anchored position, which the interface layout turns into its local position.
            circleToggleRT.AnchorMoveTo(anchor.AnchoredPosition, TapTiming.ToggleSeconds);
        }
        backgroundToggleImage?.ColorTo(isEnabled ? onColor : offColor, TapTiming.ToggleSeconds);
        onCircleImage?.FadeTo(isEnabled ? 1f : 0f, TapTiming.ToggleSeconds);
        onCallToggle?.Invoke();
    }

    protected override void Awake()
    {
        toggle ??= GetComponent<Toggle>();
        if (MultilanguageManager.instance is null)
        {
            MultilanguageManager.Init();
        }
    }

    private void Place(RectTransform? anchor, Color background, float? circleAlpha)
    {
        if (circleToggleRT is not null && anchor is not null)
        {
            circleToggleRT.AnchoredPosition = anchor.AnchoredPosition;
        }
        if (backgroundToggleImage is not null)
        {
            backgroundToggleImage.Color = background;
        }
        if (circleAlpha is { } a)
        {
            SetCircleAlpha(a);
        }
    }

    private void SetCircleAlpha(float alpha)
    {
        if (onCircleImage is not null)
        {
            onCircleImage.Color = onCircleImage.Color with { A = alpha };
        }
    }
}
