using System.Collections;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DecoEditionScene.DecoEditionUIComponents.FeatureIntroductions;
using Velmora.DB.FirebaseModels;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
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

    /// <summary>The render under the snapshot in the reveal frame.</summary>
    public Image? realismDecoImage;
    public RealismAIAnimation? realismAIAnimation;

    /// <summary>The snapshot blurred, faded in over it while a render is made.</summary>
    public Image? blurredSnapshotImage;

    /// <summary>Side of the blur's scaled-down copy relative to the snapshot, and its radius there in pixels.</summary>
    public const int BlurDownscale = 8, BlurRadius = 3;

    /// <summary>The loading card (spinner and text) over the dimmed snapshot.</summary>
    public CanvasGroup? loaderRealismCG;
    public RealismAIFeatureIntroductionComponent? realismAIFeatureIntroductionComponent;
    public TooltipComponent? realismAIFeatureTooltipComponent;

    public const string RealismTooltipShownKey = "RealismTooltipIntroductionIsShown";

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

    /// <summary>Whether a render (not the snapshot) is on display: a slot of the carousel, or the reveal frame uncovering one.</summary>
    public bool IsRenderShown => imagesCarouselComponent is { SceneObject.ActiveSelf: true } carousel && carousel.CurrentImage is { } shown
        && (shown != RevealFrame || realismAIAnimation?.IsRealismShown() == true);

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
        if (realismOffered)
        {
            ShowTooltip();
        }
    }

    /// <summary>The realism tooltip, once ever: a second after the button first appears, offering the introduction.</summary>
    public void ShowTooltip()
    {
        if (Preferences.GetInt(RealismTooltipShownKey) != 0)
        {
            return;
        }
        Preferences.SetInt(RealismTooltipShownKey, 1);
        StartRoutine(ShowTooltipCorutine());
    }

    private IEnumerator ShowTooltipCorutine()
    {
        yield return new WaitForSeconds(1f);
        if (realismAIFeatureTooltipComponent is not { } tooltip)
        {
            yield break;
        }
        // The tooltip explains the realism button: pressed (or left) within the second, the button is gone and the
        // tooltip would cover the render view, so it waits for the next opening instead.
        if (!IsOpen || applyRealismRoutine is not null || isLoadingRealism || realismButtonGO is not { ActiveInHierarchy: true })
        {
            Preferences.SetInt(RealismTooltipShownKey, 0);
            yield break;
        }
        tooltip.Init();
        tooltip.SelectActionByIndex(1);
    }

    /// <summary>The tooltip's "see how": it closes and the introduction opens on the design's picture.</summary>
    public void OpenRealismAIFeatureIntroduction()
    {
        if (realismAIFeatureTooltipComponent is { SceneObject.ActiveSelf: true } tooltip)
        {
            tooltip.Exit();
        }
        if (realismAIFeatureIntroductionComponent is { } introduction)
        {
            if (introduction.picture is { } picture && previewImage?.Sprite is { } snapshot)
            {
                picture.Sprite = snapshot;
                picture.PreserveAspect = true;
            }
            introduction.Init(false);
        }
    }

    /// <summary>The introduction's try (and the tooltip's): as the realism button.</summary>
    public void OnTryRealism()
    {
        if (realismAIFeatureTooltipComponent is { SceneObject.ActiveSelf: true } tooltip)
        {
            tooltip.Exit();
        }
        RealismButtonAction();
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
            ShowNewestRender();
            applyRealismRoutine = StartRoutine(ViewRoutine(apply: false, showOnCarousel: true, introAnimation: true));
        }
        else
        {
            ShowAlertRealismModal(ALERT_CONTENT_SEE_PREVIOUS_OR_GENERATE);
        }
    }

    private bool IsSameHistory => historyList is not null && HistoryComponent.instance?.IsSameHistory(historyList) == true;

    private bool IsUnchangedSinceRender() => historyList is not null ? IsSameHistory : HasRealismBeenGeneratedForCurrentProject();

    /// <summary>Generates a render (<paramref name="applyRealism"/>) or shows the stored ones; an unchanged design always shows them.</summary>
    public void ApplyRealismOrSeePreviuosGeneratedRealismImages(bool applyRealism)
    {
        var same = IsSameHistory;
        var apply = applyRealism && !same;
        if (!apply && previousRealismGeneratedSprites.Count == 0)
        {
            return;
        }
        if (same)
        {
            ShowNewestRender();
        }
        applyRealismRoutine = StartRoutine(ViewRoutine(apply, showOnCarousel: same, introAnimation: applyRealism));
    }

    /// <summary>The renders as they are on file, opened in the carousel without a request (stored renders only).</summary>
    public void ShowPreviousRenders() => ApplyRealismOrSeePreviuosGeneratedRealismImages(false);

    /// <summary>The alternate-design button under a revealed render: another render of the same design.</summary>
    public void OnPressAlternateDesign()
    {
        if (isLoadingRealism || applyRealismRoutine is not null)
        {
            return;
        }
        realismAIAnimation?.HideAlternRealismButton();
        if (realismAIAnimation?.alternateDesignTooltipComponent is { SceneObject.ActiveSelf: true } tooltip)
        {
            tooltip.Exit();
        }
        applyRealismRoutine = StartRoutine(ViewRoutine(apply: true, showOnCarousel: false, introAnimation: true));
    }

    private void ShowNewestRender()
    {
        if (realismDecoImage is { } render)
        {
            render.Sprite = previousRealismGeneratedSprites.FirstOrDefault();
            render.PreserveAspect = true;
        }
    }

    // The reveal frame: the carousel's picture of index 0, the snapshot over the newest render.
    private Image? RevealFrame => defaultToTransformPreviewImage?.Transform.Parent?.SceneObject.GetComponent<Image>();

    private SceneObject? RevealFrameGO => realismAIAnimation?.SceneObject;

    private IEnumerator ViewRoutine(bool apply, bool showOnCarousel, bool introAnimation)
    {
        if (realismAIAnimation is { } reveal)
        {
            reveal.canPressImage = false;
        }
        isReverting = false;
        PrepareRevealFrame();
        if (apply)
        {
            isLoadingRealism = true;
            // The render being made is the carousel's first picture, in front of the stored ones; it is put there before
            // the request starts, since a quick reply is stored in its place.
            previousRealismGeneratedSprites.Insert(0, null);
            previousRealismGeneratedImagesPaths.Insert(0, "");
            realismRoutine = RequestHost.StartRoutine(RealismCorutine());
            realismAIAnimation?.ResetVisualState(false);
            realismAIAnimation?.HideAlternRealismButton();
            ShowLoading(true);
        }
        loadingRealismText?.SceneObject.SetActive(false);
        if (buttonsCG is { } group)
        {
            TweenManager.Default.Kill(group);
            group.Alpha = 1f;
            if (apply)
            {
                group.FadeTo(0f, 0.3f).WithEase(Ease.InOutQuad);
            }
        }
        FadeTitle(1);
        // The rows below the picture fold away and the back button unfolds, so the picture grows into the render view.
        Collapse(realismButtonGO);
        Unfold(backButtonGO, TransitionSeconds);
        if (apply)
        {
            Collapse(buttonsPanelGO);
            // The reveal frame shows the same snapshot where the preview was, now under the blur and the loading card.
            previewPanelGO?.SetActive(false);
            imagesCarouselComponent?.Init(previousRealismGeneratedSprites, RevealFrame);
        }
        yield return new WaitForSeconds(TransitionSeconds);
        if (apply)
        {
            if (loadingRealismText is { } label && multilanguageLoadingRealismTextIds.Length > 0)
            {
                label.SceneObject.SetActive(true);
                // The card was laid out without its text: it makes room for it now.
                LayoutRebuilder.MarkLayoutForRebuild(label.RectTransform);
                label.Text = UiText(multilanguageLoadingRealismTextIds[0]);
                label.Color = label.Color with { A = 0f };
                label.FadeTo(1f, FadeSeconds);
            }
            textRoutine = StartRoutine(CyclingLoadingTexts());
            while (isLoadingRealism)
            {
                yield return null;
            }
            // A failed request has reverted the view already; here the render is stored at the front.
            ShowLoading(false);
            Unfold(buttonsPanelGO, FadeSeconds);
            if (buttonsCG is { } shown)
            {
                shown.FadeTo(1f, FadeSeconds);
            }
            FadeTitle(2);
            yield return new WaitForSeconds(FadeSeconds);
            currentRealismPath = previousRealismGeneratedImagesPaths.FirstOrDefault() ?? "";
            if (realismAIAnimation is { } played)
            {
                played.Init();
                played.PlayForwardOnce(null, showAlternateButton: true);
                played.canPressImage = true;
            }
            isLoadingRealism = false;
            applyRealismRoutine = null;
            yield break;
        }
        FadeTitle(2);
        // The snapshot fades out as the renders come in.
        if (previewImage is { } preview)
        {
            preview.FadeTo(0f, FadeSeconds).OnComplete(() =>
            {
                preview.Color = preview.Color with { A = 1f };
                previewPanelGO?.SetActive(false);
            });
        }
        currentRealismPath = previousRealismGeneratedImagesPaths.FirstOrDefault() ?? "";
        if (!showOnCarousel && !IsUnchangedSinceRender())
        {
            RevealFrameGO?.SetActive(false);
            imagesCarouselComponent?.Init(previousRealismGeneratedSprites, null);
            yield break;
        }
        ShowNewestRender();
        yield return new WaitForSeconds(FadeSeconds);
        imagesCarouselComponent?.Init(previousRealismGeneratedSprites, RevealFrame);
        if (realismAIAnimation is { } reveal2)
        {
            reveal2.Init();
            if (introAnimation)
            {
                reveal2.PlayForwardOnce(null, showAlternateButton: true);
            }
            else
            {
                reveal2.JumpToShownState();
            }
            reveal2.canPressImage = true;
        }
    }

    // The reveal frame shows the snapshot, over the render and in the snapshot's own shape.
    private void PrepareRevealFrame()
    {
        if (defaultToTransformPreviewImage is { } snapshot && previewImage is { } preview)
        {
            snapshot.Sprite = preview.Sprite;
            snapshot.Color = Color.White;
        }
        if (realismDecoImage is { } render)
        {
            render.Color = Color.White;
        }
        RevealFrameGO?.SetActive(true);
        RevealFrameGO?.GetComponent<AdjustMaskToImageOnSpriteChange>()?.AdjustToSprite();
    }

    // The heights a folding row had before, to give back when it shows again.
    private readonly Dictionary<LayoutElement, (float Min, float Preferred)> foldedHeights = [];

    // Folds a row of the screen's column to no height over the layout's move, then hides it.
    private void Collapse(SceneObject? row)
    {
        if (row is not { ActiveSelf: true } || row.GetComponent<RectTransform>() is not { } rect)
        {
            row?.SetActive(false);
            return;
        }
        var element = Fold(row);
        var start = rect.Rect.Height;
        // The row fades out quickly, so what it holds is never seen squeezed.
        var group = row.GetComponent<CanvasGroup>() ?? row.AddComponent<CanvasGroup>();
        TweenManager.Default.Kill(group);
        group.FadeTo(0f, TransitionSeconds * 0.4f);
        TweenManager.Default.To(() => start, v => SetFoldHeight(element, rect, v), 0f, TransitionSeconds).WithEase(Ease.InOutQuad).WithTarget(element)
            .OnComplete(() =>
            {
                row.SetActive(false);
                Unfolded(element, rect);
            });
    }

    // Shows a row from no height up to its own (a row of no fixed height shows at once).
    private void Unfold(SceneObject? row, float seconds)
    {
        if (row is null || row.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        if (row.ActiveSelf && !(row.GetComponent<LayoutElement>() is { } folding && foldedHeights.ContainsKey(folding)))
        {
            return;
        }
        var element = Fold(row);
        var height = foldedHeights[element].Preferred;
        row.SetActive(true);
        if (height <= 0f)
        {
            Unfolded(element, rect);
            return;
        }
        SetFoldHeight(element, rect, 0f);
        TweenManager.Default.To(() => 0f, v => SetFoldHeight(element, rect, v), height, seconds).WithEase(Ease.InOutQuad).WithTarget(element)
            .OnComplete(() => Unfolded(element, rect));
    }

    private LayoutElement Fold(SceneObject row)
    {
        var element = row.GetComponent<LayoutElement>() ?? row.AddComponent<LayoutElement>();
        TweenManager.Default.Kill(element);
        if (!foldedHeights.ContainsKey(element))
        {
            foldedHeights[element] = (element.MinHeight, element.PreferredHeight);
        }
        return element;
    }

    private static void SetFoldHeight(LayoutElement element, RectTransform rect, float height)
    {
        element.MinHeight = element.PreferredHeight = height;
        LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    private void Unfolded(LayoutElement element, RectTransform rect)
    {
        // A row that shows again is seen whole; the buttons' own group fades them in where they do.
        if (element.GetComponent<CanvasGroup>() is { } group && group != buttonsCG)
        {
            TweenManager.Default.Kill(group);
            group.Alpha = 1f;
        }
        if (foldedHeights.Remove(element, out var heights))
        {
            (element.MinHeight, element.PreferredHeight) = heights;
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    // Every fold stops and every row takes back its own height.
    private void UnfoldAll()
    {
        foreach (var element in foldedHeights.Keys.ToList())
        {
            TweenManager.Default.Kill(element);
            Unfolded(element, element.RectTransform);
        }
    }

    /// <summary>Seconds of the layout's move into the render view.</summary>
    public const float TransitionSeconds = 0.5f;

    /// <summary>Seconds of the fades of titles, texts and pictures.</summary>
    public const float FadeSeconds = 0.25f;

    private void ShowLoading(bool on)
    {
        if (on)
        {
            loaderRealismGO?.SetActive(true);
        }
        if (blurredSnapshotImage is { } blurred)
        {
            TweenManager.Default.Kill(blurred);
            if (on && BlurredSnapshot() is { } sprite)
            {
                blurred.Sprite = sprite;
                blurred.Color = Color.White with { A = 0f };
                blurred.SceneObject.SetActive(true);
                blurred.FadeTo(1f, TransitionSeconds).WithEase(Ease.InOutQuad);
            }
            else if (!on && blurred.SceneObject.ActiveSelf)
            {
                blurred.FadeTo(0f, FadeSeconds).OnComplete(() => blurred.SceneObject.SetActive(false));
            }
        }
        if (loadingRealismBlurImage is { } blur)
        {
            TweenManager.Default.Kill(blur);
            if (on)
            {
                blur.Color = blur.Color with { A = 0f };
                blur.FadeTo(LoadingBlurAlpha, TransitionSeconds).WithEase(Ease.InOutQuad);
            }
            else
            {
                blur.FadeTo(0f, FadeSeconds).OnComplete(() => loaderRealismGO?.SetActive(false));
            }
        }
        else if (!on)
        {
            loaderRealismGO?.SetActive(false);
        }
        if (loaderRealismCG is { } card)
        {
            TweenManager.Default.Kill(card);
            if (on)
            {
                card.Alpha = 0f;
            }
            card.FadeTo(on ? 1f : 0f, on ? TransitionSeconds : FadeSeconds);
        }
    }

    private Sprite? blurredFor, blurredSprite;

    // A scaled-down, blurred copy of the snapshot, made once per snapshot; stretched, its texture's filtering smooths it further.
    private Sprite? BlurredSnapshot()
    {
        if (previewImage?.Sprite is not { } snapshot)
        {
            return null;
        }
        if (blurredFor == snapshot && blurredSprite is { Texture.IsAlive: true })
        {
            return blurredSprite;
        }
        if (DecoEditionModule.instance?.ReadSnapshot() is not { } picture)
        {
            return null;
        }
        var small = picture.Resize(Math.Max(1, picture.Width / BlurDownscale), Math.Max(1, picture.Height / BlurDownscale)).Blurred(BlurRadius);
        blurredSprite?.Texture.Destroy();
        blurredSprite = Sprite.Create(new Texture(small.Width, small.Height, small.Pixels, "SnapshotBlur"), name: "SnapshotBlur");
        blurredFor = snapshot;
        return blurredSprite;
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
                label.FadeTo(1f, FadeSeconds);
            }
            var last = i == multilanguageLoadingRealismTextIds.Length - 1;
            for (var held = 0f; isLoadingRealism && (last || held < 3.25f); held += Time.DeltaTime)
            {
                yield return null;
            }
            loadingRealismText?.FadeTo(0f, FadeSeconds);
            for (var held = 0f; held < FadeSeconds; held += Time.DeltaTime)
            {
                yield return null;
            }
        }
    }

    /// <summary>The back button: from loading or the render view to the snapshot view (an unfinished request is abandoned).</summary>
    public void OnPressBackFromRealismButton() => RevertFromRealism(stopRequest: true, animated: true);

    private void RevertFromRealism(bool stopRequest, bool animated)
    {
        isReverting = true;
        if (realismAIAnimation is { } reveal)
        {
            reveal.canPressImage = false;
            if (animated)
            {
                reveal.HideAlternRealismButtonWithAnimation();
            }
            else
            {
                reveal.HideAlternRealismButton();
            }
        }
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
        foreach (var graphic in new Graphic?[] { loadingRealismBlurImage, blurredSnapshotImage, topMainText, previewImage, loadingRealismText })
        {
            if (graphic is not null)
            {
                TweenManager.Default.Kill(graphic);
            }
        }
        UnfoldAll();
        loaderRealismGO?.SetActive(false);
        blurredSnapshotImage?.SceneObject.SetActive(false);
        loadingRealismText?.SceneObject.SetActive(false);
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
        if (previewImage is { } preview)
        {
            preview.Color = preview.Color with { A = animated ? 0f : 1f };
            if (animated)
            {
                preview.FadeTo(1f, FadeSeconds);
            }
        }
        realismAIAnimation?.ResetVisualState(false);
        RevealFrameGO?.SetActive(false);
        if (animated)
        {
            FadeTitle(0, restoring: true);
        }
        else
        {
            SetTitle(0);
        }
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
        RevertFromRealism(stopRequest: false, animated: false);
        SurveysModule.instance?.ShowSurveyForKey(SurveysModule.DECO_SATISFACTION_SURVEY_KEY);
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

    // The title fades out and back in with the entry's text; a view routine abandoned by going back leaves it alone.
    private void FadeTitle(int entry, bool restoring = false)
    {
        if (topMainText is not { } title)
        {
            return;
        }
        TweenManager.Default.Kill(title);
        title.FadeTo(0f, FadeSeconds).OnComplete(() =>
        {
            if (isReverting && !restoring)
            {
                return;
            }
            SetTitle(entry);
            title.FadeTo(1f, FadeSeconds);
        });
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
        RevertFromRealism(stopRequest: false, animated: true);
    }
}
