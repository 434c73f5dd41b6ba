using System.Collections;
using System.Globalization;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;

/// <summary>The garland editor's block changes, the balloons in use by the project's garlands and the balloon elements of a garland.</summary>
public partial class GarlandsExtensionComponent
{
    public const string RefreshInUseLog = "Refrescando globos en uso...";
    public const string MissingBalloonValueWarning = "The balloon of block {0} has no readable {1}; the block's own is used.";

    /// <summary>
    /// A balloon's identity by its attributes: sorted by type (stable), each "type-value" with the value's "#" and an
    /// opaque "FF" removed, joined with "|". Unlike the attribute search's signature, case and order of equal types count.
    /// </summary>
    public static string BuildAttributeSignature(IEnumerable<ElementAttribute>? attributes) =>
        string.Join("|", (attributes ?? []).Where(a => a is not null).OrderBy(a => a.type)
            .Select(a => string.Create(CultureInfo.InvariantCulture, $"{a.type}-{Tools.NormalizeHex(a.value)}")));

    /// <summary>Applies a balloon to the selected block (from a balloon tile with its values, from the strip without).</summary>
    public void ChangeGarlandBlock(Element element, int? materialIndex = null, Color? color = null) =>
        StartRoutine(ChangeGarlandBlockCorutine(element, materialIndex, color));

    /// <summary>
    /// Puts the balloon on the preview's selected block and the strip's tile, and makes it the block editor's; with
    /// the editor closed (no garland copies) nothing happens.
    /// </summary>
    public IEnumerator ChangeGarlandBlockCorutine(Element element, int? materialIndex, Color? color)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (garlandPreviewComponent is not { garlandElementInStageComponentAlt: not null } preview)
        {
            yield break;
        }
        preview.ChangeBlock(element, materialIndex, color);
        if (garlandBlocksSelectorComponent is { } strip)
        {
            yield return strip.ChangeBlockCorutine(preview.selectedBlockId, element, materialIndex is null || color is null);
        }
        if (garlandBlockEditorComponent is { } editor)
        {
            editor.selectedElement = element;
            if (materialIndex is { } m && color is { } c)
            {
                editor.selectedMaterial = m;
                editor.selectedColor = c;
                editor.RefreshBalloonPreview();
            }
        }
    }

    /// <summary>The strip selected a block: it becomes the preview's, and its balloon's colour and material the block editor's.</summary>
    public void OnSelectBlock(int blockId, Element? balloon)
    {
        if (colorSelectorManager?.dropperTool is { isRunning: true } dropper)
        {
            dropper.StopProcess();
            colorSelectorManager.onCallOpenDropper?.Invoke(true);
        }
        garlandPreviewComponent?.SetBlockId(blockId);
        if (balloon is null || garlandBlockEditorComponent is not { } editor)
        {
            return;
        }
        var attributes = balloon.elementAttributes ?? ElementAttribute.GetAllElementAttributes(balloon.id);
        var material = attributes.FirstOrDefault(a => a.type == ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE);
        var colorText = attributes.FirstOrDefault(a => a.type == ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE);
        var display = garlandPreviewComponent?.garlandElementInStageComponentAlt;
        // A balloon row without a readable value takes the block's own from the display copy, so the editor never
        // shows a colour or material the block does not have.
        int? m = material is not null && int.TryParse(material.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : null;
        var c = colorText?.value is { Length: > 0 } text ? Tools.HexToColor(text) : null;
        if (m is null || c is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, MissingBalloonValueWarning, blockId, m is null ? "material" : "colour"));
            m ??= display?.GetSubElementMaterial(blockId) ?? editor.selectedMaterial;
            c ??= display?.GetSubElementColor(blockId) ?? editor.selectedColor;
        }
        editor.currentMaterialId = m.Value;
        editor.selectedMaterial = m.Value;
        editor.selectedColor = c.Value;
        editor.selectedElement = balloon;
        balloon.elementAttributes = [.. new[] { material, colorText }.OfType<ElementAttribute>()];
        switch (editor.currentElementsSelectorTab)
        {
            case GarlandBlockEditorComponent.HISTORY_TAB:
                editor.GetHistoryBalloons();
                break;
            case GarlandBlockEditorComponent.IN_USE_TAB:
                editor.GetInUseBalloons();
                break;
            case GarlandBlockEditorComponent.COLORS_TAB:
                if (colorSelectorManager is { } selector)
                {
                    if (selector.SceneObject.ActiveSelf)
                    {
                        selector.OpenWhenTabIsAlreadyActive(c.Value);
                    }
                    else
                    {
                        selector.Open(c.Value);
                    }
                }
                break;
            case GarlandBlockEditorComponent.MATERIALS_TAB:
                editor.ChangeMaterialUI(m.Value);
                break;
        }
        editor.RefreshBalloonPreview();
    }

    /// <summary>Rebuilds the block editor's in-use list: one balloon per distinct signature, in project order, first met first.</summary>
    public void RefreshInUseBalloons()
    {
        Log.Info(RefreshInUseLog);
        var inUse = garlandBlockEditorComponent?.inUseBalloonsElements ?? fallbackInUse;
        inUse.Clear();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var placed in DecoEditionController.instance?.projectElementsList ?? [])
        {
            if (placed.element?.balloonsElements is not { } balloons)
            {
                continue;
            }
            foreach (var balloon in balloons)
            {
                balloon.attrSignature = BuildAttributeSignature(ElementAttribute.GetAllElementAttributes(balloon.id));
                if (seen.Add(balloon.attrSignature))
                {
                    inUse.Add(balloon);
                }
            }
        }
    }

    // The in-use list when the scene has no block editor (a bare stage).
    private readonly List<Element> fallbackInUse = [];

    /// <summary>The balloons used by the open project's garlands, as the block editor lists them.</summary>
    public IReadOnlyList<Element> inUseBalloonsElements => garlandBlockEditorComponent?.inUseBalloonsElements ?? fallbackInUse;

    /// <summary>
    /// Creates a balloon element (group 118, material and colour) for every block of a garland, one a frame, then
    /// rebuilds the in-use list. Every call inserts new rows: a garland of n blocks adds n balloons at each load.
    /// </summary>
    public IEnumerator SaveGarlandBalloonsInUse(Element garland)
    {
        ArgumentNullException.ThrowIfNull(garland);
        garland.balloonsElements ??= [];
        var config = garland.cachedGarlandConfig
            ?? GarlandPreviewComponent.ParseConfig(ElementAttribute.GetElementAttribute(garland.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES)?.value);
        if (config is null)
        {
            yield break;
        }
        foreach (var block in config.blocks ?? [])
        {
            if (block is null)
            {
                continue;
            }
            var balloon = CreateBalloonElement(block.material, GarlandBlocksSelectorComponent.EnsureColorHasHash(block.color) ?? "");
            garland.balloonsElements.Add(balloon);
            yield return null;
        }
        RefreshInUseBalloons();
    }

    /// <summary>Inserts a balloon element of the user's balloons with its material and colour attributes, in that order.</summary>
    public static Element CreateBalloonElement(int material, string color, IEnumerable<ElementAttribute>? unsaved = null)
    {
        var balloon = Element.CreateElement(Group.MY_LATEX_GROUP, 1.0f, 1, 1, 0, 1, null, "", 0);
        balloon.elementAttributes = [];
        var rows = unsaved?.ToList() ??
        [
            ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE, material.ToString(CultureInfo.InvariantCulture)),
            ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE, color),
        ];
        foreach (var row in rows)
        {
            balloon.elementAttributes.Add(ElementAttribute.CreateElementAttributeFromAttribute(balloon.id, row));
        }
        balloon.attrSignature = BuildAttributeSignature(balloon.elementAttributes);
        return balloon;
    }
}
