using Velmora.DB.Models;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>The stage object's picture reload after a picture tool rewrote its file, and the spawn actions of an added user picture.</summary>
public partial class ElementInStageComponent
{
    /// <summary>
    /// Shows the element's picture again: a user picture from its file (cached), else the catalogue picture through
    /// the stage's picture source; the touch area follows the new picture.
    /// </summary>
    public void UpdateElementImage()
    {
        if (associateProjectElement?.element is not { } element)
        {
            return;
        }
        if (string.IsNullOrEmpty(element.image_path))
        {
            StartRoutine(picture.Download(element, _ => RefreshPictureShape()));
            return;
        }
        picture.ShowUserPicture(element);
        RefreshPictureShape();
    }

    /// <summary>The touch area is made again around the picture the renderer shows now.</summary>
    public void RefreshPictureShape()
    {
        if (associateProjectElement?.element is { type: not 0 })
        {
            colliderSetUp.SetUpForElementType();
        }
    }

    /// <summary>
    /// The first set-up of an added user picture runs the spawn action it was added with (background removal, or
    /// the picture editor's inflate) and clears both requests, so no later picture repeats it.
    /// </summary>
    private void RunSpawnActions()
    {
        if (associateProjectElement?.element?.group_id != Group.MY_ELEMENTS_GROUP)
        {
            return;
        }
        var remove = removeBackgroundWhenSpawn;
        var inflate = inflateBalloonWhenSpawn;
        if (!remove && !inflate)
        {
            return;
        }
        removeBackgroundWhenSpawn = false;
        inflateBalloonWhenSpawn = false;
        if (BottomMenu?.elementActionsExtendedComponent is not { } panel || panel.elementInStageComponent != this)
        {
            return;
        }
        if (remove)
        {
            panel.RemoveBackground();
        }
        else
        {
            panel.OpenEditImageUIAndInflateBalloon();
        }
    }
}
