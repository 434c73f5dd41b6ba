/*
 * Fills one pooled balloon tile and handles its press. The list that owns the tile sets the
 * capture fields, the garland editor and the mark callback, then runs InitCorutine. That routine
 * borrows a capture balloon shared with other tiles, dresses it in this element's material and
 * colour, and swaps the live picture for a private copy so the balloon is free again. Select reads
 * the same two attributes anew, sends them to the garland editor and asks the list to move the
 * mark.
 */
using System.Collections;
using System.Globalization;
using Velmora.DB.Models;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>One balloon tile of a balloon list: a frozen picture of the balloon in its look, an outline when marked, a press that applies it.</summary>
public class BalloonInSelectorComponent : Component
{
    public const string BlackColor = "#000000";

    public Texture? captureBalloonTexture;
    public MeshRenderer? captureBalloonMR;
    public RawImage? rawImage;
    public Element? associatedElement;
    public Button? button;
    public SceneObject? outline;
    public GarlandsExtensionComponent? garlandsExtension;
    public Action<Element?, bool>? onCallSelectElementUI;

    /// <summary>
    /// Owned by the tile: Freeze releases the earlier target when it makes a new copy, and
    /// OnDisable releases the last one.
    /// </summary>
    public RenderTarget? frozenRT { get; private set; }

    public void setOnCallSelectElementUICallback(Action<Element?, bool>? callback) => onCallSelectElementUI = callback;

    protected override void Awake() => button?.OnClick.AddListener(Select);

    protected override void OnDisable()
    {
        frozenRT?.Release();
        frozenRT = null;
    }

    /// <summary>Draws the tile: the live capture for a frame, then a frozen copy in the balloon's look; a colour "0" is repaired to black.</summary>
    public IEnumerator InitCorutine(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Transform.LocalScale = System.Numerics.Vector3.One;
        associatedElement = element;
        if (rawImage is not null)
        {
            rawImage.Texture = captureBalloonTexture;
        }
        yield return null;
        var material = ElementAttribute.GetElementAttribute(element.id, ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE);
        var color = ElementAttribute.GetElementAttribute(element.id, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE);
        if (material is not null && color is not null)
        {
            // The repaired value is written back to the database, so later readers of this
            // attribute, Select included, get "#000000".
            if (color.value == "0")
            {
                color.value = BlackColor;
                ElementAttribute.UpdateElementAttribute(color);
            }
            // Text that is not a whole number leaves m at 0, so the tile is drawn with material 0.
            _ = int.TryParse(material.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m);
            garlandsExtension?.garlandPreviewComponent?.ChangeMeshRenderer(captureBalloonMR, m, Tools.HexToColor(color.value ?? ""));
            // The capture camera draws a changed look in LateUpdate; copying before this frame has
            // passed would freeze the previous balloon's picture.
            yield return null;
            frozenRT = FrozenPicture.Freeze(rawImage, frozenRT);
        }
        // A pooled tile may still carry the outline of its last use, so it starts unmarked and the
        // list marks it later.
        DeselectElementUI();
        SceneObject.SetActive(true);
        Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>The press: the balloon goes on the selected block and the list marks its signature.</summary>
    public void Select()
    {
        if (associatedElement is not { } balloon)
        {
            return;
        }
        var material = ElementAttribute.GetElementAttribute(balloon.id, ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE);
        var color = ElementAttribute.GetElementAttribute(balloon.id, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE);
        if (material is null || color is null)
        {
            return;
        }
        _ = int.TryParse(material.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m);
        garlandsExtension?.ChangeGarlandBlock(balloon, m, Tools.HexToColor(color.value ?? ""));
        // False means no scrolling: the tile has just been pressed, so it is already in view.
        onCallSelectElementUI?.Invoke(balloon, false);
    }

    public bool IsMarked => outline?.ActiveSelf == true;

    public void SelectElementUI() => outline?.SetActive(true);

    public void DeselectElementUI() => outline?.SetActive(false);
}
