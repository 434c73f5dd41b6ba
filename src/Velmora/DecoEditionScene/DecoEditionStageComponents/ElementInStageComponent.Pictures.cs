using System.Collections;
using Velmora.DB.Models;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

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

    /// <summary>The grey (of 255) a picture is darkened to while it is reimagined.</summary>
    public const float ReimagineGrey = 114f;

    /// <summary>
    /// The look of a running reimagine: the picture darkened under the stage's spinner (drawn one order above it),
    /// showing <paramref name="baseElement"/>'s picture when one is given, until <see cref="isReimagining"/> is cleared.
    /// </summary>
    public IEnumerator ReimagineCorutine(Element? baseElement)
    {
        var renderer = elementSpriteRenderer;
        if (reimagineLoadingSpinnerGO is { } spinner)
        {
            spinner.Transform.Position = Transform.Position;
            spinner.SetActive(true);
            foreach (var part in spinner.GetComponentsInChildren<SpriteRenderer>())
            {
                part.SortingLayerName = renderer?.SortingLayerName ?? part.SortingLayerName;
                part.SortingOrder = (renderer?.SortingOrder ?? 0) + 1;
            }
        }
        if (renderer is not null)
        {
            var grey = ReimagineGrey / 255f;
            renderer.Color = new Color(grey, grey, grey, 1f);
            if (!string.IsNullOrEmpty(baseElement?.image_path))
            {
                renderer.Sprite = Tools.FindUserSpriteByName(FOLDER_NAME, baseElement.image_path, true);
            }
        }
        yield return new WaitUntil(() => !isReimagining);
        EndReimagineLook();
    }

    /// <summary>The reimagine look ends: the picture's own colour back, the spinner hidden.</summary>
    public void EndReimagineLook()
    {
        if (elementSpriteRenderer is { } renderer)
        {
            renderer.Color = Color.White;
        }
        reimagineLoadingSpinnerGO?.SetActive(false);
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
