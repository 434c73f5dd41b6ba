/*
 * Builds the rate dialog, an icon, two texts and two buttons in a modal frame, and attaches the
 * InAppReview component that runs it. The visuals come first, then the dialog's root is switched
 * off, then the component goes on the canvas object rather than on the hidden root. The confirm
 * button is wired last because its listener is a method of that component.
 */
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.HomeScene;
using static Velmora.HomeScene.HomeTextIds;

namespace Velmora.Scenes;

/// <summary>The rate prompt: its dialog on a canvas of its own that stays through scene changes, run by <see cref="InAppReview"/>.</summary>
public static class RatePromptBuilder
{
    /// <summary>Sorts the dialog above home's screens.</summary>
    public const int SortingOrder = 40;

    public static InAppReview Build(ScreenKit kit, string storeUrl)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var t = kit.Theme;
        var canvas = kit.Canvas("Rate prompt", SortingOrder);
        // The canvas outlives the scene it was built in, so a second Build would leave two prompts
        // alive side by side.
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var (root, card, presenter) = kit.ModalFrame(canvas.Transform, "Rate us");
        var icon = kit.Icon(card.Transform, "heart-filled", t.Colors.Primary, t.Sizes.Icon * 1.6f);
        icon.RectTransform.GetComponent<Engine.Ui.LayoutElement>()!.FlexibleWidth = 0f;
        card.SceneObject.GetComponent<Engine.Ui.VerticalLayoutGroup>()!.ChildAlignment = Engine.Ui.TextAnchor.UpperCenter;
        card.SceneObject.GetComponent<Engine.Ui.VerticalLayoutGroup>()!.ChildForceExpandWidth = true;
        kit.Text(card.Transform, "Title", RateTitleTextId, t.Type.Heading, t.Colors.Ink, TextAlignment.Center);
        kit.Text(card.Transform, "Body", RateBodyTextId, t.Type.Body, t.Colors.Body, TextAlignment.Center);
        var buttons = kit.EvenRow(card.Transform, "Buttons", t.Spacing.Medium);
        kit.SecondaryButton(buttons.Transform, "Not now", NotNowTextId, presenter.Hide);
        var rate = kit.PrimaryButton(buttons.Transform, "Rate", RateButtonTextId);
        root.SceneObject.SetActive(false);
        var review = canvas.SceneObject.AddComponent<InAppReview>(r =>
        {
            r.rateUsModal = presenter;
            r.storeUrl = storeUrl;
            // An absolute address yields its host in IDN form. Null or unparsable text yields the
            // word invalid, so a bad address does not make Build throw.
            r.storeDomain = Uri.TryCreate(storeUrl, UriKind.Absolute, out var uri) ? uri.IdnHost : "invalid";
        });
        rate.OnClick.AddListener(review.RequestAppReview);
        return review;
    }
}
