using System.Collections;
using Velmora.DB.FirebaseModels;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;

/// <summary>
/// The realistic render's view on the export screen: the realism button, the loading view over the snapshot, the
/// renders carousel, the back button and the alerts. The request, the view and the loading texts meet only through
/// <see cref="isLoadingRealism"/> and <see cref="creationIdParameter"/>.
/// </summary>
public partial class ExportDecoScreenComponent
{
    public const int ALERT_CONTENT_CONFIRM_EXIT = 1;
    public const int ALERT_CONTENT_REALISM_ISSUE = 2;
    public const int ALERT_CONTENT_SEE_PREVIOUS_OR_GENERATE = 3;

    /// <summary>The dimming picture's opacity while a render loads.</summary>
    public const float LoadingBlurAlpha = 0.4f;

    public SceneObject? realismButtonGO;
    public SceneObject? backButtonGO;

    /// <summary>The share and save buttons; hidden while the render loads at index 0.</summary>
    public SceneObject? buttonsPanelGO;
    public CanvasGroup? buttonsCG;

    /// <summary>The snapshot view's frame (the parent of <see cref="previewImage"/>).</summary>
    public SceneObject? previewPanelGO;

    /// <summary>The snapshot inside the carousel, shown as its index 0 while a render loads.</summary>
    public Image? defaultToTransformPreviewImage;
    public Image? loadingRealismBlurImage;
    public SceneObject? loaderRealismGO;
    public TextLabel? loadingRealismText;
    public TextLabel? topMainText;

    public ImagesCarouselComponent? imagesCarouselComponent;

    /// <summary>One alert per content id (index 0 unused).</summary>
    public ModalPresenter?[] alertsRealismContentsGOs = [];
    public TextLabel? issueBodyLabel;

    public int[] multilanguageTopMainTextIds = [];
    public int[] multilanguageLoadingRealismTextIds = [];

    /// <summary>The view routine; set while one runs, so the realism button does nothing meanwhile.</summary>
    public Routine? applyRealismRoutine;
    public Routine? realismRoutine;
    public Routine? textRoutine;
    public bool isReverting;

    // Whether this opening offers the realism button (more than one element, the feature switched on).
    private bool realismOffered;
    private int openings;

    // The request runs on the editor's module, not on this screen, so leaving the screen does not stop it.
    private Component RequestHost => (Component?)DecoEditionModule.instance ?? this;

    /// <summary>Whether the render view (not the snapshot) is on display.</summary>
    public bool IsRenderShown => imagesCarouselComponent is { SceneObject.ActiveSelf: true } carousel
        && carousel.CurrentImage is { } shown && shown != defaultToTransformPreviewImage;

    /// <summary>The realism button appears when the stage holds more than one element and the feature is switched on.</summary>
    private async void OfferRealism()
    {
        realismOffered = false;
        realismButtonGO?.SetActive(false);
        var opening = ++openings;
        bool active;
        try
        {
            active = await FirebaseRealismAIConfig.IsRealismAIFeatureActive();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("The realism switch could not be read: " + e.Message);
            return;
        }
        if (opening != openings || !IsAlive)
        {
            return;
        }
        var elements = DecoEditionController.instance?.decoEditionStage?.elementInStageComponentsList.Count ?? 0;
        realismOffered = elements > 1 && active;
        realismButtonGO?.SetActive(realismOffered && applyRealismRoutine is null);
    }

    /// <summary>The realism button (and the introduction's try): generate, show the earlier renders, or ask which.</summary>
    public void OnPressRealismAIButton() => RealismButtonAction();

    public void RealismButtonAction()
    {
        if (applyRealismRoutine is not null)
        {
            return;
        }
        if (previousRealismGeneratedSprites.Count == 0)
        {
            ApplyRealismOrSeePreviuosGeneratedRealismImages(true);
        }
        else if (IsUnchangedSinceRender())
        {
            ApplyRealismOrSeePreviuosGeneratedRealismImages(false);
        }
        else
        {
            ShowAlertRealismModal(ALERT_CONTENT_SEE_PREVIOUS_OR_GENERATE);
        }
    }

    private bool IsUnchangedSinceRender() => historyList is not null
        ? HistoryComponent.instance?.IsSameHistory(historyList) == true
        : HasRealismBeenGeneratedForCurrentProject();

    /// <summary>Generates a render (<paramref name="applyRealism"/>) or shows the stored ones; an unchanged design always shows them.</summary>
    public void ApplyRealismOrSeePreviuosGeneratedRealismImages(bool applyRealism)
    {
        var apply = applyRealism && !(historyList is not null && HistoryComponent.instance?.IsSameHistory(historyList) == true);
        if (!apply && previousRealismGeneratedSprites.Count == 0)
        {
            return;
        }
        applyRealismRoutine = StartRoutine(ViewRoutine(apply));
    }

    /// <summary>The renders as they are on file, opened in the carousel without a request (stored renders only).</summary>
    public void ShowPreviousRenders() => ApplyRealismOrSeePreviuosGeneratedRealismImages(false);

    private IEnumerator ViewRoutine(bool apply)
    {
        isReverting = false;
        realismButtonGO?.SetActive(false);
        backButtonGO?.SetActive(true);
        previewPanelGO?.SetActive(false);
        SetTitle(1);
        if (apply)
        {
            isLoadingRealism = true;
            realismRoutine = RequestHost.StartRoutine(RealismCorutine());
            previousRealismGeneratedSprites.Insert(0, null);
            previousRealismGeneratedImagesPaths.Insert(0, "");
            ShowLoading(true);
            imagesCarouselComponent?.Init(previousRealismGeneratedSprites, defaultToTransformPreviewImage);
            buttonsPanelGO?.SetActive(false);
            textRoutine = StartRoutine(CyclingLoadingTexts());
            while (isLoadingRealism)
            {
                yield return null;
            }
            // A failed request has reverted the view already; here the render is stored at the front.
            ShowLoading(false);
            buttonsPanelGO?.SetActive(true);
            if (buttonsCG is { } group)
            {
                group.Alpha = 0f;
                group.FadeTo(1f, 0.25f);
            }
        }
        imagesCarouselComponent?.Init(previousRealismGeneratedSprites, null);
        if (imagesCarouselComponent?.CurrentImage is { } shown)
        {
            shown.Color = shown.Color with { A = 0f };
            shown.FadeTo(1f, 0.25f);
        }
        currentRealismPath = previousRealismGeneratedImagesPaths.FirstOrDefault() ?? "";
        SetTitle(2);
        if (apply)
        {
            applyRealismRoutine = null;
        }
    }

    private void ShowLoading(bool on)
    {
        loaderRealismGO?.SetActive(on);
        loadingRealismText?.SceneObject.SetActive(on);
        if (loadingRealismBlurImage is { } blur)
        {
            TweenManager.Default.Kill(blur);
            blur.Color = blur.Color with { A = 0f };
            if (on)
            {
                blur.FadeTo(LoadingBlurAlpha, 0.5f).WithEase(Ease.InOutQuad);
            }
        }
        if (defaultToTransformPreviewImage is { } snapshot && previewImage is { } preview)
        {
            snapshot.Sprite = preview.Sprite;
            snapshot.PreserveAspect = true;
        }
    }

    /// <summary>The loading texts in turn, each held 3.25 s; the last stays until loading ends.</summary>
    private IEnumerator CyclingLoadingTexts()
    {
        for (var i = 0; i < multilanguageLoadingRealismTextIds.Length && isLoadingRealism; i++)
        {
            if (loadingRealismText is { } label)
            {
                label.Text = UiText(multilanguageLoadingRealismTextIds[i]);
                label.Color = label.Color with { A = 0f };
                label.FadeTo(1f, 0.25f);
            }
            var last = i == multilanguageLoadingRealismTextIds.Length - 1;
            for (var held = 0f; isLoadingRealism && (last || held < 3.25f); held += Time.DeltaTime)
            {
                yield return null;
            }
            loadingRealismText?.FadeTo(0f, 0.25f);
            for (var held = 0f; held < 0.25f; held += Time.DeltaTime)
            {
                yield return null;
            }
        }
    }

    /// <summary>The back button: from loading or the render view to the snapshot view (an unfinished request is abandoned).</summary>
    public void OnPressBackFromRealismButton() => RevertFromRealism(stopRequest: true);

    private void RevertFromRealism(bool stopRequest)
    {
        isReverting = true;
        if (stopRequest)
        {
            RequestHost.StopRoutine(realismRoutine);
            realismRoutine = null;
            isLoadingRealism = false;
        }
        StopRoutine(applyRealismRoutine);
        StopRoutine(textRoutine);
        applyRealismRoutine = textRoutine = null;
        if (previousRealismGeneratedSprites is [null, ..] && previousRealismGeneratedImagesPaths is [{ Length: 0 }, ..])
        {
            previousRealismGeneratedSprites.RemoveAt(0);
            previousRealismGeneratedImagesPaths.RemoveAt(0);
        }
        ShowLoading(false);
        imagesCarouselComponent?.Exit();
        previewPanelGO?.SetActive(true);
        buttonsPanelGO?.SetActive(true);
        if (buttonsCG is { } group)
        {
            TweenManager.Default.Kill(group);
            group.Alpha = 1f;
            group.Interactable = true;
        }
        backButtonGO?.SetActive(false);
        realismButtonGO?.SetActive(realismOffered);
        SetTitle(0);
    }

    /// <summary>The screen's leave control: asks first while a render is under way.</summary>
    public void Exit()
    {
        if (isLoadingRealism)
        {
            ShowAlertRealismModal(ALERT_CONTENT_CONFIRM_EXIT);
            return;
        }
        // A request under way keeps running: its render is still stored in the project's folder.
        RevertFromRealism(stopRequest: false);
        Close();
    }

    /// <summary>The confirm-exit alert's leave: loading no longer holds the screen.</summary>
    public void OnPressConfirmExit()
    {
        isLoadingRealism = false;
        Exit();
    }

    public void ShowAlertRealismModal(int id)
    {
        for (var i = 0; i < alertsRealismContentsGOs.Length; i++)
        {
            if (alertsRealismContentsGOs[i] is { } alert)
            {
                if (i == id)
                {
                    alert.Show();
                }
                else
                {
                    alert.SceneObject.SetActive(false);
                }
            }
        }
    }

    /// <summary>The alert shown and open, or 0.</summary>
    public int ShownAlert => Array.FindIndex(alertsRealismContentsGOs, a => a is { SceneObject.ActiveSelf: true }) is var i and > 0 ? i : 0;

    /// <summary>After a slide: the buttons stay hidden while the loading picture is on display; the shown render is the one saved or shared.</summary>
    public void OnChangeImageOfCarousel(int index)
    {
        buttonsPanelGO?.SetActive(!(isLoadingRealism && index == 0));
        if (buttonsCG is { } group)
        {
            group.Alpha = 1f;
        }
        currentRealismPath = index < previousRealismGeneratedImagesPaths.Count ? previousRealismGeneratedImagesPaths[index] : "";
    }

    /// <summary>The buttons take no presses while the carousel slides.</summary>
    public void ToggleButtonsInteractable(bool interactable)
    {
        if (buttonsCG is { } group)
        {
            group.Interactable = interactable;
        }
    }

    /// <summary>The save button: the render on display, else the snapshot.</summary>
    public void OnPressDownloadDeco()
    {
        if (IsRenderShown && currentRealismPath.Length > 0)
        {
            downloadDecorationModule?.DownloadRealismDecoration(currentRealismPath);
        }
        else
        {
            downloadDecorationModule?.DownloadDecoration();
        }
    }

    /// <summary>The share button: the render on display, else the snapshot.</summary>
    public void OnPressShareDeco()
    {
        if (IsRenderShown && currentRealismPath.Length > 0)
        {
            shareDecorationModule?.ShareRealismDecoration(currentRealismPath);
        }
        else
        {
            shareDecorationModule?.ShareDecoration();
        }
    }

    private void SetTitle(int entry)
    {
        if (topMainText is { } title && entry < multilanguageTopMainTextIds.Length)
        {
            title.Text = UiText(multilanguageTopMainTextIds[entry]);
        }
    }

    private static string UiText(int id) => MultilanguageManager.instance?.GetUiName(id) ?? "";

    // A failed render shows why and returns to the snapshot.
    private void ShowRealismIssue()
    {
        if (issueBodyLabel is not null)
        {
            issueBodyLabel.Text = issueBodyText;
        }
        ShowAlertRealismModal(ALERT_CONTENT_REALISM_ISSUE);
        RevertFromRealism(stopRequest: false);
    }
}
