using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Device;

namespace Velmora.DecoEditionScene.DecoEditionModules;

/// <summary>The catalogue modal's way to the user's picture modules; a background hook without its module is logged.</summary>
public sealed class UserPictureModules(CustomElementsModule elements) : IUserPictureModules
{
    public CustomElementsModule Elements { get; } = elements ?? throw new ArgumentNullException(nameof(elements));

    public void OpenGallery() => Elements.OpenGallery();

    public void OnPressAddCustomBackground() => Log.Info("The user's backgrounds cannot be reached from here yet: OnPressAddCustomBackground");

    public void OpenConfirmDeleteElementModal(Element element) => Elements.OpenConfirmDeleteModal(element);

    public void OpenConfirmDeleteBackgroundModal(Element element) => Log.Info("The user's backgrounds cannot be reached from here yet: OpenConfirmDeleteModal");
}
