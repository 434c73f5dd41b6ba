using System.Numerics;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// A modal's entrance and exit: its content slides in from an edge over a dimming backdrop that fades
/// in behind it and, when tapped, closes the modal. Each new animation replaces the running one.
/// </summary>
public sealed class ModalPresenter : Component
{
    public const string MissingContentError = "[ModalPresenter] Falta contentRT.";

    /// <summary>The content panel (required).</summary>
    public RectTransform? contentRT { get; set; }

    /// <summary>A full-screen picture behind the content; only its alpha changes.</summary>
    public Image? backdropImage { get; set; }

    public CanvasGroup? contentCanvasGroup { get; set; }

    public bool closeOnBackdropClick { get; set; } = true;

    public Direction enterFrom { get; set; }

    /// <summary>Fade the backdrop in (otherwise it takes its opacity at once).</summary>
    public bool enterFade { get; set; }

    public float enterDuration { get; set; } = PanelSlide.DefaultDuration;

    public float enterDelay { get; set; }

    public Direction exitTo { get; set; }

    public bool exitFade { get; set; }

    public float exitDuration { get; set; } = PanelSlide.DefaultDuration;

    /// <summary>The backdrop's opacity while the modal is shown.</summary>
    public float backdropTargetAlpha { get; set; } = 0.5f;

    public Vector2 contentOriginalPos { get; private set; }

    public Sequence? activeSeq { get; private set; }

    public bool initialized { get; private set; }

    private bool failed;

    /// <summary>Activates the modal and plays its entrance.</summary>
    public void Show()
    {
        if (!EnsureInitialized())
        {
            return;
        }
        SceneObject.SetActive(true);
        PlayEnterAnimation();
    }

    /// <summary>Plays the exit.</summary>
    public void Hide()
    {
        if (EnsureInitialized())
        {
            PlayExitAnimation();
        }
    }

    /// <summary>A tap on the backdrop: closes the modal when that is allowed.</summary>
    public void OnBackdropClick()
    {
        if (closeOnBackdropClick && EnsureInitialized())
        {
            PlayExitAnimation();
        }
    }

    public void PlayEnterAnimation()
    {
        if (!EnsureInitialized())
        {
            return;
        }
        KillActiveSequence();
        var content = contentRT!;
        content.SceneObject.SetActive(true);
        content.AnchoredPosition = PanelSlide.Offscreen(enterFrom, contentOriginalPos);
        SetInteractable(false);
        if (backdropImage is not null)
        {
            SetBackdropAlpha(0f);
            backdropImage.RaycastTarget = true;
        }
        var sequence = TweenManager.Default.Sequence();
        if (enterDelay > 0f)
        {
            sequence.AppendInterval(enterDelay);
        }
        if (backdropImage is not null)
        {
            if (enterFade)
            {
                sequence.Join(backdropImage.FadeTo(backdropTargetAlpha, enterDuration).WithEase(Ease.OutCubic));
            }
            else
            {
                SetBackdropAlpha(backdropTargetAlpha);
            }
        }
        sequence.Join(content.AnchorMoveTo(contentOriginalPos, enterDuration).WithEase(Ease.OutBack));
        activeSeq = sequence.OnComplete(() => SetInteractable(true));
    }

    public void PlayExitAnimation()
    {
        if (!EnsureInitialized())
        {
            return;
        }
        KillActiveSequence();
        SetInteractable(false);
        var content = contentRT!;
        var end = PanelSlide.Offscreen(exitTo, contentOriginalPos);
        var sequence = TweenManager.Default.Sequence();
        if (exitFade && backdropImage is not null)
        {
            sequence.Join(backdropImage.FadeTo(0f, exitDuration).WithEase(Ease.InCubic));
        }
        sequence.Join(content.AnchorMoveTo(end, exitDuration).WithEase(Ease.InBack));
        activeSeq = sequence.OnComplete(() =>
        {
            activeSeq = null;
            if (backdropImage is not null)
            {
                SetBackdropAlpha(0f);
                backdropImage.RaycastTarget = false;
            }
            content.SceneObject.SetActive(false);
            SceneObject.SetActive(false);
        });
    }

    /// <summary>Sets the content group's interactable and input-blocking switches, when there is a group.</summary>
    public void SetInteractable(bool value)
    {
        if (contentCanvasGroup is not null)
        {
            contentCanvasGroup.Interactable = value;
            contentCanvasGroup.BlocksRaycasts = value;
        }
    }

    /// <summary>One-time set-up; false (for good) when the modal has no content.</summary>
    public bool EnsureInitialized()
    {
        if (initialized)
        {
            return true;
        }
        if (failed || contentRT is null)
        {
            if (!failed)
            {
                failed = true;
                Log.Error(MissingContentError);
                Enabled = false;
            }
            return false;
        }
        contentOriginalPos = contentRT.AnchoredPosition;
        if (backdropImage is not null)
        {
            SetBackdropAlpha(0f);
            backdropImage.RaycastTarget = false;
            var relay = backdropImage.GetComponent<BackdropClickRelay>() ?? backdropImage.SceneObject.AddComponent<BackdropClickRelay>();
            relay.clicked = OnBackdropClick;
        }
        SetInteractable(false);
        if (contentRT.SceneObject.ActiveSelf)
        {
            contentRT.SceneObject.SetActive(false);
        }
        initialized = true;
        return true;
    }

    /// <summary>Stops the running animation without completing it and forgets it.</summary>
    public void KillActiveSequence()
    {
        activeSeq?.Kill();
        activeSeq = null;
    }

    protected override void OnDisable() => KillActiveSequence();

    private void SetBackdropAlpha(float alpha) => backdropImage!.Color = backdropImage.Color with { A = alpha };
}
