using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Scenes;

/// <summary>
/// A notice that waits for its one button: the kit's modal card (title, a line of text, a button) over a
/// scrim that does not close it, run by the modal presenter. It starts hidden; shown by the presenter it
/// rises into place, shown by activation alone it simply appears.
/// </summary>
public static class NoticeModalBuilder
{
    /// <summary>The pieces a screen's component drives.</summary>
    public sealed record Parts(ModalPresenter Presenter, TextLabel Body, KitButton Button);

    /// <summary>
    /// Builds the notice under <paramref name="parent"/>. A body id of 0 leaves the body empty for the
    /// screen to fill (a text that comes from the backend rather than the text table).
    /// </summary>
    public static Parts Build(ScreenKit kit, Transform parent, string name, int titleTextId, int bodyTextId, int buttonTextId)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var (root, card, presenter) = kit.ModalFrame(parent, name);
        // The notice waits for its button, and shown by activation alone its scrim is already in place.
        presenter.closeOnBackdropClick = false;
        presenter.backdropImage!.Color = theme.Colors.Scrim with { A = theme.Motion.ScrimAlpha };
        kit.Text(card.Transform, "Title", titleTextId, theme.Type.Heading, theme.Colors.Ink, TextAlignment.Center);
        var body = bodyTextId == 0
            ? kit.Literal(card.Transform, "Body", "", theme.Type.Body, theme.Colors.Body, TextAlignment.Center)
            : kit.Text(card.Transform, "Body", bodyTextId, theme.Type.Body, theme.Colors.Body, TextAlignment.Center);
        var row = kit.Row(card.Transform, "Buttons");
        kit.Spacer(row.Transform);
        var button = kit.PrimaryButton(row.Transform, "Button", buttonTextId);
        kit.Spacer(row.Transform);
        root.SceneObject.SetActive(false);
        return new Parts(presenter, body, button);
    }
}
