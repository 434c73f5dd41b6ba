using Velmora.DB.Models;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>
/// The modules of the user's own pictures as the catalogue modal's hooks reach them: adding a picture or a
/// background from the gallery and confirming a deletion. The scene builder hands in the modules once they exist.
/// </summary>
public interface IUserPictureModules
{
    void OpenGallery();

    void OnPressAddCustomBackground();

    void OpenConfirmDeleteElementModal(Element element);

    void OpenConfirmDeleteBackgroundModal(Element element);
}
