/*
 * Fills a scrolling list with pooled balloon tiles and keeps the outline on the tile that matches
 * a given element. Init stores the elements and starts Fill, which waits for the strip to finish
 * with the shared capture balloon, then completes one tile before starting the next. Marking goes
 * through Mark, which holds back until elementsAreLoaded is true, so a request made during filling
 * is applied once the tiles exist. DeactivateBalloonsInSelector empties the list when the editor
 * closes.
 */
using System.Collections;
using System.Numerics;
using Velmora.DB.Models;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>A scrolling list of balloon tiles (the history tab's, the in-use tab's), filled one tile at a time through the one capture balloon.</summary>
public class BalloonsSelectorComponent : Component
{
    public const string PERSISTENT_ELEMENT_IN_SELECTOR_TAG = "Finish";

    public MeshRenderer? captureBalloonMR;
    public Texture? captureBalloonTexture;
    public string poolTag = "";
    public RectTransform? balloonsInSelectorsParent;
    public ScrollRect? balloonsInSelectorScrollRect;
    public List<Element> elements = [];
    public SceneObject? loadingSkeleton;
    public GarlandsExtensionComponent? garlandsExtension;
    public ObjectPooling? objectPooling;
    public List<BalloonInSelectorComponent> balloonInSelectorComponents = [];
    /// <summary>
    /// False from Init until Fill has gone through the elements; Mark waits on it.
    /// </summary>
    public bool elementsAreLoaded;

    /// <summary>
    /// Keeps the caller's list itself, not a copy; Fill takes its copy after its waits, so changes
    /// made to the list until then still show.
    /// </summary>
    public void Init(Element? selectedUIElement, List<Element> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        SceneObject.SetActive(true);
        elementsAreLoaded = false;
        elements = list;
        StartRoutine(Fill(selectedUIElement));
    }

    private IEnumerator Fill(Element? mark)
    {
        loadingSkeleton?.SetActive(true);
        // One capture balloon draws every tile: the strip's tiles first, so neither takes the other's look.
        var strip = garlandsExtension?.garlandBlocksSelectorComponent;
        while (strip is { isFilling: true })
        {
            yield return null;
        }
        balloonInSelectorComponents = [];
        if (balloonsInSelectorScrollRect?.Content is { } content)
        {
            content.AnchoredPosition = Vector2.Zero;
        }
        captureBalloonMR?.SceneObject.SetActive(true);
        yield return null;
        var pooling = objectPooling ?? DecoEditionController.instance?.objectPooling;
        // The loop is suspended for frames between tiles, and the owner may clear or refill the
        // same list meanwhile; enumerating a copy keeps that from breaking the loop.
        foreach (var element in elements.ToList())
        {
            // When the pool gives no tile, this element is left out and the rest still load.
            if (pooling?.GetObjPool(poolTag)?.GetComponent<BalloonInSelectorComponent>() is not { } tile)
            {
                continue;
            }
            // InitCorutine reads these fields, so they must be set before it runs; a pooled tile
            // may hold those of another list.
            tile.captureBalloonTexture = captureBalloonTexture;
            tile.captureBalloonMR = captureBalloonMR;
            tile.garlandsExtension = garlandsExtension;
            tile.setOnCallSelectElementUICallback(SelectElementUI);
            // Moves the tile behind its siblings, so the order on screen follows the element list
            // and not the order in which the pool hands tiles out.
            tile.Transform.SiblingIndex = tile.Transform.Parent?.ChildCount ?? 0;
            tile.SceneObject.SetActive(true);
            // Waits until the tile has its frozen copy, because the next tile changes the look of
            // the same capture balloon.
            yield return tile.InitCorutine(element);
            balloonInSelectorComponents.Add(tile);
        }
        // The strip's selected tile shows the capture balloon live, so while the strip is shown the balloon stays, back in the block's look.
        if (strip is { SceneObject.ActiveInHierarchy: true })
        {
            garlandsExtension?.garlandBlockEditorComponent?.RefreshBalloonPreview();
        }
        else
        {
            captureBalloonMR?.SceneObject.SetActive(false);
        }
        // Must come before Mark below, which waits for this flag; set afterwards, Fill would wait
        // on itself without end.
        elementsAreLoaded = true;
        if (mark is not null)
        {
            yield return Mark(mark, true);
        }
        loadingSkeleton?.SetActive(false);
    }

    public void SelectElementUI(Element? element, bool ensureVisibility)
    {
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(Mark(element, ensureVisibility));
        }
    }

    /// <summary>
    /// Clears the old mark, then outlines the first tile with the element's signature. A null
    /// element or empty signature therefore just clears the list, which callers use to show that
    /// nothing matches.
    /// </summary>
    private IEnumerator Mark(Element? element, bool ensureVisibility)
    {
        yield return new WaitUntil(() => (balloonsInSelectorsParent?.SceneObject.ActiveInHierarchy ?? true) && elementsAreLoaded);
        DeselectElementsUI();
        if (element?.attrSignature is not { Length: > 0 } sig)
        {
            yield break;
        }
        // Compares signatures and not ids, so a different element with the same attributes still
        // finds its tile.
        if (balloonInSelectorComponents.FirstOrDefault(t => t.associatedElement?.attrSignature == sig) is { } tile)
        {
            tile.SelectElementUI();
            if (ensureVisibility)
            {
                yield return null;
                if (tile.GetComponent<RectTransform>() is { } rt)
                {
                    EnsureElementIsVisible(rt);
                }
            }
        }
    }

    public void DeselectElementsUI()
    {
        foreach (var tile in balloonInSelectorComponents)
        {
            tile.DeselectElementUI();
        }
    }

    /// <summary>
    /// Hides the tiles, which makes each active one release its frozen picture in OnDisable.
    /// Children tagged "Finish" stay as they are, and those tagged "Respawn" are destroyed as well
    /// as hidden. The loop runs over a copy because destroying may change the children.
    /// </summary>
    public void DeactivateBalloonsInSelector()
    {
        balloonInSelectorComponents = [];
        if (balloonsInSelectorsParent is null)
        {
            return;
        }
        foreach (var child in balloonsInSelectorsParent.Transform.Children.ToList())
        {
            if (child.SceneObject.Tag == PERSISTENT_ELEMENT_IN_SELECTOR_TAG)
            {
                continue;
            }
            child.SceneObject.SetActive(false);
            if (child.SceneObject.Tag == "Respawn")
            {
                Destroy(child.SceneObject);
            }
        }
    }

    /// <summary>
    /// Scrolls just for a scroll rect with vertical scrolling off; a missing or vertical one is
    /// left where it is.
    /// </summary>
    public void EnsureElementIsVisible(RectTransform tile)
    {
        if (balloonsInSelectorScrollRect is { Vertical: false })
        {
            ScrollIntoView.Horizontally(balloonsInSelectorScrollRect, tile);
        }
    }
}
