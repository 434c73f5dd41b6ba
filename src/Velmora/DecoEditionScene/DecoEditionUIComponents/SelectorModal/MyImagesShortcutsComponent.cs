using Velmora.Common.CommonModules;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>
/// The three shortcuts over the user's own pictures: add a picture with its background removed, add a picture that
/// becomes an inflated balloon, or make a backdrop from a photo.
/// </summary>
public class MyImagesShortcutsComponent : Component
{
    public const int NO_SHORTCUT = -1;
    public const int REMOVE_BG_SHORTCUT = 0;
    public const int INFLATE_BALLOON_SHORTCUT = 1;
    public const int BACKDROPS_SHORTCUT = 2;

    /// <summary>The analytics options of the three shortcuts.</summary>
    public const string RemoveBackgroundOption = "Bg Removed", InflateOption = "Inflate", CreateBackdropOption = "Create Backdrop";

    /// <summary>The catalogue modal's grid, which starts the picture adds.</summary>
    public ElementsSelectorMenuComponent? elementsSelectorMenuComponent;

    /// <summary>Opens the backdrop photo module's gallery, its picture going to the backdrop preview; none until that module is in the scene.</summary>
    public Action? openBackdropPhotoGallery;

    public void OnPressShortcutButton(int buttonId) => OpenShortcut(buttonId);

    public void OpenShortcut(int shortcutId)
    {
        switch (shortcutId)
        {
            case REMOVE_BG_SHORTCUT:
                RemoveBG();
                break;
            case INFLATE_BALLOON_SHORTCUT:
                OpenInflateBalloonShortcut();
                break;
            case BACKDROPS_SHORTCUT:
                MixpanelEventsModule.instance?.RecordImageEdition(CreateBackdropOption);
                openBackdropPhotoGallery?.Invoke();
                break;
        }
    }

    public void RemoveBG()
    {
        MixpanelEventsModule.instance?.RecordImageEdition(RemoveBackgroundOption);
        elementsSelectorMenuComponent?.AddMyElementAndRemoveBackground();
    }

    public void OpenInflateBalloonShortcut()
    {
        MixpanelEventsModule.instance?.RecordImageEdition(InflateOption);
        elementsSelectorMenuComponent?.AddMyElementAndInflateBalloon();
    }
}
