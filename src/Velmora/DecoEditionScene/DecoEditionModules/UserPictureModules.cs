/*
 * Forwards each request to one of two modules handed in at construction, one for pictures and one
 * for backgrounds, and keeps no other state.
 */
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

namespace Velmora.DecoEditionScene.DecoEditionModules;

/// <summary>The catalogue modal's way to the user's picture modules: the pictures' and the backgrounds'.</summary>
public sealed class UserPictureModules(CustomElementsModule elements, CustomBackgroundsModule backgrounds) : IUserPictureModules
{
    /// <summary>
    /// Checked once during construction and without a setter, so the forwarding methods need no
    /// null check.
    /// </summary>
    public CustomElementsModule Elements { get; } = elements ?? throw new ArgumentNullException(nameof(elements));

    public CustomBackgroundsModule Backgrounds { get; } = backgrounds ?? throw new ArgumentNullException(nameof(backgrounds));

    public void OpenGallery() => Elements.OpenGallery();

    public void OnPressAddCustomBackground() => Backgrounds.OnPressAddCustomBackground();

    public void OpenConfirmDeleteElementModal(Element element) => Elements.OpenConfirmDeleteModal(element);

    /// <summary>
    /// Both delete methods take an Element and neither inspects its kind, so the caller chooses the
    /// module by choosing the method.
    /// </summary>
    public void OpenConfirmDeleteBackgroundModal(Element element) => Backgrounds.OpenConfirmDeleteModal(element);
}
