using System.Collections;
using System.Numerics;
using Velmora.Common.CommonModules;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.FeatureIntroductions;

/// <summary>
/// The introduction of background removal: a looping demonstration in which a sample picture loses its background
/// and gets it back, and a try-now button that removes the background of the selected picture.
/// </summary>
public class BackgroundRemoverModalComponent : Component
{
    /// <summary>The mask inset that hides the sample's background (top while removing, bottom while restoring).</summary>
    public const float HiddenInset = 230f;

    /// <summary>The mask whose insets (left, bottom, right, top) hide parts of the sample picture.</summary>
    public RectMask? rectMask2D;

    /// <summary>The sample's background picture.</summary>
    public Image? backgroundToRemoveImage;

    /// <summary>The sample remove-background button that pulses.</summary>
    public RectTransform? removeBgButtonRT;

    /// <summary>The content panel shown when the modal opens.</summary>
    public SceneObject? contentGO;

    /// <summary>The try-now action; forgotten whenever the modal is hidden.</summary>
    public Action? onCallRemoveBg;

    public Vector4 initialPadding;
    public Vector3 initialScale = Vector3.One;
    public float initialAlpha = 1f;

    private Routine? loop;

    public void SetOnCallRemoveBgCallback(Action? callback) => onCallRemoveBg = callback;

    protected override void Awake()
    {
        initialPadding = rectMask2D?.Padding ?? Vector4.Zero;
        initialScale = removeBgButtonRT?.Transform.LocalScale ?? Vector3.One;
        initialAlpha = backgroundToRemoveImage?.Color.A ?? 1f;
    }

    protected override void OnEnable()
    {
        contentGO?.SetActive(true);
        loop = StartRoutine(Demonstration());
    }

    protected override void OnDisable()
    {
        if (loop is { } running)
        {
            StopRoutine(running);
            loop = null;
        }
        // The inset tweens are killed too, so a reopened modal starts aligned.
        foreach (var target in new object?[] { removeBgButtonRT?.Transform, backgroundToRemoveImage, rectMask2D })
        {
            if (target is not null)
            {
                TweenManager.Default.Kill(target);
            }
        }
        if (rectMask2D is not null)
        {
            rectMask2D.Padding = initialPadding;
        }
        if (removeBgButtonRT is not null)
        {
            removeBgButtonRT.Transform.LocalScale = initialScale;
        }
        if (backgroundToRemoveImage is not null)
        {
            backgroundToRemoveImage.Color = backgroundToRemoveImage.Color with { A = initialAlpha };
        }
        onCallRemoveBg = null;
    }

    private IEnumerator Demonstration()
    {
        while (true)
        {
            if (removeBgButtonRT is { } button)
            {
                button.Transform.ScaleTo(1.1f, 0.3f).WithEase(Ease.OutQuart).OnComplete(() =>
                {
                    if (button.IsAlive)
                    {
                        button.Transform.ScaleTo(1f, 0.3f);
                    }
                });
            }
            yield return new WaitForSeconds(0.8f);
            TweenInset(top: true, HiddenInset, 0.3f);
            backgroundToRemoveImage?.FadeTo(0f, 0.3f);
            yield return new WaitForSeconds(0.3f);
            if (rectMask2D is { } mask)
            {
                mask.Padding = mask.Padding with { Y = HiddenInset, W = 0f };
            }
            yield return new WaitForSeconds(2f);
            TweenInset(top: false, 0f, 0.15f);
            backgroundToRemoveImage?.FadeTo(1f, 0.15f);
            yield return new WaitForSeconds(1f);
        }
    }

    private void TweenInset(bool top, float end, float seconds)
    {
        if (rectMask2D is not { } mask)
        {
            return;
        }
        OwnedTweens.For(mask, () => top ? mask.Padding.W : mask.Padding.Y,
            v => mask.Padding = top ? mask.Padding with { W = v } : mask.Padding with { Y = v },
            end, seconds, (a, b, t) => a + ((b - a) * t));
    }

    /// <summary>Try now: recorded, then the installed action or the removal of the selected picture; the modal hides.</summary>
    public void OnPressTryNowButton()
    {
        MixpanelEventsModule.instance?.RecordImageEdition("Bg Removed");
        if (onCallRemoveBg is { } action)
        {
            action();
        }
        else
        {
            DecoEditionController.instance?.decoEditionUI?.bottomMenuComponent?.elementActionsExtendedComponent?.RemoveBackground();
        }
        CloseModal();
    }

    /// <summary>Shows the modal, through its presenter's entrance when it has one.</summary>
    public void Show()
    {
        if (SceneObject.GetComponent<ModalPresenter>() is { } presenter)
        {
            presenter.Show();
        }
        else
        {
            SceneObject.SetActive(true);
        }
    }

    /// <summary>Hides the modal, through its presenter's exit when it has one.</summary>
    public void CloseModal()
    {
        if (SceneObject.GetComponent<ModalPresenter>() is { } presenter && SceneObject.ActiveInHierarchy)
        {
            presenter.Hide();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }
}
