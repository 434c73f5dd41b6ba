using System.Numerics;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>A loading icon that turns a full turn every 2 s while enabled, and is reset when disabled.</summary>
public sealed class LoadingIcon : Component
{
    /// <summary>Seconds of one full turn.</summary>
    public const float TurnSeconds = 2f;

    /// <summary>The rectangle to spin (first choice).</summary>
    public RectTransform? squareRT { get; set; }

    /// <summary>Any object to spin, when no rectangle is set.</summary>
    public Transform? squareTransform { get; set; }

    public Tween? rotationTweener { get; private set; }

    public RotationMode rotationMode { get; set; } = RotationMode.Constant;

    public void StartRotation()
    {
        if (squareRT is not null)
        {
            Spin(squareRT.Transform);
        }
    }

    public void StartTransformRotation()
    {
        if (squareTransform is not null)
        {
            Spin(squareTransform);
        }
    }

    /// <summary>Stops the spin where it is.</summary>
    public void StopRotation()
    {
        rotationTweener?.Kill();
        rotationTweener = null;
    }

    /// <summary>Turns both targets back to no rotation.</summary>
    public void ResetRotation()
    {
        if (squareRT is not null)
        {
            squareRT.Transform.Rotation = Quaternion.Identity;
        }
        if (squareTransform is not null)
        {
            squareTransform.Rotation = Quaternion.Identity;
        }
    }

    protected override void OnEnable()
    {
        if (squareRT is not null)
        {
            StartRotation();
        }
        else if (squareTransform is not null)
        {
            StartTransformRotation();
        }
    }

    protected override void OnDisable()
    {
        StopRotation();
        ResetRotation();
    }

    private void Spin(Transform target)
    {
        StopRotation();
        Ease? ease = rotationMode switch
        {
            RotationMode.Constant => Ease.Linear,
            RotationMode.FastToSlow => Ease.OutQuad,
            RotationMode.SlowToFast => Ease.InQuad,
            _ => null,
        };
        if (ease is null)
        {
            return;
        }
        rotationTweener = target.RotateTo(new Vector3(0f, 0f, 360f), TurnSeconds, RotateMode.FullTurn)
            .WithEase(ease.Value)
            .WithLoops(Tween.Infinite, LoopType.Restart);
    }
}
