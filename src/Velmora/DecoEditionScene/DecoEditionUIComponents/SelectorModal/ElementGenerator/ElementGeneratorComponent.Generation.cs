using System.Collections;
using System.Globalization;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;

public partial class ElementGeneratorComponent
{
    /// <summary>The generate button: the pictures of the chosen prompt in the chosen style.</summary>
    public void OnPressGenerate()
    {
        if (isGeneratingImages)
        {
            return;
        }
        generateRoutine = StartRoutine(GenerateImagesCorutine());
    }

    /// <summary>The body of `createImage`: three pictures of the prompt in the style, their background removed.</summary>
    public static string ImagesBody(string prompt, string language, string style) =>
        JsonMapper.ToJson(new CreateImageBody { prompt = prompt ?? "", language = language ?? "", style = style ?? "" });

    private IEnumerator GenerateImagesCorutine()
    {
        isGeneratingImages = true;
        chooseStyleUIAnimator?.PlayExitAnimation();
        yield return new WaitForSeconds(StepChangeSeconds);
        generatingImagesUIAnimator?.PlayEnterAnimation();
        SetProgressBarInitialPosition();
        StartProgress();
        var language = Language;
        var call = CloudFunctionCall.Json(CreateImageFunction, ImagesBody(currentPrompt, language, currentStyle));
        yield return call.Run();
        if (call.TokenFailure is not null)
        {
            OpenGeneratedImagesErrorModal();
            yield break;
        }
        if (call.Outcome == WebResultKind.Success)
        {
            ShowGeneratedImages(call.ReplyText);
            yield break;
        }
        Log.Info(ReplyLog + call.ReplyText + string.Format(CultureInfo.InvariantCulture, ResponseCodeLog, call.StatusCode));
        var text = AlertMessage.GetAlertText(ReplyAlert(call.ReplyText), language);
        if (text.Length == 0)
        {
            // Also an error reply that is not JSON, or is empty: the decorator is told, rather than shown no pictures.
            OpenGeneratedImagesErrorModal();
            yield break;
        }
        ShowError(text);
    }

    /// <summary>An error reply's alert: the "alert" of the reply, else the whole body read as one; none when neither reads.</summary>
    public static AlertMessage? ReplyAlert(string body)
    {
        if (string.IsNullOrWhiteSpace(body))
        {
            return null;
        }
        try
        {
            if (JsonMapper.FromJson<ImagesResponse>(body)?.alert is { IsEmpty: false } alert)
            {
                return alert;
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException)
        {
            return null;
        }
        try
        {
            return JsonMapper.FromJson<AlertMessage>(body);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException)
        {
            return null;
        }
    }

    private void ShowGeneratedImages(string body)
    {
        try
        {
            var reply = JsonMapper.FromJson<ImagesResponse>(body);
            var images = reply?.images ?? [];
            var filled = 0;
            for (var i = 0; i < images.Length && i < generatedImageComponents.Length; i++)
            {
                if (images[i] is not { } image)
                {
                    continue;
                }
                if (!CloudFunctionPictures.TryReadGenerated(image.image, out _, out var picture, out var reason) || picture is null)
                {
                    Log.Warning(CloudFunctionPictures.ErrorProcessingImage + reason);
                    continue;
                }
                // The decoded picture is already readable RGBA on the processor: the texture is made over it.
                var texture = Texture.FromPicture(picture, "generated-" + i.ToString(CultureInfo.InvariantCulture));
                generatedImageComponents[i].Init(texture, Tools.Texture2DToSprite(texture), image.id ?? "");
                filled |= 1 << i;
            }
            for (var i = 0; i < generatedImageComponents.Length; i++)
            {
                // Tiles the reply did not fill are hidden, so no picture of an earlier batch is offered.
                var tile = generatedImageComponents[i];
                var shown = (filled & (1 << i)) != 0;
                if (!shown)
                {
                    tile.DestroyTexture();
                    tile.imageId = "";
                    tile.isSelected = false;
                }
                tile.SceneObject.SetActive(shown);
            }
            CheckForUseButtonActivation();
            isGeneratingImages = false;
            CompleteProgress();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error(CloudFunctionPictures.ErrorProcessingImage + e.Message);
            OpenGeneratedImagesErrorModal();
        }
    }

    /// <summary>Back at the prompt and style step with the previous choices, the error modal over it showing text 481.</summary>
    public void OpenGeneratedImagesErrorModal() => ShowError(MultilanguageManager.instance?.GetUiName(GeneratedImagesErrorTextId) ?? "");

    private void ShowError(string text)
    {
        if (generatedImagesErrorText is { } label)
        {
            label.Text = text;
        }
        isGeneratingImages = false;
        KillProgress();
        ShowModal(generatedImagesErrorModalGO);
        if (chooseStyleUIAnimator is { } choose)
        {
            TweenManager.Default.Kill(choose.RectTransform);
            choose.SceneObject.SetActive(true);
            if (choose.canvasGroup is { } group)
            {
                group.Alpha = 1f;
                group.Interactable = true;
                group.BlocksRaycasts = true;
            }
        }
        generatingImagesUIAnimator?.SceneObject.SetActive(false);
    }

    public void CloseGeneratedImagesErrorModal() => HideModal(generatedImagesErrorModalGO);

    // ---- Progress ---------------------------------------------------------------------------------

    private float BarWidth => fullWidth;

    /// <summary>Empties the bar; its width is measured here, since the waiting step is laid out only once it shows.</summary>
    public void SetProgressBarInitialPosition()
    {
        if (progressBarRT is { } bar)
        {
            if (GetComponent<RectTransform>() is { } own)
            {
                LayoutRebuilder.ForceRebuildLayoutImmediate(own);
            }
            fullWidth = bar.Rect.Width;
            bar.AnchoredPosition = new System.Numerics.Vector2(initialAnchoredPos.X - BarWidth, initialAnchoredPos.Y);
        }
    }

    public void StartProgress()
    {
        KillProgress();
        if (progressBarRT is not { } bar)
        {
            return;
        }
        progressSequence = TweenManager.Default.Sequence();
        progressSequence.Append(bar.AnchorMoveXTo(initialAnchoredPos.X - ((1f - ProgressShare) * BarWidth), ProgressSeconds).WithEase(Ease.Linear));
    }

    /// <summary>Fills the bar, then the waiting step leaves and, a quarter second later on the real clock, the results come in.</summary>
    public void CompleteProgress()
    {
        KillProgress();
        if (progressBarRT is not { } bar)
        {
            ShowResults();
            return;
        }
        bar.AnchorMoveXTo(initialAnchoredPos.X, CompleteSeconds).WithEase(Ease.OutCubic).OnComplete(ShowResults);
    }

    private void ShowResults()
    {
        generatingImagesUIAnimator?.PlayExitAnimation();
        stepChange?.Kill();
        stepChange = TweenManager.Default.Sequence().AppendInterval(StepChangeSeconds).AppendCallback(() =>
        {
            if (SceneObject.ActiveInHierarchy)
            {
                generatedImagesUIAnimator?.PlayEnterAnimation();
            }
        }).WithUnscaledTime();
    }

    private void KillProgress()
    {
        if (progressSequence is { IsActive: true } running)
        {
            running.Kill();
        }
        progressSequence = null;
    }
}
