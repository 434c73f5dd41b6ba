using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Tweens;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>
/// The garland editor's block strip: one tile per block with a picture of its balloon, the balloon element behind
/// each block (found in the history or created), and the commit of the block being left whenever another is selected.
/// </summary>
public class GarlandBlocksSelectorComponent : Component
{
    public const string GARLAND_BLOCK_IN_SELECTOR_POOL_TAG = "garlandBlockInSelectorPool";

    /// <summary>The strip's hidden offset and slide time.</summary>
    public const float HiddenY = -121f;
    public const float SlideSeconds = 0.1f;

    public MeshRenderer? captureBalloonMR;
    public Texture? captureBalloonTexture;
    public RectTransform? garlandBlockInSelectorsParent;
    public List<SubElements>? subElements;
    public List<Element> elements = [];
    public SceneObject? loadingSkeleton;
    public GarlandBlockEditorComponent? blockEditor;
    public GarlandsExtensionComponent? garlandsExtension;
    public ObjectPooling? objectPooling;
    public RectTransform? rectTransform { get; private set; }
    public int currentBlockId = -1;
    public List<GarlandBlockInSelectorComponent> garlandBlockInSelectorComponents = [];
    public Action<MeshRenderer?, int, Color?>? onCallCustomizeCaptureBallon;
    public Action<int, Element?>? onCallSelectBlock;

    /// <summary>The garland the stage's block pick highlights on when no editor drives the strip.</summary>
    public DecoEditionStageComponents.ElementInStageComponent? garland;

    /// <summary>True while the strip draws its tiles through the capture balloon, which the balloon lists then wait for.</summary>
    public bool isFilling { get; private set; }

    /// <summary>The block selected last; -1 before any.</summary>
    public int selectedBlockId => currentBlockId;

    // A selection waits for the commit of the one before, so a commit always lands on the block being left.
    private int committing;

    public void setOnCallSelectBlockCallback(Action<int, Element?>? callback) => onCallSelectBlock = callback;

    public void setOnCallCustomizeCaptureBallonCallback(Action<MeshRenderer?, int, Color?>? callback) => onCallCustomizeCaptureBallon = callback;

    protected override void Awake() => rectTransform = GetComponent<RectTransform>();

    protected override void OnDisable() => isFilling = false;

    /// <summary>Null or empty text and text with "#" come back unchanged; any other gets "#" in front.</summary>
    public static string? EnsureColorHasHash(string? color) =>
        string.IsNullOrEmpty(color) || color.StartsWith('#') ? color : "#" + color;

    /// <summary>Fills the strip from the builder's configuration, writing "#" back into colours that lack it.</summary>
    public IEnumerator InitFromAttributesCorutine(GarlandConfig garlandConfig, bool isInitFromBegin)
    {
        ArgumentNullException.ThrowIfNull(garlandConfig);
        isFilling = true;
        yield return Begin(legacy: null);
        var blocks = (garlandConfig.blocks ?? []).Select(b => b ?? new BlockData()).ToList();
        var balloons = BlockBalloons(blocks);
        for (var i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            var tile = TakeTile();
            var balloon = balloons[i];
            if (i == 0 && blockEditor is not null)
            {
                blockEditor.selectedElement = balloon;
                if (isInitFromBegin)
                {
                    blockEditor.Init();
                }
            }
            if (tile is not null)
            {
                tile.captureBalloonTexture = captureBalloonTexture;
                tile.ShowLive();
            }
            onCallCustomizeCaptureBallon?.Invoke(captureBalloonMR, block.material, Tools.HexToColor(block.color ?? ""));
            yield return null;
            if (tile is not null)
            {
                tile.Freeze();
                tile.blockId = i;
                tile.setOnCallPressButtonCallback(SelectBlock);
                garlandBlockInSelectorComponents.Add(tile);
            }
            elements.Add(balloon);
            yield return null;
        }
        isFilling = false;
        StartRoutine(SelectBlockCorutine(0));
        loadingSkeleton?.SetActive(false);
    }

    /// <summary>Fills the strip from an older garland's balloon rows (no history search, nothing created).</summary>
    public IEnumerator InitCorutine(Element element, bool isInitFromBegin)
    {
        ArgumentNullException.ThrowIfNull(element);
        isFilling = true;
        yield return Begin(legacy: SubElements.GetGarlandSubElements(element.id));
        var rows = subElements!;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var balloon = row.element;
            var tile = TakeTile(activate: false);
            if (balloon is not null)
            {
                balloon.elementAttributes ??= ElementAttribute.GetAllElementAttributes(balloon.id);
                var color = balloon.elementAttributes.FirstOrDefault(a => a.type == ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE)?.value;
                var materialText = balloon.elementAttributes.FirstOrDefault(a => a.type == ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE)?.value;
                _ = int.TryParse(materialText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var material);
                if (i == 0 && blockEditor is not null)
                {
                    blockEditor.selectedElement = balloon;
                    if (isInitFromBegin)
                    {
                        blockEditor.Init();
                    }
                }
                onCallCustomizeCaptureBallon?.Invoke(captureBalloonMR, material, Tools.HexToColor(color ?? ""));
            }
            yield return null;
            if (tile is not null)
            {
                tile.Freeze();
                tile.SceneObject.SetActive(true);
                tile.blockId = i;
                // Older garlands answer presses like the others, so every strip behaves the same.
                tile.setOnCallPressButtonCallback(SelectBlock);
                garlandBlockInSelectorComponents.Add(tile);
            }
            row.order_index = i;
            if (balloon is not null)
            {
                elements.Add(balloon);
            }
            yield return null;
        }
        isFilling = false;
        StartRoutine(SelectBlockCorutine(0));
        loadingSkeleton?.SetActive(false);
    }

    /// <summary>
    /// The balloon element of each block, in block order: the history's balloon of the block's colour and material
    /// (its attributes read again), else a new one. The history is searched as it was when the fill began, so
    /// equal new blocks each get a balloon of their own.
    /// </summary>
    private List<Element> BlockBalloons(List<BlockData> blocks) =>
        // Every new balloon and its two attributes are stored as one unit: one commit (one sync of the database
        // file) for the whole strip instead of one per block, and never a balloon left without its look.
        DbTransaction.Run(SharedConnection.Current, () => blocks.Select(block =>
        {
            block.color = EnsureColorHasHash(block.color);
            var material = block.material.ToString(CultureInfo.InvariantCulture);
            var attributes = new List<ElementAttribute>
            {
                ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE, material),
                ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE, block.color),
            };
            var balloon = GetBalloonInHistory(GarlandsExtensionComponent.BuildAttributeSignature(attributes));
            if (balloon is null)
            {
                balloon = Element.CreateElement(Group.MY_LATEX_GROUP, 1.0f, 1, 1, 0, 1, null, "", 0);
                balloon.elementAttributes =
                [
                    ElementAttribute.CreateElementAttribute(balloon.id, ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE, material),
                    ElementAttribute.CreateElementAttribute(balloon.id, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE, block.color),
                ];
            }
            else
            {
                balloon.elementAttributes = ElementAttribute.GetAllElementAttributes(balloon.id);
            }
            balloon.attrSignature = GarlandsExtensionComponent.BuildAttributeSignature(balloon.elementAttributes);
            return balloon;
        }).ToList());

    private IEnumerator Begin(List<SubElements>? legacy)
    {
        currentBlockId = -1;
        elements = [];
        subElements = legacy;
        loadingSkeleton?.SetActive(true);
        garlandBlockInSelectorComponents = [];
        if (rectTransform is not null)
        {
            rectTransform.AnchoredPosition = Vector2.Zero;
        }
        yield return null;
        if (garlandBlockInSelectorsParent is not null)
        {
            foreach (var child in garlandBlockInSelectorsParent.Transform.Children.ToList())
            {
                if (child.SceneObject.Tag != "Finish")
                {
                    child.SceneObject.SetActive(false);
                }
            }
        }
        captureBalloonMR?.SceneObject.SetActive(true);
    }

    private GarlandBlockInSelectorComponent? TakeTile(bool activate = true)
    {
        var pooled = (objectPooling ?? DecoEditionController.instance?.objectPooling)?.GetObjPool(GARLAND_BLOCK_IN_SELECTOR_POOL_TAG);
        if (pooled?.GetComponent<GarlandBlockInSelectorComponent>() is not { } tile)
        {
            return null;
        }
        if (activate)
        {
            pooled.SetActive(true);
        }
        pooled.Transform.SiblingIndex = pooled.Transform.Parent?.ChildCount ?? 0;
        pooled.Transform.LocalScale = Vector3.One;
        tile.Deselect();
        return tile;
    }

    /// <summary>Selects a block (the stage's block pick and tile presses).</summary>
    public void SelectBlock(int blockId)
    {
        if (garland is { IsAlive: true } shown)
        {
            // A strip given a garland of its own highlights the block on it.
            shown.DeselectGarlandBlocks();
            shown.SelectGarlandBlock(blockId);
        }
        if (garlandsExtension is null)
        {
            currentBlockId = blockId;
            return;
        }
        StartRoutine(SelectBlockCorutine(blockId));
    }

    private IEnumerator SelectBlockCorutine(int blockId)
    {
        while (committing > 0)
        {
            yield return null;
        }
        if (currentBlockId != -1)
        {
            committing++;
            try
            {
                yield return CreateNewBlockColorCorutine();
            }
            finally
            {
                committing--;
            }
        }
        DeselectBlocks();
        currentBlockId = blockId;
        var balloon = BalloonOf(blockId);
        onCallSelectBlock?.Invoke(blockId, balloon);
        garlandBlockInSelectorComponents.FirstOrDefault(t => t.blockId == blockId)?.Select();
    }

    private Element? BalloonOf(int blockId)
    {
        if (subElements is { Count: > 0 } rows)
        {
            return rows.FirstOrDefault(r => r.order_index == blockId)?.element;
        }
        return blockId >= 0 && blockId < elements.Count ? elements[blockId] : null;
    }

    /// <summary>Commits the block being edited: the balloon of the block editor's colour and material, found or created.</summary>
    public IEnumerator CreateNewBlockColorCorutine()
    {
        if (blockEditor is null)
        {
            yield break;
        }
        var attributes = new List<ElementAttribute>
        {
            ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE, EnsureColorHasHash(Tools.ColorToHex(blockEditor.selectedColor))),
            ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE, blockEditor.selectedMaterial.ToString(CultureInfo.InvariantCulture)),
        };
        var signature = GarlandsExtensionComponent.BuildAttributeSignature(attributes);
        var balloon = GetBalloonInHistory(signature);
        if (balloon is null)
        {
            balloon = GarlandsExtensionComponent.CreateBalloonElement(0, "", attributes);
        }
        else
        {
            balloon.elementAttributes = ElementAttribute.GetAllElementAttributes(balloon.id);
        }
        yield return null;
        if (garlandsExtension is not null)
        {
            yield return garlandsExtension.ChangeGarlandBlockCorutine(balloon, null, null);
        }
    }

    public void CreateNewBlockColor() => StartRoutine(CreateNewBlockColorCorutine());

    /// <summary>Puts a balloon element on block N; with <paramref name="changeTexture"/> its tile's picture is drawn again and frozen.</summary>
    public IEnumerator ChangeBlockCorutine(int blockId, Element element, bool changeTexture)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (changeTexture)
        {
            var color = ElementAttribute.GetElementAttribute(element.id, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE)?.value;
            var materialText = ElementAttribute.GetElementAttribute(element.id, ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE)?.value;
            _ = int.TryParse(materialText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var material);
            onCallCustomizeCaptureBallon?.Invoke(captureBalloonMR, material, Tools.HexToColor(color ?? ""));
            yield return null;
            if (garlandBlockInSelectorComponents.FirstOrDefault(t => t.blockId == blockId) is { } tile)
            {
                tile.ShowLive();
                tile.Freeze();
            }
        }
        if (blockId >= 0 && blockId < elements.Count)
        {
            elements[blockId] = element;
        }
        if (subElements?.FirstOrDefault(r => r.order_index == blockId) is { } row)
        {
            row.element = element;
            row.sub_element_id = element.id;
        }
    }

    public void ChangeBlock(int blockId, Element element, bool changeTexture) => StartRoutine(ChangeBlockCorutine(blockId, element, changeTexture));

    public void DeselectBlocks()
    {
        foreach (var tile in garlandBlockInSelectorComponents)
        {
            tile.Deselect();
        }
    }

    /// <summary>Shows the strip (reporting the current block again) or slides it away and hides it.</summary>
    public void ToggleSelector(bool enable)
    {
        var rt = rectTransform ?? GetComponent<RectTransform>();
        if (rt is not null)
        {
            TweenManager.Default.Kill(rt);
        }
        if (enable)
        {
            SceneObject.SetActive(true);
            rt?.AnchorMoveYTo(0f, SlideSeconds);
            onCallSelectBlock?.Invoke(currentBlockId, BalloonOf(currentBlockId));
            return;
        }
        if (rt is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        rt.AnchorMoveYTo(HiddenY, SlideSeconds).OnComplete(() => SceneObject.SetActive(false));
    }

    /// <summary>The first history balloon (distinct ids, in order) whose signature is exactly <paramref name="sig"/>, or none.</summary>
    public Element? GetBalloonInHistory(string sig)
    {
        var seen = new HashSet<int>();
        foreach (var balloon in blockEditor?.historyBalloonsElements ?? [])
        {
            if (balloon is null || !seen.Add(balloon.id))
            {
                continue;
            }
            if (string.Equals(balloon.attrSignature, sig, StringComparison.Ordinal))
            {
                return balloon;
            }
        }
        return null;
    }
}
