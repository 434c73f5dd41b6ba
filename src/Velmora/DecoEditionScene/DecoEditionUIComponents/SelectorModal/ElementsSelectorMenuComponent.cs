using System.Collections;
using Velmora.DB.Models;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>
/// A grid of element tiles: it shows a list of elements, loads each tile's picture in a step routine of its own and
/// hands a tapped tile's element to <see cref="onCallSelectElement"/>. The builder gives it the way to make a tile.
/// </summary>
public class ElementsSelectorMenuComponent : Component
{
    /// <summary>Told the element of a tapped tile.</summary>
    public Action<Element>? onCallSelectElement;

    /// <summary>Makes the tile of an element under the grid and gives back the picture it shows.</summary>
    public Func<Transform, Element, Action, Image>? tileFactory;

    /// <summary>Loads an element's tile picture; none when it has none.</summary>
    public Func<Element, Task<Sprite?>>? pictureLoader;

    /// <summary>Where the tiles go; this object when none is given.</summary>
    public Transform? content;

    /// <summary>Shown while the grid holds no tile.</summary>
    public SceneObject? emptyNotice;

    /// <summary>The elements shown, in tile order.</summary>
    public List<Element> shownElements { get; } = [];

    /// <summary>The tile pictures, in tile order.</summary>
    public List<Image> tilePictures { get; } = [];

    /// <summary>Replaces the tiles by one per element and starts loading their pictures.</summary>
    public void Show(IReadOnlyList<Element> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        Clear();
        var parent = content ?? Transform;
        foreach (var element in elements)
        {
            shownElements.Add(element);
            if (tileFactory?.Invoke(parent, element, () => Select(element)) is { } picture)
            {
                tilePictures.Add(picture);
                StartRoutine(LoadPicture(picture, element));
            }
        }
        emptyNotice?.SetActive(elements.Count == 0);
    }

    /// <summary>Hands an element to the selection callback, as a tap on its tile does.</summary>
    public void Select(Element element) => onCallSelectElement?.Invoke(element);

    /// <summary>Stops the loading routines and removes the tiles.</summary>
    public void Clear()
    {
        StopAllRoutines();
        var parent = content ?? Transform;
        foreach (var child in parent.Children.ToList())
        {
            if (emptyNotice is null || child.SceneObject != emptyNotice)
            {
                child.SetParent(null, worldPositionStays: false);
                Destroy(child.SceneObject);
            }
        }
        shownElements.Clear();
        tilePictures.Clear();
    }

    private IEnumerator LoadPicture(Image picture, Element element)
    {
        if (pictureLoader is null)
        {
            yield break;
        }
        var load = pictureLoader(element);
        yield return new WaitUntil(() => load.IsCompleted);
        if (picture.IsAlive && load.IsCompletedSuccessfully && load.CompletedResult() is { } sprite)
        {
            picture.Sprite = sprite;
            picture.Color = Color.White;
            picture.PreserveAspect = true;
            // The placeholder glyph beside the picture gives way to it.
            foreach (var sibling in picture.Transform.Parent?.Children ?? [])
            {
                if (sibling != picture.Transform)
                {
                    sibling.SceneObject.SetActive(false);
                }
            }
        }
    }
}
